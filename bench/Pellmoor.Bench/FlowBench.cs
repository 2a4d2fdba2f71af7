using System.Diagnostics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Levels;
using Pellmoor.UI;

namespace Pellmoor.Bench;

/// <summary>
/// The game flow headless at 60 stepped frames a second, every frame collected for drawing as the window does:
/// launch to the main menu's first interactive frame (game time, the part of it that is the flow's own fades,
/// and the processor time the frames took, with the dearest loader step), the full loop of one level (main menu,
/// play by the bot, results, back to the main menu), and the managed bytes a frame allocates while the main menu
/// idles and while a level is played. Goals: the loader's steps cost nothing a player notices (each well inside a
/// 16.7 ms frame); no allocation per frame at rest on the menu or during play.
/// </summary>
internal static class FlowBench
{
    private const float cFRAME = 1f / 60f;
    // Game frames alone; then collected for drawing twice with one recorder, the first pass growing its lists.
    private static readonly (bool draw, bool report)[] cPASSES = [(false, true), (true, false), (true, true)];

    public static void Run()
    {
        int w = Screen.width, h = Screen.height;
        Screen.width = 768;
        Screen.height = 1024;
        try
        {
            Launch();
            LevelLoop();
            Allocations();
        }
        finally
        {
            Screen.width = w;
            Screen.height = h;
        }
    }

    private static HeadlessHost NewGame(int startLevel = -1, bool draw = true, RecordingRenderer? renderer = null)
    {
        var host = new HeadlessHost(cFRAME, seed: 5, renderer: draw ? renderer ?? new RecordingRenderer { eager = true } : null);
        clRunReset.All();
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        clLoader.CreateStartupScene(startLevel);
        return host;
    }

    private static clMenuTouchComponent? LivePlay() =>
        clMenuManager.GetInstance() is { activeSubMenuIndex: clMenuManager.SUB_IDX_MAIN_MENU, pSubMenu: clSubMain { tcBtnPlayGame.isInputEnabled: true } m }
            ? m.tcBtnPlayGame : null;

    /// <summary>Whether the flow's black layer is fading this frame (the loader's fade-out, the menu's fade-in).</summary>
    private static bool Fading() =>
        clScreenFader.pInstance is { } f && f.pFadeList.Exists(l => l.pGUI.pDepth == clGameManager.cFADE_DEPTH && l.pSate == clScreenFader.enFadeState.Fading);

    private static void Launch()
    {
        var frames = new List<double>();
        var fades = new List<double>();
        var cpu = new List<double>();
        var worstStep = new List<double>();
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency; // a second of launches before measuring
        for (int run = 0; run < 60; run++)
        {
            bool warm = Stopwatch.GetTimestamp() < warmUntil;
            BenchData.InTempSaveFolder("launch", () =>
            {
                using var host = NewGame();
                var loader = Behaviour.FindObjectOfType<clLoader>()!;
                int n = 0, fading = 0;
                double total = 0, worst = 0;
                while (n < 2000 && LivePlay() is null)
                {
                    bool loading = loader is { IsDestroyed: false, pTitleCtrl: clLoader.enTitleCtrl.Load };
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    double us = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
                    total += us;
                    if (loading) worst = Math.Max(worst, us);
                    if (Fading()) fading++;
                    n++;
                }
                if (warm) return;
                frames.Add(n);
                fades.Add(fading);
                cpu.Add(total / 1000.0);
                worstStep.Add(worst / 1000.0);
            });
            if (!warm && frames.Count >= 25) break;
        }
        double f = Stats.Median(frames.ToArray()), fd = Stats.Median(fades.ToArray());
        Console.WriteLine($"launch to the main menu's first interactive frame: {f:0} frames = {f * cFRAME:0.00} s of game time, "
            + $"of which the fades {fd:0} frames = {fd * cFRAME:0.00} s ({100.0 * fd / f:0}%); over {frames.Count} launches");
        double worst = worstStep.Max();
        Console.WriteLine($"  processor time of those frames: median {Stats.Median(cpu.ToArray()):0.0} ms in all; dearest loader step "
            + $"median {Stats.Median(worstStep.ToArray()):0.00} ms, worst {worst:0.00} ms{Goal.AtMost(worst, 16.7, "ms")}");
    }

