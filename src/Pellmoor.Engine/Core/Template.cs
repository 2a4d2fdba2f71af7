namespace Pellmoor.Engine;

/// <summary>
/// An object template: a builder that makes a fresh object tree and sets its template settings.
/// Instantiating runs the builder on a dormant object, then wakes the whole tree (Awake and OnEnable on
/// every component, in tree order), so components see each other's settings when they wake.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public string Path { get; }
    /// <summary>The last part of the path; instances are named after it.</summary>
    public string Name { get; }

    public Template(string path, Action<GameObject> build)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, activate: true);

    internal GameObject Instantiate(Transform? parent, bool activate)
    {
        var go = new GameObject(Name, constructing: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        _build(go);
        if (activate) go.FinishConstruction();
        return go;
    }
}

/// <summary>The registry of templates by resource path ("Managers/SoundManager", "Particles/PAR_Flash").</summary>
public static partial class Resources
{
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template at a path.</summary>
    public static Template Register(string path, Action<GameObject> build)
    {
        var t = new Template(path, build);
        lock (Templates) Templates[path] = t;
        return t;
    }

    public static bool Unregister(string path) { lock (Templates) return Templates.Remove(path); }

    /// <summary>Forgets every template (part of <see cref="EngineReset"/>; the game registers its own at start).</summary>
    internal static void Clear()
    {
        lock (Templates) Templates.Clear();
        ClearAssets();
    }

    /// <summary>The template at that path, or <c>null</c> when none is registered (the caller logs its own error).</summary>
    public static Template? Load(string? path)
    {
        if (path is null) return null;
        lock (Templates) return Templates.TryGetValue(path, out var t) ? t : null;
    }

    public static bool Exists(string path) { lock (Templates) return Templates.ContainsKey(path); }

    /// <summary>Every registered path, sorted (for the content checks).</summary>
    public static IReadOnlyList<string> Paths
    {
        get { lock (Templates) return Templates.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }
}
