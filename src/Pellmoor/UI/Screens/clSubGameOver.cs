using System.Collections.Immutable;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.Util;

namespace Pellmoor.UI;

/// <summary>
/// The results after a level: once its panel has arrived it counts up the level's score, the best (total)
/// score and the money, one field after another with a small bang on each, then reveals the rank letter. Its
/// buttons (main menu, play again or on, sound) stay dead until the menu manager is idle and the mouse button
/// is up. Its colours follow the theme of the level just played.
/// </summary>
public sealed class clSubGameOver : clSubMenu
{
    public const int DV_LEVEL_SCORE = 0;
    public const int DV_TOTAL_SCORE = 1;
    public const int DV_TOTAL_STARS = 2;
    public const int DATA_FIELD_COUNT = 3;
    public const int INCREMENT_STEPS_PER_FIELD = 5;
    public const float INCREMENT_DELAY_PER_STEP = 0.016f;
    public const int STATE_WAIT_STOP_MOVING = 0;
    public const int STATE_SETUP_NEXT_BANG_FIELD = 1;
    public const int STATE_BANG_FIELD = 2;
    public const int STATE_BANG_OVER = 30;
    public const int STATE_IDLE = 40;
    public const int STATE_BANG_RANK = 48;
    public const int cMODE_DYNAMIC_LEVEL = 0;
    /// <summary>After the count-up, how long a finished level waits before its play button shows.</summary>
    public const float cPLAY_BUTTON_DELAY = 0.3f;
    public const string cRANK_TEXT = "D";

    public const string cNTF_GO_MENU_BTN = "NTF_GO_MENU_BTN";
    public const string cNTF_TRY_AGAIN_BTN = "NTF_TRY_AGAIN_BTN";
    public const string cNTF_GAME_CENTER = "NTF_GAME_CENTER";
    public const string cNTF_BTN_SOUND = "NTF_BTN_SOUND";

    /// <summary>The registered names, in order; the shop, like and rate names have no handler here.</summary>
    public static readonly ImmutableArray<string> cOBSERVED =
        [cNTF_GO_MENU_BTN, cNTF_TRY_AGAIN_BTN, cNTF_GAME_CENTER, "NTF_GO_SHOP_BTN", "NTF_FACE_LIKE", "NTF_BTN_RATE_APP", cNTF_BTN_SOUND];

    public struct stScore
    {
        public int pPrevious;
        public int pCurrent;
        public int pBest;
        public bool pNewBest;
    }

    public int mode;
    public clUiLabel?[] pDataDesc = new clUiLabel?[DATA_FIELD_COUNT];
    public clUiLabel?[] pDataValues = new clUiLabel?[DATA_FIELD_COUNT];
    public clUiLabel? txtRankVal;
    public clUiLabel? txtSkillPerfect, txtSkillNinja, txtSkillAllClear;
    public SpriteRenderer? circleSkillPerfect, circleSkillNinja, circleSkillAllClear;
    public TextMesh[] themedTexts = [];
    public SpriteRenderer[] themedSprites = [];
    public clMenuScaler? scalerRank, scalerX2, scalerBoss;
    public int currentState;
    public int currentFieldIndex;
    public bool hasEnabledButton;
    public clMenuPositionComponent? pMainPivot;
    public GameObject? pivotSkills, pivotBossLevel;
    public clMenuTouchComponent[] buttonsToActivateArray = [];
    public GameObject? playButton;
    public GameObject? soundPivot;
    public SpriteRenderer? srSoundIcon;
    public Sprite? sprSoundOn, sprSoundOff;
    public stScore pScore;
    public readonly long[] dataTargetValues = new long[DATA_FIELD_COUNT];
    public readonly long[] dataBufferValues = new long[DATA_FIELD_COUNT];
    public long currentFieldIncrementAmmount;
    public float incrementElapsedTime;
    public float elapsedTime;
    public Color32 themeColor;

    /// <summary>The level's heading ("Level 3") and the line under it (the outcome).</summary>
    public clUiLabel? txtLevel;
    public clUiLabel? txtHeading;
    /// <summary>The play button's label: "try again" after a loss, "go" after a win.</summary>
    public clUiLabel? txtPlay;
    /// <summary>The main-menu button; alone in the middle while the sound button waits to show.</summary>
    public Transform? homeButton;
    public float homeButtonX;

