using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Bench;

/// <summary>
/// The interface toolkit headless, every frame collected for drawing as the window does: the cost of a menu swap
/// (from the request until both screens have settled) and of a popup request (the call and its first frame),
/// and the time and managed bytes of a frame while a menu, a popup and the fader sit idle and while springs,
/// scalers, faders and the wait wheel move. Then the window: a generated level with a menu and two popups over
/// it beside the same level alone. Goals: no allocation per frame; the interface's own work well inside a
/// frame (an eighth of one at 60 Hz); the window's frames with the interface inside the 60 Hz budget.
/// </summary>
internal static partial class InterfaceBench
{
    /// <summary>What the interface's own work may take of a 60 Hz frame: an eighth, the rest is the drawing's.</summary>
    public const double cGOAL_FRAME_MS = 1000.0 / 60.0 / 8.0;
    /// <summary>A 60 Hz frame.</summary>
    public const double cFRAME_BUDGET_MS = 1000.0 / 60.0;

    /// <summary>The window figure's scene: the tour's three-button popup with an OK popup over it, the gallery menu, generated level 24 behind.</summary>
    public const string cOVER_LEVEL_START = "3+1:0:24";
    public const int cLEVEL = 24;

    public static void Run()
    {
        Headless();
        OverLevel();
    }

