using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Util;

namespace Pellmoor.Snake;

/// <summary>
/// The game camera ("MainCamera"). In the late step, after everything else has moved, it follows the player
/// or the first platform's camera target with the platform's offsets, gliding more slowly once the level
/// has ended; before play it can fly from one point to another. It stands behind the followed point on the
/// negative z side.
/// </summary>
public sealed class clMainCamera : Behaviour
{
    public enum eState
    {
        IDLE = 0,
        FLY_BY = 1,
        FOLLOW_PLAYER = 2,
        PLAYER_WON = 3,
    }

    public struct stViewSize
    {
        public float pWidth;
        public float pHeight;

        public void mSetCurrent(float aOrthographicSize, float aAspectRatio)
        {
            pHeight = 2f * aOrthographicSize;
            pWidth = 2f * aOrthographicSize * aAspectRatio;
        }
    }

    public struct stAperture
    {
        public float pFront;
        public float pBack;
    }

    public const string cOBJECT_NAME = "MainCamera";
    public const string cNTF_SPRING_IN_SUB_MAIN = "NTF_SPRING_IN_SUB_MAIN";
    /// <summary>Share of the remaining distance covered per frame while playing.</summary>
    public const float cGLIDE_PLAY = 0.1f;
    /// <summary>The slower glide once the level has been won or lost.</summary>
    public const float cGLIDE_LEVEL_ENDED = 0.025f;
    /// <summary>Downward tilt of the opening fly-by, degrees.</summary>
    public const float cFLY_BY_PITCH = 69f;

    public Vector3 cDEFAULT_POS = new(0f, 1.242398f, 0f);
    public Transform? pTransform;
    public Camera? pCamera;
    public float deathElapsedTime;
    public stViewSize pViewSize;
    public stAperture pAperture;
    public float pAR;
    /// <summary>Freezes the camera where it is.</summary>
    public bool DEBUG_DONT_FOLLOW;
    public float playerWonOffsetY;
    public eState currentState;
    public Transform? flyByStartPivot;
    public Transform? flyByEndPivot;
    /// <summary>Stored only: the travel always takes 1 s of frame time.</summary>
    public float flyByTravelTime;
    public float flyByInterpolationValue;
    public float flyByStartDelay;
    public float flyByEndDelay;
    public eState flyByDestinationState;
    /// <summary>0 wait, 1 travel, 2 wait, 3 done.</summary>
    public int flyBySubState;
    public Vector3 flyByViewOffset;
    public Vector3 flyByRotation;
    public string flyByNotificationMessage = "";
    public clBloomEffect? pBloom;
    public clScreenBlendEffect? pScreenBlend;
    /// <summary>Follow offsets when the platform gives none.</summary>
    public float playerOffsetX;
    public float playerOffsetY = 1f;
    public float playerOffsetZ = 2f;
    public float playerStraffToleranceX = 5f;
    public float playerStraffMaxX = 20f;
    public float offBoundsOffsetExtraY = 10f;
    public float offBoundsOffsetExtraZ = 10f;
    public bool useStraff;
    public float straffFactor = 0.3f;

    protected override void Awake()
    {
        Application.targetFrameRate = clGameDefs.cTARGET_FRAME_RATE;
        pTransform = transform;
        pCamera = GetComponent<Camera>();
        var holder = new clGenericHolder<clMainCamera>();
        holder.mAssign(GameObject.Find(cOBJECT_NAME) ?? gameObject);
        clGameRefs.pMainCamera = holder;
        currentState = eState.IDLE;
    }

    protected override void Start()
    {
        if (pBloom is not null) pBloom.enabled = false;
        if (pScreenBlend is not null) pScreenBlend.enabled = false;
    }

    /// <summary>Back to the start position for a new level; the camera waits until play asks it to follow.</summary>
    public void ResetForNewRound()
    {
        transform.position = cDEFAULT_POS;
        transform.rotation = Quaternion.Identity;
        playerWonOffsetY = 0f;
        currentState = eState.IDLE;
    }

    /// <summary>Goes straight to following the player and lets the main menu spring in.</summary>
    public void SkipInitialFlyBy()
    {
        currentState = eState.FOLLOW_PLAYER;
        clNotificationCenter.PostNotification(this, cNTF_SPRING_IN_SUB_MAIN);
    }

