using System.Buffers;
using System.Net;
using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>
/// One web download of the news feed. The request and the body run as a task off the main thread; the body
/// goes to a temporary file beside the target, and only <see cref="MoveIntoPlace"/>, called by the main
/// thread once <see cref="IsFinished"/> is true without an <see cref="Error"/>, puts it where the game reads
/// it. So an answer cut short, too large, too slow or refused never leaves a file that looks whole.
/// Redirects are followed by hand (at most five), and only to addresses the feed allows.
/// </summary>
internal sealed class clNewsDownload : IDisposable
{
    /// <summary>Ending of the temporary file beside the target.</summary>
    public const string cPART_SUFFIX = ".download";
    public const int cMAX_REDIRECTS = 5;
    private const int cBUFFER_BYTES = 64 * 1024;

    // One client for the whole run: connections are pooled and renewed, redirects are ours to judge.
    private static readonly HttpClient sHttp = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each stage of a download brings its own time-out
    };

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _finished;
    private long _bytes;

    public Uri Address { get; }
    public string TargetPath { get; }
    public string PartPath => TargetPath + cPART_SUFFIX;
    public long MaxBytes { get; }

    /// <summary>The task has ended; <see cref="Error"/> tells how.</summary>
    public bool IsFinished => _finished;

    /// <summary>Null after a whole answer; otherwise why there is none (read once <see cref="IsFinished"/>).</summary>
    public string? Error { get; private set; }

    /// <summary>The server answered, but with something the feed does not accept (not a transport failure).</summary>
    public bool Refused { get; private set; }

    /// <summary>Body bytes written so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytes);

    private clNewsDownload(Uri address, string targetPath, long maxBytes)
    {
        Address = address;
        TargetPath = targetPath;
        MaxBytes = maxBytes;
    }

    /// <summary>Starts fetching <paramref name="address"/> for <paramref name="targetPath"/>; returns at once.</summary>
    public static clNewsDownload Begin(Uri address, string targetPath, long maxBytes, TimeSpan silence, bool allowPlainHttp)
    {
        var download = new clNewsDownload(address, targetPath, maxBytes);
        _ = Task.Run(() => download.RunAsync(silence, allowPlainHttp));
        return download;
    }

    /// <summary>
    /// Whether the feed fetches from <paramref name="address"/>: an absolute https address with a host, or
    /// http when the configured news server itself is plain http, with nothing that could change its meaning.
    /// </summary>
    public static bool IsAllowed(string? address, bool allowPlainHttp, out Uri? uri)
    {
        uri = null;
        if (!Application.IsOpenableUrl(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (!IsAllowed(parsed, allowPlainHttp)) return false;
        uri = parsed;
        return true;
    }

    private static bool IsAllowed(Uri uri, bool allowPlainHttp) =>
        uri.IsAbsoluteUri
        && (uri.Scheme == Uri.UriSchemeHttps || allowPlainHttp && uri.Scheme == Uri.UriSchemeHttp)
        && uri.Host.Length > 0;

    /// <summary>Stops the download; the task removes its temporary file.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { } // the task has already ended
    }

    /// <summary>The same as <see cref="Cancel"/>: the task frees what it holds when it ends.</summary>
    public void Dispose() => Cancel();

    /// <summary>
    /// On the main thread after a whole answer: replaces the target with the downloaded file. False, with
    /// <see cref="Error"/> set, when the file cannot be moved (it is then removed).
    /// </summary>
    public bool MoveIntoPlace()
    {
        if (!_finished || Error is not null) return false;
        try
        {
            File.Move(PartPath, TargetPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = e.Message;
            RemoveQuietly(PartPath);
            return false;
        }
    }

    private async Task RunAsync(TimeSpan silence, bool allowPlainHttp)
    {
        string? failure = "the download did not finish"; // only a whole body clears it
        using var stage = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        try
        {
            RemoveQuietly(PartPath); // what a run killed mid-download left behind
            var current = Address;
            HttpResponseMessage response;
            for (int hop = 0; ; hop++)
            {
                stage.CancelAfter(silence);
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                response = await sHttp.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stage.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode)) break;
                var location = response.Headers.Location;
                response.Dispose();
                if (location is null) { failure = Refuse($"a redirect from {current} without an address"); return; }
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsAllowed(next, allowPlainHttp))
                {
                    failure = Refuse($"redirect from {current} to {next} refused (only {(allowPlainHttp ? "http and https" : "https")} addresses are followed)");
                    return;
                }
                if (hop >= cMAX_REDIRECTS) { failure = Refuse($"more than {cMAX_REDIRECTS} redirects from {Address}"); return; }
                current = next;
            }
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    failure = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase} from {current}";
                    return;
                }
                long? declared = response.Content.Headers.ContentLength;
                if (declared > MaxBytes) { failure = Refuse($"the answer from {current} is {declared} bytes, more than the {MaxBytes} allowed"); return; }
                failure = await CopyBodyAsync(response, current, declared, silence, stage).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            failure = "cancelled";
        }
        catch (OperationCanceledException)
        {
            failure = $"no answer from {Address.Host} within {silence.TotalSeconds:0.###} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            failure = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? e.Message + " (" + inner.Message + ")"
                : e.Message;
        }
        catch (Exception e)
        {
            // Whatever else the answer provokes (an address that cannot be parsed, say) is a failed download too.
            failure = Refuse(e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            if (failure is not null) RemoveQuietly(PartPath);
            Error = failure;
            _finished = true;
            _cancel.Dispose();
        }
    }

    private async Task<string?> CopyBodyAsync(HttpResponseMessage response, Uri from, long? declared, TimeSpan silence, CancellationTokenSource stage)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(cBUFFER_BYTES);
        try
        {
            await using var body = await response.Content.ReadAsStreamAsync(stage.Token).ConfigureAwait(false);
            await using var file = new FileStream(PartPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            long total = 0;
            while (true)
            {
                stage.CancelAfter(silence); // the silence allowed is counted from the last bytes received
                int n = await body.ReadAsync(buffer.AsMemory(0, cBUFFER_BYTES), stage.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > MaxBytes) return Refuse($"the answer from {from} runs past the {MaxBytes} bytes allowed");
                await file.WriteAsync(buffer.AsMemory(0, n), _cancel.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref _bytes, total);
            }
            if (declared is long expected && total != expected) return $"the answer from {from} ended after {total} of its {expected} bytes";
            file.Flush(flushToDisk: true);
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private string Refuse(string why)
    {
        Refused = true;
        return why;
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static void RemoveQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
