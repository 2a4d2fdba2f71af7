using System.Collections.Immutable;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;

namespace Pellmoor.Snake;

/// <summary>
/// One ball of the snake, or an idle ball waiting on a node. The chain is doubly linked (<see cref="next"/>
/// toward the head, <see cref="previous"/> toward the tail); the head travels the node graph and writes a
/// trail that the body balls read a fixed number of samples behind. Pooled: handed out only through the
/// level director's <c>PlaceSnakeBallAt</c>.
/// </summary>
public sealed partial class clSnakeBall : clEnemyBase
{
    public enum eBALL_TYPE { cBALL_TYPE_RED = 0, cBALL_TYPE_GREEN = 1, cBALL_TYPE_BLUE = 2, cBALL_TYPE_YELLOW = 3, cBALL_TYPE_PINK = 4 }

    public enum eLocalScallingMode { BLOB = 0, GROW_FROM_ZERO = 1, GROW_FROM_ZERO_THEN_BLOB = 2 }

    public const int cBALL_TYPE_COUNT = 5;
    public const int STATE_IDLE = 1;
    public const int STATE_GO_TO_NODE = 2;
    public const int STATE_EXPLODE = 3;
    public const int STATE_FOLLOW_HEAD = 4;
    public const int STATE_DEAD = 333;
    public const float cRADIUS = 2.45f;
    public const int cSNAKE_FRAME_POS_BUFFER_START_SIZE = 100;
    public const float cFIXED_DELTA = 0.016f;
    public const float cEXPLOSION_DELAY = 0.01f;

    /// <summary>Half of <see cref="cRADIUS"/>: a bite, and the clearance a spawn needs from the body.</summary>
    public const float cBITE_DISTANCE = 1.225f;
    public const float cINFLATE_FACTOR = 1.2f;
    public const float cSCALING_SPEED = 8f;
    public const float cPULSE_WAVE_DELAY = 0.025f;
    public const float cBODY_CATCH_UP = 0.25f;

    private const int cMAX_TAIL_WALK = 200;
    private const int cMAX_WAVE_WALK = 199;
    private const int cMAX_PREFILL_STEPS = 299;

    // ---- shared by the one snake of the level
    public static clSnakeBall? head;
    public static float frameInterpolationValue;
    public static bool executeFrameMove;
    public static List<Vector3> frameHeadPositionBuffer = new(1024);
    public static int currentFrameBufferTargetCount = cSNAKE_FRAME_POS_BUFFER_START_SIZE;
    public static int frameHeadPosSampleRate;
    public static int frameSnakeBallRelativeIndex;
    public static bool supressHeadPosFrameBufferInsertion;

    // ---- per ball
    public clSnakeBall? next;
    public clSnakeBall? previous;
    public eBALL_TYPE ballType;
    public GameObject? lastPathPointObject;
    public clNode? previousNode;
    public clNode? currentNode;
    public clNode? destinationNode;
    public clNode.eNodeDirection currentDirection;
    public int currentPathPointIndex = -1;
    public MeshRenderer? mrBall;
    public Vector3 startPoint;
    public Vector3 endPoint;
    public float interpolationValue;
    public float interpolationIncrementValue;
    public Vector3 previousFramePosition;
    public int calculatedFrameBufferPositionIndex;
    public int calculatedSnakeBodyRelativePositionIndex;
    public float localScaleInterpVal;
    public bool isLocalScalling;
    public eLocalScallingMode localScallingMode;
    public float localScaleLag;
    public Vector3 originalLocalScale = Vector3.One;
    public Vector3 inflatedLocalScale = Vector3.One * cINFLATE_FACTOR;
    public float explodeDelay;

    private bool _started;

    /// <summary>Pop effect per ball colour (particle template names).</summary>
    private static readonly ImmutableArray<string> PopEffects =
    [
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_GREEN, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE,
        clGameDefs.cPARTICLE_SNAKE_EXPOLDE_YELLOW, clGameDefs.cPARTICLE_SNAKE_EXPOLDE_PINK,
    ];

