using System.Diagnostics;

namespace Pellmoor.Tests.Window;

/// <summary>
/// A silent sound output of its own on the running PulseAudio server (a null sink), and a recording of what is
/// played into it (its monitor, through parec). A program started with <see cref="Environment"/> plays there,
/// so a test hears what the game plays without a sound card and without sounding on the machine's speakers.
/// </summary>
internal sealed class PulseSink : IDisposable
{
    public const int Rate = 44100;

    private readonly string _module;
    private Process? _recorder;
    private MemoryStream? _recorded;
    private Task? _copy;

    public string Name { get; }

    /// <summary>Makes the program's new streams open this sink.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["PULSE_SINK"] = Name };

    private PulseSink(string name, string module)
    {
        Name = name;
        _module = module;
    }

    /// <summary>The sink, or <c>null</c> with the reason when there is no PulseAudio server or no parec here.</summary>
    public static PulseSink? Open(out string? why)
    {
        var info = Tool("pactl", "info");
        if (info is null) { why = "pactl is not installed (apt-get install pulseaudio pulseaudio-utils; .ci/run does it)"; return null; }
        if (info.Value.Code != 0) { why = "no PulseAudio server answers (.ci/run starts one: pulseaudio --start)"; return null; }
        if (Tool("parec", "--version") is not { Code: 0 }) { why = "parec is not installed (apt-get install pulseaudio-utils)"; return null; }
        string name = "pellmoor_test_" + Guid.NewGuid().ToString("N")[..8];
        var load = Tool("pactl", "load-module", "module-null-sink", "sink_name=" + name);
        if (load is not { Code: 0 }) { why = "the PulseAudio server refused a null sink: " + load?.Output; return null; }
        why = null;
        return new PulseSink(name, load.Value.Output.Trim());
    }

    /// <summary>Starts recording the sink's monitor (16-bit mono at <see cref="Rate"/>).</summary>
    public void StartRecording()
    {
        var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", Name + ".monitor", "--format=s16le", "--rate=" + Rate, "--channels=1", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        _recorder = Process.Start(psi)!;
        _recorded = new MemoryStream();
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recorded);
        Thread.Sleep(300); // let it connect before the program starts playing
    }

    /// <summary>Stops the recording and returns its samples.</summary>
    public short[] StopRecording()
    {
        if (_recorder is null || _recorded is null || _copy is null) return [];
        Thread.Sleep(300); // what was played last is still on its way
        _recorder.Kill();
        _recorder.WaitForExit(5000);
        _copy.Wait(5000);
        var bytes = _recorded.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        _recorder.Dispose();
        _recorder = null;
        return samples;
    }

    /// <summary>Root mean square of the samples, 0 for none.</summary>
    public static double Rms(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return 0;
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public void Dispose()
    {
        if (_recorder is not null) StopRecording();
        Tool("pactl", "unload-module", _module);
    }

    private static (int Code, string Output)? Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "timed out"); }
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // not installed
        }
    }
}
