using System.Diagnostics;
using System.Runtime.InteropServices;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Raylib_cs;

namespace Pellmoor.Tests.Window;

/// <summary>
/// The raylib audio backend on a real device (a PulseAudio null sink of the test's own), heard through the
/// sink's monitor: clips played once are heard to their end, a replay restarts, a seek moves at once, and a
/// slow frame leaves no gap. raylib's audio is process-wide state: the device is opened once for the class.
/// </summary>
public sealed class RaylibAudioBackendTests : IClassFixture<RaylibAudioBackendTests.Device>
{
    private readonly Device _device;

    public RaylibAudioBackendTests(Device device) => _device = device;

    [SkippableTheory]
    [InlineData(1.0)]
    [InlineData(0.3)]
    [InlineData(0.05)] // shorter than raylib's stream buffers: it was not heard at all
    public void A_clip_played_once_is_heard_to_its_end(double seconds)
    {
        var clip = Tone(seconds, _ => 440);

        var sound = _device.Hear(b => b.Play(_device.Source, clip, 0, 0, 1, 1, false), seconds + 0.5);

        Assert.Equal(seconds, sound.Seconds, 0.02); // it lost its last 0.06 s (and a short clip all of it)
        Assert.Equal(AudioVoiceState.Stopped, _device.Backend.GetState(_device.Source));
    }

    [SkippableFact]
    public void Playing_a_clip_again_starts_it_again()
    {
        var clip = Tone(1.0, _ => 440);
        bool replayed = false;

        var sound = _device.Hear(b => b.Play(_device.Source, clip, 0, 0, 1, 1, false), 2.0, (b, t) =>
        {
            if (replayed || t < 0.6) return;
            b.Play(_device.Source, clip, 0, 0, 1, 1, false);
            replayed = true;
            Assert.True(b.GetTime(_device.Source) < 0.05, $"just replayed, the position is {b.GetTime(_device.Source):0.00} s");
        });

        Assert.Equal(1.6, sound.Seconds, 0.05); // it went on from 0.6 s and ended after 1 s
    }

    [SkippableFact]
    public void A_seek_moves_the_position_at_once()
    {
        var clip = Tone(1.0, _ => 440);
        bool sought = false;

        var sound = _device.Hear(b => b.Play(_device.Source, clip, 0, 0, 1, 1, false), 2.0, (b, t) =>
        {
            if (sought || t < 0.5) return;
            b.Seek(_device.Source, 0);
            sought = true;
            // It read as near the end of the clip while the audio queued before the seek drained.
            Assert.True(b.GetTime(_device.Source) < 0.05, $"just sought to the start, the position is {b.GetTime(_device.Source):0.00} s");
        });

        Assert.Equal(1.5, sound.Seconds, 0.05); // 0.5 s, then the whole clip
    }

    [SkippableFact]
    public void A_slow_frame_leaves_no_gap_in_the_music()
    {
        var clip = Tone(2.0, _ => 440);
        int hitches = 0;

        var sound = _device.Hear(b => b.Play(_device.Source, clip, 0, 0, 1, 1, false), 2.4, (b, t) =>
        {
            if (hitches < 3 && t > 0.4 + hitches * 0.4)
            {
                Thread.Sleep(150); // a frame that builds a level
                hitches++;
            }
        });

        Assert.Equal(2.0, sound.Seconds, 0.05);
        Assert.True(sound.LongestGapMs < 5, $"a gap of {sound.LongestGapMs:0} ms in the music");
    }

    /// <summary>A 16-bit mono WAV clip of a sine whose frequency may change over time.</summary>
    private static AudioClip Tone(double seconds, Func<double, double> hertzAt)
    {
        const int rate = 44100;
        int n = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(n * 2);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            phase += 2 * Math.PI * hertzAt(i / (double)rate) / rate;
            w.Write((short)(Math.Sin(phase) * 12000));
        }
        w.Flush();
        return AudioClip.FromWav("tone", ms.ToArray())!;
    }

    /// <summary>What was heard: from the first to the last loud sample, and the longest silence in between.</summary>
    public readonly record struct Sound(double Seconds, double LongestGapMs);

    /// <summary>The audio device, opened on a null sink of its own, and the backend under test.</summary>
    public sealed class Device : IDisposable
    {
        private readonly PulseSink? _sink;
        private readonly string? _why;
        private RaylibAudioBackend? _backend;

        public AudioSource Source { get; } = new();
        internal RaylibAudioBackend Backend => _backend!;

        public Device()
        {
            if (!OperatingSystem.IsLinux()) { _why = "the null-sink recording is set up for Linux"; return; }
            _sink = PulseSink.Open(out _why);
            if (_sink is null) return;
            _ = SetEnv("PULSE_SINK", _sink.Name, 1); // raylib's sound library reads the native environment
            using (NativeStderr.Silenced()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) { _why = "the sound server's device could not be opened"; return; }
            _backend = new RaylibAudioBackend();
            WarmUp();
        }

        /// <summary>
        /// A new sink takes a moment (over a second here) before it starts taking audio: play silence until
        /// the stream's position moves, so the tests hear their clips from the start.
        /// </summary>
        private void WarmUp()
        {
            var silence = AudioClip.CreateSilent("warm-up", 44100 * 5, 1, 44100);
            _backend!.Play(Source, silence, 0, 0, 1, 1, false);
            var clock = Stopwatch.StartNew();
            while (_backend.GetTime(Source) < 0.05 && clock.Elapsed.TotalSeconds < 5)
            {
                _backend.Update(0.01f);
                Thread.Sleep(10);
            }
            _backend.Stop(Source);
        }

        /// <summary>Starts <paramref name="start"/>, runs frames of about 10 ms for <paramref name="seconds"/>, and returns what the sink heard.</summary>
        internal Sound Hear(Action<RaylibAudioBackend> start, double seconds, Action<RaylibAudioBackend, double>? frame = null)
        {
            Skip.If(_backend is null, "no sound device to test with: " + _why);
            _sink!.StartRecording();
            var clock = Stopwatch.StartNew();
            double last = 0;
            start(_backend);
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                double now = clock.Elapsed.TotalSeconds;
                frame?.Invoke(_backend, now);
                _backend.Update((float)(now - last));
                last = clock.Elapsed.TotalSeconds;
                Thread.Sleep(10);
            }
            var samples = _sink.StopRecording();
            _backend.Stop(Source);
            return Measure(samples);
        }

        private static Sound Measure(short[] s)
        {
            const int loud = 2000, quiet = 50;
            int first = Array.FindIndex(s, x => Math.Abs((int)x) > loud), last = Array.FindLastIndex(s, x => Math.Abs((int)x) > loud);
            if (first < 0) return new Sound(0, 0);
            int run = 0, longest = 0;
            for (int i = first; i <= last; i++)
            {
                run = Math.Abs((int)s[i]) < quiet ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            // A sine passes zero twice a period: a few quiet samples in a row are part of the tone.
            double gapMs = longest > 8 ? longest * 1000.0 / PulseSink.Rate : 0;
            return new Sound((last - first) / (double)PulseSink.Rate, gapMs);
        }

        public void Dispose()
        {
            _backend?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            if (_sink is not null) _ = UnsetEnv("PULSE_SINK");
            _sink?.Dispose();
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "libc takes UTF-8 strings, as the MarshalAs says")]
        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "libc takes UTF-8 strings, as the MarshalAs says")]
        [DllImport("libc", EntryPoint = "unsetenv")]
        private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }
}
