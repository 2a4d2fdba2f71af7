/*
 * Base for whatever is attached to a GameObject. Attach sets the owner, and name, tag, transform
 * and the lookups then forward to that owner. The Invoke methods are empty hooks for lifecycle
 * steps, which Behaviour overrides to reach its callbacks.
 */
namespace Pellmoor.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : SceneObject
{
    /// <summary>
    /// Null until Attach runs; until then gameObject and the members that forward to it throw.
    /// </summary>
    private GameObject? _gameObject;
    /// <summary>
    /// Behaviour's enabled setter does no more than store the value while this is false.
    /// </summary>
    internal bool _awoken;
    internal bool _removed;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform transform => gameObject.transform;

    /// <summary>
    /// The name belongs to the object, so setting it here renames the object for its other
    /// components too.
    /// </summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>
    /// Reads the field rather than the property, so an unattached component reports true instead of
    /// throwing.
    /// </summary>
    public override bool IsDestroyed => _removed || _gameObject is null || _gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool SendMessage(string methodName, object? argument = null) => gameObject.SendMessage(methodName, argument);
    public bool CompareTag(string aTag) => gameObject.tag == aTag;

    /// <summary>Called once, when the object first becomes active (or at the end of its template's build).</summary>
    internal virtual void InvokeAwake() { }
    internal virtual void InvokeEnable() { }
    internal virtual void InvokeDisable() { }
    internal virtual void InvokeDestroy() { }
}
