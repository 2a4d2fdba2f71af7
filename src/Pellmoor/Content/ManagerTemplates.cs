using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Services;

namespace Pellmoor.Content;

/// <summary>Templates of the managers that live for the whole run ("Managers/...").</summary>
public static class ManagerTemplates
{
    /// <summary>Audio sources on the sound manager: channel 0 plays the music, the other eleven the effects.</summary>
    public const int cSOUND_CHANNEL_COUNT = 12;

    public static string SoundManagerPath => clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_SOUND_NAME;

    public static void Register()
    {
        Resources.Register(SoundManagerPath, BuildSoundManager);
        ThemeTemplates.Register();
    }

    private static void BuildSoundManager(GameObject go)
    {
        for (int i = 0; i < cSOUND_CHANNEL_COUNT; i++)
        {
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        go.AddComponent<clSoundManager>();
    }
}
