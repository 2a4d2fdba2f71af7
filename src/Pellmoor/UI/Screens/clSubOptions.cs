using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The options screen (sub-menu 1): sound on/off, the interface language, the colour-blind shapes, a tutorial
/// reset, the privacy page and the way back to the main menu. Pressing the sound button a set number of times
/// in a row opens the hidden debug popup, whose buttons (debug money, levels and upgrades, the debug console)
/// this screen answers while it is on screen.
/// </summary>
public sealed class clSubOptions : clSubMenu
{
    /// <summary>Sound presses in a row that open the debug popup; even, so the sound ends as it was.</summary>
    public const int cDEBUG_PRESS_COUNT = 6;
    public const string cLEGAL_LINE = "© 2025 Pellmoor · version 1.0";
    public const string cDEBUG_POPUP_MESSAGE = "DEBUG";
    public const string cDEBUG_POPUP_BUTTON = "CLOSE";
    public const long cDEBUG_MONEY_SMALL = 1000;
    public const long cDEBUG_MONEY_LARGE = 1000000;

    /// <summary>The colour-blind button's message (a desktop addition).</summary>
    public const string cNTF_BTN_COLOR_BLIND = "NTF_BTN_COLOR_BLIND";
    /// <summary>The debug popup's console button.</summary>
    public const string cNTF_DBG_CONSOLE = "NTF_DBG_CONSOLE";

    /// <summary>The messages the screen observes while on screen, in registration order.</summary>
    public static readonly ImmutableArray<string> cOBSERVED =
    [
        "NTF_BTN_SOUND", "NTF_MUSIC_BTN", "NTF_BACK_BTN_PRESSED", "NTF_RESET_TUTORIAL_BTN", "NTF_QUALITY_BTN",
        "NTF_BTN_GAME_CENTER", "NTF_BTN_PRIVACY", "NTF_DBG_LVL_UP", "NTF_DBG_LVL_DN", "NTF_DBG_LVL_UP5", "NTF_DBG_LVL_DN5",
        "NTF_DBG_MONEY1000", "NTF_DBG_MONEY10K", "NTF_DBG_CHAR_UNLOCK", "NTF_DBG_LANG", "NTF_DBG_COHORTS",
        "NTF_DBG_NEXT_MISSION", "NTF_DBG_MAZE_UP", "NTF_DBG_MAZE_DN", cNTF_BTN_COLOR_BLIND, cNTF_DBG_CONSOLE,
    ];

    public int pCheatCount;
    /// <summary>Sound presses that open the debug popup (a template setting).</summary>
    public int debugPressCount = cDEBUG_PRESS_COUNT;
    public clMenuPositionComponent? pMainPivot;
    public SpriteRenderer? srSoundIcon;
    public Sprite? sprSoundOn;
    public Sprite? sprSoundOff;
    /// <summary>The quality button; this game has none.</summary>
    public SpriteRenderer? btnQuality;
    public clUiLabel? txtLegalLine;
    public clUiLabel? txtLocTitle;
    public clUiLabel? txtLocLanguageButton;
    public GameObject? btnPrivacy;
    public GameObject? btnGameCenter;
    public bool willExit;

    public clUiSwitch? swSound;
    public clUiSwitch? swColorBlind;
    /// <summary>The card the option rows stand on; it is sized to the rows that show.</summary>
    public clUiCard? card;
    /// <summary>The option rows, top to bottom; hidden ones leave no gap.</summary>
    public Transform[] rows = [];
    /// <summary>Layout in the pivot's space: the card's top edge, the first row's centre, and the row pitch.</summary>
    public float cardTop, firstRowY, rowPitch = 1f, cardWidth = 6.6f;
    /// <summary>Id of the debug popup this screen opened, or -1.</summary>
    public int pDebugPopupID = -1;

    // The music that switching the sound off stopped, so switching it on again brings it back.
    private string? _silencedMusic;
    private bool _silencedMusicLoops;

    protected override void Start()
    {
        pCheatCount = 0;
        txtLegalLine?.SetText(cLEGAL_LINE);
        UpdateSoundVisualState();
        if (btnGameCenter is not null) btnGameCenter.SetActive(false);
        swColorBlind?.SetOn(clColorBlindOption.pEnabled, animate: false);
        Relayout();
    }

    public override void SpringInComponents() => pMainPivot?.SpringToShowingPosition(0f);

    public override void SpringOutComponents() => pMainPivot?.SpringToHiddenPosition(0f);

