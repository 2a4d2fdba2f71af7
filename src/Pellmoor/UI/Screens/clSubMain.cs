using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The main menu, shown over the next level between plays: the title, a top bar with the money and the level,
/// the big play button and a row of secondary buttons. It slides in when the game camera says the level is in
/// view (or at once when coming back from the options), and its play button stays dead until the panel has
/// arrived and the mouse button is up, so the click that closed another screen cannot start a game. Enter,
/// Space and a gamepad's A press Play.
/// </summary>
public sealed class clSubMain : clSubMenu
{
    public const string cNTF_SPRING_IN_SUB_MAIN = "NTF_SPRING_IN_SUB_MAIN";
    public const string cNTF_BTN_PLAY = "NTF_BTN_PLAY";
    public const string cNTF_BTN_SETTINGS = "NTF_BTN_SETTINGS";
    /// <summary>The shop button (a screen this game may not have; then it says so and stays).</summary>
    public const string cNTF_BTN_SHOP = "NTF_BTN_SHOP";
    public const float cMAIN_PIVOT_DELAY = 0.3f;
    /// <summary>How close to its place the panel must be before Play takes presses.</summary>
    public const float cARRIVED_DISTANCE = 0.2f;

    public clMenuPositionComponent? pMainPivot;
    public clMenuPositionComponent? pTopPivot;
    public clMenuPositionComponent? pivotBottom;
    public clMenuTouchComponent? tcBtnPlayGame;
    public GameObject? gameTitle;
    public clMenuTouchComponent[] tcSettingsButtons = [];
    public clUiLabel? txtCurrency;
    public clUiLabel? txtCurrentLevel;
    public int pPopUpInterID = -1;
    public bool playButtonHasBeenEnabled;
    /// <summary>The banner area's cover, moved down on tall-notch screens.</summary>
    public clAdsCover? adsCover;
    /// <summary>The news feed's card at the left edge.</summary>
    public clNewsfeed? pNewsfeed;
    public bool springInWasExecuted;

    /// <summary>True until the first main menu of the run has been shown.</summary>
    public static bool firstMenuRun = true;
    /// <summary>The idle manager's data has been loaded in this run.</summary>
    public static bool idleManagerLoadCallDone;
    /// <summary>Set by the options screen's back button: the next main menu slides in at once.</summary>
    public static bool imediateSpringIn;
    /// <summary>Set when play begins.</summary>
    public static bool playEvilTune;

    private bool _backToPause;
    private long _shownMoney = long.MinValue;
    private int _shownLevel = int.MinValue;

    public static void ResetStatic()
    {
        firstMenuRun = true;
        idleManagerLoadCallDone = false;
        imediateSpringIn = false;
        playEvilTune = false;
    }

    // ---- the menu manager's steps -------------------------------------------------------------------

    public override void SpringInComponents()
    {
        // Back from the options while a level is paused: the pause panel is where the player came from. It is
        // asked for once this screen has settled in (a request now would be taken for this screen's own).
        if (clGameRefs.pEngine?.pScript is { IsDestroyed: false, currentState: clEngine.STATE_MANAGE } && clEngine.gameIsLive)
        {
            imediateSpringIn = false;
            _backToPause = true;
            return;
        }
        if (!imediateSpringIn) return;
        imediateSpringIn = false;
        NTF_SPRING_IN_SUB_MAIN();
    }

    public override void SpringOutComponents()
    {
        pMainPivot?.SpringToHiddenPosition(0f);
        pTopPivot?.SpringToHiddenPosition(0f);
        pivotBottom?.SpringToHiddenPosition(0f);
        pNewsfeed?.Hide();
    }

    public override void RegisterObservers()
    {
        clNotificationCenter.AddObserver(this, cNTF_SPRING_IN_SUB_MAIN);
        clNotificationCenter.AddObserver(this, cNTF_BTN_PLAY);
        clNotificationCenter.AddObserver(this, cNTF_BTN_SETTINGS);
        clNotificationCenter.AddObserver(this, cNTF_BTN_SHOP);
    }

