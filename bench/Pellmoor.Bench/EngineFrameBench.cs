/*
 * Run hangs 2,000 Spinners under one root and has Warmup step the host before anything is
 * measured. It then times 2,000 more steps one by one, while a single pair of allocation readings
 * spans the whole loop.
 */
using System.Diagnostics;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Cost and allocations of one engine frame with many behaviours doing trivial work, once warm.</summary>
internal static class EngineFrameBench
{
    /// <summary>The engine's own share of a 60 Hz frame with 2,000 behaviours.</summary>
    private const double cGOAL_MEDIAN_US = 1000;

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime * 90f;
        /// <summary>
        /// The remainder keeps x below 1 however far the angle grows, while the transform is still
        /// written every frame.
        /// </summary>
        protected override void LateUpdate() => transform.localPosition = new System.Numerics.Vector3(angle % 1f, 0f, 0f);
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("b" + i);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<Spinner>();
        }
        string warm = Warmup.Run(host.Step);

        const int frames = 2000;
        // Allocated before the first byte reading, so the array does not count against the frames.
        var costs = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double median = Stats.Median(costs);
        Console.WriteLine($"one headless frame of 2,000 behaviours (Update + LateUpdate each, no renderer), {frames} frames, {warm}:");
        Console.WriteLine($"  median {median:0.0} us{Goal.AtMost(median, cGOAL_MEDIAN_US, "us")}, p95 {Stats.Percentile(costs, 0.95):0.0} us");
        // The goal takes the total, since the average can hide a small one: 8 bytes over 2,000
        // frames is 0.004, printed as 0.
        Console.WriteLine($"  managed bytes allocated per frame: {(double)allocated / frames:0.##}{Goal.AtMost(allocated, 0, "B")}");
    }
}