    /// <summary>Empties the trail for a new engine; the first head placed rebuilds it.</summary>
    public static void StaticInit()
    {
        frameHeadPositionBuffer ??= new List<Vector3>(1024);
        frameHeadPositionBuffer.Clear();
        supressHeadPosFrameBufferInsertion = false;
        currentFrameBufferTargetCount = cSNAKE_FRAME_POS_BUFFER_START_SIZE;
        head = null;
        executeFrameMove = false;
        frameHeadPosSampleRate = 0;
        frameSnakeBallRelativeIndex = 0;
        frameInterpolationValue = 0f;
    }

    protected override void Start() => EnsureStarted();

    /// <summary>The start step (references, pause messages, colour, scales); runs once, early if a placement needs it.</summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        FetchReferences();
        mrBall ??= GetComponentInChildren<MeshRenderer>();
        SetType(ballType);
        originalLocalScale = transform.localScale;
        inflatedLocalScale = originalLocalScale * cINFLATE_FACTOR;
    }

    public override void Init()
    {
        base.Init();
        isAvailable = false;
        enabled = true;
    }

    public override void StartEnemy(Vector3 pos, Vector3 dir, int param1, int param2) { }
    public override void KillFX() => transform.localPosition = defaultFactoryPosition;
    public override void PauseAnimations() { }
    public override void UnPauseAnimations() { }
    public override float NotifyTakeDamage(float damageVal) => 1f;
    public override float GetMaxHP() => 1f;
    public override float GetCurrentHP() => 1f;

    /// <summary>Stores the colour and shows its theme material; an unknown value keeps the material.</summary>
    public void SetType(eBALL_TYPE theType)
    {
        ballType = theType;
        if ((uint)theType >= cBALL_TYPE_COUNT) return;
        var m = clThemeManager.GetBallMaterial((int)theType);
        if (m is not null && mrBall is not null) mrBall.sharedMaterial = m;
    }

    /// <summary>Starts a scaling animation after <paramref name="delay"/> seconds.</summary>
    public void Inflate(float delay, eLocalScallingMode scaleMode)
    {
        localScaleLag = delay;
        localScallingMode = scaleMode;
        localScaleInterpVal = 0f;
        isLocalScalling = true;
        enabled = true;
    }

    /// <summary>Places a ball just handed out by the pool as the head, a body ball or an idle ball on the node.</summary>
    public void InitializeAtNode(clNode theNode, eBALL_TYPE type, bool isHead, bool isBody, int bodyOffsetIndex)
    {
        EnsureStarted();
        previousNode = null;
        destinationNode = null;
        currentNode = theNode;
        interpolationValue = 0f;
        currentPathPointIndex = -1;
        SetType(type);
        if (isHead)
        {
            transform.position = theNode.transform.position;
            head = this;
            next = null;
            previous = null;
            var from = theNode.platform?.snakeFromNode;
            if (from is not null)
            {
                bool found = false;
                for (int d = 0; d < from.neighbours.Length; d++)
                {
                    if (!ReferenceEquals(from.neighbours[d].neighbour, theNode)) continue;
                    currentDirection = (clNode.eNodeDirection)d;
                    previousNode = from;
                    found = true;
                    break;
                }
                if (!found && theNode.spawnConfig.Length > 1)
                    Log.Error("ERROR: Unable to get snake head initial direction when the snake has an initial body.");
            }
            else currentDirection = clNode.eNodeDirection.cDIR_DOWN;
            RebuildSnakeFrameHeadPositionBuffer(theNode);
            transform.localScale = inflatedLocalScale;
            currentState = STATE_IDLE;
        }
        else if (isBody)
        {
            var tail = GetTail();
            previous = null;
            next = tail;
            if (tail is not null) tail.previous = this;
            int sample = bodyOffsetIndex * SampleMultiplier;
            var buf = frameHeadPositionBuffer;
            if (buf.Count > 0) transform.position = buf[Math.Clamp(sample, 0, buf.Count - 1)];
            else transform.position = theNode.transform.position;
            currentState = STATE_FOLLOW_HEAD;
        }
        else
        {
            next = null;
            previous = null;
            transform.position = theNode.transform.position;
            theNode.idleSnakeBall = this;
            Inflate(0f, eLocalScallingMode.GROW_FROM_ZERO_THEN_BLOB);
            currentState = STATE_IDLE;
        }
    }

    /// <summary>Takes the ball out of the chain and starts its pop; it returns to the pool after <paramref name="theExplosionDelay"/>.</summary>
    public void PopSnakeBall(bool linkNextAndPreviousBeforePopping, float theExplosionDelay)
    {
        if (linkNextAndPreviousBeforePopping)
        {
            if (next is not null && ReferenceEquals(next.previous, this)) next.previous = previous;
            if (previous is not null && ReferenceEquals(previous.next, this)) previous.next = next;
        }
        next = null;
        previous = null;
        if (currentNode is not null && ReferenceEquals(currentNode.idleSnakeBall, this)) currentNode.idleSnakeBall = null;

        calculatedFrameBufferPositionIndex = 0;
        calculatedSnakeBodyRelativePositionIndex = 0;
        interpolationValue = 0f;
        interpolationIncrementValue = 0f;
        startPoint = Vector3.Zero;
        endPoint = Vector3.Zero;
        previousFramePosition = Vector3.Zero;
        previousNode = null;
        currentNode = null;
        destinationNode = null;
        lastPathPointObject = null;
        currentPathPointIndex = -1;

        if ((uint)ballType < cBALL_TYPE_COUNT) mFireParticle(PopEffects[(int)ballType], transform.position, false);

        transform.localScale = originalLocalScale;
        explodeDelay = theExplosionDelay;
        currentState = STATE_EXPLODE;
        enabled = true;
    }

    /// <summary>
    /// Scaling animations and the delayed return of popped balls, on the frame time. A parked ball that is not
    /// scaling has nothing to do here: it sleeps (disabled) until it is handed out, inflated or popped, so the
    /// frame passes the pool's idle balls by.
    /// </summary>
    protected override void Update()
    {
        if (isLocalScalling) StepScaling(Time.deltaTime);
        if (currentState == STATE_EXPLODE)
        {
            explodeDelay -= Time.deltaTime;
            if (explodeDelay <= 0f) Kill();
        }
        if (currentState == STATE_LIMBO && !isLocalScalling) enabled = false;
    }

    private void StepScaling(float dt)
    {
        bool ended = false;
        if (localScaleLag > 0f) localScaleLag -= dt;
        if (localScaleLag <= 0f)
        {
            localScaleInterpVal += dt * cSCALING_SPEED;
            if (localScaleInterpVal >= 1f)
            {
                localScaleInterpVal = 1f;
                isLocalScalling = false;
                ended = true;
            }
        }
        float t = localScaleInterpVal;
        switch (localScallingMode)
        {
            case eLocalScallingMode.BLOB:
                transform.localScale = Vector3.Lerp(originalLocalScale, inflatedLocalScale, 0.5f - 0.5f * MathF.Cos(t * 3.14f * 2f));
                break;
            case eLocalScallingMode.GROW_FROM_ZERO:
                transform.localScale = Vector3.Lerp(Vector3.Zero, originalLocalScale, t);
                break;
            case eLocalScallingMode.GROW_FROM_ZERO_THEN_BLOB:
                transform.localScale = Vector3.Lerp(Vector3.Zero, originalLocalScale, t);
                if (ended) Inflate(0f, eLocalScallingMode.BLOB);
                break;
        }
    }

    // ---- tuning read from the level director (defaults when it is missing)
    private float Speed => maestro?.snakeSpeed ?? 30f;
    private int SampleTarget => maestro?.snakeFrameRateHeadSampleTarget ?? 1;
    private int SampleMultiplier => maestro?.snakeBodyRelativeIndexMultiplier ?? 5;
    private bool BodyInterpolates => maestro?.snakeBodyInterpolates ?? true;
    private float BodyFollow => maestro?.snakeBodyFollowInterpValue ?? 1f;
}
