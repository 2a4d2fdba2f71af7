using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Pellmoor.Engine;

/// <summary>
/// Decodes a video file with the machine's FFmpeg: ffprobe tells the size, rate and length, then ffmpeg pipes
/// raw RGBA frames (scaled to fit <c>maxSide</c>, rows flipped to the engine's bottom-up order) that a reader
/// task puts into a few reused buffers. The player takes them on the main thread; when it falls behind, the
/// reader waits, so ffmpeg decodes no faster than frames are shown. Without FFmpeg (or with a file it cannot
/// read) the source ends in <see cref="DecodeState.Failed"/> with the reason, and the player keeps its poster.
/// </summary>
public sealed class FfmpegVideoSource : IDisposable
{
    public enum DecodeState { Opening, Playing, Ended, Failed }

    /// <summary>The programs run; a bare name is looked up on the PATH.</summary>
    public static string ffmpegPath { get; set; } = "ffmpeg";
    public static string ffprobePath { get; set; } = "ffprobe";

    private const int cBUFFERS = 3;
    private static readonly TimeSpan cPROBE_LIMIT = TimeSpan.FromSeconds(10);

    private readonly string _path;
    private readonly int _maxSide;
    private readonly bool _loop;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<byte[]> _ready = new();
    private readonly ConcurrentQueue<byte[]> _free = new();
    private readonly SemaphoreSlim _freeCount = new(0, cBUFFERS);
    private Process? _process;
    private volatile DecodeState _state = DecodeState.Opening;

    public DecodeState state => _state;
    public int width { get; private set; }
    public int height { get; private set; }
    public double frameRate { get; private set; }
    /// <summary>Seconds, 0 when ffprobe did not say.</summary>
    public double duration { get; private set; }
    /// <summary>Why decoding failed (set with <see cref="DecodeState.Failed"/>).</summary>
    public string failure { get; private set; } = "";
    /// <summary>The FFmpeg build that decodes, from its version line.</summary>
    public string decoder { get; private set; } = "";

    private FfmpegVideoSource(string path, int maxSide, bool loop)
    {
        _path = path;
        _maxSide = maxSide;
        _loop = loop;
    }

    /// <summary>Puts the programs back to the ones on the PATH (the world's reset).</summary>
    public static void ResetStatic()
    {
        ffmpegPath = "ffmpeg";
        ffprobePath = "ffprobe";
    }

    /// <summary>Starts decoding <paramref name="path"/> off the main thread; returns at once in <see cref="DecodeState.Opening"/>.</summary>
    public static FfmpegVideoSource Open(string path, int maxSide, bool loop)
    {
        var source = new FfmpegVideoSource(path, Math.Max(2, maxSide), loop);
        _ = Task.Run(source.Run);
        return source;
    }

    /// <summary>
    /// The oldest decoded frame not yet taken (RGBA bytes, bottom row first), or null; hand it back with
    /// <see cref="Release"/>.
    /// </summary>
    public byte[]? Peek() => _ready.TryPeek(out var frame) ? frame : null;

    /// <summary>Gives the frame returned by <see cref="Peek"/> back to the reader.</summary>
    public void Release()
    {
        if (!_ready.TryDequeue(out var frame)) return;
        _free.Enqueue(frame);
        _freeCount.Release();
    }

    public void Dispose()
    {
        _stop.Cancel();
        StopProcess();
    }

