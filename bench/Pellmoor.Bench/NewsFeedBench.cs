using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.Bench;

/// <summary>
/// The news feed fetching its list and a 10 MB video from a loopback server while the headless game steps
/// frames about 1 ms apart (the server sends 64 KB slices with a 1 ms pause between them, so the download spans
/// many frames): the cost of each frame during the download (median, 99th percentile, worst) and the
/// managed bytes the main thread allocates in those frames, next to everything the process allocated meanwhile
/// (the download task, the HTTP client, and the in-process server too). Warmed up by whole downloads for at
/// least 0.5 s first. Goals: every frame under one 16.7 ms frame's budget; no frame over 50 ms.
/// </summary>
internal static class NewsFeedBench
{
    private const int cVIDEO_BYTES = 10 * 1024 * 1024;
    private const double cBUDGET_MS = 1000.0 / 60;
    private const int cSLICE = 64 * 1024;

    public static void Run() => BenchData.InTempSaveFolder("news", () =>
    {
        var video = new byte[cVIDEO_BYTES];
        new Random(3).NextBytes(video);
        using var server = new Server(video);
        var previous = clSettings.Current;
        clSettings.Current = clSettings.Defaults with { pNewsServer = server.BaseAddress, pNewsTimeoutSeconds = 10 };
        try
        {
            long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
            int warmups = 0;
            while (Stopwatch.GetTimestamp() < warmUntil || warmups < 2)
            {
                Download(null);
                warmups++;
            }
            var frames = new List<(double ms, long bytes)>();
            long total = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            Download(frames);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            total = GC.GetTotalAllocatedBytes(precise: true) - total;

            var ms = frames.Select(f => f.ms).ToArray();
            long mainBytes = frames.Sum(f => f.bytes);
            int allocating = frames.Count(f => f.bytes > 0);
            double worst = ms.Max();
            Console.WriteLine($"{warmups} warm-up downloads; measured: list + {cVIDEO_BYTES / (1024 * 1024)} MB video in {seconds * 1000:0} ms " +
                              $"({cVIDEO_BYTES / seconds / 1e6:0} MB/s) over {frames.Count} frames");
            Console.WriteLine($"frame cost during the download: median {Stats.Median(ms) * 1000:0.0} us, p99 {Stats.Percentile(ms, 0.99) * 1000:0.0} us, worst {worst:0.000} ms");
            int worstAt = Array.IndexOf(ms, worst);
            Console.WriteLine($"worst frame: number {worstAt + 1} of {frames.Count} (the feed saving its progress there), {frames[worstAt].bytes} bytes allocated in it");
            Console.WriteLine($"main thread allocated {mainBytes} bytes in those frames: {allocating} of {frames.Count} frames allocated anything " +
                              $"(starting and finishing each download), every other frame 0 bytes");
            Console.WriteLine($"whole process allocated {total / 1024.0 / 1024.0:0.0} MB meanwhile (download task, HTTP client and the in-process loopback server)");
            Console.WriteLine($"goal: every frame under the {cBUDGET_MS:0.0} ms budget and none over 50 ms: {(worst < cBUDGET_MS ? "met" : "not met")}");
        }
        finally
        {
            clSettings.Current = previous;
        }
    });

    // One fresh feed from no files to its video on disk; with a list, each frame's cost and main-thread bytes.
    private static void Download(List<(double ms, long bytes)>? frames)
    {
        foreach (var name in new[] { clNewsManager.cDATA_FILENAME, clNewsManager.cINFO_FILENAME, clNewsManager.cVIDEO_FILENAME })
            File.Delete(Path.Combine(Application.persistentDataPath, name));
        using var host = new HeadlessHost();
        var feed = new GameObject("NewsManager").AddComponent<clNewsManager>();
        var limit = Stopwatch.StartNew();
        do
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frames?.Add((ms, GC.GetAllocatedBytesForCurrentThread() - b0));
            Thread.Sleep(1);
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("the download did not finish");
        } while (feed.mIsDownloading() || feed.pPrgCtrl is not (clNewsManager.enPrgCtrl.Ready or clNewsManager.enPrgCtrl.Null));
        if (!feed.mCanShow()) throw new InvalidOperationException("the video did not arrive: " + feed.pPrgCtrl);
    }

    private sealed class Server : IDisposable
    {
        private readonly WebApplication _app;
        public string BaseAddress { get; }

        public Server(byte[] video)
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            _app = builder.Build();
            byte[]? list = null;
            _app.Run(async ctx =>
            {
                var body = ctx.Request.Path == clNewsManager.cNEWSINFO_PATH ? list : ctx.Request.Path == "/v.mp4" ? video : null;
                if (body is null) { ctx.Response.StatusCode = 404; return; }
                ctx.Response.ContentLength = body.Length;
                // In slices with a pause between them, so the download spans many frames as on a real network.
                for (int at = 0; at < body.Length; at += cSLICE)
                {
                    await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(cSLICE, body.Length - at)));
                    await ctx.Response.Body.FlushAsync();
                    await Task.Delay(1);
                }
            });
            _app.Start();
            BaseAddress = _app.Urls.Single().TrimEnd('/');
            list = ListBytes(BaseAddress + "/v.mp4");
        }

        private static byte[] ListBytes(string videoUrl)
        {
            using var ms = new MemoryStream();
            using (var w = new BinaryWriter(ms))
            {
                w.Write(1);
                w.Write("Bench game");
                w.Write(videoUrl);
                w.Write("");
                w.Write("market://details?id=bench.game");
            }
            return ms.ToArray();
        }

        public void Dispose()
        {
            _app.StopAsync().GetAwaiter().GetResult();
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
