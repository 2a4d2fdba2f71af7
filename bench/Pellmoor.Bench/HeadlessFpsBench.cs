using System.Diagnostics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Frames per second of the headless host, once warm: an empty scene, and the showcase with and without draw lists.</summary>
internal static class HeadlessFpsBench
{
    public static void Run()
    {
        // Goals: the host's own frame is nothing; the showcase's game work and draw lists a small part of a 60 Hz frame.
        Measure("empty scene", null, null, goalMicroseconds: 5);
        Measure("showcase, no renderer", () => SceneCatalog.TryBuild("showcase"), null, goalMicroseconds: 50);
        Measure("showcase, draw lists collected", () => SceneCatalog.TryBuild("showcase"), new RecordingRenderer { eager = true }, goalMicroseconds: 200);
    }

    private static void Measure(string label, Action? build, IRenderer? renderer, double goalMicroseconds)
    {
        using var host = new HeadlessHost(renderer: renderer);
        build?.Invoke();
        string warm = Warmup.Run(host.Step);
        int frames = renderer is null ? 200_000 : 20_000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Run(frames);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        double us = seconds * 1e6 / frames;
        Console.WriteLine($"{label,-32} {frames / seconds,10:0} frames/s: {us:0.0} us/frame{Goal.AtMost(us, goalMicroseconds, "us")}, "
            + $"{(double)bytes / frames:0.#} B/frame{Goal.AtMost(bytes, 0, "B")}; mean of {frames} frames, {warm}");
    }
}
