using System.Diagnostics;
using Pellmoor.Engine;
using Pellmoor.Progression;

namespace Pellmoor.Bench;

/// <summary>Cost of saving the profile (on the game-over path), with and without the flush to disk.</summary>
internal static class ProfileSaveBench
{
    public static void Run() => BenchData.InTempSaveFolder("profile", () =>
    {
        try
        {
            using var host = new HeadlessHost();
            var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
            Measure("save without the flush to disk", pm, flush: false, out _);
            Measure("save with the flush to disk", pm, flush: true, out var flushes);
            Console.WriteLine($"the flush alone: median {Stats.Median(flushes):0.0} us");
        }
        finally
        {
            AtomicFile.FlushToDisk = true;
        }
    });

    private static void Measure(string label, clProfileManager pm, bool flush, out double[] flushes)
    {
        AtomicFile.FlushToDisk = flush;
        for (int i = 0; i < 50; i++) pm.mSaveData();
        const int n = 400;
        var costs = new double[n];
        flushes = new double[n];
        for (int i = 0; i < n; i++)
        {
            pm.pData.pScore.pLevel = i;
            long t0 = Stopwatch.GetTimestamp();
            if (!pm.mSaveData()) throw new InvalidOperationException("save failed");
            costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
            flushes[i] = AtomicFile.LastFlushDuration.TotalMicroseconds;
        }
        Console.WriteLine($"{label,-32} median {Stats.Median(costs):0.0} us, p95 {Stats.Percentile(costs, 0.95):0.0} us");
    }
}
