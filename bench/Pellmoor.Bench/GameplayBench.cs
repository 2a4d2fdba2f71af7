using System.Diagnostics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;

namespace Pellmoor.Bench;

/// <summary>
/// Play headless with the autoplayer: cost of a gameplay frame on a generated level, time to build a level,
/// and levels per second over a run of levels from a fresh profile.
/// </summary>
internal static class GameplayBench
{
    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pellmoor-bench-play-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string previous = Application.persistentDataPath;
        Application.persistentDataPath = dir;
        try
        {
            FrameOnGeneratedLevel();
            LevelBuild();
            Throughput(levels: 100);
        }
        finally
        {
            Application.persistentDataPath = previous;
            Directory.Delete(dir, true);
        }
    }

    private static HeadlessHost NewSession(int level, out clPlaySession session, out AutoPlayer bot)
    {
        var host = new HeadlessHost(seed: 7);
        clRunReset.All();
        GameTemplates.RegisterAll();
        LevelLoader.LoadAll();
        session = clPlaySession.Create(level);
        bot = AutoPlayer.Attach(host.World);
        return host;
    }

    private static void FrameOnGeneratedLevel()
    {
        using var host = NewSession(12, out var session, out var bot);
        bot.Detach(); // steer by a fixed drag pattern queued up front, so only the game's own work is measured
        host.Step();
        host.RunUntil(() => clEngine.gameIsLive, 2000);
        var engine = session.engine;
        int[] pattern = [0, 1, 0, 3, 0, 1, 2, 1];
        for (int k = 0; k < 60; k++)
        {
            HeadlessLevelRun.QueueSwipe(host.Input, pattern[k % pattern.Length]);
            host.Input.Wait(22);
        }
        const int frames = 1500;
        var costs = new double[frames];
        int counted = 0;
        long bytes = 0;
        for (int i = 0; i < frames && clEngine.gameIsLive && ReferenceEquals(session.engine, engine); i++, counted++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        var played = costs[..Math.Max(1, counted)];
        int pieces = engine?.maestro?.platformsArray.Length ?? 0;
        int balls = CountSnake();
        Console.WriteLine($"generated level (profile level 12, {pieces} pieces), {counted} live frames steered by queued drags, snake of {balls} at the end:");
        Console.WriteLine($"  median frame {Stats.Median(played):0.0} us, p95 {Stats.Percentile(played, 0.95):0.0} us; {bytes} managed bytes allocated in those frames");
    }

    private static int CountSnake()
    {
        int n = 0;
        for (var b = Pellmoor.Snake.clSnakeBall.head; b is not null && n < 10_000; b = b.next) n++;
        return n;
    }

    private static void LevelBuild()
    {
        using var host = NewSession(12, out var session, out _);
        host.RunUntil(() => session.engine is not null, 100);
        var samples = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            host.RunUntil(() => clEngine.gameIsLive, 3000);
            // Time the next build: from the end of a level to the new one standing.
            host.RunUntil(() => !clEngine.gameIsLive, 20000);
            host.RunUntil(() => session.engine is null, 2000);
            long t0 = Stopwatch.GetTimestamp();
            int frames = 0;
            while (!(session.engine is { currentState: clEngine.STATE_IDLE }) && frames++ < 2000) host.Step();
            samples.Add(Stats.Microseconds(t0, Stopwatch.GetTimestamp()) / 1000.0);
        }
        Console.WriteLine($"building a level (engine template to level ready, includes the 0.25 s of stepped frames): median {Stats.Median(samples.ToArray()):0.00} ms over {samples.Count} levels");
    }

    private static void Throughput(int levels)
    {
        using var host = NewSession(0, out var session, out var bot);
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0;
        while (session.levelsPlayed < levels && frames < 2_000_000) { host.Step(); frames++; }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine($"autoplay from a fresh profile: {session.levelsPlayed} levels ({session.levelsWon} won) in {frames} frames ({frames / Math.Max(1, session.levelsPlayed)} per level), {seconds:0.00} s: {session.levelsPlayed / seconds:0.0} levels/s");
        _ = bot;
    }
}
