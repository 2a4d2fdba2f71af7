using System.Collections.Immutable;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// The pause panel (sub-menu 4), opened by the engine's manage state when the player pauses during play:
/// resume, retry the level, the options, or quit to the main menu. Escape or a gamepad's B resumes, as does
/// Enter or A (the default choice).
/// </summary>
public sealed class clSubPause : clSubMenu
{
    public const string cNTF_PAUSE_RESUME = "NTF_PAUSE_RESUME";
    public const string cNTF_PAUSE_RETRY = "NTF_PAUSE_RETRY";
    public const string cNTF_PAUSE_OPTIONS = "NTF_PAUSE_OPTIONS";
    public const string cNTF_PAUSE_QUIT = "NTF_PAUSE_QUIT";

    private static readonly ImmutableArray<string> cOBSERVED = [cNTF_PAUSE_RESUME, cNTF_PAUSE_RETRY, cNTF_PAUSE_OPTIONS, cNTF_PAUSE_QUIT];

    public clMenuPositionComponent? pMainPivot;
    public clMenuTouchComponent[] buttons = [];
    /// <summary>A choice was made; the panel ignores further presses.</summary>
    public bool willExit;

    private bool _buttonsOn;

    public override void SpringInComponents()
    {
        pMainPivot?.SpringToShowingPosition(0f);
        AttachShadow();
    }

    public override void SpringOutComponents()
    {
        pMainPivot?.SpringToHiddenPosition(0f);
        RemoveShadow();
    }

    public override void RegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.AddObserver(this, cOBSERVED[i]);
    }

    public override void UnRegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.RemoveObserver(this, cOBSERVED[i]);
    }

    private static clEngine? Engine => clGameRefs.pEngine?.pScript is { IsDestroyed: false } e ? e : null;

    public void NTF_PAUSE_RESUME()
    {
        if (willExit) return;
        willExit = true;
        Engine?.ReturnFromManageState();
    }

    public void NTF_PAUSE_RETRY()
    {
        if (willExit) return;
        willExit = true;
        Engine?.ReturnFromManageState();
        clNotificationCenter.PostNotification(this, Snake.clJumper.cNTF_GAME_RETRY);
    }

    public void NTF_PAUSE_OPTIONS()
    {
        if (willExit || !clMenuScreens.Request(clMenuManager.SUB_IDX_OPTIONS)) return;
        willExit = true;
    }

    public void NTF_PAUSE_QUIT()
    {
        if (willExit) return;
        willExit = true;
        Engine?.ReturnFromManageState();
        var manager = clGameRefs.pGameManager;
        if (manager.IsAlive()) manager.mEventQuitToMainMenu();
    }

    protected override void Start()
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.SetInputEnabled(false);
    }

    protected override void Update()
    {
        // Dead until the panel stands and the mouse button is up, like every screen.
        if (!_buttonsOn)
        {
            if (clMenuManager.GetInstance() is not { } menus || !menus.IsMenuIdle() || clSubMain.InputHeld()) return;
            _buttonsOn = true;
            for (int i = 0; i < buttons.Length; i++) buttons[i]?.SetInputEnabled(true);
        }
        if (willExit || clMenuManager.GetInstance() is not { activeSubMenuIndex: clMenuManager.SUB_IDX_PAUSE }) return;
        if (clMenuKeys.BackPressed() || clMenuKeys.ConfirmPressed() || Input.GetGamepadButtonDown(GamepadButton.Start)) NTF_PAUSE_RESUME();
    }
}
