namespace Pellmoor.Engine;

/// <summary>
/// Runs the world's frames with no window, no GPU and no audio device: a stepped clock, scripted input
/// and whatever renderer the caller attaches (none by default; a recording renderer for draw checks).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public SteppedClock Clock { get; }

    public HeadlessHost(float frameSeconds = 1f / 60f, int seed = 0, IRenderer? renderer = null)
    {
        World = new World();
        Rng.InitState(seed);
        Clock = new SteppedClock(frameSeconds);
        World.InputSource = Input;
        World.Renderer = renderer;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => World.Step(Clock.NextFrame());

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the game asks to quit.</summary>
    public int Run(int frames)
    {
        int i = 0;
        for (; i < frames && !World.QuitRequested; i++) Step();
        return i;
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => World.Shutdown();
}