    private static void LevelLoop()
    {
        var frames = new List<double>();
        var ms = new List<double>();
        BenchData.InTempSaveFolder("loop", () =>
        {
            using var host = NewGame();
            var bot = AutoPlayer.Attach(host.World);
            var pilot = FlowPilot.Attach(bot);
            pilot.thinkSeconds = 0.25f; // a quick player: the loop's time is the game's own pace
            host.RunUntil(() => LivePlay() is not null, 2000);
            clGameRefs.pProfileManager!.mSetTutorial(false);
            long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
            for (int level = 0; level < 30; level++)
            {
                bool warm = Stopwatch.GetTimestamp() < warmUntil;
                int played = clGameRefs.pGameManager!.levelsPlayed;
                long t0 = Stopwatch.GetTimestamp();
                int n = 0;
                // From Play on this main menu to the next main menu taking Play again.
                while (n < 100_000 && (clGameRefs.pGameManager.levelsPlayed == played || LivePlay() is null)) { host.Step(); n++; }
                if (warm) continue;
                frames.Add(n);
                ms.Add(Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0);
                if (frames.Count >= 8) break;
            }
        });
        double f = Stats.Median(frames.ToArray());
        Console.WriteLine($"one level's full loop (main menu, play by the bot, results, back to the main menu): median {f:0} frames = {f * cFRAME:0.0} s of game time, "
            + $"{Stats.Median(ms.ToArray()):0} ms of processor time (bot's search included), over {frames.Count} levels");
    }

    private static void Allocations()
    {
        BenchData.InTempSaveFolder("alloc", () =>
        {
            // The main menu at rest: no input, the level standing behind it.
            using (var host = NewGame())
            {
                host.RunUntil(() => LivePlay() is not null, 2000);
                host.Run(300);
                var (bytes, allocating) = Measure(host, 600, () => true);
                Console.WriteLine($"main menu idling: {bytes} managed bytes over 600 frames ({allocating} frames allocated){Goal.AtMost(bytes, 0, "bytes")}");
            }
            // Play: the bot's swipes are recorded once, then the same level is played from the same seed with the
            // recorded swipes fed at the same frames and no bot, so only the game's own frames are measured.
            const int level = 3;
            var swipes = new List<(int frame, int dir)>();
            using (var host = NewGame(level))
            {
                var bot = AutoPlayer.Attach(host.World);
                int seen = 0;
                for (int frame = 0; frame < 20_000 && (clGameRefs.pGameManager?.levelsPlayed ?? 0) == 0; frame++)
                {
                    host.Step();
                    if (bot.swipes != seen) { seen = bot.swipes; swipes.Add((frame, bot.lastDirection)); }
                }
            }
            var recorder = new RecordingRenderer { eager = true };
            foreach (var (draw, report) in cPASSES)
                using (var host = NewGame(level, draw, recorder))
                {
                    long bytes = 0;
                    int allocating = 0, frames = 0, next = 0;
                    for (int f = 0; f < 20_000 && (clGameRefs.pGameManager?.levelsPlayed ?? 0) == 0; f++)
                    {
                        bool playing = clEngine.gameIsLive && clGameRefs.pEngine?.pScript?.jumper is { willDie: false, currentState: Pellmoor.Snake.clJumper.ePlayerState.FLYING };
                        long a0 = GC.GetAllocatedBytesForCurrentThread();
                        host.Step();
                        long b = GC.GetAllocatedBytesForCurrentThread() - a0;
                        // The frame the level ends in (its outcome message is laid out then) is not a frame of play.
                        if (playing && clGameRefs.pEngine?.pScript?.jumper is { willDie: false })
                        {
                            frames++;
                            bytes += b;
                            if (b > 0) allocating++;
                        }
                        while (next < swipes.Count && swipes[next].frame == f) HeadlessLevelRun.QueueSwipe(host.Input, swipes[next++].dir);
                    }
                    if (!report) continue;
                    Console.WriteLine($"playing level {level + 1} with the in-game interface ({frames} play frames, {swipes.Count} swipes), "
                        + (draw ? "every frame collected for drawing" : "game frames alone") + $": {bytes} managed bytes ({allocating} frames allocated){Goal.AtMost(bytes, 0, "bytes")}");
                }
        });
    }

    private static (long bytes, int allocating) Measure(HeadlessHost host, int frames, Func<bool> counted)
    {
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!counted()) continue;
            bytes += b;
            if (b > 0) allocating++;
        }
        return (bytes, allocating);
    }
}
