/*
 * Runs VideoPlayer against real files, with FFmpeg where the machine has it and with FFmpeg made
 * unreachable. The decoding tests first skip themselves if the programs do not run, then make a
 * clip or a broken file in a temporary folder. Decoding takes real time, so StepUntil keeps
 * stepping the host until a condition holds or a deadline passes. What the player reports is read
 * from the captured log, which the tests share with the host through the fields.
 */
using System.Diagnostics;
using Pellmoor.Engine;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Rendering;

/// <summary>The video player decoding with the machine's FFmpeg, and showing its poster card without it.</summary>
public sealed class VideoDecodeTests : IDisposable
{
    private readonly TempDataDir _dir = new();
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The program paths are static and one test changes them, so they are reset here before
    /// another test can see them. The folder goes last, after the host that was playing files from
    /// it.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        FfmpegVideoSource.ResetStatic();
        _dir.Dispose();
    }

    private static bool Runs(string program)
    {
        try
        {
            // The output is redirected to keep the version text off the test's console.
            using var p = Process.Start(new ProcessStartInfo(program, "-version") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void SkipWithoutFfmpeg() =>
        Skip.IfNot(Runs("ffmpeg") && Runs("ffprobe"), "FFmpeg is not installed on this machine (apt-get install ffmpeg)");

    // Red over the top half, blue below, 64 × 48 at 10 frames a second for one second.
    private string MakeVideo()
    {
        string path = _dir.File("clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        // A blue 64 × 48 picture gets a red 64 × 24 one laid over its top left corner. The colour
        // sources have no end of their own, so -t 1 stops them, which gives 10 frames. Adding the
        // arguments one by one avoids quoting the filter text.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=blue:s=64x48:r=10[b];color=c=red:s=64x24:r=10[r];[b][r]overlay=0:0",
                     "-t", "1", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: with a full error pipe FFmpeg would block, and the wait
        // would never return.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs nothing. On
    /// timeout the result is false and the caller's assertion reports it. The short sleep gives the
    /// decoder time between steps.
    /// </summary>
    private bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) return false;
            _host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private VideoPlayer Player(string url, Texture2D? poster = null)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.url = url;
        player.poster = poster;
        return player;
    }

    [SkippableFact]
    public void With_FFmpeg_the_frames_reach_the_texture_the_right_way_up_and_the_video_ends()
    {
        SkipWithoutFfmpeg();
        var player = Player(MakeVideo(), new Texture2D(2, 2));
        int ended = 0;
        // Attached before Play so that no end event can be missed.
        player.loopPointReached += _ => ended++;
        player.Play();
        Assert.True(StepUntil(() => player.texture is not null), "no frame arrived");

        var frame = player.texture!;
        Assert.Same(frame, player.shownTexture);
        Assert.Equal((64, 48), (frame.width, frame.height));
        // In a picture 48 high, row 40 lies in the red upper half and row 8 in the blue lower
        // half; a flipped frame would swap them.
        Color32 top = frame.GetPixel(32, 40), bottom = frame.GetPixel(32, 8); // rows run bottom-up
        // The bounds are loose because the clip is compressed with loss, so pure red does not come
        // back as exactly 255, 0, 0.
        Assert.True(top.r > 200 && top.b < 60, $"top {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom {bottom}");
        Assert.Single(_log.Lines, l => l.StartsWith("video: playing " + player.url + " with FFmpeg (ffmpeg version", StringComparison.Ordinal)
                                       && l.EndsWith("64x48 at 10 fps", StringComparison.Ordinal));

        Assert.True(StepUntil(() => !player.isPlaying), "the video did not end");
        Assert.Equal(1, ended);
        // The clip has 10 frames, so more would mean a repeat; fewer are allowed, since a slow
        // machine may skip some.
        Assert.InRange(player.framesShown, 2, 10);
        Assert.InRange(player.time, 0.9, 1.1);
    }

    [SkippableFact]
    public void A_file_FFmpeg_cannot_read_leaves_the_poster_and_says_why_once()
    {
        SkipWithoutFfmpeg();
        string path = _dir.File("video.mp4");
        // The file exists and has content, but it is a repeating byte pattern and no video, so
        // FFmpeg starts and then fails.
        File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 13)).ToArray());
        var poster = new Texture2D(4, 4);
        var player = Player(path, poster);
        player.Play();
        Assert.True(StepUntil(() => _log.Lines.Any(l => l.StartsWith("video: cannot decode", StringComparison.Ordinal))));
        // Thirty more steps give a repeated message the chance to appear before the lines are
        // counted.
        _host.Run(30);
        Assert.Null(player.texture);
        Assert.Same(poster, player.shownTexture);
        Assert.Single(_log.Lines, l => l.StartsWith("video: ", StringComparison.Ordinal));
        // A failed decode does not stop playback: the player goes on behind its poster.
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void Without_FFmpeg_the_card_shows_the_poster_and_one_line_says_so()
    {
        // Paths to files that do not exist give the same result on a machine that has FFmpeg, so
        // this test needs no skip.
        FfmpegVideoSource.ffmpegPath = _dir.File("no-ffmpeg-here");
        FfmpegVideoSource.ffprobePath = _dir.File("no-ffprobe-here");
        string path = _dir.File("video.mp4");
        File.WriteAllBytes(path, new byte[64]);
        var poster = new Texture2D(4, 4);
        var player = Player(path, poster);
        player.Play();
        Assert.True(StepUntil(() => _log.Lines.Any(l => l.StartsWith("video: ", StringComparison.Ordinal))));
        _host.Run(30);
        // Entries are used here because they carry the level: a missing FFmpeg is reported as
        // information, not as a warning.
        var line = Assert.Single(_log.Entries, e => e.Message.StartsWith("video: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith($"video: cannot decode {path} with FFmpeg (FFmpeg is not installed", line.Message);
        Assert.EndsWith("showing the poster card", line.Message);
        Assert.Same(poster, player.shownTexture);
        Assert.Null(player.texture);
    }
}
