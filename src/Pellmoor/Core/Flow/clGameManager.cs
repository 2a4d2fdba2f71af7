using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Progression;
using Pellmoor.Services;
using Pellmoor.UI;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// Sequences the run of the application with four small state machines polled once per frame: the program
/// state, the start of a level, the reset between levels and the main menu's fade. It builds the gameplay
/// engine with the main menu over it, starts play when Play is pressed, and after each level collects the
/// result, may show an interstitial, shows the results and rebuilds the engine for the next level behind the
/// main menu.
/// </summary>
public sealed partial class clGameManager : Behaviour
{
    public enum enPrgCtrl { Null = 0, Idle = 1, Start = 2, MainMenu = 3, Play = 4, Reset = 5, Victory = 6, GameOver = 7 }
    public enum enStartSeq { Null = 0, FadeIn = 1, Enter = 2, PlayerControl = 3 }
    public enum enResetGame { Null = 0, Idle = 1, FadeOut = 2, ResetData = 3, DestroyObjs = 4, MainMenu = 5, Shop = 6, PlayLevel = 7 }
    public enum enMenuCtrl { Null = 0, FadeIn = 1, Idle = 2, FadeOut = 3 }

    public const float cGAMEOVER_TIMEOUT_INTERSTITIAL = clInterstitialWait.cGAMEOVER_TIMEOUT_INTERSTITIAL;
    public const float cGAMEOVER_TIMEOUT_POPMSG = clInterstitialWait.cGAMEOVER_TIMEOUT_POPMSG;
    /// <summary>The overlay depth every fade of the flow uses.</summary>
    public const int cFADE_DEPTH = -10;
    public const float cMENU_FADE_IN_SECONDS = 1f;
    public const float cRESET_FADE_OUT_SECONDS = 0.5f;
    /// <summary>A level started without the main menu (a retry, <c>--level N</c>) fades in this fast.</summary>
    public const float cPLAY_FADE_IN_SECONDS = 0.5f;

    public bool pEnabled;
    public enPrgCtrl pPrgCtrl;
    public enStartSeq pStartSeq;
    public enResetGame pResetGame;
    public enResetGame pResetTarget;
    public enMenuCtrl pMainMenu;
    /// <summary>Id of the popup shown while an interstitial is awaited; 0 for none.</summary>
    public int pPopUpInterID;
    /// <summary>Seconds in the game-over state.</summary>
    public float pDelayCounter;
    public float pDeltaTime;
    /// <summary>The profile's tutorial flag for the current play.</summary>
    public bool pTutorial;

    /// <summary>The game over's wait for an interstitial (spinner after 2 s, at most 8 s).</summary>
    public readonly clInterstitialWait pInterstitialWait = new();

    /// <summary>Profile level to start at without the main menu (<c>--level N</c>), or -1; set by the loader.</summary>
    public int pStartLevel = -1;

    /// <summary>How the last level ended: won, given up by a retry, and whether the player asked for the main menu.</summary>
    public bool pLastLevelWon;
    public bool pLastLevelRetry;
    /// <summary>Levels ended and won in this run of the application.</summary>
    public int levelsPlayed;
    public int levelsWon;
    /// <summary>Hand-made levels skipped because their file failed to load.</summary>
    public int levelsSkipped;

    // The next level plays as soon as it stands (a retry, the first level of --level N), without the main menu.
    private bool _playWhenReady;
    // The flow's black layer covers the screen (after the loader's fade and each reset's fade to black).
    private bool _screenBlack;
    // Play was pressed on the tutorial screen: the tutorial has been seen once the play starts.
    private bool _tutorialAccepted;
    // The pause panel's quit: the level ends as given up and the flow returns to the main menu.
    private bool _quitToMenu;
    // A level that failed to load is being replaced: 1 destroy it now, 2 build the next one.
    private int _skipStep;

    protected override void Awake()
    {
        clEngineLinks.pEventEngineReady = mEventEngineReady;
        clEngineLinks.pEventPlayerGameOver = mEventPlayerGameOver;
        // The game camera says the level is in view whether or not a main menu waits for it (a level played at once).
        clNotificationCenter.AddObserver(this, UI.clSubMain.cNTF_SPRING_IN_SUB_MAIN);
        // The options and tutorial screens reach the main menu and the flow through these.
        clScreenLinks.pMainMenuImmediateSpringIn = static () => clSubMain.imediateSpringIn = true;
        clScreenLinks.pGamePlayAgain = mEventGameOverBtPlayAgain;
    }

