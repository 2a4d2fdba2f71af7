using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Tests.Support;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

/// <summary>
/// The menu manager showing one of the game's screens (options 1, tutorial 3, console 7) with the real sound
/// manager, profile and idle manager behind it, saves in a fresh folder, and a test screen in the main menu's
/// place. Records what the screens ask of the parts around them (main menu, game flow, in-game interface).
/// </summary>
public sealed class ScreenTestScope : IDisposable
{
    public const int MainMenuStandIn = 0;

    public TempDataDir Dir { get; }
    public UiTestScope Ui { get; }
    public clSoundManager Sound { get; }
    public clProfileManager Profile { get; }
    public clIdleManager Idle { get; }
    public List<string> Links { get; } = new();
    public clMenuManager Manager => Ui.Manager;
    public HeadlessHost Host => Ui.Host;

    public ScreenTestScope(int screen, int language = 0)
    {
        Dir = new TempDataDir();
        Ui = new UiTestScope(firstScreen: screen);
        clColorBlindOption.ResetStatic();
        ManagerTemplates.Register();
        Sound = Resources.Load(ManagerTemplates.SoundManagerPath)!.Instantiate().GetComponent<clSoundManager>()!;
        // Silent stand-ins for the shipped clips: the manager's own behaviour is what is tested.
        Sound.pMusicList = [Clip("00_Default", 30f), Clip("01_Game", 30f)];
        Sound.pSoundList = [Clip("00_Click", 0.5f), Clip("01_Pop", 0.5f), Clip("02_Loop", 5f)];
        Sound.mInitiate();
        clGameRefs.pSoundManager = Sound;
        Profile = Resources.Load(ManagerTemplates.ProfileManagerPath)!.Instantiate().GetComponent<clProfileManager>()!;
        clGameRefs.pProfileManager = Profile;
        Idle = new GameObject("IdleManager").AddComponent<clIdleManager>();
        clGameData.pLocalization.pLanguageIdx = language;
        // The main menu is another helper's: a test screen stands in its place.
        Manager.pSubMenus[MainMenuStandIn] = UiTestScope.ScreenA;
        clScreenLinks.pMainMenuImmediateSpringIn = () => Links.Add("main menu springs in at once");
        clScreenLinks.pGamePlayAgain = () => Links.Add("play again");
        clScreenLinks.pUpdateTopPivotData = () => Links.Add("top bar refreshed");
        // Long enough for the screen to come in and its panel to settle.
        Step(90);
    }

    private static AudioClip Clip(string name, float seconds) => AudioClip.CreateSilent(name, (int)(seconds * 8000), 1, 8000);

    public void Step(int frames = 1) => Ui.Step(frames);

    public T Screen<T>() where T : clSubMenu => Assert.IsType<T>(Manager.pSubMenu);

    /// <summary>The touch component named <paramref name="name"/> on the screen or on an open popup.</summary>
    public clMenuTouchComponent Button(string name)
    {
        foreach (var t in Manager.gameObject.GetComponentsInChildren<clMenuTouchComponent>())
            if (t.name == name && t.gameObject.activeInHierarchy && !t.IsDestroyed) return t;
        throw new Xunit.Sdk.XunitException($"no button named '{name}' on screen");
    }

    /// <summary>A mouse click at the button's place on the screen, and two frames for it to land.</summary>
    public void Click(string name) => Click(Button(name));

    public void Click(clMenuTouchComponent button)
    {
        Host.Input.Press(Ui.Screen(button.transform.position)).Release();
        Step(3);
    }

    public byte[] File(string name) => System.IO.File.ReadAllBytes(Dir.File(name));

    public void Dispose()
    {
        Ui.Dispose();
        clColorBlindOption.ResetStatic();
        Dir.Dispose();
    }
}
