using System.Collections.Immutable;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// The root of one level's gameplay: drives the level director, the player, the pool and the dispenser in a
/// fixed order each frame, and turns the level director's game over into the profile's level counters and
/// the game flow's game-over event. Lives for one level; the game flow destroys it and builds a new one.
/// </summary>
/// <remarks>Set on the template ("Game/Engine"): the four workers, <see cref="tutorialPivot"/>, <see cref="tutorialText"/>.</remarks>
public sealed class clEngine : Behaviour
{
    public const int STATE_DEAD = -1;
    public const int STATE_INIT = 0;
    public const int STATE_START_GAME = 1;
    public const int STATE_IDLE = 2;
    public const int STATE_MANAGE = 3;
    public const int STATE_WAIT_TRY_NEW_BALL_KEEP_RESULT = 4;
    public const int MANAGE_ACTION_NONE = -1;
    public const int MANAGE_ACTION_MENU = 0;
    public const int MANAGE_ACTION_EVENT = 1;
    public const int REVIVE_STATE_INACTIVE = -1;
    public const int REVIVE_STATE_WAIT_ENTER = 0;
    public const int REVIVE_STATE_WAIT_INPUT = 1;
    public const int REVIVE_STATE_WAIT_VIDEO_OUTCOME = 2;
    public const int REVIVE_STATE_FINAL_WAIT = 3;
    public const int REVIVE_RESULT_SUCESS = 0;
    public const int REVIVE_RESULT_FAIL = 1;
    public const float DEFAULT_SCROLL_FACTOR = 1.0f;

    /// <summary>Seconds the engine waits in <see cref="STATE_START_GAME"/> even when the level stands at once.</summary>
    public const float cSTART_WAIT = 0.25f;
    /// <summary>The pause menu's index in the menu manager.</summary>
    public const int SUB_IDX_PAUSE = 4;

    public const string cNTF_PAUSE = "NTF_GLB_PAUSE_ANIMATIONS";
    public const string cNTF_UNPAUSE = "NTF_GLB_UNPAUSE_ANIMATIONS";

    /// <summary>The messages the engine observes from start to finish (the revive and reward flow).</summary>
    public static readonly ImmutableArray<string> cOBSERVED =
    [
        "NTF_BTN_REVIVE", "NTF_BTN_GAMEOVER", "NTF_ENGINE_INCENTIVISED_REWARD_COMPLETE",
        "NTF_ENGINE_INCENTIVISED_VIDEO_AVAILABLE", "NTF_ENGINE_INCENTIVISED_VIDEO_FAILED", "NTF_ENGINE_REVIVE_FAIL_WAIT_POPUP_CLOSES",
    ];

    public bool pEnabled;
    public clEnemyFactory? enemyFactory;
    public clJumper? jumper;
    public clMaestro? maestro;
    public clEnemyDispenser? enemyDispenser;
    public int currentState = STATE_INIT;
    public float elapsedTime;
    public float scrollFactorBackup;
    public int slowMotionState = -1;
    public float slowMotionElapsedTime;
    public bool allowScrollFactorManipulator;
    public float scrollFactorManipulator = 1f;
    public bool requestStateManageFlag;
    public int lauchManageStateAction = MANAGE_ACTION_NONE;
    public GameObject? tutorialPivot;
    public TextMesh? tutorialText;
    /// <summary>The in-game interface (absent where no menus exist).</summary>
    public UI.clInterface? theInterface;
    public int videoRewardWaitPopup_ID = -1;
    public int reviveProcessState = REVIVE_STATE_INACTIVE;
    public float reviveElapsedTime;
    public int reviveResult;
    /// <summary>The revive panel's object (hidden at initialisation).</summary>
    public GameObject? revivePanel;
    public float reviveTimeOut;
    public bool dumData;

    public static float scrollFactor = DEFAULT_SCROLL_FACTOR;
    public static bool tutorialModeActive;
    public static bool gameIsLive;
    public static bool tryNewBallModeActive;
    public static int tryNewBallModeProductID = -1;
    public static bool MOD_CoinsX2, MOD_JumpPointsX2, MOD_JumpPointsX3;
    public static int MOD_HeadStart;
    public static bool MOD_DoubleSpeedBurst, MOD_FastColorCycle;
    public static bool MOD_Sky_Red, MOD_Sky_Purple, MOD_Sky_Green, MOD_Sky_Blue, MOD_Sky_Yellow, MOD_Sky_Pink;

