using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Pellmoor.Bench;

/// <summary>
/// Steady state before timing: .NET first runs code unoptimised and swaps in optimised code only after it has
/// run for a while (about 100 ms and more), so a warm-up counted in iterations can end before that. This one
/// runs the work for at least a second and until the JIT has compiled nothing new for a quarter of a second.
/// </summary>
internal static class Warmup
{
    public static string Run(Action work, double minSeconds = 1.0, double quietSeconds = 0.25, double maxSeconds = 15.0)
    {
        long start = Stopwatch.GetTimestamp(), quietSince = start;
        long methods = JitInfo.GetCompiledMethodCount();
        int iterations = 0;
        double elapsed;
        while (true)
        {
            work();
            iterations++;
            long now = Stopwatch.GetTimestamp();
            long m = JitInfo.GetCompiledMethodCount();
            if (m != methods) { methods = m; quietSince = now; }
            elapsed = (now - start) / (double)Stopwatch.Frequency;
            if (elapsed >= maxSeconds) break;
            if (elapsed >= minSeconds && (now - quietSince) / (double)Stopwatch.Frequency >= quietSeconds) break;
        }
        return string.Create(CultureInfo.InvariantCulture, $"warmed up {elapsed:0.0} s ({iterations} runs) until the JIT went quiet");
    }
}

/// <summary>
/// Each figure is printed with the goal it is held against and whether it was met; the runner counts the
/// goals missed and says so at the end (and in its exit code).
/// </summary>
internal static class Goal
{
    public static int Met { get; private set; }
    public static int Missed { get; private set; }

    /// <summary>" (goal ≤ limit unit: met)" for a figure that should stay at or under a limit.</summary>
    public static string AtMost(double value, double limit, string unit) => Verdict(value <= limit, "<=", limit, unit);

    /// <summary>" (goal ≥ limit unit: met)" for a figure that should reach a limit.</summary>
    public static string AtLeast(double value, double limit, string unit) => Verdict(value >= limit, ">=", limit, unit);

    private static string Verdict(bool met, string op, double limit, string unit)
    {
        if (met) Met++; else Missed++;
        string l = limit.ToString("#,0.###", CultureInfo.InvariantCulture);
        return $" (goal {op} {l}{(unit.Length > 0 ? " " + unit : "")}: {(met ? "met" : "NOT met")})";
    }
}
