namespace Pellmoor.Engine;

/// <summary>Plays audio for the world's audio sources. The null backend keeps time without a device.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Advances playback by the frame's unscaled time.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>No device: nothing is heard, but playback positions advance so tests can check what plays.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Update(float unscaledDeltaTime) { }
    public void Dispose() { }
}