    /// <summary>The level is in view; the main menu, when there is one, slides in on the same message.</summary>
    public void NTF_SPRING_IN_SUB_MAIN() { }

    protected override void Start()
    {
        clGameRefs.pGameManager = this;
        pEnabled = true;
        pPrgCtrl = enPrgCtrl.Null;
        if (clGameRefs.pAdManager is { } ads) ads.pShowGameResults = mShowGameResults;
    }

    protected override void OnDestroy()
    {
        clNotificationCenter.RemoveObserver(this, UI.clSubMain.cNTF_SPRING_IN_SUB_MAIN);
        if (ReferenceEquals(clGameRefs.pGameManager, this)) clGameRefs.pGameManager = null;
        if (clEngineLinks.pEventEngineReady == mEventEngineReady) clEngineLinks.pEventEngineReady = null;
        if (clEngineLinks.pEventPlayerGameOver == mEventPlayerGameOver) clEngineLinks.pEventPlayerGameOver = null;
        if (clScreenLinks.pGamePlayAgain == mEventGameOverBtPlayAgain) clScreenLinks.pGamePlayAgain = null;
    }

    private static clEngine? Engine => clGameRefs.pEngine?.pScript is { IsDestroyed: false } e ? e : null;
    private static clMenuManager? Menus => clGameRefs.pMenuManager?.pScript is { IsDestroyed: false } m ? m : null;
    private static clProfileManager? Profile => clGameRefs.pProfileManager.IsAlive() ? clGameRefs.pProfileManager : null;
    private static clAdManager? Ads => clGameRefs.pAdManager.IsAlive() ? clGameRefs.pAdManager : null;

    // ---- entry points -------------------------------------------------------------------------------

    /// <summary>The loader's title is over: the banner, the first engine and the main menu.</summary>
    public void mStart()
    {
        Ads?.mShowBanner();
        _screenBlack = true;
        if (pStartLevel >= 0 && Profile is { } profile)
        {
            profile.mSetLevel(pStartLevel);
            profile.mSaveData();
            _playWhenReady = true;
        }
        mCreateEngine();
        mCreateMainMenu();
    }

    /// <summary>The level director reports the level built: the main menu fades in over it (or play starts).</summary>
    public void mEventEngineReady()
    {
        var engine = Engine;
        // A hand-made level whose file failed to load stands empty (the loader and the level director have said
        // so): go on to the next level number rather than wait on a level that cannot be played.
        if (engine?.maestro is { levelMode: clMaestro.MODE_HARDCODED_LEVELS, FirstPlatform: null })
        {
            _skipStep = 1;
            return;
        }
        if (_playWhenReady)
        {
            _playWhenReady = false;
            Menus?.RequestClearMenu();
            mPlayGame();
            return;
        }
        pMainMenu = enMenuCtrl.FadeIn;
        pPrgCtrl = enPrgCtrl.MainMenu;
        var sound = clGameRefs.pSoundManager;
        if (sound.IsAlive() && !sound.mIsMusicPlaying(clGameDefs.cMUSIC_NAME_DEFAULT)) sound.mPlayMusic(clGameDefs.cMUSIC_DEFAULT, true, 0);
    }

    /// <summary>
    /// The main menu's Play. A profile that has not seen the tutorial gets the tutorial screen first (its
    /// start button comes back through <see cref="mEventGameOverBtPlayAgain"/>).
    /// </summary>
    public void mEventMainMenuBtPlay()
    {
        if (pPrgCtrl != enPrgCtrl.MainMenu || pMainMenu is enMenuCtrl.FadeOut or enMenuCtrl.Null) return;
        if (Profile is { } profile && profile.mGetTutorial() && !_tutorialAccepted)
        {
            if (clMenuScreens.Exists(clMenuManager.SUB_IDX_TUTORIAL))
            {
                mEventBtTutorial();
                return;
            }
            Log.Info("clGameManager: no tutorial screen in this build; playing without it", this);
            _tutorialAccepted = true;
        }
        Menus?.RequestClearMenu();
        pMainMenu = enMenuCtrl.FadeOut;
    }

