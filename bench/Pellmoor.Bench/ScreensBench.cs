using System.Diagnostics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Bench;

/// <summary>
/// The options, tutorial and debug-console screens headless over the sample maze (the options scene), every
/// frame collected for drawing as the window does: the cost of a frame and the managed bytes it allocates
/// while each screen is on show (the tutorial's explanation playing, the console's overlay GUI drawn), and the
/// cost of opening each one (from the request until its panel has settled). Goals: no allocation per frame; a
/// frame well inside 16.7 ms.
/// </summary>
internal static class ScreensBench
{
    public static void Run()
    {
        int w = Screen.width, h = Screen.height;
        Screen.width = 768;
        Screen.height = 1024;
        try
        {
            var renderer = new RecordingRenderer { eager = true };
            using var host = new HeadlessHost(renderer: renderer);
            Environment.SetEnvironmentVariable(OptionsScene.cSTART_VARIABLE, "hub:0");
            SceneCatalog.TryBuild(OptionsScene.Name);
            host.Run(60);
            var manager = clMenuManager.GetInstance()!;
            (int index, string name)[] screens =
            [
                (clMenuManager.SUB_IDX_OPTIONS, "options"),
                (clMenuManager.SUB_IDX_TUTORIAL, "tutorial"),
                (clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE, "debug console"),
            ];
            foreach (var (index, name) in screens)
            {
                long t0 = Stopwatch.GetTimestamp();
                manager.RequestMenuIndex(index);
                int frames = 0;
                while (frames < 600 && !(manager.IsMenuIdle() && manager.activeSubMenuIndex == index && Settled(manager))) { host.Step(); frames++; }
                double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
                Console.WriteLine($"{name}: opened in {frames} frames, {ms:0.0} ms of work");
                Measure(host, name + " on show");
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(OptionsScene.cSTART_VARIABLE, null);
            Screen.width = w;
            Screen.height = h;
        }
    }

    private static bool Settled(clMenuManager manager)
    {
        var screen = manager.pSubMenu;
        if (screen is null) return false;
        foreach (var p in screen.gameObject.GetComponentsInChildren<clMenuPositionComponent>())
            if (!p.IsIdle()) return false;
        return true;
    }

    private static void Measure(HeadlessHost host, string what)
    {
        string warm = Warmup.Run(host.Step);
        const int frames = 1200;
        var cost = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            cost[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double median = Stats.Median(cost), perFrame = (double)bytes / frames;
        Console.WriteLine($"{what} ({warm}): median {median:0.000} ms a frame{Goal.AtMost(median, 16.7, "ms")}, "
            + $"95th percentile {Stats.Percentile(cost, 0.95):0.000} ms, {perFrame:0.##} bytes allocated a frame{Goal.AtMost(perFrame, 0, "bytes")}");
    }
}