    /// <summary>Back to the class-initialisation values (hosts call it when a run starts).</summary>
    public static void ResetStatic()
    {
        scrollFactor = DEFAULT_SCROLL_FACTOR;
        tutorialModeActive = false;
        gameIsLive = false;
        tryNewBallModeActive = false;
        tryNewBallModeProductID = -1;
        ClearModifiers();
    }

    /// <summary>
    /// Every class-wide value of play back to its first-run state: the engine's flags, the level director's
    /// difficulty counter, the shared collider draw and the snake's trail (hosts call it when a run starts).
    /// </summary>
    public static void ResetGameplayStatics()
    {
        ResetStatic();
        clMaestro.ResetStatic();
        clLevelColliderRandomizer.ResetStatic();
        clSnakeBall.StaticInit();
    }

    private static void ClearModifiers()
    {
        MOD_CoinsX2 = MOD_JumpPointsX2 = MOD_JumpPointsX3 = false;
        MOD_HeadStart = 0;
        MOD_DoubleSpeedBurst = MOD_FastColorCycle = false;
        MOD_Sky_Red = MOD_Sky_Purple = MOD_Sky_Green = MOD_Sky_Blue = MOD_Sky_Yellow = MOD_Sky_Pink = false;
    }

    protected override void Awake()
    {
        Elements.clContactLayers.Apply();
        // The game flow fills the registry slot when it builds the engine; until it exists, the engine does.
        var slot = clGameRefs.pEngine;
        if (slot is null || slot.pScript is null || slot.pScript.IsDestroyed || ReferenceEquals(slot.pScript, this))
        {
            var holder = new clGenericHolder<clEngine>();
            holder.mAssign(gameObject);
            clGameRefs.pEngine = holder;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(clGameRefs.pEngine?.pScript, this)) clGameRefs.pEngine = null;
    }

    protected override void Start()
    {
        requestStateManageFlag = false;
        pEnabled = true;
        lauchManageStateAction = MANAGE_ACTION_NONE;
        slowMotionState = -1;
        scrollFactor = DEFAULT_SCROLL_FACTOR;
        tutorialModeActive = (clGameRefs.pProfileManager?.mGetLevel() ?? 0) == 0;
        tutorialPivot?.SetActive(tutorialModeActive);
        clEngineLinks.pEnemyStaticInit?.Invoke();
        clEnemy_A.StaticInit();
        clEnemy_B.StaticInit();
        clEnemy_E.StaticInit();
        clSnakeBall.StaticInit();
        ClearModifiers();
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.AddObserver(this, cOBSERVED[i]);
        reviveProcessState = REVIVE_STATE_INACTIVE;
        reviveElapsedTime = 0f;
    }

    protected override void Update()
    {
        if (allowScrollFactorManipulator) scrollFactor = scrollFactorManipulator;
        switch (currentState)
        {
            case STATE_INIT:
                revivePanel?.SetActive(false);
                enemyFactory?.Init();
                jumper?.Init();
                maestro?.Init();
                enemyDispenser?.Init();
                currentState = STATE_START_GAME;
                elapsedTime = 0f;
                break;
            case STATE_START_GAME:
                elapsedTime += Time.deltaTime;
                maestro?.Process();
                if (elapsedTime >= cSTART_WAIT && maestro is not null && maestro.currentState == clMaestro.STATE_IDLE)
                {
                    currentState = STATE_IDLE;
                    elapsedTime = 0f;
                }
                break;
            case STATE_IDLE:
                ProcessPlay();
                break;
            case STATE_MANAGE:
                break;
            case STATE_WAIT_TRY_NEW_BALL_KEEP_RESULT:
                if (!tryNewBallModeActive)
                {
                    currentState = STATE_DEAD;
                    clEngineLinks.pEventPlayerGameOver?.Invoke();
                }
                break;
            case STATE_DEAD:
                maestro?.Process();
                jumper?.Process();
                enemyFactory?.Process();
                break;
        }
    }