    public void mEventPlayerGameOver()
    {
        var ads = Ads;
        ads?.mAvaliate();
        clGameData.pGame.pRunning = false;
        if (Profile is { } profile)
        {
            profile.mSetScore(clGameData.pProperties.pPoints);
            profile.mAddShopTokens(clGameData.pProperties.pTokens);
            profile.mSaveData();
        }
        var jumper = Engine?.jumper;
        pLastLevelWon = jumper is { finishedLevel: true };
        pLastLevelRetry = jumper is { gameOverIsViaRetryRequest: true };
        levelsPlayed++;
        if (pLastLevelWon) levelsWon++;
        // The money the level collected is already the profile's (the player controller paid it); from here on
        // the run's tokens count it too, so the results and the end-of-run popup can show what this run earned.
        if (jumper is not null && jumper.collectedGold > 0)
            clGameData.pProperties.pTokens = Saturating.Add(clGameData.pProperties.pTokens, jumper.collectedGold);
        pInterstitialWait.mBegin();
        pPopUpInterID = 0;
        pDelayCounter = 0f;
        pPrgCtrl = enPrgCtrl.GameOver;
    }

    /// <summary>The ad manager's interstitial closed: on to the results, unless play or the results are already on.</summary>
    public void mShowGameResults()
    {
        if (pPrgCtrl != enPrgCtrl.Idle || clGameData.pGame.pRunning) return;
        if (Menus is { activeSubMenuIndex: clMenuManager.SUB_IDX_GAME_OVER }) return;
        mRequestGameOverMenu();
    }

    public void mEventGameOverBtMainMenu() => ResetToward(enResetGame.MainMenu);

    /// <summary>
    /// Try again from the results, or the tutorial screen's start. On the main menu's own level (the tutorial
    /// path) that level is played as it stands; after a level it is rebuilt and played.
    /// </summary>
    public void mEventGameOverBtPlayAgain()
    {
        if (pPrgCtrl == enPrgCtrl.MainMenu && pMainMenu is enMenuCtrl.FadeIn or enMenuCtrl.Idle)
        {
            _tutorialAccepted = true;
            Menus?.RequestClearMenu();
            pMainMenu = enMenuCtrl.FadeOut;
            return;
        }
        if (pPrgCtrl == enPrgCtrl.Reset) return;
        ResetToward(enResetGame.PlayLevel);
    }

    public void mEventBtShop() => ResetToward(enResetGame.Shop);

    public void mEventBtTutorial() => Menus?.RequestMenuIndex(clMenuManager.SUB_IDX_TUTORIAL);

    public void mEventPlayerTokens() => clGameData.pProperties.pTokens = Saturating.Add(clGameData.pProperties.pTokens, 1);

    public void mGameCenterPostScore()
    {
        if (Profile is { } profile) clGameCenterWrapper.pInstance.mReportScore(profile.mGetScoreBest(), "");
    }

    public void mEventPlayerPoints() { }
    public void mHoldersEnabled(bool aEnabled) { }

    /// <summary>The pause panel's quit: the level is given up (as a retry would) and the main menu follows.</summary>
    public void mEventQuitToMainMenu()
    {
        if (pPrgCtrl != enPrgCtrl.Play) return;
        _quitToMenu = true;
        clNotificationCenter.PostNotification(this, Snake.clJumper.cNTF_GAME_RETRY);
    }

    private void ResetToward(enResetGame target)
    {
        pResetGame = enResetGame.FadeOut;
        pResetTarget = target;
        pPrgCtrl = enPrgCtrl.Reset;
    }

