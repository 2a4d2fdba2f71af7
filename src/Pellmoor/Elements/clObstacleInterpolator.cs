/*
 * Interpolates an object along a list of nodes: Update advances the progress of the current leg,
 * and clPatrol picks the next pair of nodes when it is complete. The indexes and direction live in
 * the component and are passed by reference, so clPatrol keeps no state.
 */
using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>Moves its object from node to node (local positions), each leg in 1 / <see cref="moveSpeed"/> seconds, looping or back and forth.</summary>
public sealed class clObstacleInterpolator : Behaviour
{
    public bool isMover;
    public bool isMoveBackForth;
    public float moveSpeed = 1f;
    public Transform?[] moveNodeArray = [];
    public float moveInterpolationValue;
    public int moveCurrentIndex;
    public int moveTargetIndex = 1;
    public int moveNodeDirection = 1;
    public bool halt;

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
        moveInterpolationValue = 0f;
        moveNodeDirection = 1;
        // An object that is not a mover is still placed on node 0 here.
        if (moveNodeArray.Length > 0 && moveNodeArray[0] is not null) transform.localPosition = moveNodeArray[0]!.localPosition;
    }

    protected override void Update()
    {
        if (!isMover || halt || moveNodeArray.Length < 2) return;
        moveInterpolationValue += moveSpeed * Time.deltaTime;
        if (moveInterpolationValue >= 1f)
        {
            // Progress restarts at 0 before the position is set, so the object stands exactly on
            // the node it has reached and any overshoot is dropped.
            moveInterpolationValue = 0f;
            clPatrol.Advance(moveNodeArray.Length, isMoveBackForth, ref moveCurrentIndex, ref moveTargetIndex, ref moveNodeDirection);
        }
        var a = moveNodeArray[moveCurrentIndex];
        var b = moveNodeArray[moveTargetIndex];
        // If either node is missing the object stays put for that leg, while the progress runs on
        // to the next.
        if (a is not null && b is not null) transform.localPosition = System.Numerics.Vector3.Lerp(a.localPosition, b.localPosition, moveInterpolationValue);
    }
}

/// <summary>The next leg of a walk over a list of nodes: past the last, back and forth turns round and a loop runs back to node 0.</summary>
internal static class clPatrol
{
    /// <summary>
    /// Needs at least two nodes, which Update checks. With three, back and forth gives the legs
    /// 0-1, 1-2, 2-1, 1-0, 0-1; a loop gives 0-1, 1-2, 2-0, 0-1.
    /// </summary>
    public static void Advance(int count, bool backForth, ref int current, ref int target, ref int direction)
    {
        current = target;
        int next = current + direction;
        if (next >= count)
        {
            if (backForth)
            {
                direction = -1;
                current = count - 1;
                target = count - 2;
            }
            else
            {
                current = count - 1;
                target = 0;
            }
        }
        else if (next < 0)
        {
            direction = 1;
            current = 0;
            target = 1;
        }
        else target = next;
    }
}
