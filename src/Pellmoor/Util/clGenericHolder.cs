using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>
/// A scene object with the components callers reach most (transform, mesh renderer, animator) and its
/// script of type <typeparamref name="T"/>; the registry keeps cameras, menus and the engine this way.
/// </summary>
public sealed class clGenericHolder<T> where T : class
{
    public GameObject? pObject;
    public Transform? pTransform;
    public MeshRenderer? pMeshRender;
    public Animator? pAnimation;
    public T? pScript;

    /// <summary>Fills every field from <paramref name="aObject"/> (each missing component stays empty).</summary>
    public void mAssign(GameObject? aObject)
    {
        pObject = aObject;
        pTransform = aObject?.transform;
        pMeshRender = aObject?.GetComponent<MeshRenderer>();
        pAnimation = aObject?.GetComponent<Animator>();
        pScript = aObject?.GetComponent<T>();
    }

    public void mAssign(ref GameObject aObject) => mAssign(aObject);
}
