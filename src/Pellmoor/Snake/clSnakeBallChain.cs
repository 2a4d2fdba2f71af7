using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;

namespace Pellmoor.Snake;

public sealed partial class clSnakeBall
{
    /// <summary>The level director whose tuning the static chain operations use.</summary>
    private static clMaestro? ChainMaestro() => head?.maestro ?? clGameRefs.pEngine?.pScript?.maestro;

    /// <summary>The last ball of the snake (the head when it has no body); null without a head.</summary>
    public static clSnakeBall? GetTail()
    {
        var ball = head;
        if (ball is null) return null;
        for (int i = 0; ball.previous is not null; i++)
        {
            if (i >= cMAX_TAIL_WALK)
            {
                Log.Error("ERROR: Infinite loop prevented");
                break;
            }
            ball = ball.previous;
        }
        return ball;
    }

    /// <summary>Number of balls from the head to the tail (bounded like every chain walk).</summary>
    public static int GetChainLength()
    {
        int n = 0;
        for (var ball = head; ball is not null; ball = ball.previous)
        {
            if (n >= cMAX_TAIL_WALK)
            {
                Log.Error("ERROR: Infinite loop prevented");
                break;
            }
            n++;
        }
        return n;
    }

    /// <summary><paramref name="newHead"/> joins in front of <paramref name="currentHead"/> and takes over its travel.</summary>
    public static void SnakeAttachNewHead(clSnakeBall currentHead, clSnakeBall newHead)
    {
        var idleNode = newHead.currentNode;
        bool wasIdle = idleNode is not null && ReferenceEquals(idleNode.idleSnakeBall, newHead);
        if (wasIdle) idleNode!.idleSnakeBall = null;

        CopyTravel(currentHead, newHead);
        if (wasIdle)
        {
            newHead.interpolationValue = 1f;
            newHead.interpolationIncrementValue = currentHead.interpolationIncrementValue;
            FillFrameHeadPositionBufferToNextNode(currentHead.startPoint, currentHead.endPoint,
                currentHead.interpolationValue, currentHead.interpolationIncrementValue);
        }
        else
        {
            newHead.interpolationValue = currentHead.interpolationValue;
            newHead.interpolationIncrementValue = currentHead.interpolationIncrementValue;
        }

        newHead.currentState = currentHead.currentState;
        head = newHead;
        newHead.next = null;
        newHead.previous = currentHead;
        currentHead.next = newHead;
        currentHead.currentState = STATE_FOLLOW_HEAD;
        newHead.isLocalScalling = false;
        newHead.transform.localScale = newHead.inflatedLocalScale;

        var ball = newHead.previous;
        float lag = 0f;
        for (int i = 0; ball is not null; i++)
        {
            if (i >= cMAX_WAVE_WALK)
            {
                Log.Error("ERROR: Infinite loop prevented!");
                Log.Break();
                break;
            }
            ball.Inflate(lag, eLocalScallingMode.BLOB);
            lag += cPULSE_WAVE_DELAY;
            ball = ball.previous;
        }

        int multiplier = ChainMaestro()?.snakeBodyRelativeIndexMultiplier ?? 5;
        currentFrameBufferTargetCount = Math.Max(cSNAKE_FRAME_POS_BUFFER_START_SIZE, GetChainLength() * multiplier + 30);
    }

    /// <summary>After a triple popped at the front, the third ball becomes the head where it stands.</summary>
    public static void SnakeCreateNewHeadFromMatch(clSnakeBall currentHead, clSnakeBall newHead)
    {
        newHead.next = null;
        CopyTravel(currentHead, newHead);
        var seg = currentHead.endPoint - currentHead.startPoint;
        float len2 = Vector3.Dot(seg, seg);
        newHead.interpolationValue = len2 > 0f ? Vector3.Dot(newHead.transform.position - currentHead.startPoint, seg) / len2 : 1f;
        newHead.interpolationIncrementValue = currentHead.interpolationIncrementValue;

        var buf = frameHeadPositionBuffer;
        int drop = newHead.calculatedFrameBufferPositionIndex;
        if (drop > buf.Count)
        {
            buf.Clear();
            Log.Error("ERROR: frameHeadPositionBuffer reached zero!");
            Log.Break();
        }
        else if (drop > 0) buf.RemoveRange(0, drop);

        frameSnakeBallRelativeIndex = 0;
        newHead.currentState = STATE_GO_TO_NODE;
        head = newHead;
        newHead.transform.localScale = newHead.inflatedLocalScale;
    }