    private bool _playButtonShown;
    private bool _runMoneyOffered;

    // ---- the menu manager's steps -------------------------------------------------------------------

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

    // ---- messages -----------------------------------------------------------------------------------

    public void NTF_GO_MENU_BTN()
    {
        DisableButtons();
        CutTheCrap();
        clMenuManager.GetInstance()?.RequestClearMenu();
        var manager = clGameRefs.pGameManager;
        if (manager.IsAlive()) manager.mEventGameOverBtMainMenu();
    }

    public void NTF_TRY_AGAIN_BTN()
    {
        CutTheCrap();
        clMenuManager.GetInstance()?.RequestClearMenu();
        var manager = clGameRefs.pGameManager;
        if (manager.IsAlive()) manager.mEventGameOverBtPlayAgain();
    }

    public void NTF_GAME_CENTER()
    {
        CutTheCrap();
        clGameCenterWrapper.pInstance.mShowLeaderboard();
    }

    public void NTF_BTN_SOUND()
    {
        mChangeAudioSetting();
        UpdateSoundVisualState();
    }

    /// <summary>One button switches sound and music together; both are stored.</summary>
    public void mChangeAudioSetting()
    {
        var sound = clGameRefs.pSoundManager;
        if (!sound.IsAlive()) return;
        sound.mSetSoundCapabilities(!sound.mGetSoundCapabilities(), true);
        sound.mSetMusicCapabilities(!sound.mGetMusicCapabilities(), true);
        if (sound.mGetSoundCapabilities())
            sound.mPlaySound(clGameDefs.cSOUND_CLICK_TAP, false, 0f, sound.pCapabilities.pSound.pVolume, 1f, clSoundManager.enFade.Null, 0f, 0f);
        else sound.mStopSound();
        if (!sound.mGetMusicCapabilities()) sound.mStopMusic();
    }

    public void UpdateSoundVisualState()
    {
        if (srSoundIcon is null) return;
        var sound = clGameRefs.pSoundManager;
        srSoundIcon.sprite = sound.IsAlive() && !sound.mGetSoundCapabilities() ? sprSoundOff : sprSoundOn;
    }

    /// <summary>Finishes the count-up at once: every field shows its final value, the rank is not revealed.</summary>
    public void CutTheCrap()
    {
        if (currentState == STATE_IDLE) return;
        currentState = STATE_IDLE;
        for (int i = 0; i < DATA_FIELD_COUNT; i++)
        {
            EndBang(i);
            dataBufferValues[i] = dataTargetValues[i];
            Show(i);
        }
    }

    public void DisableButtons()
    {
        for (int i = 0; i < buttonsToActivateArray.Length; i++) buttonsToActivateArray[i]?.SetInputEnabled(false);
    }

    public void ResetValueFields()
    {
        for (int i = 0; i < DATA_FIELD_COUNT; i++)
        {
            dataBufferValues[i] = 0;
            pDataValues[i]?.SetText("0");
        }
    }

    public void UpdatePlayerCurrency()
    {
        var profile = clGameRefs.pProfileManager;
        if (!profile.IsAlive()) return;
        dataTargetValues[DV_TOTAL_STARS] = dataBufferValues[DV_TOTAL_STARS] = profile.pData.pShop.pTokens;
        Show(DV_TOTAL_STARS);
    }

    // ---- life ---------------------------------------------------------------------------------------

