/*
 * Picks benchmarks by name from a table and runs them one after another in this process. Each
 * prints its own figures and reports its verdicts to Goal, whose static counters add up across
 * them and decide the exit code: 0 with no goal missed, 1 with any missed, 2 when no name matched.
 * Stats reduces repeated samples to single figures for the benchmarks, and BenchData gives those
 * that save something a folder of their own for the duration.
 */
using System.Diagnostics;

namespace Pellmoor.Bench;

/// <summary>
/// Runs the named benchmarks (all when none is named) and prints one block of figures each.
/// Usage: dotnet run -c Release --project bench/Pellmoor.Bench -- [name ...] [--list]
/// </summary>
internal static class BenchRunner
{
    /// <summary>
    /// The order here is the order of running, and the name is what the command line is compared
    /// with, case included. A new row is enough to put a benchmark into the list and into the run
    /// without arguments.
    /// </summary>
    private static readonly (string name, string what, Action run)[] All =
    [
        ("frame", "engine frame with 2,000 active behaviours", EngineFrameBench.Run),
        ("bus", "message bus post to 10 observers", BusPostBench.Run),
        ("headless", "headless host frames per second", HeadlessFpsBench.Run),
        ("profile", "saving the player profile", ProfileSaveBench.Run),
        ("gameplay", "headless play with the autoplayer", GameplayBench.Run),
        ("enemies", "a play frame with enemies, coins, a hazard and doors in the level (generated and hand-made)", EnemyGameplayBench.Run),
        ("autoplay", "the autoplayer over the first 220 levels (PELLMOOR_BENCH_LEVELS to change), then the level checker's full proof", AutoplayBench.Run),
        ("interface", "menu swap, popup request and interface frames at rest and moving", InterfaceBench.Run),
        ("screens", "the options, tutorial and debug-console screens: opening and frames on show", ScreensBench.Run),
        ("window", "the game's window against a bare raylib loop drawing the same frame (needs a display; PELLMOOR_BENCH_ROUNDS, PELLMOOR_BENCH_FRAMES)", WindowBench.Run),
        ("screens-window", "every screen of the game in the real window: frame cost median, p95, p99 and frames over 16.7 ms (needs a display; PELLMOOR_BENCH_ROUNDS)", ScreensWindowBench.Run),
        ("shop", "the shop screen: its atlas, opening it, and frames while the carousel is dragged and glides", ShopBench.Run),
        ("contacts", "physics fixed step with 200 bodies and 50 triggers; loading the pattern asset", ContactsBench.Run),
        ("news", "news feed: frame cost and allocations during a 10 MB download from a loopback server", NewsFeedBench.Run),
        ("texscale", "texture scaling 1024x1024 to 512 and 2048, point and bilinear, beside ImageSharp", TextureScaleBench.Run),
        ("flow", "launch to the main menu, one level's full loop, allocations on the menu and in play", FlowBench.Run),
    ];

    public static int Run(string[] args)
    {
        // Checked before everything else because this mode has options of its own, which would
        // otherwise be looked up as benchmark names.
        if (args.Length > 0 && args[0] == "bare-loop") return BareLoop.Run(args);
        if (args.Contains("--list"))
        {
            foreach (var b in All) Console.WriteLine($"{b.name,-12} {b.what}");
            return 0;
        }
        // The table is filtered, so benchmarks run in its order, and once each even if named
        // twice. An unknown name beside a known one is passed over; only when nothing matches does
        // the run end with 2.
        var chosen = args.Length == 0 ? All : All.Where(b => args.Contains(b.name)).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine("unknown benchmark; --list shows the names");
            return 2;
        }
        // Nothing is caught here, so a benchmark that throws ends the whole run before the goals
        // are summed up.
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.name}: {b.what}");
            b.run();
        }
        Console.WriteLine($"goals: {Goal.Met} met, {Goal.Missed} not met");
        return Goal.Missed == 0 ? 0 : 1;
    }
}

/// <summary>Timing helpers: median and percentiles of repeated samples.</summary>
internal static class Stats
{
    /// <summary>
    /// Returns a real sample, never the mean of two. With 40 samples the position is 0.5 * 39 =
    /// 19.5, which rounds to 20, the upper of the two middle ones.
    /// </summary>
    public static double Median(double[] xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Takes the sample nearest to the given fraction of the sorted range, without interpolating:
    /// for 2,000 samples and 0.95, 1899.05 becomes index 1899. It sorts a copy, so the caller's
    /// array keeps its order.
    /// </summary>
    public static double Percentile(double[] xs, double p)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        // An empty array makes the upper bound -1, and Math.Clamp throws when that is below the
        // lower one. Callers must pass at least one sample.
        return s[Math.Clamp((int)Math.Round(p * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>
    /// The factor is a double, so fractions survive: 25 ticks at 10,000,000 a second are 2.5 us.
    /// </summary>
    public static double Microseconds(long fromTimestamp, long toTimestamp) =>
        (toTimestamp - fromTimestamp) * 1_000_000.0 / Stopwatch.Frequency;
}

/// <summary>Runs a benchmark with the game's save folder in a fresh temporary folder, removed afterwards.</summary>
internal static class BenchData
{
    /// <summary>
    /// The action must have finished with its files when it returns, as the folder is then deleted.
    /// The process id in the name keeps two bench processes running at once out of each other's
    /// folder.
    /// </summary>
    public static void InTempSaveFolder(string tag, Action run)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"pellmoor-bench-{tag}-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string previous = Pellmoor.Engine.Application.persistentDataPath;
        Pellmoor.Engine.Application.persistentDataPath = dir;
        try { run(); }
        finally
        {
            // The old path is put back before the delete, so it is restored even if deleting
            // throws.
            Pellmoor.Engine.Application.persistentDataPath = previous;
            Directory.Delete(dir, true);
        }
    }
}
