using Pellmoor.Engine.RaylibBackend;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The game in a window with a real sound device: a PulseAudio null sink (no sound card needed) whose monitor
/// records what the game plays. The music must really sound; with <c>--mute</c> nothing may.
/// </summary>
public class RealAudioTests
{
    /// <summary>About four seconds of play at the game's 60 frames a second.</summary>
    private const string Frames = "240";

    [SkippableFact]
    public void The_music_really_plays_through_the_sound_device()
    {
        var (sink, dir) = Prepare();
        using var _ = sink;
        using var __ = dir;

        sink.StartRecording();
        var run = DesktopProcess.Run(["--frames", Frames, "--seed", "3", "--data-dir", dir.Path], environment: sink.Environment, timeoutSeconds: 120);
        var samples = sink.StopRecording();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("no sound device", run.Stderr);
        Assert.Contains("Backend:       miniaudio | PulseAudio", File.ReadAllText(Path.Combine(dir.Path, "pellmoor.log")));
        // The synthesised music sits around 3,500 (of 32,767); silence is 0. From the moment it starts (the
        // sink takes a moment to open) to the end of the run, every second of it must sound: a stalled or cut
        // stream leaves quiet holes.
        int second = PulseSink.Rate;
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > 1000);
        int last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > 1000);
        Assert.True(first >= 0, $"nothing was heard in {samples.Length / (double)second:0.0} s (RMS {PulseSink.Rms(samples):0.0})");
        Assert.True(last - first > 2 * second, $"music was heard for only {(last - first) / (double)second:0.00} s");
        for (int start = first; start + second <= last; start += second / 2)
        {
            double rms = PulseSink.Rms(samples.AsSpan(start, second));
            Assert.True(rms > 300, $"quiet {(start - first) / (double)second:0.0} s after the music started (RMS {rms:0})");
        }
    }

    [SkippableFact]
    public void With_mute_nothing_reaches_the_sound_device()
    {
        var (sink, dir) = Prepare();
        using var _ = sink;
        using var __ = dir;

        sink.StartRecording();
        var run = DesktopProcess.Run(["--frames", Frames, "--seed", "3", "--mute", "--data-dir", dir.Path], environment: sink.Environment, timeoutSeconds: 120);
        var samples = sink.StopRecording();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(samples.Length > 2 * PulseSink.Rate, $"only {samples.Length} samples were recorded");
        Assert.True(PulseSink.Rms(samples) < 1, $"something was played (RMS {PulseSink.Rms(samples):0.0})");
        Assert.DoesNotContain("AUDIO: Device initialized", File.ReadAllText(Path.Combine(dir.Path, "pellmoor.log")));
    }

    private static (PulseSink Sink, TempDir Dir) Prepare()
    {
        string? noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"no display for a window ({noDisplay}); run the tests under xvfb-run");
        var sink = PulseSink.Open(out string? why);
        Skip.If(sink is null, "no sound server to record from: " + why);
        return (sink!, new TempDir());
    }
}
