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

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(o.DataDir ?? Application.DefaultDataPath());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot use the data folder {o.DataDir ?? Application.DefaultDataPath()}: {e.Message}");
        }
        Application.persistentDataPath = dataDir;

        FileLogSink? fileLog;
        try { fileLog = new FileLogSink(Path.Combine(dataDir, "pellmoor.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"cannot write the log in {dataDir}: {e.Message}"); }
        // The terminal shows warnings and errors; the log file keeps everything.
        var console = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(console);
        Log.AddSink(fileLog);
        _logging = true;
        try
        {
            return Run(o);
        }
        finally
        {
            _logging = false;
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
            fileLog.Dispose();
        }
    }

    private static int Run(LaunchOptions o)
    {
        if (!clSettings.TryLoad(clSettings.DefaultPath, out string settingsError)) return Fail(settingsError);
        if (o.CheckLevels) return CheckLevels();

        string fontPath = Path.Combine(Application.contentPath, "fonts", "Pellmoor-UI.otf");
        int[] codepoints = FontCodepoints.Build(SceneCatalog.DrawnTexts());
        // Headless runs draw no text but still refuse a broken install, so CI catches it.
        if (o.Headless && FontFile.Read(fontPath, codepoints, out string? fontError) is null) return Fail(fontError!);

        int seed = o.Seed ?? Environment.TickCount;
        Log.Info($"Pellmoor {Application.version}: seed {seed}, data in {Application.persistentDataPath}");
        var stats = o.Stats ? new FrameStats() : null;
        int code = o.Headless ? RunHeadless(o, seed, stats) : RunWindow(o, seed, fontPath, codepoints, stats);
        if (stats is not null) Console.WriteLine(stats.Summary());
        return code;
    }

    private static int RunHeadless(LaunchOptions o, int seed, FrameStats? stats)
    {
        Screen.width = o.Width;
        Screen.height = o.Height;
        using var host = new HeadlessHost(seed: seed);
        BuildScene(o);
        stats?.Start();
        int frames = o.Frames ?? LaunchOptions.DefaultHeadlessFrames;
        for (int i = 0; i < frames && !host.World.QuitRequested; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        return 0;
    }

    private static int RunWindow(LaunchOptions o, int seed, string fontPath, int[] codepoints, FrameStats? stats)
    {
        var settings = new WindowSettings
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            Msaa = o.Msaa,
            Mute = o.Mute,
            FontPath = fontPath,
            Codepoints = codepoints,
        };
        var host = WindowHost.Open(settings, out string? error);
        if (host is null) return Fail(error ?? "the window could not be opened");
        using (host)
        {
            Rng.InitState(seed);
            BuildScene(o);
            if (o.Screenshot is not null) host.Renderer.RequestScreenshot(o.Screenshot, o.AtFrame!.Value);
            stats?.Start();
            host.Run(o.Frames, stats is null ? null : stats.Add);
            if (o.Screenshot is not null)
            {
                string? shot = host.Renderer.ScreenshotResult;
                if (shot is null) return Fail($"the run ended before frame {o.AtFrame}; no screenshot was taken");
                if (shot.Length > 0) return Fail($"could not write the screenshot {o.Screenshot}: {shot}");
            }
        }
        return 0;
    }

    private static void BuildScene(LaunchOptions o)
    {
        if (o.Scene is null) GameEntry.Build(o);
        else SceneCatalog.TryBuild(o.Scene);
    }

    /// <summary>Runs the level checker headless (it builds its own worlds) and returns its exit code.</summary>
    private static int CheckLevels()
    {
        Pellmoor.Content.GameTemplates.RegisterAll();
        return Pellmoor.Content.Levels.LevelChecker.RunAll(Console.Out);
    }

    private static int Fail(string message)
    {
        if (_logging) Log.Error("pellmoor: " + message);
        else Console.Error.WriteLine("pellmoor: " + message);
        return Failed;
    }
}