    public override void UnRegisterObservers()
    {
        clNotificationCenter.RemoveObserver(this, cNTF_SPRING_IN_SUB_MAIN);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_PLAY);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_SETTINGS);
        clNotificationCenter.RemoveObserver(this, cNTF_BTN_SHOP);
    }

    // ---- messages -----------------------------------------------------------------------------------

    public void NTF_SPRING_IN_SUB_MAIN()
    {
        pMainPivot?.SpringToShowingPosition(cMAIN_PIVOT_DELAY);
        pTopPivot?.SpringToShowingPosition(0f);
        pivotBottom?.SpringToShowingPosition(0f);
        springInWasExecuted = true;
    }

    public void NTF_BTN_PLAY()
    {
        var manager = clGameRefs.pGameManager;
        if (manager.IsAlive()) manager.mEventMainMenuBtPlay();
    }

    public void NTF_BTN_SETTINGS()
    {
        if (!clMenuScreens.Exists(clMenuManager.SUB_IDX_OPTIONS))
        {
            clMenuScreens.Request(clMenuManager.SUB_IDX_OPTIONS); // says why nothing happens
            return;
        }
        tcBtnPlayGame?.SetInputEnabled(false);
        DisableInterfaceButtons();
        clMenuScreens.Request(clMenuManager.SUB_IDX_OPTIONS);
    }

    public void NTF_BTN_SHOP()
    {
        if (!clMenuScreens.Exists(clMenuManager.SUB_IDX_SHOP))
        {
            clMenuScreens.Request(clMenuManager.SUB_IDX_SHOP);
            return;
        }
        tcBtnPlayGame?.SetInputEnabled(false);
        DisableInterfaceButtons();
        clMenuScreens.Request(clMenuManager.SUB_IDX_SHOP);
    }

    // ---- operations ---------------------------------------------------------------------------------

    /// <summary>Money as "$" and the formatted amount; the level as "Level " and the stored level + 1.</summary>
    public void UpdateTopPivotData()
    {
        var profile = clGameRefs.pProfileManager;
        if (!profile.IsAlive()) return;
        long money = profile.pData.pShop.pTokens;
        int level = profile.pData.pScore.pLevel;
        if (money != _shownMoney)
        {
            _shownMoney = money;
            txtCurrency?.SetText("$" + clAuxFunctions.mFormatValue(money));
        }
        if (level != _shownLevel)
        {
            _shownLevel = level;
            txtCurrentLevel?.SetText("Level " + Saturating.Add(level, 1));
        }
    }

    public void EventPlayerReceivedMoney() => UpdateTopPivotData();

    public void DisableInterfaceButtons()
    {
        for (int i = 0; i < tcSettingsButtons.Length; i++) tcSettingsButtons[i]?.SetInputEnabled(false);
    }

    public void EnableInterfaceButtons()
    {
        for (int i = 0; i < tcSettingsButtons.Length; i++) tcSettingsButtons[i]?.SetInputEnabled(true);
    }

    public void FireLockPopup() =>
        pPopUpInterID = clGameRefs.pPopupRequests?.RequestPopupNoButtons(clPopupManager.POPUP_ID_JUST_SPINNER, "", "", "", false, 0f) ?? -1;

    public static bool VerifyInternetNoPopup() => clAndroidTools.mIsConnected();

    public static bool VerifyInternetWithFeedbackPopup()
    {
        if (VerifyInternetNoPopup()) return true;
        int lang = clGameData.pLocalization.pLanguageIdx;
        clMenuManager.GetInstance()?.pPopupManager?.RequestPopupOK(clPopupManager.POPUP_ID_OK_A,
            L(clLocStrings.cLST_POPUP_TITLE_ERROR, lang), L(clLocStrings.cLST_POPUP_MSG_NO_INTERNET, lang), L(clLocStrings.cLST_POPUP_BTN_OK, lang), "", true);
        return false;
    }

    private static string L(IReadOnlyList<string> table, int lang) => (uint)lang < (uint)table.Count ? table[lang] : table[0];

    // ---- life ---------------------------------------------------------------------------------------

    protected override void Start()
    {
        if (firstMenuRun)
        {
            firstMenuRun = false;
            gameTitle?.SetActive(true);
            // The haptic entry point does nothing on a desktop.
        }
        else gameTitle?.SetActive(false);
        if (!idleManagerLoadCallDone && clIdleManager.GetInstance() is { } idle)
        {
            idleManagerLoadCallDone = true;
            idle.LoadData();
            idle.EvaluateOfflineEarnings(false);
            // The offline popup (if the time away earned anything) shows this amount once it starts.
            clPopupOfflineEarnings.offlineEarningsBaseAmount = idle.pOfflineEarnings;
        }
        UpdateTopPivotData();
        tcBtnPlayGame?.SetInputEnabled(false);
        ArrangeSecondaryButtons();
        if (adsCover is not null) adsCover.pTallNotchScreen = clMenuCamera.isIphoneX;
    }

    protected override void Update()
    {
        if (_backToPause)
        {
            if (clMenuManager.GetInstance() is { pCurrentState: clMenuManager.STATE.IDLE } menus && ReferenceEquals(menus.pSubMenu, this))
            {
                _backToPause = false;
                menus.RequestMenuIndex(clMenuManager.SUB_IDX_PAUSE);
            }
            return;
        }
        // Money can arrive while the menu is up (the offline earnings): the bar follows, with no text made unless it changed.
        UpdateTopPivotData();
        if (!playButtonHasBeenEnabled)
        {
            if (springInWasExecuted && HasArrived() && !InputHeld())
            {
                playButtonHasBeenEnabled = true;
                tcBtnPlayGame?.SetInputEnabled(true);
            }
            return;
        }
        if (tcBtnPlayGame is { isInputEnabled: true } && clMenuKeys.ConfirmPressed()) NTF_BTN_PLAY();
    }

    /// <summary>
    /// Only the buttons whose screen this build has are shown, side by side in the middle of the bottom row;
    /// one without a screen would be a button that does nothing.
    /// </summary>
    private void ArrangeSecondaryButtons()
    {
        int shown = 0;
        for (int i = 0; i < tcSettingsButtons.Length; i++)
        {
            var b = tcSettingsButtons[i];
            if (b is null) continue;
            bool has = i >= cSECONDARY_SCREENS.Length || clMenuScreens.Exists(cSECONDARY_SCREENS[i]);
            b.gameObject.SetActive(has);
            if (has) shown++;
        }
        float x = -(shown - 1) * cSECONDARY_SPACING * 0.5f;
        for (int i = 0; i < tcSettingsButtons.Length; i++)
        {
            var b = tcSettingsButtons[i];
            if (b is null || !b.gameObject.activeSelf) continue;
            b.transform.localPosition = b.transform.localPosition with { X = x };
            x += cSECONDARY_SPACING;
        }
    }

    /// <summary>The screen each secondary button opens, in the order of <see cref="tcSettingsButtons"/>.</summary>
    private static readonly ImmutableArray<int> cSECONDARY_SCREENS = [clMenuManager.SUB_IDX_OPTIONS, clMenuManager.SUB_IDX_SHOP];
    public const float cSECONDARY_SPACING = 1.4f;

    /// <summary>The panel is where it shows (its spring near enough, not still waiting for its delay).</summary>
    private bool HasArrived()
    {
        if (pMainPivot is null) return true;
        if (pMainPivot.springDelay > 0f || !pMainPivot.IsNearEnough()) return false;
        var p = pMainPivot.transform.localPosition;
        return Vector2.Distance(new Vector2(p.X, p.Y), pMainPivot.pWorkingShowingPosition) < cARRIVED_DISTANCE;
    }

    /// <summary>No finger on a touch screen; on a desktop the primary mouse button up.</summary>
    public static bool InputHeld() => Input.isDesktop ? Input.GetMouseButton(0) : Input.touchCount > 0;
}
