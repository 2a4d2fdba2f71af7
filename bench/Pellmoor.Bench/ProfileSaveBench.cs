using System.Diagnostics;
using Pellmoor.Engine;
using Pellmoor.Progression;

namespace Pellmoor.Bench;

/// <summary>Cost of saving the profile (on the level-end path), with and without the flush to disk, once warm.</summary>
internal static class ProfileSaveBench
{
    public static void Run() => BenchData.InTempSaveFolder("profile", () =>
    {
        try
        {
            using var host = new HeadlessHost();
            var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
            // Goals: the save without its flush is a small part of a frame; with the flush it stays within one frame.
            Measure("save without the flush to disk", pm, flush: false, goalMicroseconds: 1000, out _);
            Measure("save with the flush to disk", pm, flush: true, goalMicroseconds: 16_700, out var flushes);
            Console.WriteLine($"the flush alone: median {Stats.Median(flushes):0.0} us");
        }
        finally
        {
            AtomicFile.FlushToDisk = true;
        }
    });

    private static void Measure(string label, clProfileManager pm, bool flush, double goalMicroseconds, out double[] flushes)
    {
        AtomicFile.FlushToDisk = flush;
        int level = 0;
        string warm = Warmup.Run(() => { pm.pData.pScore.pLevel = level++; pm.mSaveData(); }, minSeconds: 0.5);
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
        double median = Stats.Median(costs);
        Console.WriteLine($"{label,-32} median {median:0.0} us{Goal.AtMost(median, goalMicroseconds, "us")}, p95 {Stats.Percentile(costs, 0.95):0.0} us ({n} saves, {warm})");
    }
}