    private async Task Run()
    {
        try
        {
            if (!File.Exists(_path))
            {
                Fail("no video file at " + _path);
                return;
            }
            if (!await Probe().ConfigureAwait(false)) return;
            int frameBytes = width * height * 4;
            for (int i = 0; i < cBUFFERS; i++)
            {
                _free.Enqueue(new byte[frameBytes]);
                _freeCount.Release();
            }
            var psi = Program(ffmpegPath, "-nostdin", "-v", "error");
            if (_loop) { psi.ArgumentList.Add("-stream_loop"); psi.ArgumentList.Add("-1"); }
            foreach (var a in new[] { "-i", _path, "-an", "-sn", "-vf", $"scale={width}:{height},vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1" })
                psi.ArgumentList.Add(a);
            var process = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
            _process = process;
            string lastError = "";
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data; };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.BaseStream;
            bool any = false;
            while (!_stop.IsCancellationRequested)
            {
                await _freeCount.WaitAsync(_stop.Token).ConfigureAwait(false);
                if (!_free.TryDequeue(out var bytes)) bytes = new byte[frameBytes];
                int got = await ReadFrame(output, bytes).ConfigureAwait(false);
                if (got < frameBytes)
                {
                    await process.WaitForExitAsync(_stop.Token).ConfigureAwait(false);
                    if (!any) Fail("ffmpeg decoded no frame of " + _path + (lastError != "" ? ": " + lastError : ""));
                    else _state = DecodeState.Ended;
                    return;
                }
                _ready.Enqueue(bytes);
                any = true;
                if (_state == DecodeState.Opening) _state = DecodeState.Playing;
            }
        }
        catch (OperationCanceledException)
        {
            // disposed
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Fail(e is Win32Exception ? "FFmpeg is not installed (" + e.Message + ")" : e.Message);
        }
        finally
        {
            StopProcess();
        }
    }

    private async Task<int> ReadFrame(Stream output, byte[] frame)
    {
        int got = 0;
        while (got < frame.Length)
        {
            int n = await output.ReadAsync(frame.AsMemory(got), _stop.Token).ConfigureAwait(false);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    // Size, rate and length from ffprobe, and the decoder's version; false (and failed) when it cannot say.
    private async Task<bool> Probe()
    {
        var psi = Program(ffprobePath, "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate:format=duration", "-of", "default=noprint_wrappers=1", _path);
        string text = await RunToEnd(psi).ConfigureAwait(false);
        int w = 0, h = 0;
        double rate = 0, seconds = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string key = line[..eq], value = line[(eq + 1)..];
            switch (key)
            {
                case "width": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out w); break;
                case "height": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out h); break;
                case "duration": double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds); break;
                case "avg_frame_rate": rate = Rate(value); break;
            }
        }
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384)
        {
            Fail("ffprobe found no video stream in " + _path);
            return false;
        }
        string version = await RunToEnd(Program(ffmpegPath, "-hide_banner", "-version")).ConfigureAwait(false);
        string first = version.Split('\n')[0].Trim();
        int copyright = first.IndexOf(" Copyright", StringComparison.Ordinal);
        decoder = copyright > 0 ? first[..copyright] : first;
        // Fit inside maxSide × maxSide, keeping the shape; even sides, as the scaler prefers.
        double scale = Math.Min(1.0, _maxSide / (double)Math.Max(w, h));
        width = Math.Max(2, (int)Math.Round(w * scale / 2) * 2);
        height = Math.Max(2, (int)Math.Round(h * scale / 2) * 2);
        frameRate = rate is > 0 and <= 240 ? rate : 25;
        duration = seconds > 0 && double.IsFinite(seconds) ? seconds : 0;
        return true;
    }

    private static double Rate(string value)
    {
        var parts = value.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0)
            return n / d;
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) ? r : 0;
    }

    private async Task<string> RunToEnd(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi) ?? throw new InvalidOperationException(psi.FileName + " did not start");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(cPROBE_LIMIT);
        try
        {
            var output = process.StandardOutput.ReadToEndAsync(limit.Token);
            var errors = process.StandardError.ReadToEndAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            string text = await output.ConfigureAwait(false);
            string err = await errors.ConfigureAwait(false);
            if (process.ExitCode != 0) throw new IOException($"{Path.GetFileName(psi.FileName)} failed: {err.Trim().Split('\n')[0]}");
            return text;
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new IOException($"{Path.GetFileName(psi.FileName)} gave no answer within {cPROBE_LIMIT.TotalSeconds:0} s");
        }
    }

    private static ProcessStartInfo Program(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private void Fail(string why)
    {
        failure = why;
        _state = DecodeState.Failed;
    }

    private void StopProcess()
    {
        var p = Interlocked.Exchange(ref _process, null);
        if (p is null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
        p.Dispose();
    }

}
