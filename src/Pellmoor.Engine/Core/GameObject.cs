namespace Pellmoor.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a <see cref="Transform"/> and an ordered list of components.
/// Creating one with <c>new</c> puts it in the current world at once; objects built from a
/// <see cref="Template"/> stay dormant until their whole tree is built, then wake in tree order.
/// </summary>
public sealed class GameObject : SceneObject
{
    private string _name;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _constructing;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal readonly List<Component> _components = new(4);
    internal readonly World _world;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public override string name { get => _name; set => _name = value ?? ""; }
    public override bool IsDestroyed => _destroyed;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public GameObject gameObject => this;

    public GameObject(string name = "GameObject") : this(name, constructing: false) { }

    internal GameObject(string name, bool constructing)
    {
        _name = name ?? "";
        _world = World.Current;
        _constructing = constructing;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _world.Register(this);
        _activeInHierarchy = !constructing;
    }

    /// <summary>Adds a component; on an active object it wakes at once (Awake, then OnEnable).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Adds an already made component (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AddComponentInstance(component);
        return component;
    }

    private void AddComponentInstance(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b) _world.RegisterBehaviour(b);
        if (_activeInHierarchy) _world.Wake(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._removed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._removed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_constructing) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_constructing) return;
        GetComponents(results);
        foreach (var child in transform._children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string aTag) => tag == aTag;

    /// <summary>Activates or deactivates the object; children follow through <see cref="activeInHierarchy"/>.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag after a change of this object's flag or parent, waking or sleeping the subtree.</summary>
    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool parentActive = parent is null ? !_constructing : parent.gameObject._activeInHierarchy && !_constructing;
        bool now = _activeSelf && parentActive && !_destroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Awake/OnEnable this object first, then its children, as a freshly built tree would.
            for (int i = 0; i < _components.Count; i++) _world.Wake(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].InvokeDisable();
            _world.Coroutines.StopAllOn(this);
        }
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    /// <summary>Sends OnDisable through a subtree that is being destroyed while active.</summary>
    internal void RefreshActiveForDestroy()
    {
        if (!_activeInHierarchy) return;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++) _components[i].InvokeDisable();
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveForDestroy();
    }

    /// <summary>Ends the dormant build phase of a template instance and wakes the tree.</summary>
    internal void FinishConstruction()
    {
        if (!_constructing) return;
        ClearConstructing(this);
        RefreshActive();
    }

    private static void ClearConstructing(GameObject go)
    {
        go._constructing = false;
        foreach (var child in go.transform._children) ClearConstructing(child.gameObject);
    }

    /// <summary>
    /// Invokes every method called <paramref name="methodName"/> (no parameter, or one) on this object's
    /// components. Inactive objects receive nothing. Returns whether at least one receiver ran.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        if (!_activeInHierarchy || _destroyed) return false;
        return MessageDispatch.Send(this, methodName, argument);
    }

    /// <summary>The first active object of that name, searching roots in creation order and their trees.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public override string ToString() => $"GameObject({name})";
}
