using System.Runtime.CompilerServices;

namespace Pellmoor.Engine;

/// <summary>
/// The drawable and animated things of one world: enabled renderers, cameras, texts and video cards, and the
/// components that advance in the world's late-frame step (animators, then particle systems, then trails).
/// Components join when enabled and leave when disabled or destroyed.
/// </summary>
internal sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> Scenes = new();

    // Room reserved up front: effects switch on and off all through play, and a list growing then is an
    // allocation in the middle of a frame. Enough for a level's scenery and balls with every pooled effect playing.
    private const int cRENDERER_CAPACITY = 2048;
    private const int cTICK_CAPACITY = 512;

    /// <summary>Enabled renderers outside every <see cref="RenderGroup"/>; grouped ones are in their group's list.</summary>
    public readonly List<Renderer> renderers = new(cRENDERER_CAPACITY);
    public readonly List<RenderGroup> groups = new();
    public readonly List<Camera> cameras = new();
    public readonly List<TextMesh> texts = new();
    public readonly List<VideoPlayer> videos = new();

    public readonly List<Animator> animators = new(cTICK_CAPACITY);
    public readonly List<ParticleSystem> particleSystems = new(cTICK_CAPACITY);
    public readonly List<TrailRenderer> trails = new(cTICK_CAPACITY);
    private readonly List<Camera> _sortedCameras = new();
    private readonly List<Behaviour> _tickBatch = new(cTICK_CAPACITY);
    private readonly Comparison<Camera> _byDepth = CompareCameras;

    private RenderScene(World world) => world.LateFrame += LateFrame;

    public static RenderScene Of(World world)
    {
        if (Scenes.TryGetValue(world, out var s)) return s;
        s = new RenderScene(world);
        Scenes.Add(world, s);
        return s;
    }

    public void Add(Renderer r)
    {
        if (r._scene is not null) return;
        r._scene = this;
        r._group = groups.Count > 0 ? GroupOf(r.transform) : null;
        var list = r._group?.members ?? renderers;
        r._sceneIndex = list.Count;
        list.Add(r);
        r._group?.MarkStale();
    }

    public void Remove(Renderer r)
    {
        if (r._scene != this) return;
        var list = r._group?.members ?? renderers;
        // Swap with the last: the collector sorts its output, so registry order does not matter.
        int i = r._sceneIndex, last = list.Count - 1;
        if ((uint)i <= (uint)last && ReferenceEquals(list[i], r))
        {
            var moved = list[last];
            list[i] = moved;
            moved._sceneIndex = i;
            list.RemoveAt(last);
        }
        else list.Remove(r);
        r._group?.MarkStale();
        r._scene = null;
        r._group = null;
        r._sceneIndex = -1;
    }

    /// <summary>A subtree moved to another parent: its renderers may now belong to another group (or none).</summary>
    internal static void Reparented(Transform t)
    {
        if (!Scenes.TryGetValue(t.gameObject._world, out var s) || s.groups.Count == 0) return;
        s.Regroup(t);
    }

    private void Regroup(Transform t)
    {
        var components = t.gameObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { _scene: not null } r && !ReferenceEquals(GroupOf(t), r._group))
            {
                Remove(r);
                Add(r);
            }
        for (int i = 0; i < t.childCount; i++) Regroup(t.GetChild(i));
    }

    /// <summary>The nearest enabled group on the object or above it.</summary>
    private RenderGroup? GroupOf(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<RenderGroup>();
            if (g is not null && g._scene == this) return g;
        }
        return null;
    }

    public void Add(RenderGroup g)
    {
        if (g._scene is not null) return;
        g._scene = this;
        groups.Add(g);
        Regroup();
    }

    public void Remove(RenderGroup g)
    {
        if (g._scene != this) return;
        groups.Remove(g);
        g._scene = null;
        Regroup();
    }

    /// <summary>Puts every renderer in its nearest group again (groups come and go rarely: with a level piece).</summary>
    private void Regroup()
    {
        _regroup.Clear();
        _regroup.AddRange(renderers);
        renderers.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            _regroup.AddRange(groups[i].members);
            groups[i].members.Clear();
            groups[i].MarkStale();
        }
        foreach (var r in _regroup) r._scene = null;
        foreach (var r in _regroup) Add(r);
        _regroup.Clear();
    }

    private readonly List<Renderer> _regroup = new();

    public void Add(Camera c)
    {
        if (c._scene is not null) return;
        c._scene = this;
        cameras.Add(c);
    }

    public void Remove(Camera c)
    {
        if (c._scene != this) return;
        cameras.Remove(c);
        c._scene = null;
    }

    /// <summary>Enabled cameras in drawing order: ascending depth, then creation order.</summary>
    public List<Camera> SortedCameras()
    {
        _sortedCameras.Clear();
        _sortedCameras.AddRange(cameras);
        if (_sortedCameras.Count > 1) _sortedCameras.Sort(_byDepth);
        return _sortedCameras;
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a._order.CompareTo(b._order);
    }

    private void LateFrame()
    {
        Tick(animators);
        Tick(particleSystems);
        Tick(trails);
    }

    private void Tick<T>(List<T> list) where T : Behaviour, ILateTick
    {
        if (list.Count == 0) return;
        // Ticks may destroy or disable components (a finished particle system removes its object): walk a copy.
        _tickBatch.Clear();
        for (int i = 0; i < list.Count; i++) _tickBatch.Add(list[i]);
        for (int i = 0; i < _tickBatch.Count; i++)
        {
            var b = _tickBatch[i];
            if (!b.isActiveAndEnabled) continue;
            try { ((ILateTick)b).LateTick(); }
            catch (Exception e) { Log.Exception(e, b, "LateTick"); }
        }
        _tickBatch.Clear();
    }
}

/// <summary>Something advanced once per frame after every LateUpdate.</summary>
internal interface ILateTick
{
    void LateTick();
}
