namespace Pellmoor.Engine;

/// <summary>
/// Plays one clip at a time (plus any number of one-shots) through the world's audio backend. The source keeps
/// the settings; the backend keeps the playback (whether it plays, where it is).
/// </summary>
/// <remarks>
/// A paused source is not playing; <see cref="Play"/> on a paused source continues from where it was, as
/// <see cref="UnPause"/> does. A position set with <see cref="time"/> or <see cref="timeSamples"/> while the
/// source is stopped is where the next <see cref="Play"/> starts. Disabling the source stops it; with
/// <see cref="playOnAwake"/> it starts its clip each time it is enabled.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private double _pendingStart;

    /// <summary>Start the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    private IAudioBackend Backend => gameObject._world.Audio;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what the source plays.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_clip is not null && !IsDestroyed) Backend.Stop(this);
            _clip = value;
            _pendingStart = 0;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (!IsDestroyed) Backend.SetLoop(this, value);
        }
    }

    /// <summary>0..1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume == v) return;
            _volume = v;
            PushVolume();
        }
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time. Clamped to 0..3.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (_pitch == p) return;
            _pitch = p;
            if (!IsDestroyed) Backend.SetPitch(this, p);
        }
    }

    /// <summary>Silences the source without changing <see cref="volume"/>.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>The volume the backend applies: 0 when muted.</summary>
    public float effectiveVolume => _mute ? 0f : _volume;

    private void PushVolume()
    {
        if (!IsDestroyed) Backend.SetVolume(this, effectiveVolume);
    }

    private AudioVoiceState State => IsDestroyed ? AudioVoiceState.Stopped : Backend.GetState(this);

    /// <summary>True while the clip plays or waits out its delay, or a one-shot sounds; false when paused or stopped.</summary>
    public bool isPlaying
    {
        get
        {
            if (IsDestroyed) return false;
            var s = Backend.GetState(this);
            return s is AudioVoiceState.Playing or AudioVoiceState.Scheduled || Backend.IsPlayingOneShot(this);
        }
    }

    /// <summary>True while the clip is held by <see cref="Pause"/>.</summary>
    public bool isPaused => State == AudioVoiceState.Paused;

    /// <summary>Play position in seconds of the clip.</summary>
    public float time
    {
        get => (float)Position;
        set => Position = value;
    }

    /// <summary>Play position in samples of the clip.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)Math.Min(_clip.samples, Math.Floor(Position * _clip.frequency + 1e-6));
        set
        {
            if (_clip is null || _clip.frequency <= 0) return;
            Position = (double)Math.Max(0, value) / _clip.frequency;
        }
    }

    private double Position
    {
        get => State == AudioVoiceState.Stopped ? _pendingStart : Backend.GetTime(this);
        set
        {
            double len = _clip?.lengthSeconds ?? 0.0;
            double t = double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, len);
            if (State == AudioVoiceState.Stopped) _pendingStart = t;
            else Backend.Seek(this, t);
        }
    }

    /// <summary>Plays the clip from the start (or the position set while stopped); continues a paused clip.</summary>
    public void Play()
    {
        if (State == AudioVoiceState.Paused)
        {
            Backend.Resume(this);
            return;
        }
        StartVoice(0.0);
    }

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay) => StartVoice(float.IsNaN(delay) ? 0.0 : Math.Max(0.0, delay));

    private void StartVoice(double delay)
    {
        if (_clip is null) return;
        if (!CanPlay()) return;
        double start = _pendingStart;
        _pendingStart = 0;
        Backend.Play(this, _clip, start, delay, effectiveVolume, _pitch, _loop);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning("AudioSource.PlayOneShot called with no clip", this);
            return;
        }
        if (!CanPlay()) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        Backend.PlayOneShot(this, oneShot, effectiveVolume * scale, _pitch);
    }

    private bool CanPlay()
    {
        if (IsDestroyed) return false;
        if (isActiveAndEnabled) return true;
        Log.Warning("AudioSource: cannot play a disabled audio source", this);
        return false;
    }

    /// <summary>Holds the clip (and one-shots) where they are; <see cref="isPlaying"/> turns false.</summary>
    public void Pause()
    {
        if (!IsDestroyed) Backend.Pause(this);
    }

    /// <summary>Continues a paused source; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (!IsDestroyed && Backend.GetState(this) == AudioVoiceState.Paused) Backend.Resume(this);
    }

    /// <summary>Stops the clip and the one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        _pendingStart = 0;
        if (!IsDestroyed) Backend.Stop(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        _pendingStart = 0;
        gameObject._world.Audio.Stop(this);
    }

    protected override void OnDestroy() => gameObject._world.Audio.Release(this);
}