    private static void CopyTravel(clSnakeBall from, clSnakeBall to)
    {
        to.lastPathPointObject = from.lastPathPointObject;
        to.startPoint = from.startPoint;
        to.endPoint = from.endPoint;
        to.currentPathPointIndex = from.currentPathPointIndex;
        to.destinationNode = from.destinationNode;
        to.previousNode = from.previousNode;
        to.currentNode = from.currentNode;
        to.currentDirection = from.currentDirection;
    }

    /// <summary>Writes the trail samples the head would write on the rest of a stretch, then holds its own writing.</summary>
    public static void FillFrameHeadPositionBufferToNextNode(Vector3 startPoint, Vector3 endPoint, float currentLerpVal, float lerpInc)
    {
        int target = ChainMaestro()?.snakeFrameRateHeadSampleTarget ?? 1;
        var buf = frameHeadPositionBuffer;
        float lerp = currentLerpVal;
        for (int step = 0; step < cMAX_PREFILL_STEPS; step++)
        {
            lerp += lerpInc * cFIXED_DELTA;
            var p = Vector3.Lerp(startPoint, endPoint, MathF.Min(lerp, 1f));
            frameHeadPosSampleRate -= 1;
            if (frameHeadPosSampleRate < 0)
            {
                frameHeadPosSampleRate = target;
                if (buf.Count > 0) buf.RemoveAt(buf.Count - 1);
                buf.Insert(0, p);
            }
            if (lerp >= 1f)
            {
                supressHeadPosFrameBufferInsertion = true;
                return;
            }
        }
        Log.Error("ERROR: Infinite loop prevented");
        supressHeadPosFrameBufferInsertion = true;
    }

    /// <summary>The first trail of a level: the head's position, then the way in from the platform's from-node.</summary>
    /// <remarks>
    /// A start snake longer than the way in from the from-node would have its tail piled on the head, and the head
    /// would bite it off at its first step: the samples those balls need continue that line on beyond the
    /// from-node instead (a snake that fits the way gets the plain trail), and the trail holds them all.
    /// </remarks>
    public void RebuildSnakeFrameHeadPositionBuffer(clNode theNode)
    {
        var from = theNode.platform?.snakeFromNode?.transform.position;
        int length = AddInitialTrail(frameHeadPositionBuffer, transform.position, from, theNode.spawnConfig.Length,
            Speed, SampleTarget, SampleMultiplier);
        currentFrameBufferTargetCount = Math.Max(currentFrameBufferTargetCount, length);
        if (from is not { } a) return;
        var b = theNode.transform.position;
        float dist = Vector3.Distance(a, b);
        float inc = dist > 0f ? Speed / dist : Speed * 10f;
        FillFrameHeadPositionBufferToNextNode(a, b, 0f, inc);
        supressHeadPosFrameBufferInsertion = false;
    }

    /// <summary>
    /// The samples of a first trail before the way in from <paramref name="from"/> is laid over them: copies of
    /// the head's place, or, for a start snake of <paramref name="balls"/> longer than that way, the line on beyond
    /// the from-node for the balls that do not fit. Returns how many were added.
    /// </summary>
    public static int AddInitialTrail(List<Vector3> trail, Vector3 here, Vector3? from, int balls, float speed, int sampleTarget, int multiplier)
    {
        int lastBallSample = (balls - 1) * multiplier;
        int length = Math.Max(cSNAKE_FRAME_POS_BUFFER_START_SIZE, lastBallSample + 30);
        int beyond = 0;
        var away = Vector3.Zero;
        float spacing = speed * cFIXED_DELTA * (sampleTarget + 1); // what the head covers between two samples
        if (from is { } a)
        {
            float dist = Vector3.Distance(a, here);
            int wayIn = (int)(dist / spacing); // samples the way in fills
            beyond = Math.Max(0, lastBallSample + 1 - wayIn);
            if (dist > 0f) away = (a - here) / dist;
        }
        var end = here;
        for (int i = 0; i < length; i++)
        {
            if (i < beyond) end = from!.Value + away * (spacing * (i + 1));
            trail.Add(end);
        }
        return length;
    }
}
