using Pellmoor.Engine;
using Pellmoor.Services;
using Pellmoor.Snake;
using Pellmoor.UI;

namespace Pellmoor.Core;

/// <summary>
/// What a desktop player expects around the game flow: losing the window's focus pauses play and lowers the
/// music, regaining it resumes; Escape (or a gamepad's B or Start) during play opens the pause panel and on a
/// screen goes back; R gives the level up and plays it again. Lives on the game manager's object.
/// </summary>
public sealed class clDesktopHabits : Behaviour
{
    /// <summary>The music's share of its volume while the window is in the background.</summary>
    public const float cBACKGROUND_MUSIC_SHARE = 0.25f;
    /// <summary>The back messages of the screens that handle their own back button.</summary>
    public const string NTF_OPTIONS_BACK = "NTF_BACK_BTN_PRESSED";
    public const string NTF_CONSOLE_BACK = "NTF_BTN_BACK";
    public const int cSUB_IDX_DEBUG_CONSOLE = 7;

    /// <summary>Play is suspended because the window lost its focus (not by the player).</summary>
    public bool pausedByFocus;
    public bool musicLowered;

    private static clEngine? Engine => clGameRefs.pEngine?.pScript is { IsDestroyed: false } e ? e : null;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var sound = clGameRefs.pSoundManager;
        if (!hasFocus)
        {
            if (sound.IsAlive())
            {
                sound.mSetMusicVolume(clSoundManager.cMUSIC_CHANNEL, sound.pCapabilities.pMusic.pVolume * cBACKGROUND_MUSIC_SHARE);
                musicLowered = true;
            }
            var engine = Engine;
            if (engine is not null && clEngine.gameIsLive && engine.currentState == clEngine.STATE_IDLE && !engine.requestStateManageFlag)
            {
                engine.RequestManageState(clEngine.MANAGE_ACTION_EVENT);
                pausedByFocus = true;
            }
            return;
        }
        if (musicLowered && sound.IsAlive()) sound.mSetMusicVolume(clSoundManager.cMUSIC_CHANNEL, sound.pCapabilities.pMusic.pVolume);
        musicLowered = false;
        if (!pausedByFocus) return;
        pausedByFocus = false;
        var e = Engine;
        if (e is null) return;
        // Focus may come back before the engine took the request: then the request is simply withdrawn.
        if (e.requestStateManageFlag && e.lauchManageStateAction == clEngine.MANAGE_ACTION_EVENT) e.requestStateManageFlag = false;
        else if (e.currentState == clEngine.STATE_MANAGE && e.lauchManageStateAction == clEngine.MANAGE_ACTION_EVENT) e.ReturnFromManageState();
    }

    protected override void Update()
    {
        var menus = clMenuManager.GetInstance();
        if (menus is null || clMenuKeys.PopupHasKeys()) return;
        bool back = clMenuKeys.BackPressed();
        bool start = Input.GetGamepadButtonDown(GamepadButton.Start);
        if (menus.activeSubMenuIndex == clMenuManager.SUB_IDX_NONE)
        {
            if (!menus.IsMenuIdle() || !clEngine.gameIsLive || Engine is not { currentState: clEngine.STATE_IDLE } engine) return;
            if ((back || start) && clMenuScreens.Exists(clMenuManager.SUB_IDX_PAUSE)) engine.RequestManageState(clEngine.MANAGE_ACTION_MENU);
            else if (Input.GetKeyDown(KeyCode.R)) clNotificationCenter.PostNotification(this, clJumper.cNTF_GAME_RETRY);
            return;
        }
        if (!back || menus.pCurrentState != clMenuManager.STATE.IDLE) return;
        // The pause panel and the results answer their own keys; the main menu has nowhere to go back to.
        switch (menus.activeSubMenuIndex)
        {
            case clMenuManager.SUB_IDX_OPTIONS:
                clNotificationCenter.PostNotification(this, NTF_OPTIONS_BACK);
                break;
            case cSUB_IDX_DEBUG_CONSOLE:
                clNotificationCenter.PostNotification(this, NTF_CONSOLE_BACK);
                break;
            case clMenuManager.SUB_IDX_TUTORIAL:
            case clMenuManager.SUB_IDX_SHOP:
            case clMenuManager.SUB_IDX_MISSIONS:
                // Back to the main menu, which slides in at once as it does from the options.
                clSubMain.imediateSpringIn = true;
                menus.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
                break;
        }
    }
}