    /// <summary>The opening flight from the level's exit to its start (for controls; play skips it).</summary>
    public void StartInitialFlyBy()
    {
        var maestro = clGameRefs.pEngine?.pScript?.maestro;
        if (maestro is null)
        {
            Log.Warning("WARNING: clMainCamera.StartInitialFlyBy without a level director", this);
            return;
        }
        RequestFlyBy(2f, maestro.playerExitPos, maestro.playerStartPos, 2f, 0f, eState.FOLLOW_PLAYER,
            new Vector3(0f, playerOffsetY, -playerOffsetZ), new Vector3(cFLY_BY_PITCH, 0f, 0f), cNTF_SPRING_IN_SUB_MAIN);
    }

    public void RequestFlyBy(float travelTime, Transform? startPos, Transform? endPos, float startDelay, float endDelay,
        eState destinationState, Vector3 viewOffset, Vector3 viewRot, string? theNotificationMessage)
    {
        flyByTravelTime = travelTime;
        flyByStartPivot = startPos;
        flyByEndPivot = endPos;
        flyByStartDelay = startDelay;
        flyByEndDelay = endDelay;
        flyByDestinationState = destinationState;
        flyByViewOffset = viewOffset;
        flyByRotation = viewRot;
        flyByNotificationMessage = theNotificationMessage ?? "";
        if (startPos is not null) transform.position = startPos.position + viewOffset;
        transform.localRotation = Mathf.Euler(viewRot);
        flyByInterpolationValue = 0f;
        flyBySubState = 0;
        currentState = eState.FLY_BY;
    }

    public void mReset() { }

    // The level last framed, and where its head was last seen in play.
    private clMaestro? _framedLevel;
    private Vector3 _lastHeadPosition;
    private bool _seenHead;
    /// <summary>The offset in use with a camera that follows the head: it eases toward the wanted one.</summary>
    private Vector3 _headOffset;
    private bool _followingHead;

    protected override void LateUpdate()
    {
        if (DEBUG_DONT_FOLLOW) return;
        var engine = clGameRefs.pEngine?.pScript;
        if (engine is null || engine.IsDestroyed) return;
        var jumper = engine.jumper;
        var maestro = engine.maestro;
        if (jumper is null || maestro is null) return;

        // Until its level stands, a new engine has nothing to show: the camera stays on the last level it framed,
        // and before the first one it shows nothing rather than the sky from ball height.
        if (maestro.currentState == clMaestro.STATE_INIT)
        {
            if (_framedLevel is null && pCamera is not null) pCamera.enabled = false;
            return;
        }
        if (!ReferenceEquals(_framedLevel, maestro)) FrameNewLevel(jumper, maestro);

        switch (currentState)
        {
            case eState.FOLLOW_PLAYER: FollowPlayer(jumper, maestro, snap: false); break;
            case eState.FLY_BY: FlyBy(); break;
        }
    }

    /// <summary>A level has just been set up: the camera takes its place over it at once instead of gliding from elsewhere.</summary>
    private void FrameNewLevel(clJumper jumper, clMaestro maestro)
    {
        _framedLevel = maestro;
        _seenHead = false;
        _followingHead = false;
        if (pCamera is not null) pCamera.enabled = true;
        if (currentState != eState.FLY_BY) FollowPlayer(jumper, maestro, snap: true);
    }

    private void FollowPlayer(clJumper jumper, clMaestro maestro, bool snap)
    {
        var offset = new Vector3(playerOffsetX, playerOffsetY, playerOffsetZ);
        var follow = jumper.transform.position;
        Transform? lookAt = null;
        bool ended = PlayerHasEnded(jumper);
        float glide = snap ? 1f : ended ? cGLIDE_LEVEL_ENDED : cGLIDE_PLAY;

        var platform = maestro.platformsArray.Length > 0 ? maestro.platformsArray[0] : null;
        if (platform is not null && platform.useCustomCamConfig)
        {
            offset = !clEngine.gameIsLive || jumper.willDie ? platform.camMenuOffset : platform.camOffset;
            if (platform.followHead)
            {
                FollowHead(offset, snap, ended);
                return;
            }
            // A piece without its own target keeps following the player.
            if (platform.camTargetTransform is not null) follow = platform.camTargetTransform.position;
            lookAt = platform.camLookAtTarget;
        }

        var target = new Vector3(offset.X + follow.X, offset.Y + follow.Y, follow.Z - offset.Z);
        transform.position = Vector3.Lerp(transform.position, target, glide);
        if (lookAt is not null) transform.LookAt(lookAt.position);
    }

