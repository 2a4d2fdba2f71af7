using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Audio through raylib (only made when a device is ready). A source's main voice is a stream decoded from the
/// clip's file in memory, which gives seeking, looping, pitch and position; one-shots are aliases of one
/// loaded sound per clip, so they can overlap. A stream reads the clip's bytes while it plays, so they stay
/// pinned until the clip is unloaded.
/// </summary>
/// <remarks>
/// What raylib's music streams do that a voice must not, and how this class keeps them from it:
/// a stream that does not loop is ended as soon as its last buffers are queued, so the end of every clip
/// played once (all of a short sound) was never heard: such a clip streams from a copy followed by silence,
/// and the voice ends when its position passes the clip's end. Playing a stream again or seeking it keeps
/// the audio already queued (Play did not restart a playing clip; a seek showed a position near the clip's
/// end until the queue drained): every start and every seek opens a fresh stream. And the default queue is a
/// few hundredths of a second, so one slow frame left a gap in the music: streams queue more.
/// </remarks>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames in each half of a stream's double buffer: about 0.19 s at 44.1 kHz, longer than a slow frame.</summary>
    internal const int StreamBufferFrames = 8192;

    /// <summary>Silence after a clip played once: more than the two buffers raylib drops when it ends a stream.</summary>
    internal const int TailFrames = 2 * StreamBufferFrames + 2048;

    private sealed class ClipData
    {
        public GCHandle pin;
        /// <summary>The clip as 16-bit PCM followed by <see cref="TailFrames"/> of silence, for playing it once.</summary>
        public byte[]? withTail;
        public GCHandle tailPin;
        public bool tailFailed;
        public Sound sound;
        public bool hasSound;
        public bool soundFailed;
    }

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public Music music;
        public bool loaded;
        public AudioVoiceState state;
        public double start, delay;
        public float volume = 1f, pitch = 1f;
        public bool loop;
        public bool pausedWhileScheduled;
    }

    private sealed class OneShot
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public Sound alias;
        public bool paused;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly List<AudioClip> _clips = new();
    private float _masterVolume = 1f;
    private bool _paused;

    public RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames); // read when each stream is opened
    }

    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var v in _voices.Values)
            {
                if (v.state != AudioVoiceState.Playing || !v.loaded) continue;
                if (value) Raylib.PauseMusicStream(v.music); else Raylib.ResumeMusicStream(v.music);
            }
            foreach (var s in _oneShots)
                if (!s.paused) { if (value) Raylib.PauseSound(s.alias); else Raylib.ResumeSound(s.alias); }
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_paused) return;
        double dt = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0.0;
        foreach (var v in _voices.Values)
        {
            if (v.state == AudioVoiceState.Scheduled)
            {
                v.delay -= dt;
                if (v.delay > 0) continue;
                double carried = -v.delay * v.pitch;
                v.delay = 0;
                StartStream(v, v.start + carried);
            }
            else if (v.state == AudioVoiceState.Playing && v.loaded)
            {
                Raylib.UpdateMusicStream(v.music);
                bool ended = !Raylib.IsMusicStreamPlaying(v.music) || (!v.loop && Raylib.GetMusicTimePlayed(v.music) >= v.clip.lengthSeconds);
                if (ended)
                {
                    UnloadStream(v); // ran to its end (the silence after it is not waited for)
                    v.state = AudioVoiceState.Stopped;
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (s.paused || Raylib.IsSoundPlaying(s.alias)) continue;
            Raylib.UnloadSoundAlias(s.alias);
            _oneShots.RemoveAt(i);
        }
    }

    public AudioClip? Decode(string name, byte[] fileBytes, AudioFileFormat format)
    {
        if (fileBytes is null || fileBytes.Length == 0) return null;
        var wave = LoadWave(fileBytes, format);
        if (wave.Data == null || wave.SampleCount == 0) return null;
        var clip = new AudioClip(name, (int)wave.SampleCount /* frames per channel */, (int)wave.Channels, (int)wave.SampleRate, format, fileBytes);
        Raylib.UnloadWave(wave);
        return clip;
    }

    public void Play(AudioSource source, AudioClip clip, double startSeconds, double delaySeconds, float volume, float pitch, bool loop)
    {
        var v = VoiceOf(source);
        if (v.loaded) UnloadStream(v); // a fresh stream starts where asked, not where the old one had queued to
        v.clip = clip;
        v.volume = volume;
        v.pitch = pitch;
        v.loop = loop;
        v.pausedWhileScheduled = false;
        v.start = Math.Clamp(startSeconds, 0.0, clip.lengthSeconds);
        if (delaySeconds > 0)
        {
            v.delay = delaySeconds;
            v.state = AudioVoiceState.Scheduled;
            return;
        }
        StartStream(v, v.start);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var data = DataOf(clip);
        if (!data.hasSound)
        {
            if (data.soundFailed) return;
            var wave = LoadWave(clip.FileBytes, clip.format);
            if (wave.Data == null) { data.soundFailed = true; Log.Warning("WARNING: could not load the sound " + clip.name); return; }
            data.sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            data.hasSound = data.sound.FrameCount > 0;
            data.soundFailed = !data.hasSound;
            if (!data.hasSound) return;
        }
        var alias = Raylib.LoadSoundAlias(data.sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _oneShots.Add(new OneShot { source = source, clip = clip, alias = alias });
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.loaded) UnloadStream(v);
            v.state = AudioVoiceState.Stopped;
            v.delay = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_oneShots[i].source, source)) continue;
            Raylib.StopSound(_oneShots[i].alias);
            Raylib.UnloadSoundAlias(_oneShots[i].alias);
            _oneShots.RemoveAt(i);
        }
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.state == AudioVoiceState.Playing)
            {
                if (v.loaded) Raylib.PauseMusicStream(v.music);
                v.state = AudioVoiceState.Paused;
            }
            else if (v.state == AudioVoiceState.Scheduled)
            {
                v.pausedWhileScheduled = true;
                v.state = AudioVoiceState.Paused;
            }
        }
        foreach (var s in _oneShots)
            if (ReferenceEquals(s.source, source) && !s.paused) { s.paused = true; Raylib.PauseSound(s.alias); }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v) && v.state == AudioVoiceState.Paused)
        {
            if (v.pausedWhileScheduled)
            {
                v.pausedWhileScheduled = false;
                v.state = AudioVoiceState.Scheduled;
            }
            else
            {
                if (v.loaded && !_paused) Raylib.ResumeMusicStream(v.music);
                v.state = AudioVoiceState.Playing;
            }
        }
        foreach (var s in _oneShots)
            if (ReferenceEquals(s.source, source) && s.paused) { s.paused = false; if (!_paused) Raylib.ResumeSound(s.alias); }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.volume = volume;
        if (v.loaded) Raylib.SetMusicVolume(v.music, volume);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.pitch = pitch;
        if (v.loaded) Raylib.SetMusicPitch(v.music, pitch);
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (!_voices.TryGetValue(source, out var v) || v.loop == loop) return;
        double at = GetTime(source);
        v.loop = loop;
        // A looping stream plays the clip itself, a single play the copy with silence after it.
        if (IsStreaming(v)) Restart(v, at);
    }

    public void Seek(AudioSource source, double seconds)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        double at = Math.Clamp(seconds, 0.0, v.clip.lengthSeconds);
        if (IsStreaming(v)) Restart(v, at);
        else v.start = at;
    }

    public AudioVoiceState GetState(AudioSource source) =>
        _voices.TryGetValue(source, out var v) ? v.state : AudioVoiceState.Stopped;

    public bool IsPlayingOneShot(AudioSource source)
    {
        foreach (var s in _oneShots)
            if (ReferenceEquals(s.source, source)) return true;
        return false;
    }

    public double GetTime(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return 0.0;
        return v.state switch
        {
            AudioVoiceState.Playing or AudioVoiceState.Paused when v.loaded && !v.pausedWhileScheduled =>
                v.loop ? Raylib.GetMusicTimePlayed(v.music) : Math.Min(Raylib.GetMusicTimePlayed(v.music), v.clip.lengthSeconds),
            AudioVoiceState.Scheduled or AudioVoiceState.Paused => v.start,
            _ => 0.0,
        };
    }

    public void Release(AudioSource source)
    {
        Stop(source);
        if (_voices.Remove(source, out var v) && v.loaded) UnloadStream(v);
    }

    public void Unload(AudioClip clip)
    {
        foreach (var v in _voices.Values)
            if (ReferenceEquals(v.clip, clip) && v.loaded) { UnloadStream(v); v.state = AudioVoiceState.Stopped; }
        if (clip.backendHandle is not ClipData data) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            // Aliases share the sound's samples: end this clip's before the sound goes (others play on).
            if (!ReferenceEquals(_oneShots[i].clip, clip)) continue;
            Raylib.StopSound(_oneShots[i].alias);
            Raylib.UnloadSoundAlias(_oneShots[i].alias);
            _oneShots.RemoveAt(i);
        }
        if (data.hasSound) Raylib.UnloadSound(data.sound);
        if (data.pin.IsAllocated) data.pin.Free();
        if (data.tailPin.IsAllocated) data.tailPin.Free();
        data.withTail = null;
        clip.backendHandle = null;
        _clips.Remove(clip);
    }

    public void Dispose()
    {
        foreach (var s in _oneShots) Raylib.UnloadSoundAlias(s.alias);
        _oneShots.Clear();
        foreach (var v in _voices.Values) if (v.loaded) UnloadStream(v);
        _voices.Clear();
        foreach (var clip in _clips.ToArray()) Unload(clip);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            _voices[source] = v;
        }
        return v;
    }

    private ClipData DataOf(AudioClip clip)
    {
        if (clip.backendHandle is ClipData d) return d;
        d = new ClipData { pin = GCHandle.Alloc(clip.FileBytes, GCHandleType.Pinned) };
        clip.backendHandle = d;
        _clips.Add(clip);
        return d;
    }

    private static bool IsStreaming(Voice v) =>
        v.loaded && !v.pausedWhileScheduled && v.state is AudioVoiceState.Playing or AudioVoiceState.Paused;

    /// <summary>Opens a fresh stream at <paramref name="at"/> seconds, keeping the voice paused if it was.</summary>
    private void Restart(Voice v, double at)
    {
        bool wasPaused = v.state == AudioVoiceState.Paused;
        StartStream(v, at);
        if (wasPaused && v.loaded)
        {
            Raylib.PauseMusicStream(v.music);
            v.state = AudioVoiceState.Paused;
        }
    }

    private void StartStream(Voice v, double at)
    {
        if (v.loaded) UnloadStream(v);
        var data = DataOf(v.clip);
        sbyte* ext = stackalloc sbyte[6];
        if (v.loop)
        {
            Extension(v.clip.format, ext);
            v.music = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data.pin.AddrOfPinnedObject(), v.clip.FileBytes.Length);
        }
        else if (WithTail(data, v.clip) is byte[] bytes)
        {
            Extension(AudioFileFormat.Wav, ext);
            v.music = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data.tailPin.AddrOfPinnedObject(), bytes.Length);
        }
        else
        {
            v.music = default;
        }
        v.loaded = v.music.FrameCount > 0;
        if (!v.loaded)
        {
            if (v.music.CtxData != null) Raylib.UnloadMusicStream(v.music);
            v.music = default;
            Log.Warning("WARNING: could not stream the clip " + v.clip.name);
            v.state = AudioVoiceState.Stopped;
            return;
        }
        v.music.Looping = v.loop;
        Raylib.SetMusicVolume(v.music, v.volume);
        Raylib.SetMusicPitch(v.music, v.pitch);
        Raylib.PlayMusicStream(v.music);
        if (at > 0) Raylib.SeekMusicStream(v.music, (float)at);
        if (_paused) Raylib.PauseMusicStream(v.music);
        else Raylib.UpdateMusicStream(v.music); // queue the first buffers now: a short sound starts this frame
        v.state = AudioVoiceState.Playing;
    }

    /// <summary>The clip as a 16-bit PCM WAV with <see cref="TailFrames"/> of silence after it (made once, pinned); null when it cannot be decoded.</summary>
    private static byte[]? WithTail(ClipData data, AudioClip clip)
    {
        if (data.withTail is not null || data.tailFailed) return data.withTail;
        data.tailFailed = true;
        var wave = LoadWave(clip.FileBytes, clip.format);
        if (wave.Data == null || wave.SampleCount == 0) return null;
        try
        {
            if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            int channels = (int)wave.Channels;
            long pcmBytes = (long)wave.SampleCount * channels * 2;
            long total = 44 + pcmBytes + (long)TailFrames * channels * 2;
            if (total > int.MaxValue) return null;
            var bytes = new byte[total];
            WriteWavHeader(bytes, channels, (int)wave.SampleRate, (int)(total - 44));
            new ReadOnlySpan<byte>(wave.Data, (int)pcmBytes).CopyTo(bytes.AsSpan(44));
            data.withTail = bytes;
            data.tailPin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            data.tailFailed = false;
            return bytes;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    private static void WriteWavHeader(Span<byte> to, int channels, int rate, int dataBytes)
    {
        "RIFF"u8.CopyTo(to);
        BinaryPrimitives.WriteInt32LittleEndian(to[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(to[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(to[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(to[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(to[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(to[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(to[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(to[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(to[34..], 16);
        "data"u8.CopyTo(to[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(to[40..], dataBytes);
    }

    private static void UnloadStream(Voice v)
    {
        Raylib.StopMusicStream(v.music);
        Raylib.UnloadMusicStream(v.music);
        v.music = default;
        v.loaded = false;
    }

    private static Wave LoadWave(byte[] bytes, AudioFileFormat format)
    {
        sbyte* ext = stackalloc sbyte[6];
        Extension(format, ext);
        fixed (byte* data = bytes)
            return Raylib.LoadWaveFromMemory(ext, data, bytes.Length);
    }

    private static void Extension(AudioFileFormat format, sbyte* ext)
    {
        string e = format switch
        {
            AudioFileFormat.Ogg => ".ogg",
            AudioFileFormat.Mp3 => ".mp3",
            AudioFileFormat.Flac => ".flac",
            _ => ".wav",
        };
        for (int i = 0; i < e.Length; i++) ext[i] = (sbyte)e[i];
        ext[e.Length] = 0;
    }
}
