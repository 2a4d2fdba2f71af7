/*
 * Runs a guard as a state machine stepped once per frame by Update. PATROL interpolates between
 * nodes and goes to SEEK when the player is near; StopFollowingPlayer, called from Update or from
 * outside, leads to RETURN, then a short wait, then PATROL again. Start has to run first, because
 * it checks the nodes and works out the speed of the first leg. Patrol moves in local space while
 * chase and return use world positions, so the nodes should share the sentry's parent.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Snake;

namespace Pellmoor.Elements;

/// <summary>
/// A guard that patrols between its nodes at 5 units a second, chases the player who comes within 10, and walks
/// back to its patrol when the player gets beyond 16 or touches it (touching it is fatal: its sentry collider).
/// Steps are fixed 0.016 s per frame.
/// </summary>
public class clSentry : Behaviour
{
    public enum eState { PATROL = 0, SEEK = 1, RETURN = 2, WAIT_BEFORE_PATROL = 3 }

    /// <summary>
    /// Tracking starts below 10 but is lost only beyond 16; the gap keeps the sentry from flipping
    /// between states at one boundary. cTURN is the share of the remaining turn made per frame, not
    /// an angle.
    /// </summary>
    public const float cFOLLOW_SPEED = 5f, cFAST_FOLLOW_SPEED = 10f, cPLAYER_TRACKING_DIST = 10f, cPLAYER_LOSE_TRACKING_DIST = 16f,
        cPLAYER_MAX_PROXIMITY = 1.4f, cPATROL_NODE_INTERPOLATION_SPEED = 5f, cSTEP = 0.016f, cTURN = 0.32f;

    public bool isMover;
    public bool isMoveBackForth;
    public Transform?[] moveNodeArray = [];
    public float moveSpeed;
    /// <summary>
    /// Fraction of the current leg covered, from 0 at moveCurrentIndex to 1 at moveTargetIndex.
    /// </summary>
    public float moveInterpolationValue;
    public int moveCurrentIndex;
    public int moveTargetIndex = 1;
    public int moveNodeDirection = 1;
    public eState currentState;
    public float elapsedTime;
    public MeshRenderer? mrHead;
    public Material? matActive, matInactive;
    public clJumper? jumper;

    public bool isFollowingPlayer => currentState == eState.SEEK;

    protected override void Start()
    {
        moveCurrentIndex = 0;
        moveTargetIndex = 1;
        if (isMover && moveNodeArray.Length < 2)
        {
            Log.Error("ERROR: Obstacle interpolator configured as mover but the pivot array is less than 2. Disabling script!");
            enabled = false;
            return;
        }
        // Update dereferences the nodes of a mover without a null test, so a single missing node
        // disables the script here.
        if (isMover)
            foreach (var n in moveNodeArray)
                if (n is null)
                {
                    Log.Error("ERROR: null node found on moveArray for sentry: " + gameObject.name);
                    enabled = false;
                    return;
                }
        currentState = eState.PATROL;
        SetHead(matInactive);
        moveInterpolationValue = 0f;
        moveNodeDirection = 1;
        // A jumper assigned beforehand is kept when the engine reference gives none.
        jumper = clGameRefs.pEngine?.pScript?.jumper ?? jumper;
        if (moveNodeArray.Length >= 2) LegSpeed();
    }

    private void SetHead(Material? m)
    {
        if (mrHead is not null && m is not null) mrHead.sharedMaterial = m;
    }

    private void LegSpeed()
    {
        // Turns the patrol speed into leg fractions per second, so legs of different length are
        // walked equally fast: a distance of 10 gives 0.5, or 0.008 per frame, about 125 frames. A
        // leg of zero length avoids the division and still finishes. Call this again whenever
        // either index changes.
        float d = Vector3.Distance(moveNodeArray[moveCurrentIndex]!.localPosition, moveNodeArray[moveTargetIndex]!.localPosition);
        moveSpeed = d > 0f ? cPATROL_NODE_INTERPOLATION_SPEED / d : cPATROL_NODE_INTERPOLATION_SPEED;
    }

    /// <summary>
    /// Without a jumper the player reads as immensely far away, so a patrol never starts a chase
    /// and a running chase is dropped.
    /// </summary>
    private Vector3 PlayerPosition => jumper is not null ? jumper.ContactPosition : new Vector3(float.MaxValue);

    protected override void Update()
    {
        switch (currentState)
        {
            case eState.PATROL:
                if (!isMover) return;
                moveInterpolationValue += moveSpeed * cSTEP;
                if (moveInterpolationValue >= 1f)
                {
                    // Overshoot is discarded so the new leg starts exactly at its first node.
                    // LegSpeed must follow Advance, since it reads the new indices.
                    moveInterpolationValue = 0f;
                    clPatrol.Advance(moveNodeArray.Length, isMoveBackForth, ref moveCurrentIndex, ref moveTargetIndex, ref moveNodeDirection);
                    LegSpeed();
                }
                var a = moveNodeArray[moveCurrentIndex]!.localPosition;
                var b = moveNodeArray[moveTargetIndex]!.localPosition;
                transform.localPosition = Vector3.Lerp(a, b, moveInterpolationValue);
                TurnTowardLocal(b);
                if (Vector3.Distance(PlayerPosition, transform.position) < cPLAYER_TRACKING_DIST) StartFollowingPlayer();
                break;
            case eState.SEEK:
                // Turning comes before the step because the step is along Z only, so the heading
                // steers the chase. Within 1.4 the sentry turns but no longer advances.
                TurnToward(PlayerPosition);
                float d = Vector3.Distance(PlayerPosition, transform.position);
                if (d > cPLAYER_MAX_PROXIMITY) transform.Translate(new Vector3(0f, 0f, cFOLLOW_SPEED * cSTEP));
                if (d > cPLAYER_LOSE_TRACKING_DIST) StopFollowingPlayer();
                break;
            case eState.RETURN:
                // Home is node 0, since StopFollowingPlayer resets the index. With no node the
                // sentry's own position serves, so it arrives at once.
                var home = moveNodeArray.Length > 0 && moveNodeArray[moveCurrentIndex] is not null ? moveNodeArray[moveCurrentIndex]!.position : transform.position;
                TurnToward(home);
                // A step is 0.16 units, well under the 1.4 arrival radius, so the sentry cannot
                // jump across it.
                if (Vector3.Distance(home, transform.position) > cPLAYER_MAX_PROXIMITY) transform.Translate(new Vector3(0f, 0f, cFAST_FOLLOW_SPEED * cSTEP));
                else
                {
                    currentState = eState.WAIT_BEFORE_PATROL;
                    elapsedTime = 0f;
                }
                break;
            case eState.WAIT_BEFORE_PATROL:
                elapsedTime += cSTEP;
                // The first sum above 0.5 is 32 steps of 0.016, or 0.512.
                if (elapsedTime > 0.5f) currentState = eState.PATROL;
                break;
        }
    }

    private void TurnToward(Vector3 target)
    {
        var to = target - transform.position;
        // Dropping the height difference keeps the sentry upright. A target straight above, below
        // or at its own place gives no direction to normalize, so the rotation is left alone.
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        transform.rotation = Quaternion.Slerp(transform.rotation, Mathf.LookRotation(Vector3.Normalize(to), Vector3.UnitY), cTURN);
    }

    private void TurnTowardLocal(Vector3 targetLocal)
    {
        var to = targetLocal - transform.localPosition;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        transform.localRotation = Quaternion.Slerp(transform.localRotation, Mathf.LookRotation(Vector3.Normalize(to), Vector3.UnitY), cTURN);
    }

    public void StartFollowingPlayer()
    {
        // Only a patrolling sentry can take up the chase; one that is returning or waiting ignores
        // the player.
        if (currentState != eState.PATROL) return;
        SetHead(matActive);
        currentState = eState.SEEK;
    }

    public virtual void StopFollowingPlayer()
    {
        // Calls outside SEEK are ignored, so repeated contacts do not restart a return already
        // under way.
        if (currentState != eState.SEEK) return;
        SetHead(matInactive);
        // The route restarts at node 0 instead of the leg that was broken off. The indices are set
        // before LegSpeed, which reads them.
        moveCurrentIndex = 0;
        moveTargetIndex = 1;
        moveNodeDirection = 1;
        moveInterpolationValue = 0f;
        if (moveNodeArray.Length >= 2) LegSpeed();
        currentState = eState.RETURN;
    }
}
