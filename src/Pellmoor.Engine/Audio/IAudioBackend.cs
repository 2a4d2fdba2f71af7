namespace Pellmoor.Engine;

/// <summary>What a source's main voice is doing, as the backend sees it.</summary>
public enum AudioVoiceState
{
    /// <summary>No voice, or it ran to its end, or it was stopped.</summary>
    Stopped,
    /// <summary>Started with a delay that has not run out yet (counts as playing).</summary>
    Scheduled,
    Playing,
    /// <summary>Paused by the source; holds its position (and what is left of its delay).</summary>
    Paused,
}

/// <summary>
/// Plays audio for the world's <see cref="AudioSource"/>s. The backend owns the voices: the source tells it
/// what to start, stop, pause and change, and asks it where playback is. Every call is keyed by the source
/// (one main voice per source, plus any number of one-shots). Calls for a source with no voice do nothing.
/// </summary>
/// <remarks>
/// Volumes given to the backend are the source's effective volume (0 when muted, else 0..1); the
/// listener's <see cref="masterVolume"/> and <see cref="paused"/> apply on top, to every voice. Times are in
/// seconds of the clip (pitch 2 moves through the clip twice as fast). The world calls <see cref="Update"/>
/// once per frame after <c>LateUpdate</c> with the unscaled frame time, and <see cref="IDisposable.Dispose"/>
/// at shutdown. Nothing here may throw out of a frame: a backend logs and carries on.
/// </remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>Advances playback by the frame's unscaled time (ends finished voices, starts due delayed ones).</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>
    /// Makes a clip of a file the engine does not parse itself (Ogg, MP3, FLAC): reads its length, channels
    /// and rate. <c>null</c> when this backend cannot decode the format (the caller logs it).
    /// </summary>
    AudioClip? Decode(string name, byte[] fileBytes, AudioFileFormat format);

    /// <summary>
    /// Starts the source's main voice on <paramref name="clip"/>, replacing what it played. Playback begins at
    /// <paramref name="startSeconds"/> into the clip once <paramref name="delaySeconds"/> (real time) have passed.
    /// </summary>
    void Play(AudioSource source, AudioClip clip, double startSeconds, double delaySeconds, float volume, float pitch, bool loop);

    /// <summary>Plays a clip once over whatever the source plays; stopped and paused with the source.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>Ends the main voice and the one-shots of the source.</summary>
    void Stop(AudioSource source);

    /// <summary>Holds the source's voices where they are.</summary>
    void Pause(AudioSource source);

    /// <summary>Continues paused voices from where they were held.</summary>
    void Resume(AudioSource source);

    void SetVolume(AudioSource source, float volume);
    void SetPitch(AudioSource source, float pitch);
    void SetLoop(AudioSource source, bool loop);

    /// <summary>Moves the main voice to a position in the clip (clamped to the clip).</summary>
    void Seek(AudioSource source, double seconds);

    /// <summary>State of the source's main voice.</summary>
    AudioVoiceState GetState(AudioSource source);

    /// <summary>Whether any one-shot of the source is still sounding (or waiting out a listener pause).</summary>
    bool IsPlayingOneShot(AudioSource source);

    /// <summary>Position of the main voice in seconds of the clip; 0 when stopped.</summary>
    double GetTime(AudioSource source);

    /// <summary>The source is gone for good: stop and forget its voices.</summary>
    void Release(AudioSource source);

    /// <summary>A clip is no longer needed: free whatever the backend made for it (sound, stream).</summary>
    void Unload(AudioClip clip);

    /// <summary>The listener's volume over every voice, 0..1.</summary>
    float masterVolume { get; set; }

    /// <summary>The listener's pause: while set, no voice advances and no delay runs out.</summary>
    bool paused { get; set; }
}
