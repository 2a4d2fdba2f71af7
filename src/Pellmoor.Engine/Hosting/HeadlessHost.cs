namespace Pellmoor.Engine;

/// <summary>
/// Runs the world with no window, no GPU and no audio device: a stepped clock, scripted input, the silent audio
/// backend, and whatever renderer the caller attaches (none by default; a <see cref="RecordingRenderer"/> keeps
/// the draw lists). The frame loop is <see cref="GameHost"/>'s, the same as the window's.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public ScriptedInput Input { get; } = new();
    public SteppedClock Clock { get; }

    public HeadlessHost(float frameSeconds = 1f / 60f, int seed = 0, IRenderer? renderer = null, int width = 768, int height = 1024)
        : this(new SteppedClock(frameSeconds), seed, renderer, width, height)
    {
    }

    private HeadlessHost(SteppedClock clock, int seed, IRenderer? renderer, int width, int height)
        : base(clock, seed, width, height)
    {
        Clock = clock;
        Attach(renderer, Input, new NullAudioBackend());
    }
}
