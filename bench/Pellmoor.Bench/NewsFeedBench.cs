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
/// (the download task, the HTTP client, and the in-process server too). Warmed up by whole downloads until the
/// JIT goes quiet. Goals: every frame under one 16.7 ms frame's budget; 0 bytes in the frames that only wait.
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
        try
        {
            string warmup = Warmup.Run(() => Download(server.BaseAddress, null));
            var frames = new List<(double ms, long bytes, bool polling)>();
            long total = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            Download(server.BaseAddress, frames);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            total = GC.GetTotalAllocatedBytes(precise: true) - total;

            var ms = frames.Select(f => f.ms).ToArray();
            long mainBytes = frames.Sum(f => f.bytes);
            long pollingBytes = frames.Where(f => f.polling).Sum(f => f.bytes);
            int polling = frames.Count(f => f.polling);
            double worst = ms.Max();
            int worstAt = Array.IndexOf(ms, worst);
            Console.WriteLine(warmup);
            Console.WriteLine($"list + {cVIDEO_BYTES / (1024 * 1024)} MB video in {seconds * 1000:0} ms ({cVIDEO_BYTES / seconds / 1e6:0} MB/s) over {frames.Count} frames");
            Console.WriteLine($"frame cost during the download: median {Stats.Median(ms) * 1000:0.0} us, p99 {Stats.Percentile(ms, 0.99) * 1000:0.0} us");
            Console.WriteLine($"worst frame {worst:0.000} ms (frame {worstAt + 1} of {frames.Count}, {frames[worstAt].bytes} bytes allocated in it)" +
                              Goal.AtMost(worst, cBUDGET_MS, "ms, one frame's budget"));
            Console.WriteLine($"main thread allocated {mainBytes} bytes in those frames, in the {frames.Count - polling} frames that start, resolve and finish a download");
            Console.WriteLine($"the {polling} frames that only wait on a download allocated {pollingBytes} bytes" + Goal.AtMost(pollingBytes, 0, "bytes"));
            Console.WriteLine($"whole process allocated {total / 1024.0 / 1024.0:0.0} MB meanwhile (download task, HTTP client and the in-process loopback server)");
        }
        finally
        {
            clSettings.ResetToDefaults();
        }
    });

    // One fresh feed from no files to its video on disk; with a list, each frame's cost and main-thread bytes.
    private static void Download(string newsServer, List<(double ms, long bytes, bool polling)>? frames)
    {
        foreach (var name in new[] { clNewsManager.cDATA_FILENAME, clNewsManager.cINFO_FILENAME, clNewsManager.cVIDEO_FILENAME })
            File.Delete(Path.Combine(Application.persistentDataPath, name));
        using var host = new HeadlessHost(); // a fresh run: the settings go back to the shipped ones
        clSettings.Current = clSettings.Defaults with { pNewsServer = newsServer, pNewsTimeoutSeconds = 10 };
        var feed = new GameObject("NewsManager").AddComponent<clNewsManager>();
        var limit = Stopwatch.StartNew();
        do
        {
            bool waitingBefore = feed.mIsDownloading() && feed.pPrgCtrl == clNewsManager.enPrgCtrl.Idle;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bool waitingAfter = feed.mIsDownloading() && feed.pPrgCtrl == clNewsManager.enPrgCtrl.Idle;
            frames?.Add((ms, GC.GetAllocatedBytesForCurrentThread() - b0, waitingBefore && waitingAfter));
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