    protected override void Start()
    {
        var theme = clThemeManager.GetInstance();
        themeColor = theme is not null && theme.themes.Length > 0 ? theme.GetInterfaceBaseColorForPreviousLevel() : (Color32)clUiStyle.DefaultAccent;
        for (int i = 0; i < themedTexts.Length; i++) if (themedTexts[i] is { } t) t.color = themeColor;
        for (int i = 0; i < themedSprites.Length; i++) if (themedSprites[i] is { } s) s.color = themeColor;
        Color contrast = theme is not null && theme.themes.Length > 0 ? theme.GetInterfaceBackgroundContrastColor() : clUiStyle.TextLight;
        // The theme's contrast colour is made for the level's light ground; lightened, it reads on the dark card too.
        contrast = clUiStyle.Shade(contrast, 0.45f);
        Tint(circleSkillPerfect, contrast);
        Tint(circleSkillNinja, contrast);
        Tint(circleSkillAllClear, contrast);
        if (txtSkillPerfect?.text is { } a) a.color = contrast;
        if (txtSkillNinja?.text is { } b) b.color = contrast;
        if (txtSkillAllClear?.text is { } c) c.color = contrast;

        DisableButtons();
        if (pDataDesc[DV_LEVEL_SCORE] is { } d0) d0.locTable = clLocStrings.cLST_SUB_GAME_OVER_DESC_SCORE;
        if (pDataDesc[DV_TOTAL_SCORE] is { } d1) d1.locTable = clLocStrings.cLST_SUB_GAME_OVER_DESC_BEST;
        pDataDesc[DV_LEVEL_SCORE]?.ClearText();
        pDataDesc[DV_TOTAL_SCORE]?.ClearText();

        var profile = clGameRefs.pProfileManager;
        if (profile.IsAlive())
        {
            profile.mSaveData();
            profile.mGetScore(ref pScore.pPrevious, ref pScore.pCurrent, ref pScore.pBest, ref pScore.pNewBest);
            dataTargetValues[DV_LEVEL_SCORE] = Math.Max(0, pScore.pCurrent);
            dataTargetValues[DV_TOTAL_SCORE] = Math.Max(0, pScore.pBest);
            dataTargetValues[DV_TOTAL_STARS] = Math.Max(0, profile.pData.pShop.pTokens);
        }
        ResetValueFields();
        for (int i = DV_TOTAL_SCORE; i < DATA_FIELD_COUNT; i++)
        {
            dataBufferValues[i] = dataTargetValues[i];
            Show(i);
        }

        bool won = clGameRefs.pEngine?.pScript is { IsDestroyed: false, jumper.finishedLevel: true };
        ShowPlayButton(!won);
        ShowOutcome(won);

        scalerBoss?.SetScaledOut();
        scalerRank?.SetScaledOut();
        scalerX2?.SetScaledOut();
        mode = cMODE_DYNAMIC_LEVEL;
        pivotBossLevel?.SetActive(false);
        pivotSkills?.SetActive(true);
        currentState = STATE_WAIT_STOP_MOVING;
        UpdateSoundVisualState();
    }

    private void ShowPlayButton(bool show)
    {
        playButton?.SetActive(show);
        soundPivot?.SetActive(show);
        _playButtonShown = show;
        if (homeButton is not null) homeButton.localPosition = homeButton.localPosition with { X = show ? homeButtonX : 0f };
    }

    /// <summary>The heading: the level just played and what became of it; the play button's label to match.</summary>
    private void ShowOutcome(bool won)
    {
        var profile = clGameRefs.pProfileManager;
        int stored = profile.IsAlive() ? profile.mGetLevel() : 0;
        // A win has already raised the stored level; the heading names the level that was played.
        int played = won ? stored : Saturating.Add(stored, 1);
        txtLevel?.SetText("Level " + Math.Max(1, played));
        if (txtHeading is not null)
        {
            txtHeading.locTable = won ? clLocStrings.cLST_POPUP_TITLE_CONGRATULATIONS : clLocStrings.cLST_SUB_GAME_OVER_TITLE;
            txtHeading.ClearText();
        }
        if (txtPlay is not null)
        {
            txtPlay.locTable = won ? clLocStrings.cLST_TXT_GO : clLocStrings.cLST_SUB_GAME_OVER_TAP_TO_RESTART;
            txtPlay.ClearText();
        }
    }

