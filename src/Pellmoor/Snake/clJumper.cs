using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;

namespace Pellmoor.Snake;

/// <summary>
/// The player: turns swipes into moves of the snake head, shows the direction arrows at the head's node, and
/// closes the level — told of a win or a loss by the snake, it plays the end effects and, after a fixed delay
/// counted in 0.016 steps, reports itself <see cref="ePlayerState.DEAD"/>.
/// </summary>
/// <remarks>Set on the template: <see cref="inputManager"/>, <see cref="theMesh"/>, the four <see cref="directionArrows"/>.</remarks>
public sealed class clJumper : Behaviour
{
    public enum ePlayerState { IDLE = 0, INIT = 1, FLYING = 2, LOSE = 3, WIN = 6, WAIT_FOR_GAME_IS_LIVE = 7, DEAD = 333 }

    public const string cPREFAB_PLAYERS_PATH = "Game/Players/";
    public static readonly Vector3 cDEFAULT_POS = Vector3.Zero;

    public const float cFIXED_DELTA = 0.016f;
    public const float cLOSE_DELAY = 1.0f;
    public const float cWIN_DELAY = 1.5f;
    public const string cNTF_GAME_RETRY = "NTF_GAME_RETRY";

    public readonly int cANIMATION_IDLE = StateHash("Base Layer.StandIdle");
    public readonly int cANIMATION_RUN = StateHash("Base Layer.RunForward");

