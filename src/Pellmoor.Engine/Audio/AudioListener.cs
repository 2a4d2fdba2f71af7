namespace Pellmoor.Engine;

/// <summary>
/// The ear of the scene. Its class-wide <see cref="volume"/> and <see cref="pause"/> act on every voice of the
/// current world's audio backend (they live in the backend, so a new world starts at full volume, unpaused).
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Volume over everything, 0..1.</summary>
    public static float volume
    {
        get => World.Current.Audio.masterVolume;
        set => World.Current.Audio.masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, nothing advances: voices hold their positions and delays stop counting down.</summary>
    public static bool pause
    {
        get => World.Current.Audio.paused;
        set => World.Current.Audio.paused = value;
    }
}