    private static void Tint(SpriteRenderer? s, Color c)
    {
        if (s is not null) s.color = c;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (currentState)
        {
            case STATE_WAIT_STOP_MOVING:
                if (pMainPivot is null || pMainPivot.IsIdle())
                {
                    currentFieldIndex = -1;
                    currentState = STATE_SETUP_NEXT_BANG_FIELD;
                }
                break;
            case STATE_SETUP_NEXT_BANG_FIELD:
                SetupNextField();
                break;
            case STATE_BANG_FIELD:
                StepField(dt);
                break;
            case STATE_BANG_OVER:
                elapsedTime = 0f;
                currentState = STATE_BANG_RANK;
                break;
            case STATE_BANG_RANK:
                txtRankVal?.SetText(cRANK_TEXT);
                scalerRank?.ScaleIn(false);
                elapsedTime = 0f;
                currentState = STATE_IDLE;
                break;
            case STATE_IDLE:
                StepIdle(dt);
                break;
        }

        if (!hasEnabledButton && clMenuManager.GetInstance() is { } menus && menus.IsMenuIdle() && !clSubMain.InputHeld())
        {
            hasEnabledButton = true;
            for (int i = 0; i < buttonsToActivateArray.Length; i++) buttonsToActivateArray[i]?.SetInputEnabled(true);
        }
        if (hasEnabledButton) ServeKeys();
    }

    private void SetupNextField()
    {
        do currentFieldIndex++;
        while (currentFieldIndex < DATA_FIELD_COUNT && dataTargetValues[currentFieldIndex] == 0);
        if (currentFieldIndex >= DATA_FIELD_COUNT)
        {
            currentState = STATE_BANG_OVER;
            return;
        }
        StartBang(currentFieldIndex);
        long target = dataTargetValues[currentFieldIndex];
        currentFieldIncrementAmmount = target <= 4 ? 1 : target / INCREMENT_STEPS_PER_FIELD;
        incrementElapsedTime = 0f;
        currentState = STATE_BANG_FIELD;
    }

    private void StepField(float dt)
    {
        int i = currentFieldIndex;
        incrementElapsedTime += dt;
        if (incrementElapsedTime > INCREMENT_DELAY_PER_STEP)
        {
            incrementElapsedTime = 0f;
            dataBufferValues[i] = Saturating.Add(dataBufferValues[i], currentFieldIncrementAmmount);
            if (dataBufferValues[i] >= dataTargetValues[i])
            {
                dataBufferValues[i] = dataTargetValues[i];
                EndBang(i);
                currentState = STATE_SETUP_NEXT_BANG_FIELD;
            }
            Show(i);
        }
    }

    private void StepIdle(float dt)
    {
        if (elapsedTime < 1f) elapsedTime += dt;
        if (!_playButtonShown && elapsedTime > cPLAY_BUTTON_DELAY)
        {
            // The game flow handed this run's points to the profile at the game over; adding them again here
            // would count a won level twice in the best total, so only the save is repeated.
            clGameRefs.pProfileManager?.mSaveData();
            ShowPlayButton(true);
        }
        if (_playButtonShown && !_runMoneyOffered && elapsedTime > cPLAY_BUTTON_DELAY)
        {
            _runMoneyOffered = true;
            // The run earned money: the end-of-run popup says how much.
            if (clGameData.pProperties.pTokens > 0) clIdleManager.GetInstance()?.FireCollectRunMoneyPopup();
        }
    }

    /// <summary>Enter, Space or A play on; Escape or B go to the main menu (each only while its button is there).</summary>
    private void ServeKeys()
    {
        if (clMenuManager.GetInstance() is not { pCurrentState: clMenuManager.STATE.IDLE, activeSubMenuIndex: clMenuManager.SUB_IDX_GAME_OVER }) return;
        if (_playButtonShown && playButton is { activeInHierarchy: true } && clMenuKeys.ConfirmPressed()) NTF_TRY_AGAIN_BTN();
        else if (clMenuKeys.BackPressed()) NTF_GO_MENU_BTN();
    }

    private void StartBang(int i)
    {
        pDataDesc[i]?.GetComponent<clMenuScaler>()?.ScaleIn(false);
        pDataValues[i]?.GetComponent<clMenuScaler>()?.ScaleIn(false);
    }

    private void EndBang(int i)
    {
        pDataDesc[i]?.GetComponent<clMenuScaler>()?.ScaleOut(false);
        pDataValues[i]?.GetComponent<clMenuScaler>()?.SetScaledOut();
    }

    private void Show(int i)
    {
        string text = clAuxFunctions.mFormatValue(dataBufferValues[i]);
        pDataValues[i]?.SetText(i == DV_TOTAL_STARS ? "$" + text : text);
    }
}
