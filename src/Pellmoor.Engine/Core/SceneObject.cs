using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Base of everything that lives in the scene (objects and their components). Carries the name, the
/// destroyed flag and the class-wide helpers game code calls from inside a behaviour
/// (<c>Instantiate</c>, <c>Destroy</c>, <c>FindObjectOfType</c>).
/// </summary>
/// <remarks>
/// Existence is tested with <see cref="IsDestroyed"/> or <see cref="SceneObjectExtensions.IsAlive"/>;
/// equality is never overloaded, so a destroyed object is still a non-null reference.
/// </remarks>
public abstract class SceneObject
{
    public abstract string name { get; set; }

    /// <summary>True once the object has been removed from the scene (end of the frame of its destroy).</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>Removes the object (and its children) at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) => World.Current.Destroy(obj, delay);

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component) => World.Current.Destroy(component);

    /// <summary>Builds the template into a new active object tree under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent, activate: false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.FinishConstruction();
        return go;
    }

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();
}

public static class SceneObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
}
