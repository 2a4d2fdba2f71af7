/*
 * Times the autoplayer over a run of levels and reports its outcomes separately for hand-made and
 * generated ones. The share of that time spent searching is an estimate: the states the bot
 * expanded, multiplied by a cost per state that SearchCostPerState measures afterwards on builds
 * of its own. CheckerProof comes last, since it drops the level registrations the earlier steps
 * work with. Figures passed through Goal count towards the runner's exit code; the rest are only
 * printed.
 */
using System.Diagnostics;
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>
/// The bot plays level numbers 0 … 219 once each, headless, from a fresh profile (the twenty hand-made levels, then
/// the first 200 generated ones): which it wins, why it loses the others, levels per second and where its time
/// goes (its searches). Then the level checker's proof of the generated levels: its time and peak memory.
/// </summary>
internal static class AutoplayBench
{
    public static void Run() => BenchData.InTempSaveFolder("autoplay", () =>
    {
        LevelLoader.LoadAll();
        // An unset variable and one that is not a number both end up at 220. A parsed number is
        // taken as it stands.
        int levels = int.TryParse(Environment.GetEnvironmentVariable("PELLMOOR_BENCH_LEVELS"), out var n) ? n : 220;
        var t0 = Stopwatch.GetTimestamp();
        var lines = new StringWriter();
        // Filled by the callback given to Measure, so the bot's counters can be read once the run
        // is over. If it stays null, the line about searches is left out.
        AutoPlayer? bot = null;
        var outcomes = AutoPlayer.Measure(levels, seed: 0, output: lines, attached: b => bot = b);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        // The bot's report went to a string while the clock ran, so console output is not part of
        // the time. Splitting at '\n' can leave a '\r' at the end of a line, which TrimEnd
        // removes.
        foreach (var line in lines.ToString().Split('\n'))
            if (line.Contains(" lost ", StringComparison.Ordinal)) Console.WriteLine("  " + line.TrimEnd());
        foreach (bool generated in (bool[])[false, true])
        {
            var some = outcomes.Where(o => o.Generated == generated).ToList();
            // Stats.Median can't take an empty array. With PELLMOOR_BENCH_LEVELS at 20, for
            // example, only hand-made levels are played and the generated group is empty.
            if (some.Count == 0) continue;
            Console.WriteLine($"{(generated ? "generated" : "hand-made")}: {some.Count(o => o.Won)} of {some.Count} won, "
                + $"median {Stats.Median(some.Select(o => (double)o.Frames).ToArray()):0} frames and "
                + $"{Stats.Median(some.Select(o => (double)o.Swipes).ToArray()):0} swipes a level");
        }
        double rate = outcomes.Count / seconds;
        Console.WriteLine($"{outcomes.Count} levels in {seconds:0.0} s ({rate:0.0} levels/s){Goal.AtLeast(rate, 10, "levels/s")}");
        var generatedOnes = outcomes.Where(o => o.Generated).ToList();
        // Without generated levels the percentage would be 0 / 0, so no goal is counted for it.
        // With 200 of them, 190 wins give 95.0 % and just meet the goal.
        if (generatedOnes.Count > 0)
        {
            double won = 100.0 * generatedOnes.Count(o => o.Won) / generatedOnes.Count;
            Console.WriteLine($"  generated levels won: {won:0.0} %{Goal.AtLeast(won, 95, "%")}");
        }
        // Called after the run's time has been taken, so its 200 searches don't add to it. The
        // product below is in microseconds, hence the 1e6: 2,000,000 states at 1.5 us make 3.0 s.
        double perState = SearchCostPerState();
        if (bot is not null)
            Console.WriteLine($"  searches: {bot.searches} ({(double)bot.searches / outcomes.Count:0.0} a level), {bot.statesExpanded} states expanded; "
                + $"at {perState:0.0} us a state that is about {bot.statesExpanded * perState / 1e6:0.0} s of the {seconds:0.0} s, the rest is the game's own frames");

        CheckerProof();
    });

    /// <summary>The guided search's cost per expanded state, timed on the first states of 200 generated builds.</summary>
    private static double SearchCostPerState()
    {
        using var run = new HeadlessLevelRun(0);
        long states = 0, ticks = 0;
        for (int i = 0; i < 200; i++)
        {
            // Visits 100 consecutive level numbers twice. The second argument of SeedOf differs on
            // the second visit: the first level gets 100 at i = 0 and 200 at i = 100.
            int level = LevelChecker.cMIN_HAND_MADE + i % 100;
            // A build that doesn't start, has no Maestro or gives no snapshot adds to neither sum,
            // so the ratio stays one of searches alone. Building the level and taking the snapshot
            // happen before the timestamp for the same reason.
            if (!run.StartLevel(level, levelSeed: GeneratedLevelProof.SeedOf(level, 100 + i)) || run.Maestro is not { } m) continue;
            var start = SnakeSim.Snapshot(LevelModel.FromPlatforms(m.platformsArray, m), m.platformsArray, m);
            if (start is null) continue;
            long t = Stopwatch.GetTimestamp();
            states += LevelSolver.SolveGuided(start, GeneratedLevelProof.cBUDGET).Expanded;
            ticks += Stopwatch.GetTimestamp() - t;
        }
        // At 10,000,000 ticks a second, 30,000 ticks over 2,000 states are 3,000 us, or 1.5 us a
        // state. No states at all gives 0, which avoids dividing by zero.
        return states == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / states;
    }

    /// <summary>--check-levels in full: every file validated, the hand-made levels proved and replayed, 1,000 generated builds proved.</summary>
    private static void CheckerProof()
    {
        // Run has already loaded the levels for the bot. They are unregistered, and the templates
        // registered again, so that the checker doesn't start on top of them.
        LevelLoader.UnregisterAll();
        Pellmoor.Content.GameTemplates.RegisterAll();
        // Clears out the garbage of the autoplay run first. The allocation counter only ever grows
        // and spans all threads, so the checker's share is the difference of two readings.
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes();
        var text = new StringWriter();
        var t0 = Stopwatch.GetTimestamp();
        int code = LevelChecker.RunAll(text);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long allocated = GC.GetTotalAllocatedBytes() - before;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        // This and the count below search the checker's report for fixed wording, so a change to
        // those phrases there has to be repeated here. If the line isn't found, the summary prints
        // as empty.
        var summary = text.ToString().Split('\n').FirstOrDefault(l => l.Contains("Generated levels:", StringComparison.Ordinal))?.Trim();
        int misses = text.ToString().Split('\n').Count(l => l.StartsWith("miss ", StringComparison.Ordinal));
        Console.WriteLine($"level checker (exit {code}) in {seconds:0.0} s: {summary}; {misses} builds listed as not proved");
        // The peak working set belongs to the whole life of the process, the autoplay run
        // included, while the allocated bytes cover the checker only. Shifting right by 20 turns
        // bytes into MB.
        Console.WriteLine($"  memory: process peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB, managed heap {info.HeapSizeBytes >> 20} MB after the last collection, {allocated >> 20} MB allocated in all");
    }
}