    /// <summary>
    /// Locked to the head while it is in play. Once the head is gone (popped in the win, or back in the pool far
    /// away) the camera stays over the last place of play, and a change of offset (the menu's before play and after
    /// the end) is eased in rather than jumped to.
    /// </summary>
    private void FollowHead(Vector3 offset, bool snap, bool ended)
    {
        var head = clSnakeBall.head;
        if (head is not null && !head.IsDestroyed && head.currentState is clSnakeBall.STATE_IDLE or clSnakeBall.STATE_GO_TO_NODE)
        {
            _lastHeadPosition = head.transform.position;
            _seenHead = true;
        }
        if (!_seenHead) return;
        _headOffset = snap || !_followingHead ? offset : Vector3.Lerp(_headOffset, offset, ended ? cGLIDE_LEVEL_ENDED : cGLIDE_PLAY);
        _followingHead = true;
        var h = _lastHeadPosition;
        transform.position = new Vector3(_headOffset.X + h.X, _headOffset.Y + h.Y, h.Z - _headOffset.Z);
        transform.LookAt(h);
    }

    private static bool PlayerHasEnded(clJumper jumper) =>
        jumper.currentState is clJumper.ePlayerState.LOSE or clJumper.ePlayerState.WIN or clJumper.ePlayerState.DEAD;

    private void FlyBy()
    {
        float dt = Time.deltaTime;
        switch (flyBySubState)
        {
            case 0:
                flyByInterpolationValue += dt;
                if (flyByInterpolationValue > flyByStartDelay)
                {
                    flyByInterpolationValue = 0f;
                    flyBySubState = 1;
                }
                break;
            case 1:
                float unclamped = flyByInterpolationValue + dt;
                flyByInterpolationValue = MathF.Min(unclamped, 1f);
                if (flyByStartPivot is not null && flyByEndPivot is not null)
                    transform.position = Vector3.Lerp(flyByStartPivot.position, flyByEndPivot.position, flyByInterpolationValue) + flyByViewOffset;
                if (unclamped >= 1f)
                {
                    flyByInterpolationValue = 0f;
                    flyBySubState = 2;
                }
                break;
            case 2:
                flyByInterpolationValue += dt;
                if (flyByInterpolationValue > flyByEndDelay)
                {
                    flyByInterpolationValue = 0f;
                    currentState = flyByDestinationState;
                    flyBySubState = 3;
                    if (!string.IsNullOrEmpty(flyByNotificationMessage))
                        clNotificationCenter.PostNotification(this, flyByNotificationMessage);
                }
                break;
        }
    }

    /// <summary>
    /// Makes the scene's game camera: an object named and tagged "MainCamera" with a perspective camera, the
    /// listener, the two image effects (off) and this behaviour, which registers itself at once.
    /// </summary>
    public static clMainCamera CreateGameCamera(Transform? parent = null)
    {
        var go = new GameObject(cOBJECT_NAME) { tag = clGameDefs.cTAG_CAMERA };
        if (parent is not null) go.transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 500f;
        cam.depth = 0f;
        // The interface layer is the menu camera's alone.
        int ui = LayerMask.NameToLayer("UI");
        if (ui >= 0) cam.cullingMask = LayerMask.Everything & ~(1 << ui);
        go.AddComponent<AudioListener>();
        var bloom = go.AddComponent<clBloomEffect>();
        var blend = go.AddComponent<clScreenBlendEffect>();
        var main = go.AddComponent<clMainCamera>();
        main.pBloom = bloom;
        main.pScreenBlend = blend;
        main.ResetForNewRound();
        return main;
    }
}

/// <summary>
/// Stand-in for an image-effect package's bloom on the game camera: its switch and settings, kept so the
/// camera and the templates have something to turn off and tune; the renderer draws no bloom from it.
/// </summary>
public sealed class clBloomEffect : Behaviour
{
    public float intensity = 0.6f;
    public float threshold = 0.8f;
    public float radius = 2f;
}

/// <summary>Stand-in for the screen-blend image effect: a colour laid over the view by a blend amount.</summary>
public sealed class clScreenBlendEffect : Behaviour
{
    public Color blendColor = Color.white;
    public float blendAmount;
}