    public override void RegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.AddObserver(this, cOBSERVED[i]);
    }

    public override void UnRegisterObservers()
    {
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.RemoveObserver(this, cOBSERVED[i]);
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void NTF_BACK_BTN_PRESSED()
    {
        if (willExit) return;
        willExit = true;
        SpringOutComponents();
        clScreenLinks.pMainMenuImmediateSpringIn?.Invoke();
        clMenuManager.GetInstance()?.RequestMenuIndex(clMenuManager.SUB_IDX_MAIN_MENU);
    }

    public void NTF_BTN_SOUND()
    {
        if (willExit) return;
        pCheatCount++;
        if (pCheatCount == debugPressCount)
        {
            pCheatCount = 0;
            pDebugPopupID = Popups()?.RequestPopupOK(clPopupManager.POPUP_ID_DEBUG_FEATURES, "", cDEBUG_POPUP_MESSAGE, cDEBUG_POPUP_BUTTON, "", true) ?? -1;
        }
        mChangeAudioSetting();
        UpdateSoundVisualState();
    }

    public void NTF_RESET_TUTORIAL_BTN()
    {
        if (willExit) return;
        mChangeTutorialSetting();
        Popups()?.RequestPopupOK(clPopupManager.POPUP_ID_OK_A, "", Loc(clLocStrings.cLST_POPUP_MSG_TUTORIAL_RESET),
            Loc(clLocStrings.cLST_POPUP_BTN_OK), "", true);
    }

    public void NTF_BTN_GAME_CENTER()
    {
        pCheatCount = 0;
        clGameCenterWrapper.pInstance.mShowLeaderboard();
    }

    public void NTF_BTN_COLOR_BLIND()
    {
        if (willExit) return;
        bool on = !clColorBlindOption.pEnabled;
        clColorBlindOption.mSetEnabled(on);
        swColorBlind?.SetOn(on);
    }

    public void NTF_DBG_LANG()
    {
        int next = clGameData.pLocalization.pLanguageIdx + 1;
        if (next < 0 || next > clGameData.cLANGUAGE_LAST_IDX) next = 0;
        clGameData.pLocalization.pLanguageIdx = next;
        clGameRefs.pProfileManager?.mSetPrefsLanguage(next);
        UpdateMenuLanguage();
    }

    public void NTF_DBG_LVL_UP() => DEBUG_BounceLevel(1);
    public void NTF_DBG_LVL_DN() => DEBUG_BounceLevel(-1);
    public void NTF_DBG_LVL_UP5() => DEBUG_BounceLevel(5);
    public void NTF_DBG_LVL_DN5() => DEBUG_BounceLevel(-5);

    /// <summary>Moves the four upgrade levels by <paramref name="val"/>, each kept within 0..100; nothing is saved.</summary>
    public void DEBUG_BounceLevel(int val)
    {
        var idle = clIdleManager.GetInstance();
        if (idle is null) return;
        idle.strengthLevel = Math.Clamp(Saturating.Add(idle.strengthLevel, val), 0, clIdleManager.cMAX_LEVEL);
        idle.speedLevel = Math.Clamp(Saturating.Add(idle.speedLevel, val), 0, clIdleManager.cMAX_LEVEL);
        idle.skippingLevel = Math.Clamp(Saturating.Add(idle.skippingLevel, val), 0, clIdleManager.cMAX_LEVEL);
        idle.offlineLevel = Math.Clamp(Saturating.Add(idle.offlineLevel, val), 0, clIdleManager.cMAX_LEVEL);
    }

    // Debug money is saved at once, like the debug levels: a debug fortune that vanished on quitting would only confuse.
    public void NTF_DBG_MONEY1000() => AddDebugMoney(cDEBUG_MONEY_SMALL);
    public void NTF_DBG_MONEY10K() => AddDebugMoney(cDEBUG_MONEY_LARGE);

    private static void AddDebugMoney(long amount)
    {
        var profile = clGameRefs.pProfileManager;
        if (profile is null) return;
        ref long tokens = ref profile.pData.pShop.pTokens;
        tokens = Saturating.Add(tokens, amount);
        profile.mSaveData();
        Log.Info("DEBUG: money " + tokens);
    }

    public void NTF_DBG_MAZE_UP()
    {
        var profile = clGameRefs.pProfileManager;
        if (profile is null) return;
        profile.pData.pScore.pLevel = Saturating.Add(profile.pData.pScore.pLevel, 1);
        profile.mSaveData();
        Log.Info("DEBUG: level " + profile.pData.pScore.pLevel);
    }

    public void NTF_DBG_MAZE_DN()
    {
        var profile = clGameRefs.pProfileManager;
        if (profile is null || profile.pData.pScore.pLevel <= 0) return;
        profile.pData.pScore.pLevel--;
        profile.mSaveData();
        Log.Info("DEBUG: level " + profile.pData.pScore.pLevel);
    }

    /// <summary>Closes the debug popup and shows the debug console in place of this screen.</summary>
    public void NTF_DBG_CONSOLE()
    {
        if (willExit) return;
        var popups = Popups();
        if (popups is not null && pDebugPopupID > 0 && popups.GetPopupInstanceByID(pDebugPopupID) is not null) popups.RemovePopupByID(pDebugPopupID);
        pDebugPopupID = -1;
        willExit = true;
        clMenuManager.GetInstance()?.RequestMenuIndex(clSubDebugConsole.cSUB_IDX_DEBUG_CONSOLE);
    }

    // The messages the screen listens to without a use in this game.
    public void NTF_QUALITY_BTN() { }
    public void NTF_BTN_PRIVACY() { }
    public void NTF_DBG_CHAR_UNLOCK() { }
    public void NTF_DBG_COHORTS() { }
    public void NTF_DBG_NEXT_MISSION() { }

    // ---- settings -----------------------------------------------------------------------------------

    /// <summary>
    /// Flips sound and music together (each saved), then plays the click when sound is on or stops the sounds
    /// when it is off. Music that was playing stops with them and comes back when the sound is switched on
    /// again, so "off" is silent.
    /// </summary>
    public void mChangeAudioSetting()
    {
        var sm = clGameRefs.pSoundManager;
        if (sm is null) return;
        sm.mSetSoundCapabilities(true);
        sm.mSetMusicCapabilities(true);
        if (sm.mGetSoundCapabilities()) sm.mPlaySound(clGameDefs.cSOUND_CLICK_TAP);
        else sm.mStopSound();

        if (!sm.mGetMusicCapabilities())
        {
            var channel = sm.pAudio.Length > 0 ? sm.pAudio[0].pSource : null;
            if (channel?.clip is { } clip)
            {
                _silencedMusic = clip.name;
                _silencedMusicLoops = channel.loop;
            }
            sm.mStopMusic();
        }
        else if (_silencedMusic is not null)
        {
            if (!sm.mIsMusicPlaying()) sm.mPlayMusic(_silencedMusic, _silencedMusicLoops, 0);
            _silencedMusic = null;
        }
    }

    public void mChangeTutorialSetting()
    {
        pCheatCount++;
        var profile = clGameRefs.pProfileManager;
        if (profile is null) return;
        profile.pData.pTutorial = true;
        profile.mSaveData();
    }

    public void UpdateSoundVisualState()
    {
        var sm = clGameRefs.pSoundManager;
        bool on = sm is not null && sm.pCapabilities.pSound.pCanPlay;
        if (srSoundIcon is not null) srSoundIcon.sprite = on ? sprSoundOn : sprSoundOff;
        swSound?.SetOn(on);
    }

    public void UpdateMenuLanguage() => clScreenLinks.pUpdateTopPivotData?.Invoke();

    /// <summary>The answer to whether the privacy rules apply to this player: the privacy button shows only if they do.</summary>
    public void mCallbackRequestGdprApplicability(bool aResult)
    {
        if (btnPrivacy is not null) btnPrivacy.SetActive(aResult);
        Relayout();
    }

    public void onSettingsClosed() => Log.Info("onSettingsClosed");

    public void SetQualityState() { }

    /// <summary>Stacks the rows that show from the top of the card down and fits the card to them.</summary>
    public void Relayout()
    {
        float y = firstRowY;
        int shown = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null || !row.gameObject.activeSelf) continue;
            var p = row.localPosition;
            row.localPosition = new Vector3(p.X, y, p.Z);
            y -= rowPitch;
            shown++;
        }
        if (card is null) return;
        float lastRowY = y + rowPitch;
        float bottom = shown == 0 ? firstRowY : lastRowY - (rowPitch - clUiStyle.cBUTTON_GAP) * 0.5f - clUiStyle.cBUTTON_DEPTH - clUiStyle.cPADDING;
        float height = cardTop - bottom;
        card.SetSize(new Vector2(cardWidth, height));
        if (card.gameObject.TryGetComponent<BoxCollider2D>(out var blocker)) blocker.size = new Vector2(cardWidth, height);
        var cp = card.transform.localPosition;
        card.transform.localPosition = new Vector3(cp.X, cardTop - height * 0.5f, cp.Z);
    }

    private static clPopupManager? Popups() => clMenuManager.GetInstance()?.pPopupManager;

    private static string Loc(IReadOnlyList<string> table)
    {
        int lang = clGameData.pLocalization.pLanguageIdx;
        return (uint)lang < (uint)table.Count ? table[lang] : table[0];
    }
}
