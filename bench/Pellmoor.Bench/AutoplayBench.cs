using System.Diagnostics;
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>The bot plays level numbers 0 … 99 once each, headless: which it wins, and why it loses the others.</summary>
internal static class AutoplayBench
{
    public static void Run() => BenchData.InTempSaveFolder("autoplay", () =>
    {
        LevelLoader.LoadAll();
        int levels = int.TryParse(Environment.GetEnvironmentVariable("PELLMOOR_BENCH_LEVELS"), out var n) ? n : 100;
        var t0 = Stopwatch.GetTimestamp();
        var lines = new StringWriter();
        var outcomes = AutoPlayer.Measure(levels, seed: 0, output: lines);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        foreach (var line in lines.ToString().Split('\n'))
            if (line.Contains(" lost ", StringComparison.Ordinal)) Console.WriteLine("  " + line.TrimEnd());
        foreach (bool generated in (bool[])[false, true])
        {
            var some = outcomes.Where(o => o.Generated == generated).ToList();
            if (some.Count == 0) continue;
            Console.WriteLine($"{(generated ? "generated" : "hand-made")}: {some.Count(o => o.Won)} of {some.Count} won, "
                + $"median {Stats.Median(some.Select(o => (double)o.Frames).ToArray()):0} frames and "
                + $"{Stats.Median(some.Select(o => (double)o.Swipes).ToArray()):0} swipes a level");
        }
        double rate = outcomes.Count / seconds;
        Console.WriteLine($"{outcomes.Count} levels in {seconds:0.0} s ({rate:0.0} levels/s){Goal.AtLeast(rate, 1, "levels/s")}");
    });
}
