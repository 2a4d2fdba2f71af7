namespace Pellmoor.Engine.RaylibBackend;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowSettings
{
    /// <summary>The virtual screen the game draws at (the window opens at this size; resizing letterboxes it).</summary>
    public int Width { get; init; } = 768;
    public int Height { get; init; } = 1024;
    public bool Fullscreen { get; init; }
    /// <summary>4× multisampling of the window's back buffer; <c>null</c>: on, except on a software GL renderer.</summary>
    public bool? Msaa { get; init; }
    /// <summary>Never open an audio device; the silent backend keeps time.</summary>
    public bool Mute { get; init; }
    public string Title { get; init; } = "Pellmoor";
    /// <summary>Seed of the shared random stream for the run.</summary>
    public int Seed { get; init; }
    /// <summary>The one interface font (.otf/.ttf).</summary>
    public required string FontPath { get; init; }
    /// <summary>Every codepoint any text may draw (see <see cref="FontCodepoints"/>).</summary>
    public required int[] Codepoints { get; init; }
    /// <summary>
    /// Count 1/60 s of game time a frame instead of the wall clock, so a run repeats frame for frame however
    /// slowly the machine draws (screenshots at a frame number show the same moment every time).
    /// </summary>
    public bool SteppedTime { get; init; }
    /// <summary>Key taps played into the window's input: the key is down for the one frame named (counted from 1).</summary>
    public IReadOnlyList<(int frame, KeyCode key)> KeyTaps { get; init; } = [];
}