    private void ProcessPlay()
    {
        maestro?.Process();
        jumper?.Process();
        enemyFactory?.Process();
        enemyDispenser?.Process();

        if (maestro is not null && maestro.currentState == clMaestro.STATE_GAME_OVER)
        {
            gameIsLive = false;
            if (dumData) Log.Info("ENGINE: GAME OVER!");
            var profile = clGameRefs.pProfileManager;
            if (jumper is not null && jumper.finishedLevel && profile is not null)
            {
                // Saturating: a wrapped counter would be negative and the next start would reset progress.
                profile.mSetLevel(Saturating.Add(profile.mGetLevel(), 1));
                if (maestro.levelMode == clMaestro.MODE_HARDCODED_LEVELS) profile.mSetBossLevel(Saturating.Add(profile.mGetBossLevel(), 1));
            }
            FinishObjects();
            currentState = STATE_DEAD;
            enemyDispenser?.SendEnemiesUnder();
            if (!tryNewBallModeActive) clEngineLinks.pEventPlayerGameOver?.Invoke();
            return;
        }

        if (requestStateManageFlag) EnterManageState();

        float dt = Time.deltaTime;
        if (slowMotionState == 0)
        {
            scrollFactor = MathF.Max(0.2f, scrollFactor - dt);
            slowMotionElapsedTime += dt;
            if (slowMotionElapsedTime >= 1.0f) slowMotionState = 1;
        }
        else if (slowMotionState == 1)
        {
            scrollFactor += dt;
            if (scrollFactor >= scrollFactorBackup)
            {
                scrollFactor = scrollFactorBackup;
                slowMotionState = -1;
                if (jumper is not null) jumper.debugAutoStep = false;
            }
        }
    }

    private void EnterManageState()
    {
        requestStateManageFlag = false;
        clNotificationCenter.PostNotification(this, cNTF_PAUSE);
        if (lauchManageStateAction == MANAGE_ACTION_EVENT)
        {
            if (dumData) Log.Info("ENGINE: entered MANAGE_ACTION_EVENT");
        }
        else if (lauchManageStateAction == MANAGE_ACTION_MENU)
        {
            clEngineLinks.pMenuRequestIndex?.Invoke(SUB_IDX_PAUSE);
        }
        currentState = STATE_MANAGE;
    }

    private void FinishObjects()
    {
        jumper?.Finish();
        enemyFactory?.Finish();
        maestro?.Finish();
        if (enemyDispenser is not null) enemyDispenser.currentState = clEnemyDispenser.STATE_GAME_OVER;
        for (int i = 0; i < cOBSERVED.Length; i++) clNotificationCenter.RemoveObserver(this, cOBSERVED[i]);
    }

    /// <summary>Play begins (the player pressed Play): the snake may move from now on.</summary>
    public void mGameBegin()
    {
        gameIsLive = true;
        clEngineLinks.pInterfaceShow?.Invoke();
        maestro?.EventGameBegin();
        clEngineLinks.pMainMenuPlayEvilTune?.Invoke();
    }

    public void mEnabled(bool aEnabled) => pEnabled = aEnabled;

    /// <summary>Suspends play for a menu or an event; honoured only during play, never queued.</summary>
    public void RequestManageState(int requestedAction)
    {
        if (currentState != STATE_IDLE) return;
        requestStateManageFlag = true;
        lauchManageStateAction = requestedAction;
    }

    public void ReturnFromManageState()
    {
        if (lauchManageStateAction == MANAGE_ACTION_EVENT)
        {
            if (dumData) Log.Info("ENGINE: exited MANAGE_ACTION_EVENT");
        }
        else if (lauchManageStateAction == MANAGE_ACTION_MENU)
        {
            clEngineLinks.pMenuRequestClear?.Invoke();
        }
        clNotificationCenter.PostNotification(this, cNTF_UNPAUSE);
        currentState = STATE_IDLE;
    }

    public void DoSlowMotion()
    {
        scrollFactorBackup = scrollFactor;
        scrollFactor *= 0.75f;
        slowMotionState = 0;
        slowMotionElapsedTime = 0f;
        if (jumper is not null) jumper.debugAutoStep = true;
    }

    public void DoTurbo()
    {
        scrollFactorBackup = scrollFactor;
        scrollFactor = 2.5f;
    }

    public void EndTurbo() => scrollFactor = scrollFactorBackup;

    public void ClearTutorial() => tutorialPivot?.SetActive(false);

    public void mChangeCharacter() { }
}
