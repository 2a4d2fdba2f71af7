namespace Pellmoor.Desktop;

/// <summary>What the command line asked for, checked and with defaults filled in.</summary>
internal sealed record LaunchOptions
{
    /// <summary>Frames a headless run takes when <c>--frames</c> is not given (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;
    public const int MinSide = 200;
    public const int MaxSide = 8192;
    public const int DefaultWidth = 768;
    public const int DefaultHeight = 1024;
    public const int MaxLevel = 1_000_000;
    /// <summary>Frames a headless replay may take at most (about an hour of play); it ends when its level closes.</summary>
    public const int MaxReplayFrames = 216_000;

    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; <c>null</c> runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary><c>null</c>: a seed is picked at start-up (and logged, so the run can be repeated).</summary>
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The shipped content folder to read instead of the one found beside the executable.</summary>
    public string? ContentDir { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>The frames screenshots are taken at (one or more); <c>null</c> without <c>--screenshot</c>.</summary>
    public IReadOnlyList<int>? AtFrames { get; init; }
    /// <summary>Key taps played into the window at their frames (<c>--press</c>).</summary>
    public IReadOnlyList<(int frame, Pellmoor.Engine.KeyCode key)> KeyTaps { get; init; } = [];
    /// <summary>
    /// A screenshot or key-tap run counts 1/60 s of game time a frame instead of the wall clock, so its frame
    /// numbers name the same moments on a fast machine and a slow one.
    /// </summary>
    public bool SteppedTime => Stepped || Screenshot is not null || KeyTaps.Count > 0;
    /// <summary><c>--stepped</c>: 1/60 s of game time a frame even without a screenshot or key taps.</summary>
    public bool Stepped { get; init; }
    /// <summary>With <c>--stats</c>: the first frame counted (0: all).</summary>
    public int StatsFrom { get; init; }
    /// <summary>A named scene instead of the game.</summary>
    public string? Scene { get; init; }
    /// <summary>Profile level to start at; <c>null</c> keeps the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>The bot steers the game.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Check every level piece and exit with the result.</summary>
    public bool CheckLevels { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Mute { get; init; }
    /// <summary><c>null</c>: multisampling on, except on a software GL renderer.</summary>
    public bool? Msaa { get; init; }
    public bool Stats { get; init; }
    /// <summary>A replay file to play back instead of the game.</summary>
    public string? Replay { get; init; }
}
