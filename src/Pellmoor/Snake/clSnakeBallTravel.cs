/*
 * Moves the snake through the maze, one step per ball and pass. A steering request turns an idle
 * head into a travelling one, which crosses straight stretches, first from path point to path
 * point and then to the destination node, where it goes idle again. On the way it writes its
 * positions, newest first, into the shared frameHeadPositionBuffer, and body balls take their
 * places from that trail. The head must be processed first and the body in chain order, because
 * the head zeroes the shared frameSnakeBallRelativeIndex and each following ball counts it up to
 * learn its place.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Maze;
using Pellmoor.Services;

namespace Pellmoor.Snake;

public sealed partial class clSnakeBall
{
    /// <summary>Steering: the head at a node asks to take the way in direction <paramref name="nodeDirection"/>.</summary>
    public void RequestGoToDirection(clNode.eNodeDirection nodeDirection)
    {
        var node = currentNode;
        if (currentState != STATE_IDLE || node is null) return;
        // The cast turns a negative direction into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)nodeDirection >= (uint)node.neighbours.Length) return;
        ref var way = ref node.neighbours[(int)nodeDirection];
        var target = way.neighbour;
        if (target is null) return;
        if (clNode.IsBarred(way))
        {
            Log.Info("Can't go! a locked door bars the way");
            return;
        }
        var path = way.path;
        // A missing first point (bad level data) counts as a straight way.
        bool hasPath = path is not null && path.Length > 0 && path[0] is not null;
        // True when the way begins with the path point the head crossed last, so taking it would
        // double straight back over the snake's own trail.
        bool firstIsLast = hasPath && ReferenceEquals(path![0].gameObject, lastPathPointObject);

        if (!ReferenceEquals(target, previousNode))
        {
            if (firstIsLast)
            {
                Log.Info("Can't go back! can't cross the last path point to get to destination");
                return;
            }
        }
        else if (previous is not null)
        {
            // With a body, returning to the previous node needs a different path from the one just
            // used. A head without a body skips these checks and may turn round.
            if (!hasPath)
            {
                Log.Info("Can't go back! destination node is previous node and there's no alternate path");
                return;
            }
            if (firstIsLast)
            {
                Log.Info("Can't go back! First path point same the last one traveled");
                return;
            }
        }

        // Travel fields are written only from here on, after the last refusal, so a refused
        // request leaves the idle head as it was.
        destinationNode = target;
        startPoint = transform.position;
        if (hasPath)
        {
            // An index of 0 or more means the stretch ends at that path point; -1 means it ends at
            // the destination node itself.
            currentPathPointIndex = 0;
            endPoint = path![0].position;
        }
        else
        {
            lastPathPointObject = null;
            currentPathPointIndex = -1;
            endPoint = target.transform.position;
        }
        ResetStretch();
        currentDirection = nodeDirection;
        jumper?.HideArrows();
        currentState = STATE_GO_TO_NODE;
    }

    /// <summary>Starts a new straight stretch: progress 0, increment so that the speed is constant.</summary>
    private void ResetStretch()
    {
        interpolationValue = 0f;
        float length = Vector3.Distance(startPoint, endPoint);
        // Progress per second. With Speed 4, a stretch of length 2 gets 2 and takes half a second,
        // while one of length 8 gets 0.5 and takes two. A zero length would divide by zero, so it
        // gets a large fixed rate instead.
        interpolationIncrementValue = length > 0f ? Speed / length : Speed * 10f;
    }

    /// <summary>This ball's step of the chain pass: the head travels, body balls follow and test for a bite.</summary>
    public void CustomPriorytyProcess()
    {
        if (currentState == STATE_GO_TO_NODE) HeadStep();
        else if (currentState == STATE_FOLLOW_HEAD) BodyStep();
    }

    private void HeadStep()
    {
        interpolationValue += interpolationIncrementValue * cFIXED_DELTA;
        frameInterpolationValue = interpolationValue;
        executeFrameMove = true;
        bool arrived = false;
        if (interpolationValue >= 1f)
        {
            // Vector3.Lerp does not clamp, so progress is cut to 1 to land exactly on the end
            // point instead of beyond it.
            interpolationValue = 1f;
            arrived = true;
        }
        // Kept before the move because the ball behind glides towards this spot when the trail is
        // too short for it.
        previousFramePosition = transform.position;
        transform.position = Vector3.Lerp(startPoint, endPoint, interpolationValue);

        // Writing is held while FillFrameHeadPositionBufferToNextNode has already laid down the
        // samples for the rest of this stretch; writing them again would double the trail.
        if (!supressHeadPosFrameBufferInsertion)
        {
            frameHeadPosSampleRate -= 1;
            // The countdown passes zero before a sample is taken, so one is written every
            // SampleTarget + 1 steps: with 1, every second step.
            if (frameHeadPosSampleRate < 0)
            {
                frameHeadPosSampleRate = SampleTarget;
                var buf = frameHeadPositionBuffer;
                // The oldest sample goes only once the count exceeds the target, so a raised
                // target lets the trail grow by one per sample for a longer snake.
                if (buf.Count > currentFrameBufferTargetCount) buf.RemoveAt(buf.Count - 1);
                else if (buf.Count == 0) Log.Error("ERROR: frameHeadPositionBuffer count is zero");
                buf.Insert(0, transform.position);
            }
        }
        frameSnakeBallRelativeIndex = 0;

        if (arrived)
        {
            supressHeadPosFrameBufferInsertion = false;
            if (currentPathPointIndex >= 0) NextPathStretch();
            else ArriveAtNode();
            return;
        }
        // Idle balls are picked up only on the last stretch, the one leading straight to the node.
        if (currentPathPointIndex == -1) TryPickUp();
    }

    /// <summary>
    /// Picks the next stretch after a path point. currentNode is still the node the head left, so
    /// its neighbour entry holds the path being walked. With two points the index goes 0, 1, then
    /// -1, which aims at the node; a missing path or point also falls back to the node.
    /// </summary>
    private void NextPathStretch()
    {
        var path = currentNode is not null ? currentNode.neighbours[(int)currentDirection].path : null;
        if (path is null || currentPathPointIndex >= path.Length)
        {
            Log.Error("ERROR: path point index out of range: " + currentPathPointIndex);
            currentPathPointIndex = -1;
        }
        else
        {
            lastPathPointObject = path[currentPathPointIndex]?.gameObject;
            currentPathPointIndex++;
        }
        startPoint = transform.position;
        if (path is not null && currentPathPointIndex >= 0 && currentPathPointIndex < path.Length && path[currentPathPointIndex] is not null)
        {
            endPoint = path[currentPathPointIndex].position;
        }
        else
        {
            currentPathPointIndex = -1;
            endPoint = destinationNode is not null ? destinationNode.transform.position : transform.position;
        }
        ResetStretch();
    }

    private void ArriveAtNode()
    {
        // The node just left must be saved before currentNode is overwritten, since the dead-end
        // test and the next steering request both compare against it.
        previousNode = currentNode;
        currentNode = destinationNode;
        destinationNode = null;
        currentState = STATE_IDLE;
        var node = currentNode;
        if (node is null) return;
        // A node whose only neighbour is the one just left is a dead end for a snake with a body;
        // a lone head can still go back.
        bool deadEnd = !node.HasOtherNeighbourThan(previousNode) && previous is not null;
        // Judged over the whole level (a piece eaten clean is no loss while balls wait on the others).
        var level = maestro;
        bool nothingLeft = level is not null && level.platformsArray.Length > 0
            ? level.NothingLeftToEat()
            : node.platform is not null && node.platform.NoMoreSpawnersOrIdleBalls();
        if (deadEnd || nothingLeft)
        {
            jumper?.TerminateThePlayerAndGameOver();
            return;
        }
        maestro?.RequestNewSnakeBallSpawning();
        jumper?.PlaceArrowsAtNode();
        clIOSTools.Impact(clIOSTools.ImpactFeedback.Light);
    }

    /// <summary>Near the idle ball of the destination: a triple pops (or wins), anything else joins as the new head.</summary>
    private void TryPickUp()
    {
        var idle = destinationNode?.idleSnakeBall;
        if (idle is null || ReferenceEquals(idle, this)) return;
        if (Vector3.Distance(idle.transform.position, transform.position) > cRADIUS) return;

        var second = previous;
        if (idle.ballType == ballType && second is not null && second.ballType == ballType)
        {
            var third = second.previous;
            // The snake was just the two matching balls. The idle ball joins first, so the walk
            // from the new head pops all three, each one delay later than the last.
            if (third is null)
            {
                SnakeAttachNewHead(this, idle);
                var ball = head;
                float delay = cEXPLOSION_DELAY;
                int walked = 0;
                while (ball is not null)
                {
                    if (walked >= cMAX_TAIL_WALK)
                    {
                        Log.Error("ERROR: Infinite loop prevented");
                        break;
                    }
                    var behind = ball.previous;
                    ball.PopSnakeBall(false, delay);
                    delay += cEXPLOSION_DELAY;
                    ball = behind;
                    walked++;
                }
                Core.clRunScore.BallsMatched(walked);
                jumper?.ActivateWinCondition();
            }
            else
            {
                // The ball behind the matched pair becomes head before the pops, because it takes
                // over this ball's travel and cuts the trail in front of itself.
                SnakeCreateNewHeadFromMatch(this, third);
                PopSnakeBall(false, 0f);
                idle.PopSnakeBall(false, cEXPLOSION_DELAY);
                second.PopSnakeBall(false, 2f * cEXPLOSION_DELAY);
                Core.clRunScore.BallsMatched(3);
                clGameFx.StartHapticRoll(clGameFx.eHapticRollMode.TARGET_COUNT, 0.1f, 3, clIOSTools.ImpactFeedback.Light, false);
            }
            return;
        }
        SnakeAttachNewHead(this, idle);
        clIOSTools.Impact(clIOSTools.ImpactFeedback.Midium);
    }

    private void BodyStep()
    {
        var h = head;
        // The index dates from this ball's last move. Places 1 to 3 are exempt because they trail
        // so near the head that ordinary following could count as a bite.
        if (h is not null && !ReferenceEquals(next, h) && calculatedSnakeBodyRelativePositionIndex > 3
            && Vector3.Distance(transform.position, h.transform.position) < cBITE_DISTANCE)
        {
            BiteHere();
            return;
        }
        if (!executeFrameMove) return;

        frameSnakeBallRelativeIndex += 1;
        int k = frameSnakeBallRelativeIndex;
        var front = next;
        if (front is null)
        {
            Log.Info("Next is null ? " + gameObject.name);
            Log.Break();
            return;
        }
        previousFramePosition = transform.position;
        // The place in the chain picks the sample: with a multiplier of 5, the second body ball
        // reads sample 10.
        int i = k * SampleMultiplier;
        var buf = frameHeadPositionBuffer;
        if (i >= buf.Count)
        {
            // The trail does not reach this far back yet, so the ball closes part of the gap to
            // where the ball in front stood before its latest move.
            transform.position = Vector3.Lerp(transform.position, front.previousFramePosition, cBODY_CATCH_UP);
        }
        else if (i < 0)
        {
            Log.Info("Snake body frame index: " + i + " ,is out of range");
            Log.Break();
        }
        else if (BodyInterpolates)
        {
            transform.position = Vector3.Lerp(transform.position, buf[i], BodyFollow);
        }
        else
        {
            transform.position = buf[i];
        }
        // Remembered so that, if this ball becomes head after a match, SnakeCreateNewHeadFromMatch
        // can drop that many samples and start the trail at its place.
        calculatedFrameBufferPositionIndex = i;
        calculatedSnakeBodyRelativePositionIndex = k;
    }

    /// <summary>The head ran into this ball: it and everything behind it pop; the ball in front becomes the tail.</summary>
    private void BiteHere()
    {
        // Cutting this link makes the ball in front the tail, since chain walks end at a null
        // previous.
        if (next is not null && ReferenceEquals(next.previous, this)) next.previous = null;
        var ball = this;
        float delay = 0f;
        int walked = 0;
        while (ball is not null)
        {
            if (walked >= cMAX_WAVE_WALK)
            {
                Log.Error("ERROR: Infiniteloop prevented!");
                Log.Break();
                break;
            }
            var behind = ball.previous;
            ball.PopSnakeBall(false, delay);
            delay += cEXPLOSION_DELAY;
            ball = behind;
            walked++;
        }
    }
}
