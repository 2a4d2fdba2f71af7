using System.Diagnostics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Bench;

/// <summary>
/// The interface toolkit headless, every frame collected for drawing as the window does: the cost of a menu swap
/// (from the request until both screens have settled) and of a popup request (the call and its first frame),
/// and the managed bytes a frame allocates while a menu, a popup and the fader sit idle and while springs,
/// scalers, faders and the wait wheel move. Goals: no allocation per frame in either case; a swap and a popup
/// well inside one 16.7 ms frame each.
/// </summary>
internal static class InterfaceBench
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

    private static void Swaps(HeadlessHost host, clMenuManager manager)
    {
        var costs = new List<double>();
        var frames = new List<int>();
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        for (int round = 0; round < 400; round++)
        {
            bool warm = Stopwatch.GetTimestamp() < warmUntil;
            int target = manager.activeSubMenuIndex == UiScene.cGALLERY_INDEX ? UiScene.cRESULTS_INDEX : UiScene.cGALLERY_INDEX;
            long t0 = Stopwatch.GetTimestamp();
            manager.RequestMenuIndex(target);
            int n = 0;
            while (n < 600 && !(manager.IsMenuIdle() && manager.activeSubMenuIndex == target && Settled(manager))) { host.Step(); n++; }
            double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
            host.Run(32); // the old screen goes half a second later
            if (warm) { round--; continue; }
            if (round >= 40) break;
            costs.Add(ms / n);
            frames.Add(n);
        }
        var c = costs.ToArray();
        Console.WriteLine($"menu swap: {Stats.Median(frames.Select(f => (double)f).ToArray()):0} frames from the request until both screens settled, " +
            $"median {Stats.Median(c):0.000} ms a frame, 95th percentile {Stats.Percentile(c, 0.95):0.000} ms ({c.Length} swaps)");
    }

    private static bool Settled(clMenuManager manager)
    {
        if (manager.pSubMenu is not clUiDemoScreen s) return true;
        foreach (var p in s.pivots) if (!p.IsIdle()) return false;
        return true;
    }

    private static void Requests(HeadlessHost host, clPopupManager popups)
    {
        var costs = new List<double>();
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        int type = 0;
        int[] types = [clPopupManager.POPUP_ID_OK_A, clPopupManager.POPUP_ID_YES_NO_A, clPopupManager.POPUP_ID_YES_NO_CANCEL_A, clPopupManager.POPUP_ID_JUST_SPINNER];
        while (costs.Count < 200)
        {
            bool warm = Stopwatch.GetTimestamp() < warmUntil;
            int t = types[type++ % types.Length];
            long t0 = Stopwatch.GetTimestamp();
            int id = popups.RequestPopupYesNoCancel(t, "Title", "A message of two lines\nto lay out", "OK", "No", "Cancel", "");
            host.Step();
            double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
            popups.RequestDismissPopUp(id);
            host.Run(12); // the shadow fades and goes
            if (!warm) costs.Add(ms);
        }
        var c = costs.ToArray();
        Console.WriteLine($"popup request (the call and its first frame): median {Stats.Median(c):0.000} ms, 95th percentile {Stats.Percentile(c, 0.95):0.000} ms");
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
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < warmUntil) { each?.Invoke(); host.Step(); }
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
        Console.WriteLine($"{what}: median {Stats.Median(cost):0.000} ms a frame, {(double)bytes / frames:0.##} bytes allocated a frame (goal 0)");
    }
}
