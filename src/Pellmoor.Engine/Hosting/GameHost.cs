using System.Diagnostics;

namespace Pellmoor.Engine;

/// <summary>
/// What every host is: the reset when a run starts, one world, and the frame loop (step, run N frames, run until
/// the game quits, focus changes, the cost of each frame, shutdown). A host supplies the parts: the clock, the
/// renderer, the input source and the audio backend, plus its own events before each frame (a window's close
/// button, keys, focus) and the pacing after it. The window and the headless run share this loop, so they
/// cannot drift apart.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly IFrameClock _clock;
    private bool _focused = true;
    private bool _shutDown;

    public World World { get; }

    /// <summary>
    /// Resets every class-wide value (<see cref="EngineReset.All"/>), sets the screen size, makes the world and
    /// seeds the shared random stream. The parts come after, through <see cref="Attach"/>, so what the host
    /// builds for them already sees the fresh state.
    /// </summary>
    protected GameHost(IFrameClock clock, int seed, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(clock);
        EngineReset.All();
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        _clock = clock;
        World = new World();
        Rng.InitState(seed);
    }

    /// <summary>Connects the renderer (<c>null</c> draws nothing), the input source and the audio backend.</summary>
    protected void Attach(IRenderer? renderer, IInputSource? input, IAudioBackend audio)
    {
        World.Renderer = renderer;
        World.InputSource = input;
        World.Audio = audio;
    }

    /// <summary>True once the host asks to end (a window's close button).</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>The host's own events before a frame (keys it handles itself, focus).</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>Waits after a frame that started at <paramref name="frameStart"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    protected virtual void Pace(long frameStart) { }

    /// <summary>Frees the parts after the world has shut down.</summary>
    protected virtual void ReleaseParts() { }

    /// <summary>Runs one frame, unpaced.</summary>
    public void Step()
    {
        BeforeFrame();
        World.Step(_clock.NextFrame());
    }

    /// <summary>
    /// Runs frames until the game quits, the host is closed or <paramref name="maxFrames"/> have run (no limit
    /// when <c>null</c>) and returns how many ran. <paramref name="frameCost"/> receives each frame's cost in
    /// seconds: its work, not the wait after it.
    /// </summary>
    public int Run(int? maxFrames = null, Action<double>? frameCost = null)
    {
        int frames = 0;
        while (maxFrames is not int max || frames < max)
        {
            if (_shutDown || World.QuitRequested || CloseRequested) break;
            long start = Stopwatch.GetTimestamp();
            Step();
            frames++;
            frameCost?.Invoke(Stopwatch.GetElapsedTime(start).TotalSeconds);
            Pace(start);
        }
        return frames;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Tells the world about a focus change (repeats of the same state are dropped).</summary>
    public void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        World.SetFocus(focused);
    }

    /// <summary>
    /// Ends the run: <c>OnApplicationQuit</c>, every object destroyed, audio closed, then the parts freed. What
    /// the run loaded (templates, level pieces) stays until the next run's reset, so tools can load content once
    /// and run it in several short hosts.
    /// </summary>
    public void Dispose()
    {
        if (_shutDown) return;
        _shutDown = true;
        World.Shutdown();
        ReleaseParts();
        GC.SuppressFinalize(this);
    }
}