    // ---- per frame ----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!pEnabled) return;
        pDeltaTime = Time.deltaTime;
        if (_skipStep > 0) StepSkip();
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Start: mStartSequence(); break;
            case enPrgCtrl.MainMenu: mMainMenu(); break;
            case enPrgCtrl.Reset: mGameReset(); break;
            case enPrgCtrl.Victory: mVictory(); break;
            case enPrgCtrl.GameOver: mGameOver(); break;
        }
    }

    private void mMainMenu()
    {
        switch (pMainMenu)
        {
            case enMenuCtrl.FadeIn:
                if (clScreenFader.mFade(cFADE_DEPTH, Color.black, 1f, 0f, cMENU_FADE_IN_SECONDS, true)) return;
                _screenBlack = false;
                pMainMenu = enMenuCtrl.Idle;
                break;
            case enMenuCtrl.FadeOut:
                if (_screenBlack)
                {
                    // Play came while the menu was still fading in: the rest of that fade is not waited for.
                    clScreenFader.mFadeKill(cFADE_DEPTH);
                    _screenBlack = false;
                }
                clGameRefs.pSoundManager?.mStopMusic();
                pMainMenu = enMenuCtrl.Null;
                mPlayGame();
                break;
        }
    }

    private void mPlayGame()
    {
        pTutorial = Profile?.mGetTutorial() ?? false;
        if (_tutorialAccepted)
        {
            // Seen once; the options screen can ask for it again.
            _tutorialAccepted = false;
            if (Profile is { } profile && profile.mGetTutorial())
            {
                profile.mSetTutorial(false);
                profile.mSaveData();
            }
        }
        clGameData.mReset();
        clGameData.pGame.pMode = pTutorial ? clGameData.enGameMode.Tutorial : clGameData.enGameMode.Normal;
        clGameData.pGame.pRunning = true;
        clIdleManager.GetInstance()?.ResetForNewRun();
        var sound = clGameRefs.pSoundManager;
        if (sound.IsAlive()) sound.mPlayMusic(clGameDefs.cMUSIC_GAME, true, 0);
        pPrgCtrl = enPrgCtrl.Start;
        pStartSeq = enStartSeq.FadeIn;
    }

    private void mStartSequence()
    {
        switch (pStartSeq)
        {
            case enStartSeq.FadeIn:
                // After a reset straight into play the level comes out of black; after the menu nothing covers it.
                if (_screenBlack)
                {
                    if (clScreenFader.mFade(cFADE_DEPTH, Color.black, 1f, 0f, cPLAY_FADE_IN_SECONDS, true)) return;
                    _screenBlack = false;
                }
                pStartSeq = enStartSeq.PlayerControl;
                break;
            case enStartSeq.Enter:
                pStartSeq = enStartSeq.PlayerControl;
                break;
            case enStartSeq.PlayerControl:
                var engine = Engine;
                if (engine is null)
                {
                    Log.Error("ERROR: clGameManager: no engine to play; back to the main menu", this);
                    clGameData.pGame.pRunning = false;
                    ResetToward(enResetGame.MainMenu);
                    return;
                }
                engine.mEnabled(true);
                engine.mGameBegin();
                pPrgCtrl = enPrgCtrl.Play;
                pStartSeq = enStartSeq.Null;
                break;
        }
    }

    private void mGameOver()
    {
        var step = pInterstitialWait.mStep(pDeltaTime, Ads, clGameRefs.pPopupRequests);
        pDelayCounter = pInterstitialWait.pDelayCounter;
        pPopUpInterID = pInterstitialWait.pPopUpInterID;
        if (step == clInterstitialWait.enStep.InterstitialShown) pPrgCtrl = enPrgCtrl.Idle;
        else if (step == clInterstitialWait.enStep.GoToMenu) mRequestGameOverMenu();
    }

    /// <summary>
    /// The waiting popup goes; then the results screen, except after a retry (the level is played again at once)
    /// or the pause panel's quit (straight back to the main menu).
    /// </summary>
    private void mRequestGameOverMenu()
    {
        pInterstitialWait.mDismissPopup(clGameRefs.pPopupRequests);
        pPopUpInterID = 0;
        if (_quitToMenu)
        {
            _quitToMenu = false;
            ResetToward(enResetGame.MainMenu);
        }
        else if (pLastLevelRetry) ResetToward(enResetGame.PlayLevel);
        else if (clMenuScreens.Exists(clMenuManager.SUB_IDX_GAME_OVER)) pPrgCtrl = enPrgCtrl.Victory;
        else ResetToward(enResetGame.MainMenu);
    }

    private void mVictory()
    {
        Menus?.RequestMenuIndex(clMenuManager.SUB_IDX_GAME_OVER);
        pPrgCtrl = enPrgCtrl.Null;
    }
}
