using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Desktop;

/// <summary>
/// The executable: reads the command line, prepares the data folder, log and settings, then runs the game (or
/// a named scene) in the window or headless. Exit codes: 0 done, 1 a start-up or run failure (one line says
/// which), 2 bad arguments.
/// </summary>
internal static class Program
{
    public const int Failed = 1;

    // Once the log is attached, failures go through it (terminal and log file); before, straight to the terminal.
    private static bool _logging;

    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null) return parsed.ExitCode;
        var o = parsed.Options;

        if (o.ContentDir is not null) Application.contentPath = Path.GetFullPath(o.ContentDir);

        // Before anything else: a window needs a display, and raylib crashes without one.
        if (!o.Headless && !o.CheckLevels && DisplayCheck.Problem() is string noDisplay) return Fail(noDisplay);

        // The terminal shows warnings and errors; the log file, when there is one, keeps everything.
        var console = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(console);
        _logging = true;
        FileLogSink? fileLog = null;
        try
        {
            string? warning = null;
            if (o.CheckLevels) UseNoDataFolder();
            else if (!UseDataFolder(o, out fileLog, out warning)) return Failed;
            if (fileLog is not null) Log.AddSink(fileLog);
            if (warning is not null) Log.Warning(warning);
            return Run(o);
        }
        finally
        {
            _logging = false;
            Log.RemoveSink(console);
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>
    /// Points the game at its data folder and opens the log there. A folder that cannot be written is no
    /// reason to stop: the game plays with saving switched off and says so once. False only for a folder name
    /// that is not a path at all. <paramref name="warning"/> is the one line to say about the folder or the log.
    /// </summary>
    private static bool UseDataFolder(LaunchOptions o, out FileLogSink? fileLog, out string? warning)
    {
        fileLog = null;
        warning = null;
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(o.DataDir ?? Application.DefaultDataPath());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail($"cannot use the data folder {o.DataDir}: {e.Message}");
            return false;
        }
        Application.persistentDataPath = dataDir;
        Application.savingEnabled = DataFolder.PrepareForWriting(dataDir, out string reason);
        if (!Application.savingEnabled)
        {
            warning = $"WARNING: cannot write in the data folder {dataDir} ({reason}): playing without saving, the files there are left as they are";
            return true;
        }
        fileLog = DataFolder.OpenLog(dataDir, out warning);
        return true;
    }

    /// <summary>The level checker plays levels but must leave the player's folder alone: no saves, no log file.</summary>
    private static void UseNoDataFolder()
    {
        Application.savingEnabled = false;
        Application.persistentDataPath = Path.Combine(Path.GetTempPath(), $"pellmoor-check-levels-{Environment.ProcessId}");
    }

    private static int Run(LaunchOptions o)
    {
        if (!clSettings.TryLoad(clSettings.DefaultPath, out string settingsError)) return Fail(settingsError);
        if (o.CheckLevels) return CheckLevels();
        var settings = clSettings.Current;

        // A replay is outside input: a damaged, cut short or foreign file is one line and nothing is played.
        Pellmoor.Core.clReplay? replay = null;
        if (o.Replay is not null && (replay = Pellmoor.Core.clReplay.Load(o.Replay, out string? replayError)) is null) return Fail(replayError!);

        string fontPath = Path.Combine(Application.contentPath, "fonts", "Pellmoor-UI.otf");
        int[] codepoints = FontCodepoints.Build(SceneCatalog.DrawnTexts());
        // Headless runs draw no text but still refuse a broken install, so CI catches it.
        if (o.Headless && FontFile.Read(fontPath, codepoints, out string? fontError) is null) return Fail(fontError!);

        int seed = o.Seed ?? Environment.TickCount;
        Log.Info($"Pellmoor {Application.version}: seed {seed}, data in {Application.persistentDataPath}");
        var stats = o.Stats ? new FrameStats { fromFrame = o.StatsFrom } : null;
        string? error = null;
        GameHost? host = o.Headless ? new HeadlessHost(seed: seed, width: o.Width, height: o.Height) : OpenWindow(o, seed, fontPath, codepoints, out error);
        if (host is null) return Fail(error ?? "the window could not be opened");
        int code;
        using (host)
        {
            // The host's reset put every class-wide value back to its fresh state; the loaded settings go in after it.
            clSettings.Current = settings;
            BuildScene(o, replay);
            var window = host as WindowHost;
            if (o.Screenshot is not null) window?.Renderer.RequestScreenshots(ScreenshotPaths(o));
            if (stats is not null)
            {
                if (window is not null)
                {
                    var renderer = window.Renderer;
                    stats.drawFigures = () => DrawFigures(renderer.Counts);
                }
                stats.Start();
            }
            host.Run(o.Frames ?? (o.Headless ? LaunchOptions.DefaultHeadlessFrames : null), stats is null ? null : stats.Add);
            code = o.Screenshot is null ? 0 : ScreenshotOutcome(o, window!);
        }
        if (stats is not null) Console.WriteLine(stats.Summary());
        if (code == 0 && replay is not null)
        {
            if (_buildError is not null) return Fail(_buildError);
            string? outcome = _replayPlayer?.outcome;
            if (outcome is null) return Fail($"replay {o.Replay}: the run ended before its level did");
            // A replay's outcome is its report: said once, on the terminal (a mismatch was logged as a warning).
            if (_replayPlayer!.matched) Console.WriteLine(outcome);
        }
        return code;
    }

    private static WindowHost? OpenWindow(LaunchOptions o, int seed, string fontPath, int[] codepoints, out string? error)
    {
        var settings = new WindowSettings
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Msaa = o.Msaa,
            Mute = o.Mute,
            Seed = seed,
            FontPath = fontPath,
            Codepoints = codepoints,
            SteppedTime = o.SteppedTime,
            KeyTaps = o.KeyTaps,
        };
        return WindowHost.Open(settings, out error);
    }

    /// <summary>One frame: FILE itself; several: FILE with the frame before ".png" (shot.png at 30 and 90: shot-30.png, shot-90.png).</summary>
    internal static List<(int frame, string path)> ScreenshotPaths(LaunchOptions o)
    {
        var frames = o.AtFrames!;
        var shots = new List<(int, string)>(frames.Count);
        string file = o.Screenshot!;
        foreach (int frame in frames)
            shots.Add((frame, frames.Count == 1 ? file : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{file[..^4]}-{frame}{file[^4..]}")));
        return shots;
    }

    private static int ScreenshotOutcome(LaunchOptions o, WindowHost window)
    {
        string? shot = window.Renderer.ScreenshotResult;
        if (shot is null) return Fail($"the run ended before frame {o.AtFrames!.Max()}; not every screenshot was taken");
        if (shot.Length > 0) return Fail($"could not write the screenshot {o.Screenshot}: {shot}");
        return 0;
    }

    /// <summary>The renderer's per-frame figures (the frame-cost benchmark reads this line).</summary>
    private static string DrawFigures(DrawCounts c) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"draws per frame: {c.PerFrame(c.meshInstances):0.0} mesh instances in {c.PerFrame(c.meshDraws):0.0} instanced draws, "
        + $"{c.PerFrame(c.otherItems):0.0} other items, {c.PerFrame(c.backgrounds):0.0} backgrounds");

    private static Pellmoor.Core.clReplayPlayer? _replayPlayer;
    private static string? _buildError;

    private static void BuildScene(LaunchOptions o, Pellmoor.Core.clReplay? replay)
    {
        if (o.Scene is not null)
        {
            SceneCatalog.TryBuild(o.Scene);
            return;
        }
        _buildError = GameEntry.Build(o, replay, out _replayPlayer);
        if (_buildError is not null) Application.Quit();
    }

    /// <summary>Runs the level checker headless (it builds its own worlds) and returns its exit code.</summary>
    private static int CheckLevels()
    {
        Pellmoor.Content.GameTemplates.RegisterAll();
        return Pellmoor.Levels.LevelChecker.RunAll(Console.Out);
    }

    private static int Fail(string message)
    {
        if (_logging) Log.Error("pellmoor: " + message);
        else Console.Error.WriteLine("pellmoor: " + message);
        return Failed;
    }
}