    private static void Headless()
    {
        int w = Screen.width, h = Screen.height;
        Screen.width = 768;
        Screen.height = 1024;
        try
        {
            var renderer = new RecordingRenderer { eager = true };
            using var host = new HeadlessHost(renderer: renderer);
            Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, "0:0");
            SceneCatalog.TryBuild(UiScene.Name);
            host.Run(60);
            var manager = clMenuManager.GetInstance()!;
            var popups = manager.pPopupManager!;
            var driver = Behaviour.FindObjectOfType<clUiSceneDriver>()!;
            driver.enabled = false; // the bench opens its own popups

            Swaps(host, manager);
            Requests(host, popups);
            Idle(host, manager, popups);
            Moving(host, manager, popups);
        }
        finally
        {
            Environment.SetEnvironmentVariable(UiScene.cSTART_VARIABLE, null);
            Screen.width = w;
            Screen.height = h;
        }
    }

    /// <summary>One swap to the other screen; its frames and their mean cost.</summary>
    private static (int frames, double msPerFrame) Swap(HeadlessHost host, clMenuManager manager)
    {
        int target = manager.activeSubMenuIndex == UiScene.cGALLERY_INDEX ? UiScene.cRESULTS_INDEX : UiScene.cGALLERY_INDEX;
        long t0 = Stopwatch.GetTimestamp();
        manager.RequestMenuIndex(target);
        int n = 0;
        while (n < 600 && !(manager.IsMenuIdle() && manager.activeSubMenuIndex == target && Settled(manager))) { host.Step(); n++; }
        double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
        host.Run(32); // the old screen goes half a second later
        return (n, ms / Math.Max(1, n));
    }

    private static void Swaps(HeadlessHost host, clMenuManager manager)
    {
        string warm = Warmup.Run(() => Swap(host, manager));
        var costs = new double[40];
        var frames = new double[costs.Length];
        for (int i = 0; i < costs.Length; i++) (frames[i], costs[i]) = Swap(host, manager);
        double median = Stats.Median(costs);
        Console.WriteLine($"menu swap: {Stats.Median(frames):0} frames from the request until both screens settled, " +
            $"median {median:0.000} ms a frame{Goal.AtMost(median, cGOAL_FRAME_MS, "ms")}, 95th percentile {Stats.Percentile(costs, 0.95):0.000} ms ({costs.Length} swaps; {warm})");
    }

    private static bool Settled(clMenuManager manager)
    {
        if (manager.pSubMenu is not clUiDemoScreen s) return true;
        foreach (var p in s.pivots) if (!p.IsIdle()) return false;
        return true;
    }

    private static readonly int[] RequestTypes =
        [clPopupManager.POPUP_ID_OK_A, clPopupManager.POPUP_ID_YES_NO_A, clPopupManager.POPUP_ID_YES_NO_CANCEL_A, clPopupManager.POPUP_ID_JUST_SPINNER];

    /// <summary>One popup request and its first frame (ms), then its dismissal and the frames its shadow takes to go.</summary>
    private static double Request(HeadlessHost host, clPopupManager popups, int type)
    {
        long t0 = Stopwatch.GetTimestamp();
        int id = popups.RequestPopupYesNoCancel(type, "Title", "A message of two lines\nto lay out", "OK", "No", "Cancel", "");
        host.Step();
        double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
        popups.RequestDismissPopUp(id);
        host.Run(12); // the shadow fades and goes
        return ms;
    }

    private static void Requests(HeadlessHost host, clPopupManager popups)
    {
        int next = 0;
        string warm = Warmup.Run(() => Request(host, popups, RequestTypes[next++ % RequestTypes.Length]));
        var costs = new double[200];
        for (int i = 0; i < costs.Length; i++) costs[i] = Request(host, popups, RequestTypes[i % RequestTypes.Length]);
        double median = Stats.Median(costs);
        Console.WriteLine($"popup request (the call and its first frame): median {median:0.000} ms{Goal.AtMost(median, cGOAL_FRAME_MS, "ms")}, " +
            $"95th percentile {Stats.Percentile(costs, 0.95):0.000} ms ({warm})");
    }

    private static void Idle(HeadlessHost host, clMenuManager manager, clPopupManager popups)
    {
        manager.RequestMenuIndex(UiScene.cRESULTS_INDEX);
        host.Run(120);
        int id = popups.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "Title", "Message", "OK", "", true);
        // A fade to black that has ended stays on the screen as an idle layer.
        while (clScreenFader.mFade(-20, Color.black, 0f, 0.3f, 0.2f, false)) host.Step();
        host.Run(60);
        Measure(host, "idle: a menu, a popup and a finished fade", null);
        popups.RequestDismissPopUp(id);
        clScreenFader.mFadeKill(-20);
        host.Run(30);
    }

    private static void Moving(HeadlessHost host, clMenuManager manager, clPopupManager popups)
    {
        manager.RequestMenuIndex(UiScene.cGALLERY_INDEX);
        host.Run(120);
        popups.RequestPopupNoButtons(clPopupManager.POPUP_ID_NO_BUTTONS, "Please wait", "Loading", "", false, 0f);
        var screen = (clUiDemoScreen)manager.pSubMenu!;
        bool up = true;
        int frame = 0;
        Measure(host, "moving: panels on springs, pulse, gauge, blink, spinner, shake and a fade going to and fro", () =>
        {
            if (frame++ % 50 == 0)
            {
                foreach (var p in screen.pivots) { if (up) p.debugHide = true; else p.debugShow = true; }
                up = !up;
            }
            bool busy = up ? clScreenFader.mFade(-20, Color.black, 0f, 0.4f, 0.3f, false) : clScreenFader.mFade(-20, Color.black, 0.4f, 0f, 0.3f, false);
            _ = busy;
        });
    }

    private static void Measure(HeadlessHost host, string what, Action? each)
    {
        string warm = Warmup.Run(() => { each?.Invoke(); host.Step(); });
        const int frames = 1200;
        var cost = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            each?.Invoke();
            host.Step();
            cost[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double median = Stats.Median(cost), perFrame = (double)bytes / frames;
        Console.WriteLine($"{what}: median {median:0.000} ms a frame{Goal.AtMost(median, cGOAL_FRAME_MS, "ms")}, " +
            $"{perFrame:0.##} bytes allocated a frame{Goal.AtMost(perFrame, 0, "B")} ({warm})");
    }

    // ---- the window -------------------------------------------------------------------------------------

    /// <summary>
    /// The game's window on a generated level with the gallery menu and two popups over it, beside the same level
    /// alone, each run its own process, alternating over rounds (PELLMOOR_BENCH_ROUNDS, PELLMOOR_BENCH_FRAMES as
    /// for the window benchmark). The goal: 95 frames in 100 inside the 60 Hz budget with the interface shown.
    /// </summary>
    private static void OverLevel()
    {
        if (!WindowBench.CanRun(out string desktop)) return;
        int rounds = WindowBench.EnvInt("PELLMOOR_BENCH_ROUNDS", 3), frames = WindowBench.EnvInt("PELLMOOR_BENCH_FRAMES", 400);
        string data = Path.Combine(Path.GetTempPath(), $"pellmoor-bench-interface-{Environment.ProcessId}");
        var alone = new List<Figures>();
        var shown = new List<Figures>();
        var env = new Dictionary<string, string> { [UiScene.cSTART_VARIABLE] = cOVER_LEVEL_START };
        try
        {
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < 2; k++)
                {
                    // Alternate which runs first, so drift in the machine's load hits both alike.
                    bool withInterface = (k == 0) == (r % 2 == 0);
                    Directory.CreateDirectory(data);
                    string[] common = ["--frames", $"{frames}", "--stats", "--mute", "--seed", "1", "--data-dir", data];
                    string output = withInterface
                        ? WindowBench.Exec([desktop, "--scene", UiScene.Name, .. common], env)
                        : WindowBench.Exec([desktop, "--level", $"{cLEVEL}", .. common]);
                    Directory.Delete(data, true);
                    (withInterface ? shown : alone).Add(Figures.Read(output));
                }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        var a = Figures.Median(alone);
        var s = Figures.Median(shown);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window, level {cLEVEL} alone: frame cost median {a.median:0.00} ms, 95th percentile {a.p95:0.00} ms, {a.cpu:0.00} ms process CPU a frame (the reference; medians of {rounds} runs of {frames} frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window, level {cLEVEL} with a menu and two popups (PELLMOOR_UI_START={cOVER_LEVEL_START}): frame cost median {s.median:0.00} ms, "
            + $"95th percentile {s.p95:0.00} ms{Goal.AtMost(s.p95, cFRAME_BUDGET_MS, "ms")}, {s.cpu:0.00} ms process CPU a frame ({s.cpu / a.cpu:0.00} × the level alone)"));
    }

    /// <summary>The figures <c>--stats</c> prints.</summary>
    private readonly record struct Figures(double median, double p95, double cpu)
    {
        public static Figures Read(string output)
        {
            var m = StatsLine().Match(output);
            if (!m.Success) throw new InvalidOperationException("no frame figures in the run's output:\n" + output);
            return new Figures(Number(m.Groups[1].Value), Number(m.Groups[2].Value), WindowBench.Cpu(output));
        }

        public static Figures Median(List<Figures> runs) => new(
            Stats.Median(runs.Select(f => f.median).ToArray()), Stats.Median(runs.Select(f => f.p95).ToArray()), Stats.Median(runs.Select(f => f.cpu).ToArray()));

        private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"frame cost median ([0-9.]+) ms, p95 ([0-9.]+) ms")]
    private static partial Regex StatsLine();
}
