/*
 * Subscribes ten observers to one message, posts it until the JIT is quiet, then times 40 rounds
 * of 10,000 posts. The cost is the median over the rounds, so a single disturbed round hardly
 * moves it, while the bytes are averaged over all posts. The observers' own counter shows how many
 * posts were delivered.
 */
using System.Diagnostics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Bench;

/// <summary>Cost of one message-bus post to ten observers, and what each post allocates, once warm.</summary>
internal static class BusPostBench
{
    /// <summary>A button press posts one message: far under a microsecond leaves the frame to the game.</summary>
    private const double cGOAL_POST_NS = 1000;
    /// <summary>A post allocates its notification record and nothing else.</summary>
    private const double cGOAL_BYTES_PER_POST = 64;

    private sealed class Observer : Behaviour
    {
        public int count;
        /// <summary>
        /// Nothing here calls this method directly. Its name equals the message string used for
        /// subscribing and posting, so the two have to be changed together.
        /// </summary>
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
        string warm = Warmup.Run(() => { for (int i = 0; i < 1000; i++) clNotificationCenter.PostNotification(null, "NTF_BENCH"); });

        const int posts = 400_000;
        const int rounds = 40;
        var perPost = new double[rounds];
        long bytes = 0;
        // The warm-up has already raised the counter, so its value is noted and subtracted in the
        // report. One delivery per post gives 400,000.
        int before = observers[0].count;
        for (int r = 0; r < rounds; r++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Timing 10,000 posts between two readings makes the cost of reading the clock
            // negligible for each post.
            for (int i = 0; i < posts / rounds; i++) clNotificationCenter.PostNotification(null, "NTF_BENCH");
            // Microseconds times 1,000 are nanoseconds: a round of 2,500 us over 10,000 posts is
            // 250 ns a post.
            perPost[r] = Stats.Microseconds(t0, Stopwatch.GetTimestamp()) * 1000.0 / (posts / rounds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        double median = Stats.Median(perPost), perPostBytes = (double)bytes / posts;
        Console.WriteLine($"one post to 10 observers, {posts} posts in {rounds} rounds (each observer got {observers[0].count - before}), {warm}:");
        Console.WriteLine($"  median cost per post {median:0} ns ({median / 10:0} ns per delivery){Goal.AtMost(median, cGOAL_POST_NS, "ns")}");
        Console.WriteLine($"  bytes allocated per post: {perPostBytes:0.#} (the notification record){Goal.AtMost(perPostBytes, cGOAL_BYTES_PER_POST, "B")}");
    }
}
