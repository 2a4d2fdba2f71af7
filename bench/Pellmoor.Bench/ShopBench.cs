using System.Diagnostics;
using System.Numerics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.UI;

namespace Pellmoor.Bench;

/// <summary>
/// The shop screen headless (the shop scene, every frame collected for drawing as the window does): the time
/// its store atlas takes to draw (once a process, at the game's start), the cost of opening the screen (the
/// first time, with its code compiled on the way, and again: its dearest frame held within 16.7 ms), and the cost
/// and managed bytes of a frame while the mouse drags the carousel back and forth (the middle item, its button and
/// the counter changing as it goes) and while the carousel glides from end to end. Goals: no allocation per frame
/// while dragging and gliding; a frame well inside 16.7 ms. The profile (in a temporary folder) owns every third item,
/// so the button passes through buy, select and selected.
/// </summary>
internal static class ShopBench
{
    private const int cFRAMES = 1200;
    /// <summary>One leg of the scripted drag: 300 pixels either way of the middle, 40 frames each way.</summary>
    private const float cLEG_PIXELS = 300f;
    private const int cLEG_FRAMES = 40;

    public static void Run()
    {
        int w = Screen.width, h = Screen.height;
        Screen.width = 768;
        Screen.height = 1024;
        try
        {
            var renderer = new RecordingRenderer { eager = true };
            using var host = new HeadlessHost(renderer: renderer);
            Environment.SetEnvironmentVariable(ShopScene.cSTART_VARIABLE, "hub:0");
            long t0 = Stopwatch.GetTimestamp();
            _ = clShopArt.Items;
            Console.WriteLine($"store atlas drawn on first use in {Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0:0.0} ms (once a process)");
            SceneCatalog.TryBuild(ShopScene.Name);
            // Every third item owned and the middle one selected, so the button shows all it can say on the way.
            var shopData = Pellmoor.Core.clGameRefs.pProfileManager!.pData.pShop;
            for (int i = 0; i < shopData.pProduct.Length; i++) shopData.pProduct[i] = i % 3 == 0;
            Pellmoor.Core.clGameRefs.pProfileManager.pData.pShop.pIndex = 12;
            host.Run(60);
            var manager = clMenuManager.GetInstance()!;

            // Opened twice: the first time compiles the screen's code, the second is what a player meets after that.
            for (int round = 1; round <= 2; round++)
            {
                manager.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
                host.Run(60);
                t0 = Stopwatch.GetTimestamp();
                manager.RequestMenuIndex(clMenuManager.SUB_IDX_SHOP);
                int frames = 0;
                double dearest = 0;
                while (frames < 600 && !(manager.IsMenuIdle() && manager.pSubMenu is clSubShop s && s.pMainPivot!.IsIdle()))
                {
                    long f0 = Stopwatch.GetTimestamp();
                    host.Step();
                    dearest = Math.Max(dearest, Stats.Microseconds(f0, Stopwatch.GetTimestamp()) / 1000.0);
                    frames++;
                }
                double ms = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
                Console.WriteLine($"shop, {(round == 1 ? "first" : "second")} opening: {frames} frames, {ms:0.0} ms of work, the dearest frame {dearest:0.0} ms"
                    + (round == 2 ? Goal.AtMost(dearest, 16.7, "ms") : ""));
            }

            var shop = (clSubShop)manager.pSubMenu!;
            var carousel = shop.carousel!;
            var cam = manager.pMenuCameraObject!;
            var centre3 = cam.WorldToScreenPoint(carousel.transform.position);
            var centre = new Vector2(centre3.X, centre3.Y);
            var input = host.Input;

            // Dragging: from the middle item, the mouse held on the carousel and swept left and right.
            carousel.SnapToBlockIndex(12);
            host.Run(30);
            input.Press(centre);
            void Sweep()
            {
                input.DragTo(centre + new Vector2(-cLEG_PIXELS, 0f), cLEG_FRAMES).DragTo(centre + new Vector2(cLEG_PIXELS, 0f), 2 * cLEG_FRAMES)
                    .DragTo(centre, cLEG_FRAMES);
            }
            string warm = Warmup.Run(() =>
            {
                if (input.Pending < 10) Sweep();
                host.Step();
            });
            while (input.Pending < cFRAMES + 10) Sweep(); // queued before the timing: the script's own steps allocate
            Measure(host, "dragging the carousel", warm, () => { });
            if (!carousel.isRollOverStateOn) Console.WriteLine("  (the carousel lost the pointer during the drag: the figure is not a drag's)");
            input.Release();
            host.Run(5);

            // Gliding: from one end to the other and back, the next glide starting as the last one rests.
            int target = 24;
            void Glide()
            {
                if (carousel.cursorAutoControl && carousel.isIdle)
                {
                    carousel.TravelToBlockIndex(target);
                    target = 24 - target;
                }
                host.Step();
            }
            warm = Warmup.Run(Glide);
            int resting = 0;
            Measure(host, "gliding from end to end", warm, () =>
            {
                if (carousel.cursorAutoControl && carousel.isIdle)
                {
                    resting++;
                    carousel.TravelToBlockIndex(target);
                    target = 24 - target;
                }
            });
            Console.WriteLine($"  ({resting} glides ended within the {cFRAMES} frames)");
        }
        finally
        {
            Environment.SetEnvironmentVariable(ShopScene.cSTART_VARIABLE, null);
            Screen.width = w;
            Screen.height = h;
        }
    }

    private static void Measure(HeadlessHost host, string what, string warm, Action beforeFrame)
    {
        var cost = new double[cFRAMES];
        long bytes = 0;
        for (int i = 0; i < cFRAMES; i++)
        {
            beforeFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            cost[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double median = Stats.Median(cost), perFrame = (double)bytes / cFRAMES;
        Console.WriteLine($"{what} ({warm}): median {median:0.000} ms a frame{Goal.AtMost(median, 16.7, "ms")}, "
            + $"95th percentile {Stats.Percentile(cost, 0.95):0.000} ms, {perFrame:0.##} bytes allocated a frame{Goal.AtMost(perFrame, 0, "bytes")}");
    }
}
