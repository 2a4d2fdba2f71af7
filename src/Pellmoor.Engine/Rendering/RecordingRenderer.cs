namespace Pellmoor.Engine;

/// <summary>
/// The headless renderer: keeps the last frame's draw lists, one per camera in drawing order, so tests can check
/// what is drawn, in which order and on which layer. Collecting happens the first time a frame is inspected
/// (or every frame with <see cref="eager"/>), so an uninspected run costs almost nothing.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private World? _world;
    private bool _stale;

    public RenderCollector collector { get; } = new();

    /// <summary>Collect during every frame instead of on first inspection.</summary>
    public bool eager { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int frameCount { get; private set; }

    /// <summary>Number of cameras drawn in the last frame.</summary>
    public int cameraCount { get { Refresh(); return collector.Count; } }

    /// <summary>The last frame's draw list of the <paramref name="index"/>-th camera in drawing order.</summary>
    public DrawList this[int index] { get { Refresh(); return collector[index]; } }

    /// <summary>The last frame's draw list of a camera, or null if it did not draw.</summary>
    public DrawList? For(Camera camera)
    {
        Refresh();
        for (int i = 0; i < collector.Count; i++)
            if (collector[i].camera.camera == camera) return collector[i];
        return null;
    }

    /// <summary>The components drawn by one camera in drawing order: backgrounds, opaque meshes, then the ordered pass.</summary>
    public List<Component> DrawnSources(int cameraIndex)
    {
        var l = this[cameraIndex];
        var result = new List<Component>();
        foreach (ref readonly var g in l.backgrounds.Span) result.Add(g.source);
        foreach (ref readonly var m in l.opaque.Span) result.Add(m.source);
        foreach (ref readonly var c in l.ordered.Span) result.Add(Source(l, c));
        return result;
    }

    /// <summary>The component behind one command of the ordered pass.</summary>
    public static Component Source(DrawList l, DrawCommand c) => c.kind switch
    {
        DrawKind.Mesh => l.meshes[c.index].source,
        DrawKind.Sprite => l.sprites[c.index].source,
        DrawKind.Text => l.texts[c.index].source,
        DrawKind.Line => l.lines[c.index].source,
        DrawKind.Particles => l.particleSystems[c.index].source,
        _ => l.videos[c.index].source,
    };

    public void BeginFrame(World world) { }

    public void DrawCameras(World world)
    {
        _world = world;
        frameCount++;
        _stale = true;
        if (eager) Refresh();
    }

    public void DrawOverlay(World world) { }

    public void EndFrame(World world) { }

    private void Refresh()
    {
        if (!_stale || _world is null) return;
        _stale = false;
        collector.Collect(_world);
    }
}