    /// <summary>A stable hash of an animator state name (FNV-1a), the same in every run.</summary>
    public static int StateHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)h;
    }

    public ePlayerState currentState = ePlayerState.INIT;
    public bool willDie;
    public bool isInvincible;
    public bool finishedLevel;
    public bool DEBUG_changeState;
    public bool DEBUG_showVectors;
    public bool DEBUG_supressFire;
    public bool debugAutoStep;
    public clEnemyDispenser? enemyDispenser;
    public clEnemyFactory? enemyFactory;
    public clMaestro? maestro;
    public clInputManager? inputManager;
    public GameObject? theMesh;
    public GameObject?[] directionArrows = new GameObject?[4];
    public int collectedGold;
    public bool gameOverIsViaRetryRequest;
    public int currentPlayerShopIndex;
    public float winElapsedTime;
    public float lostElapsedTime;
    public bool retryRequestedFlag;
    public static Vector3 staticPlayerPosition;
    /// <summary>The object carrying the player's contact colliders along with the snake head (set on the template).</summary>
    public Transform? contactBody;

    /// <summary>Where the player meets the level: the snake head's place while there is one, else the player object's.</summary>
    public Vector3 ContactPosition => contactBody is not null && !contactBody.IsDestroyed ? contactBody.position : transform.position;

    public static void ResetStatic() => staticPlayerPosition = Vector3.Zero;

    /// <summary>Frames of play so far (counted in <see cref="ePlayerState.FLYING"/>; the first is 1).</summary>
    public int playFrames;
    /// <summary>Told of every swipe taken in play: the play frame and the direction (0 up … 3 left), or <see cref="cSWIPE_RETRY"/> for a retry.</summary>
    public Action<int, int>? swipeTaken;
    /// <summary>
    /// When set, play takes its swipes from here instead of the input (a replay): given the play frame it answers a
    /// direction, <see cref="cSWIPE_RETRY"/>, or -1 for none this frame.
    /// </summary>
    public Func<int, int>? swipeFeed;
    /// <summary>A hint was shown during this level (it is marked so in the log and in its replay).</summary>
    public bool hintShown;
    /// <summary>The retry, as a recorded swipe.</summary>
    public const int cSWIPE_RETRY = 4;

    protected override void Start()
    {
        transform.position = cDEFAULT_POS;
        staticPlayerPosition = transform.position;
        clNotificationCenter.AddObserver(this, clEnemyBase.cNTF_PAUSE);
        clNotificationCenter.AddObserver(this, clEnemyBase.cNTF_UNPAUSE);
        clNotificationCenter.AddObserver(this, cNTF_GAME_RETRY);
        HideArrows();
    }

    public void Init()
    {
        currentPlayerShopIndex = clGameRefs.pProfileManager?.mGetShopIndex() ?? 0;
        var engine = clGameRefs.pEngine?.pScript;
        enemyDispenser = engine?.enemyDispenser;
        enemyFactory = engine?.enemyFactory;
        maestro = engine?.maestro;
        if (enemyDispenser is null) Log.Error("ERROR: Jumper was unable to retrieve enemy dispenser.");
        if (enemyFactory is null) Log.Error("ERROR: Jumper was unable to retrieve enemy factory.");
        inputManager?.Init();
        currentState = ePlayerState.INIT;
    }

    public void Process()
    {
        switch (currentState)
        {
            case ePlayerState.INIT:
                if (maestro is not null && maestro.currentState == clMaestro.STATE_IDLE)
                {
                    var start = maestro.FirstPlatform?.playerStartPos;
                    if (start is not null) transform.position = start.position;
                    currentState = ePlayerState.IDLE;
                    clGameRefs.pMainCamera?.pScript?.SkipInitialFlyBy();
                }
                break;
            case ePlayerState.IDLE:
                currentState = ePlayerState.WAIT_FOR_GAME_IS_LIVE;
                break;
            case ePlayerState.WAIT_FOR_GAME_IS_LIVE:
                if (clEngine.gameIsLive)
                {
                    currentState = ePlayerState.FLYING;
                    PlaceArrowsAtNode();
                }
                break;
            case ePlayerState.FLYING:
                ProcessFlying();
                break;
            case ePlayerState.LOSE:
                lostElapsedTime += cFIXED_DELTA;
                if (lostElapsedTime >= cLOSE_DELAY) currentState = ePlayerState.DEAD;
                break;
            case ePlayerState.WIN:
                winElapsedTime += cFIXED_DELTA;
                if (winElapsedTime >= cWIN_DELAY) currentState = ePlayerState.DEAD;
                break;
        }
        staticPlayerPosition = transform.position;
    }

    private void ProcessFlying()
    {
        playFrames++;
        var feed = swipeFeed;
        if (feed is not null)
        {
            // A replay: the recorded swipes at their frames, the input left alone.
            int recorded = feed(playFrames);
            if (recorded == cSWIPE_RETRY) NTF_GAME_RETRY();
            else if ((uint)recorded < 4u)
            {
                clSnakeBall.head?.RequestGoToDirection((clNode.eNodeDirection)recorded);
                swipeTaken?.Invoke(playFrames, recorded);
            }
        }
        else
        {
            var input = inputManager;
            if (input is not null)
            {
                input.Process();
                if (debugAutoStep) input.action = (clInputManager.eAction)Rng.Range(2, 6);
                clNode.eNodeDirection dir;
                bool swipe = true;
                switch (input.action)
                {
                    case clInputManager.eAction.SWIPE_UP: dir = clNode.eNodeDirection.cDIR_UP; break;
                    case clInputManager.eAction.SWIPE_RIGHT: dir = clNode.eNodeDirection.cDIR_RIGHT; break;
                    case clInputManager.eAction.SWIPE_DOWN: dir = clNode.eNodeDirection.cDIR_DOWN; break;
                    case clInputManager.eAction.SWIPE_LEFT: dir = clNode.eNodeDirection.cDIR_LEFT; break;
                    default: dir = clNode.eNodeDirection.cDIR_UP; swipe = false; break;
                }
                if (swipe)
                {
                    clSnakeBall.head?.RequestGoToDirection(dir);
                    input.hasReleased = false;
                    input.action = clInputManager.eAction.NONE;
                    swipeTaken?.Invoke(playFrames, (int)dir);
                }
            }
        }
        if (retryRequestedFlag)
        {
            gameOverIsViaRetryRequest = true;
            swipeTaken?.Invoke(playFrames, cSWIPE_RETRY);
            TerminateThePlayerAndGameOver();
        }
    }

    /// <summary>Shows the arrows of the ways the head may take from its node (not back, unless it is a single ball).</summary>
    public void PlaceArrowsAtNode()
    {
        var h = clSnakeBall.head;
        var node = h?.currentNode;
        if (h is null || node is null) return;
        bool single = h.previous is null;
        var pos = node.transform.position;
        for (int d = 0; d < directionArrows.Length; d++)
        {
            var arrow = directionArrows[d];
            if (arrow is null) continue;
            var n = d < node.neighbours.Length ? node.neighbours[d].neighbour : null;
            arrow.SetActive(n is not null && !clNode.IsBarred(node.neighbours[d]) && (single || !ReferenceEquals(n, h.previousNode)));
        }
        for (int d = 0; d < directionArrows.Length; d++)
        {
            var arrow = directionArrows[d];
            if (arrow is not null) arrow.transform.position = pos;
        }
    }

    public void HideArrows()
    {
        for (int d = 0; d < directionArrows.Length; d++) directionArrows[d]?.SetActive(false);
    }

    /// <summary>The level is lost (dead end, nothing left to eat, retry, or a deadly contact).</summary>
    public void TerminateThePlayerAndGameOver()
    {
        willDie = true;
        theMesh?.SetActive(false);
        lostElapsedTime = 0f;
        currentState = ePlayerState.LOSE;
        clGameRefs.pProfileManager?.mAddShopTokens(collectedGold);
        maestro?.EventPlayerLost();
        clEngineLinks.pInterfaceLevelFailed?.Invoke();
        HideArrows();
    }

    /// <summary>The level is won; ignored once the level has ended.</summary>
    public void ActivateWinCondition()
    {
        if (willDie) return;
        winElapsedTime = 0f;
        willDie = true;
        finishedLevel = true;
        clGameRefs.pProfileManager?.mAddShopTokens(collectedGold);
        maestro?.EventPlayerWin();
        clEngineLinks.pInterfaceLevelCompleted?.Invoke();
        mFireParticle(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, Vector3.Zero, false, false, null);
        clGameFx.StartHapticRoll(clGameFx.eHapticRollMode.TARGET_COUNT, 0.1f, 5, Services.clIOSTools.ImpactFeedback.Midium, false);
        currentState = ePlayerState.WIN;
    }

    public void Finish()
    {
        clNotificationCenter.RemoveObserver(this, clEnemyBase.cNTF_PAUSE);
        clNotificationCenter.RemoveObserver(this, clEnemyBase.cNTF_UNPAUSE);
        clNotificationCenter.RemoveObserver(this, cNTF_GAME_RETRY);
    }

    public void NTF_GLB_PAUSE_ANIMATIONS() { }
    public void NTF_GLB_UNPAUSE_ANIMATIONS() { }

    /// <summary>The retry control: ends the level as a loss at the next frame of play, if play is on.</summary>
    public void NTF_GAME_RETRY()
    {
        if (willDie || retryRequestedFlag || currentState != ePlayerState.FLYING) return;
        if (maestro is null || maestro.currentState != clMaestro.STATE_IDLE) return;
        retryRequestedFlag = true;
    }

    public void CollectGold(int amount) => collectedGold += amount;

    public bool TakeDamage(float damage)
    {
        if (currentState == ePlayerState.FLYING) clGameFx.ScreenFlash();
        return false;
    }

    public void NotifyEnemyOfContact_Explode()
    {
        if (isInvincible || willDie) return;
        TerminateThePlayerAndGameOver();
    }

    // ---- particles ("Particles/PAR_" + name)

    private static GameObject? LoadParticle(string aParticle) => clParticleSpawner.Spawn(aParticle, null);

    private static Transform? EngineTransform()
    {
        var t = clGameRefs.pEngine?.pTransform;
        return t.IsAlive() ? t : null;
    }

    public void mFireParticle(string aParticle, Vector3 aPosition, bool aLocal, bool doParent, Transform? parentTransf)
    {
        if (!aLocal) clParticleSpawner.FireWorld(aParticle, aPosition, EngineTransform());
        else clParticleSpawner.FireLocal(aParticle, aPosition, doParent ? parentTransf ?? transform : null);
    }

    public void mFireParticle(string aParticle, Vector3 aPosition, Color32 theColor) =>
        clParticleSpawner.FireWorldColored(aParticle, aPosition, EngineTransform(), theColor);

    public void mFireFeverParticle(string aParticle)
    {
        var fx = LoadParticle(aParticle);
        if (fx is null || theMesh is null) return;
        fx.transform.SetParent(theMesh.transform, false);
        fx.transform.position = theMesh.transform.position;
    }

    // ---- legacy contact handlers

    /// <summary>Collision with an enemy that hurts (types 5 and 6) while steering.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision is null || currentState != ePlayerState.FLYING) return;
        var enemy = clEnemyBase.On(collision.collider);
        if (enemy is null || (enemy.factoryType != 5 && enemy.factoryType != 6)) return;
        if (!isInvincible) TakeDamage(enemy.GetCurrentHP());
        enemy.NotifyTakeDamage(1f);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null) return;
        Log.Info("collision: " + other.gameObject.name);
        if (other.gameObject.name == "ExitCollider" && currentState == ePlayerState.FLYING) ActivateWinCondition();
    }
}
