using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;

namespace Pellmoor.Content;

/// <summary>Templates of the managers that live for the whole run ("Managers/...").</summary>
public static class ManagerTemplates
{
    /// <summary>Audio sources on the sound manager: channel 0 plays the music, the other eleven the effects.</summary>
    public const int cSOUND_CHANNEL_COUNT = 12;

    public static string SoundManagerPath => clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_SOUND_NAME;

    public static string ProfileManagerPath => clGameDefs.cPREFAB_MANAGER_PATH + clGameDefs.cPREFAB_MANAGER_PROFILE_NAME;

    /// <summary>The object that serves screen flashes, managed sounds and haptic rolls during play.</summary>
    public const string cGAME_FX_PATH = "Managers/GameFx";

    public static void Register()
    {
        Resources.Register(SoundManagerPath, BuildSoundManager);
        Resources.Register(ProfileManagerPath, static go => go.AddComponent<clProfileManager>());
        Resources.Register(cGAME_FX_PATH, static go => go.AddComponent<clGameFx>());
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
