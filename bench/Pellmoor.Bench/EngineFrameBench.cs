using System.Diagnostics;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Cost and allocations of one engine frame with many behaviours doing trivial work.</summary>
internal static class EngineFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime * 90f;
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
        host.Run(200); // warm up: starts, JIT, list growth

        const int frames = 1000;
        var costs = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            costs[i] = Stats.Microseconds(t0, Stopwatch.GetTimestamp());
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"behaviours: 2000 (Update + LateUpdate each), frames: {frames}");
        Console.WriteLine($"median frame: {Stats.Median(costs):0.0} us, p95: {Stats.Percentile(costs, 0.95):0.0} us");
        Console.WriteLine($"managed bytes allocated over {frames} frames: {allocated} ({(double)allocated / frames:0.##} per frame)");
    }
}
