namespace Pellmoor.Engine;

/// <summary>
/// The one reset point of class-wide state: every static the engine keeps goes back to the value it has in a
/// freshly started process, then every part added with <see cref="Add"/> (the game's own statics) does the same.
/// Hosts call it when a run starts, before they make their world; fixtures that change statics without a host
/// call it when they start.
/// </summary>
/// <remarks>
/// Left alone on purpose: where files are read and written (<see cref="Application.persistentDataPath"/>,
/// <see cref="Application.contentPath"/>) and where log lines go (the log's sinks), which the executable chooses
/// once for the whole process before any run; caches that are pure functions of a type; change counters, which
/// only ever go up. A test checks by reflection that every other static field comes back to its fresh value.
/// </remarks>
public static class EngineReset
{
    private static readonly List<Action> Parts = new();

    /// <summary>
    /// Adds an assembly's own reset, run after the engine's in the order added (adding the same one twice keeps
    /// one). Assemblies add theirs when they load, so it is in place before any of their statics can change.
    /// </summary>
    public static void Add(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Parts)
            if (!Parts.Contains(reset)) Parts.Add(reset);
    }

    public static void All()
    {
        World.ResetCurrent();
        Screen.Reset(); // before the overlay, whose layout starts at the screen's size
        Time.Reset();
        Input.Reset();
        Rng.InitState(0);
        Gui.Reset();
        RenderSettings.Reset();
        Application.Reset();
        LayerMask.ResetNames();
        SortingLayer.Reset();
        TextMesh.measurer = FallbackTextMeasurer.Instance;
        Resources.Clear();
        AtomicFile.Reset();
        WallClock.UseSystemClock();
        Log.ResetRun();
        Mesh.ResetShared();
        MeshRenderer.ResetDefault();
        PhysicsScene.ResetLast();
        Physics.ResetScratch();
        Physics2D.ResetScratch();
        FfmpegVideoSource.ResetStatic();

        Action[] parts;
        lock (Parts) parts = Parts.ToArray();
        foreach (var part in parts) part();
    }
}
