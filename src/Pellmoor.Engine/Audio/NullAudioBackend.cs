namespace Pellmoor.Engine;

/// <summary>
/// No device: nothing is heard, but playback keeps exact time so tests can check what plays, on which
/// source, at which volume, and when it stops. Each frame a playing voice moves on by the unscaled frame
/// time × its pitch; a non-looping voice stops at the clip's end (position back to 0), a looping one wraps;
/// a delayed voice waits out its delay in real time and carries the rest of that frame into its position;
/// a paused voice (or every voice, under the listener's pause) holds.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>What one voice is doing (read it in tests).</summary>
    public sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public AudioVoiceState state;
        /// <summary>Seconds into the clip.</summary>
        public double position;
        /// <summary>Real seconds left before a scheduled voice starts.</summary>
        public double delay;
        public float volume;
        public float pitch = 1f;
        public bool loop;
        public bool oneShot;
        /// <summary>Whether the voice was waiting out a delay when it was paused.</summary>
        internal bool pausedWhileScheduled;
    }

    private readonly Dictionary<AudioSource, Voice> _main = new();
    private readonly List<Voice> _oneShots = new();
    private float _masterVolume = 1f;

    /// <summary>How many voices were started so far (main voices and one-shots).</summary>
    public int StartCount { get; private set; }

    /// <summary>The last voice started, main or one-shot (null before the first).</summary>
    public Voice? LastStarted { get; private set; }

    /// <summary>The one-shots still sounding.</summary>
    public IReadOnlyList<Voice> OneShots => _oneShots;

    /// <summary>The main voice of a source, or null when it never played (a finished voice stays, stopped).</summary>
    public Voice? GetVoice(AudioSource source) => _main.TryGetValue(source, out var v) ? v : null;

    public float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool paused { get; set; }

    public void Update(float unscaledDeltaTime)
    {
        if (paused || !(unscaledDeltaTime > 0f)) return;
        double dt = unscaledDeltaTime;
        foreach (var v in _main.Values) Advance(v, dt);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            Advance(_oneShots[i], dt);
            if (_oneShots[i].state == AudioVoiceState.Stopped) _oneShots.RemoveAt(i);
        }
    }

    private static void Advance(Voice v, double dt)
    {
        if (v.state == AudioVoiceState.Scheduled)
        {
            v.delay -= dt;
            if (v.delay > 0) return;
            dt = -v.delay;
            v.delay = 0;
            v.state = AudioVoiceState.Playing;
        }
        if (v.state != AudioVoiceState.Playing) return;
        double length = v.clip.lengthSeconds;
        v.position += dt * v.pitch;
        if (v.position < length) return;
        if (v.loop && length > 0) v.position %= length;
        else
        {
            v.state = AudioVoiceState.Stopped;
            v.position = 0;
        }
    }

    public AudioClip? Decode(string name, byte[] fileBytes, AudioFileFormat format) => null;

    public void Play(AudioSource source, AudioClip clip, double startSeconds, double delaySeconds, float volume, float pitch, bool loop)
    {
        if (!_main.TryGetValue(source, out var v)) _main[source] = v = new Voice { source = source };
        v.clip = clip;
        v.position = Math.Clamp(startSeconds, 0, clip.lengthSeconds);
        v.delay = Math.Max(0, delaySeconds);
        v.state = v.delay > 0 ? AudioVoiceState.Scheduled : AudioVoiceState.Playing;
        v.pausedWhileScheduled = false;
        v.volume = volume;
        v.pitch = pitch;
        v.loop = loop;
        StartCount++;
        LastStarted = v;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var v = new Voice { source = source, clip = clip, state = AudioVoiceState.Playing, volume = volume, pitch = pitch, oneShot = true };
        _oneShots.Add(v);
        StartCount++;
        LastStarted = v;
    }

    public void Stop(AudioSource source)
    {
        if (_main.TryGetValue(source, out var v))
        {
            v.state = AudioVoiceState.Stopped;
            v.position = 0;
            v.delay = 0;
        }
        RemoveOneShots(source);
    }

    private void RemoveOneShots(AudioSource source)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_oneShots[i].source, source)) _oneShots.RemoveAt(i);
    }

    public void Pause(AudioSource source)
    {
        if (_main.TryGetValue(source, out var v) && v.state is AudioVoiceState.Playing or AudioVoiceState.Scheduled)
        {
            v.pausedWhileScheduled = v.state == AudioVoiceState.Scheduled;
            v.state = AudioVoiceState.Paused;
        }
        foreach (var o in _oneShots)
            if (ReferenceEquals(o.source, source) && o.state == AudioVoiceState.Playing) o.state = AudioVoiceState.Paused;
    }

    public void Resume(AudioSource source)
    {
        if (_main.TryGetValue(source, out var v) && v.state == AudioVoiceState.Paused)
            v.state = v.pausedWhileScheduled ? AudioVoiceState.Scheduled : AudioVoiceState.Playing;
        foreach (var o in _oneShots)
            if (ReferenceEquals(o.source, source) && o.state == AudioVoiceState.Paused) o.state = AudioVoiceState.Playing;
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_main.TryGetValue(source, out var v)) v.volume = volume;
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (_main.TryGetValue(source, out var v)) v.pitch = pitch;
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (_main.TryGetValue(source, out var v)) v.loop = loop;
    }

    public void Seek(AudioSource source, double seconds)
    {
        if (_main.TryGetValue(source, out var v) && v.state != AudioVoiceState.Stopped)
            v.position = Math.Clamp(seconds, 0, v.clip.lengthSeconds);
    }

    public AudioVoiceState GetState(AudioSource source) => _main.TryGetValue(source, out var v) ? v.state : AudioVoiceState.Stopped;

    public bool IsPlayingOneShot(AudioSource source)
    {
        foreach (var o in _oneShots)
            if (ReferenceEquals(o.source, source) && o.state == AudioVoiceState.Playing) return true;
        return false;
    }

    public double GetTime(AudioSource source) =>
        _main.TryGetValue(source, out var v) && v.state != AudioVoiceState.Stopped ? v.position : 0;

    public void Release(AudioSource source)
    {
        _main.Remove(source);
        RemoveOneShots(source);
    }

    public void Unload(AudioClip clip) { }

    public void Dispose()
    {
        _main.Clear();
        _oneShots.Clear();
    }
}
