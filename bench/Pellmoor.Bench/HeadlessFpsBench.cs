using System.Diagnostics;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Frames per second of the headless host: an empty scene, and the showcase without drawing.</summary>
internal static class HeadlessFpsBench
{
    public static void Run()
    {
        Measure("empty scene", null, null);
        Measure("showcase, no renderer", () => SceneCatalog.TryBuild("showcase"), null);
        Measure("showcase, draw lists collected", () => SceneCatalog.TryBuild("showcase"), new RecordingRenderer { eager = true });
    }

    private static void Measure(string label, Action? build, IRenderer? renderer)
    {
        using var host = new HeadlessHost(renderer: renderer);
        build?.Invoke();
        host.Run(300);
        const int frames = 5000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Run(frames);
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine($"{label,-32} {frames / seconds,10:0} frames/s  ({seconds * 1e6 / frames:0.0} us/frame, {(double)bytes / frames:0.#} B/frame)");
    }
}
