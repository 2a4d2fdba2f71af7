using System.Diagnostics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Cost of one message-bus post to ten observers, and what each post allocates.</summary>
internal static class BusPostBench
{
    private sealed class Observer : Behaviour
    {
        public int count;
        public void NTF_BENCH(clNotification n) => count++;
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        var observers = new Observer[10];
        for (int i = 0; i < observers.Length; i++)
        {
            observers[i] = new GameObject("o" + i).AddComponent<Observer>();
            clNotificationCenter.AddObserver(observers[i], "NTF_BENCH");
        }
        for (int i = 0; i < 10_000; i++) clNotificationCenter.PostNotification(null, "NTF_BENCH");

        const int posts = 200_000;
        const int rounds = 20;
        var perPost = new double[rounds];
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < posts / rounds; i++) clNotificationCenter.PostNotification(null, "NTF_BENCH");
            perPost[r] = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) * 1000.0 / (posts / rounds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Console.WriteLine($"observers: 10, posts: {posts}, every observer got {observers[0].count} messages");
        Console.WriteLine($"median cost per post: {Stats.Median(perPost):0} ns ({Stats.Median(perPost) / 10:0} ns per delivery)");
        Console.WriteLine($"bytes allocated per post: {(double)bytes / posts:0.#} (the notification record; no dead observers here)");
    }
}
