using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Picks the audio backend: raylib when a sound device opens, else the engine's silent backend (which keeps
/// time, so the game behaves the same). Without a device no clip is ever handed to raylib: some of its
/// loaders misbehave then.
/// </summary>
public static class AudioDevice
{
    private static bool _open;

    public static IAudioBackend Open(bool mute)
    {
        if (mute) return new NullAudioBackend();
        using (NativeStderr.Silenced()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("WARNING: no sound device could be opened; the game runs without sound");
            return new NullAudioBackend();
        }
        _open = true;
        return new RaylibAudioBackend();
    }

    public static void Close()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseAudioDevice();
    }
}
