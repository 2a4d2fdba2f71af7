/*
 * Plays small boards and checks what happens to the snake's chain as its head reaches nodes, idle
 * balls and its own body. Each test builds a TestPiece of nodes, links, idle balls and spawners,
 * places it in a GameplayScope, starts play and then steers. Move is used where only the result at
 * the next node matters; Swipe with RunUntil or Run is used where a particular frame must be
 * inspected. The balls form a doubly linked chain that begins at the static head, with previous
 * pointing towards the tail and next towards the head. Many boards hold a distant spawner, because
 * arriving at a node with nothing left to eat loses the level.
 */
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Elements;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>What the head meets at nodes and idle balls: pick-ups, pops, the winning triple, bites, ends.</summary>
public class ChainTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    private const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;
    private const eBALL_TYPE Y = eBALL_TYPE.cBALL_TYPE_YELLOW;

    /// <summary>Z (far below) - A (start) - B - C in a line, side node D off B, an idle ball on B, a far spawner S.</summary>
    private static TestPiece Line(eBALL_TYPE idle, bool keepSpawner, params eBALL_TYPE[] snake)
    {
        var p = new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("D", 1, 1).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
            .Link("B", eNodeDirection.cDIR_UP, "C").Link("B", eNodeDirection.cDIR_RIGHT, "D")
            .Idle("B", idle)
            .Snake("A", "Z", snake);
        // Keeps something to eat on the board after the idle ball is taken, so an arrival doesn't
        // lose the level for that reason.
        if (keepSpawner) p.Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y);
        return p;
    }

    [Theory]
    [InlineData(1, false)] // a single ball stops at the dead end and may turn back
    [InlineData(2, true)]  // with a body the level is lost
    public void A_dead_end_ends_the_level_only_with_a_body(int length, bool lost)
    {
        using var g = new GameplayScope();
        // B's only link leads back to A, which makes it the dead end. S isn't linked to anything
        // and is there only for its spawner.
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y)
            .Snake("A", "Z", length == 1 ? [R] : [R, G]));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);

        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
        Assert.Equal(lost, g.Jumper.willDie);
        Assert.Equal(lost ? clJumper.ePlayerState.LOSE : clJumper.ePlayerState.FLYING, g.Jumper.currentState);
        // Surviving isn't enough: the single ball must also be able to leave the dead end by the
        // way it came.
        if (!lost)
        {
            g.Move(eNodeDirection.cDIR_DOWN);
            Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
            return;
        }
        Assert.True(g.RunToEnd());
        // The level counters stay at 0 after a loss, and the game-over event fires once.
        Assert.Equal(0, g.Profile.mGetLevel());
        Assert.Equal(0, g.Profile.mGetBossLevel());
        Assert.Equal(1, g.GameOverEvents);
    }

    [Fact]
    public void Arriving_with_nothing_left_to_eat_loses_the_level()
    {
        using var g = new GameplayScope();
        // C lies beyond B, so B is no dead end and the loss can come only from the lack of food.
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
            .Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Snake("A", null, R));
        g.StartPlaying();
        Assert.True(g.Platform.NoMoreSpawnersOrIdleBalls());
        g.Move(eNodeDirection.cDIR_UP);
        Assert.True(g.Jumper.willDie);
        // willDie is set for a win too, so finishedLevel is what marks this end as a loss.
        Assert.False(g.Jumper.finishedLevel);
    }

    [Theory]
    [InlineData(1, 100)]   // two balls: 2 x 5 + 30 stays under the floor of 100
    [InlineData(15, 110)]  // sixteen balls: 16 x 5 + 30
    public void An_idle_ball_of_another_colour_becomes_the_new_head(int length, int target)
    {
        using var g = new GameplayScope();
        // Red and blue alternate and the idle ball is green, so the pick-up can't complete a
        // triple.
        var snake = Enumerable.Range(0, length).Select(i => i % 2 == 0 ? R : B).ToArray();
        var piece = new TestPiece()
            .Node("Z", 0, -9).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Idle("B", G).Spawner("C", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y)
            .Snake("A", "Z", snake);
        g.Hardcoded(0, piece);
        g.StartPlaying();
        var oldHead = GameplayScope.Head;
        // Fetched before the move, since the node lets go of the ball when it is picked up.
        var idle = g.NodeAt("B").idleSnakeBall!;

        g.Move(eNodeDirection.cDIR_UP);

        Assert.Same(idle, GameplayScope.Head);
        Assert.Null(g.NodeAt("B").idleSnakeBall);
        // Both directions of the link are checked, because walks use previous while the old head
        // must also know its new leader.
        Assert.Same(oldHead, idle.previous);
        Assert.Same(idle, oldHead.next);
        Assert.Equal(STATE_FOLLOW_HEAD, oldHead.currentState);
        Assert.Equal(new[] { G }.Concat(snake), GameplayScope.ChainColours());
        // The trail is sized from the length after the pick-up, so 15 starting balls count as 16:
        // 16 x 5 + 30 = 110. With two balls the sum is 40 and the floor of 100 applies.
        Assert.Equal(target, currentFrameBufferTargetCount);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
        Assert.False(g.Jumper.willDie);
    }

    [Fact]
    public void Three_of_a_colour_pop_and_the_third_ball_becomes_the_head()
    {
        using var g = new GameplayScope();
        // The idle red ball joins the two leading reds to make the triple. The green ball behind
        // them is then the first survivor and has to take over as head.
        g.Hardcoded(0, Line(R, true, R, R, G, B));
        g.StartPlaying();
        var first = GameplayScope.Head;
        var second = first.previous!;
        var third = second.previous!;
        var idle = g.NodeAt("B").idleSnakeBall!;

        // Step until the pick-up, keeping the trail of the frame before.
        List<Vector3> before = [];
        g.Swipe(eNodeDirection.cDIR_UP);
        // The condition runs once per frame and stores a copy of the trail until the head changes.
        // It has to be a copy, because the buffer is changed in place and would otherwise already
        // show the cut.
        Assert.True(g.Host.RunUntil(() =>
        {
            if (ReferenceEquals(head, third)) return true;
            before = [.. frameHeadPositionBuffer];
            return false;
        }, 200));

        // At 60 frames a second the pops due at 0 and 0.01 s run out in the pick-up frame; 0.02 s in the next.
        Assert.True(first.isAvailable && idle.isAvailable);
        Assert.Equal(STATE_EXPLODE, second.currentState);
        Assert.Equal(STATE_GO_TO_NODE, third.currentState);
        // A head has no ball in front of it; a link left over here would still point at a popped
        // ball.
        Assert.Null(third.next);
        Assert.Equal(new[] { G, B }, GameplayScope.ChainColours());
        Assert.Null(g.NodeAt("B").idleSnakeBall);
        // The trail now begins where the new head stands: the ten samples in front of it are gone.
        int dropped = before.Count - frameHeadPositionBuffer.Count;
        Assert.InRange(dropped, 9, 10);
        Assert.True(Vector3.Distance(frameHeadPositionBuffer[0], third.transform.position) < 1f);

        g.Host.RunUntil(() => third.currentState == STATE_IDLE, 200);
        Assert.Same(g.NodeAt("B"), third.currentNode);
        Assert.False(g.Jumper.willDie);
        g.Host.Run(5);
        // Five frames are about 0.083 s, well past the longest delay of 0.02 s, so the second ball
        // has gone too.
        Assert.True(first.isAvailable && idle.isAvailable && second.isAvailable);
        Assert.Equal(clEnemyBase.STATE_LIMBO, first.currentState);
    }

    [Fact]
    public void Popped_balls_leave_in_order_zero_one_and_two_hundredths_apart()
    {
        // Frames of 1 ms, so no pop runs out in the frame it starts.
        using var g = new GameplayScope(frameSeconds: 0.001f);
        // Same triple as in the test above, but watched at 1 ms a frame so that the delays can be
        // read while they run.
        g.Hardcoded(0, Line(R, true, R, R, G));
        g.StartPlaying();
        var first = GameplayScope.Head;
        var second = first.previous!;
        var idle = g.NodeAt("B").idleSnakeBall!;
        g.Swipe(eNodeDirection.cDIR_UP);
        // Stop on the pick-up frame itself, before any pop delay has run down.
        g.Host.RunUntil(() => idle.currentState == STATE_EXPLODE, 200);
        Assert.Equal(STATE_EXPLODE, idle.currentState);
        Assert.Equal(STATE_EXPLODE, second.currentState);
        // The pick-up frame has already taken its 0.001 s off: 0.01 becomes 0.009 for the idle
        // ball and 0.02 becomes 0.019 for the second. The old head had a delay of 0 and is gone
        // already.
        Assert.Equal(0.01f - 0.001f, idle.explodeDelay, 4);
        Assert.Equal(0.02f - 0.001f, second.explodeDelay, 4);
        Assert.True(first.isAvailable);
    }

    [Fact]
    public void The_final_triple_pops_everything_and_wins()
    {
        using var g = new GameplayScope();
        // The triple is the whole chain. The spawner is still on the board, so the win comes from
        // popping every ball and not from running out of food.
        g.Hardcoded(0, Line(R, true, R, R));
        g.StartPlaying(level: 0);
        var first = GameplayScope.Head;
        var second = first.previous!;
        var idle = g.NodeAt("B").idleSnakeBall!;
        g.Swipe(eNodeDirection.cDIR_UP);
        Assert.True(g.Host.RunUntil(() => g.Jumper.willDie, 200));

        // Sets the win apart from a loss, since the wait above ends on willDie, which both set.
        Assert.True(g.Jumper.finishedLevel);
        Assert.Equal(clJumper.ePlayerState.WIN, g.Jumper.currentState);
        // New head first: 0.01 (already run out in this 1/60 s frame), then 0.02 and 0.03.
        Assert.True(idle.isAvailable);
        // One frame is about 0.0167 s, which leaves 0.0033 s of the 0.02 and 0.0133 s of the 0.03.
        // Here the picked-up ball goes first, whereas in a triple with survivors the old head
        // does.
        float dt = 1f / 60f;
        Assert.Equal(0.02f - dt, first.explodeDelay, 4);
        Assert.Equal(0.03f - dt, second.explodeDelay, 4);

        Assert.True(g.RunToEnd());
        // A win moves both counters on from 0 to 1.
        Assert.Equal(1, g.Profile.mGetLevel());
        Assert.Equal(1, g.Profile.mGetBossLevel());
        Assert.Equal(1, g.GameOverEvents);
    }

    [Fact]
    public void Biting_the_body_cuts_the_tail_but_play_goes_on()
    {
        using var g = new GameplayScope();
        // A ring A-B-C-D of 38.4 units; a snake of ten balls (43.2 units) meets its own body on the second lap.
        var snake = Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? R : G).ToArray();
        // The way in from Z is 5 x 9.6 = 48 units, long enough for the 43.2 units of body, so the
        // snake starts out stretched in a line.
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -5).Node("A", 0, 0).Node("B", 0, 1).Node("C", 1, 1).Node("D", 1, 0).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
            .Link("B", eNodeDirection.cDIR_RIGHT, "C").Link("C", eNodeDirection.cDIR_DOWN, "D").Link("D", eNodeDirection.cDIR_LEFT, "A")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y)
            .Snake("A", "Z", snake));
        g.StartPlaying();
        // Collected before the bite, because balls that are cut off can't be reached from the head
        // any more.
        var balls = new List<clSnakeBall>();
        for (var b = head; b is not null; b = b.previous) balls.Add(b);

        // One full lap of 38.4 units brings the head back to A while the tail, 43.2 units behind,
        // hasn't passed it yet.
        foreach (var d in new[] { eNodeDirection.cDIR_UP, eNodeDirection.cDIR_RIGHT, eNodeDirection.cDIR_DOWN, eNodeDirection.cDIR_LEFT })
            g.Move(d);

        Assert.False(g.Jumper.willDie);
        int length = GameplayScope.ChainLength();
        // The three balls next to the head can't be bitten, so at least 1 + 3 = 4 remain. At most
        // 9 remain, because at least one of the ten must be lost.
        Assert.InRange(length, 4, 9);
        Assert.Null(balls[length - 1].previous);
        // Every ball past the cut must be popping or already put away, with no link left to the
        // one ahead of it.
        for (int i = length; i < balls.Count; i++)
            Assert.True(balls[i].currentState is STATE_EXPLODE or clEnemyBase.STATE_LIMBO && balls[i].next is null);
        Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
        // The shortened snake has to be steerable afterwards, not merely alive.
        g.Move(eNodeDirection.cDIR_UP);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
    }

    [Fact]
    public void A_ball_close_to_the_head_but_three_places_behind_is_not_bitten()
    {
        using var g = new GameplayScope();
        var snake = Enumerable.Range(0, 6).Select(i => i % 2 == 0 ? R : G).ToArray();
        g.Hardcoded(0, Line(Y, true, snake));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        // Counted after the yellow ball was picked up, so it is 7: six starting balls and the new
        // head.
        int before = GameplayScope.ChainLength();
        var h = GameplayScope.Head;
        var third = h.previous!.previous!.previous!;
        // The place and the position are set by hand so that the ball lies exactly on the head.
        // Only its place in the chain can then protect it from the bite.
        third.calculatedSnakeBodyRelativePositionIndex = 3;
        third.transform.position = h.transform.position;
        // The pass is called directly; a whole frame would move the balls and spoil the positions
        // just set.
        g.NodeAt("B").platform!.PriorityProcessSnakeBalls();
        Assert.Equal(before, GameplayScope.ChainLength());
        var fourth = third.previous!;
        // The same overlap one place further back is a bite. The cut is made at this ball, which
        // leaves the head and the three behind it.
        fourth.calculatedSnakeBodyRelativePositionIndex = 4;
        fourth.transform.position = h.transform.position;
        g.NodeAt("B").platform!.PriorityProcessSnakeBalls();
        Assert.Equal(4, GameplayScope.ChainLength());
        Assert.Equal(STATE_EXPLODE, fourth.currentState);
    }

    [Theory]
    [InlineData(0.3f, false)] // the last stretch is crossed in the arrival frame: no pick-up test happens
    [InlineData(3.0f, true)]
    public void A_pick_up_needs_a_frame_on_the_last_stretch(float lastStretch, bool picked)
    {
        using var g = new GameplayScope();
        // The bend splits the way to B in two and leaves a last stretch of the given length. On a
        // cell of 9.6 units, 0.3 puts the bend at 9.3 and 3.0 puts it at 6.6.
        var bend = new Vector3(0f, 0f, TestPiece.cGRID - lastStretch);
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
            .Link("A", eNodeDirection.cDIR_UP, "B", false, bend).Link("B", eNodeDirection.cDIR_UP, "C")
            .Idle("B", G).Spawner("C", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y)
            .Snake("A", null, R));
        g.StartPlaying();
        var idle = g.NodeAt("B").idleSnakeBall!;
        g.Move(eNodeDirection.cDIR_UP);

        // The head arrives at B in both cases; only the pick-up differs.
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
        Assert.Equal(picked, ReferenceEquals(idle, GameplayScope.Head));
        // A missed ball stays on the node and the head simply stands there with it, so the chain
        // keeps its length of 1.
        Assert.Equal(picked ? null : idle, g.NodeAt("B").idleSnakeBall);
        Assert.Equal(picked ? 2 : 1, GameplayScope.ChainLength());
    }

    [Fact]
    public void A_stretch_of_length_zero_is_crossed_in_one_frame()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Line(Y, true, R));
        g.StartPlaying();
        var h = GameplayScope.Head;
        // Start and end are made the same point, and the rest of the travel state is filled in by
        // hand, so the head is under way on a stretch without length.
        h.startPoint = h.endPoint = h.transform.position;
        h.currentPathPointIndex = -1;
        h.destinationNode = g.NodeAt("B");
        h.currentState = STATE_GO_TO_NODE;
        h.interpolationValue = 0f;
        h.interpolationIncrementValue = g.Maestro.snakeSpeed * 10f;
        // A single frame must finish the stretch. Progress that depended on the distance covered
        // would never get there, or would divide by zero.
        g.Host.Step();
        Assert.Equal(STATE_IDLE, h.currentState);
        Assert.Same(g.NodeAt("B"), h.currentNode);
    }

    [Fact]
    public void The_body_follows_five_samples_per_place_behind_the_head()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Line(Y, true, R, G, B));
        g.StartPlaying();
        // Laid along the way in from Z: 4.8 units per place.
        var h = GameplayScope.Head;
        // (within one 0.48 step: the pre-fill's float progress may need one step more than 1/0.016667)
        Assert.InRange(Vector3.Distance(h.transform.position, h.previous!.transform.position), 4.8f - 0.49f, 4.8f + 0.01f);
        // Two places behind is twice the spacing, 2 x 4.8 = 9.6, with the same allowance of one
        // step.
        Assert.InRange(Vector3.Distance(h.transform.position, h.previous!.previous!.transform.position), 9.6f - 0.49f, 9.6f + 0.01f);
        g.Swipe(eNodeDirection.cDIR_UP);
        g.Host.Run(8);
        // The trail index is the place times five: 1 x 5 = 5 for the first follower and 2 x 5 = 10
        // for the second.
        Assert.Equal(5, h.previous!.calculatedFrameBufferPositionIndex);
        Assert.Equal(10, h.previous!.previous!.calculatedFrameBufferPositionIndex);
        Assert.Equal(2, h.previous!.previous!.calculatedSnakeBodyRelativePositionIndex);
    }

    [Fact]
    public void Static_init_empties_the_trail()
    {
        // The three static values are set to something other than their starting values first, so
        // the checks below can't pass unless StaticInit resets them.
        frameHeadPositionBuffer.Add(Vector3.One);
        currentFrameBufferTargetCount = 321;
        supressHeadPosFrameBufferInsertion = true;
        StaticInit();
        Assert.Empty(frameHeadPositionBuffer);
        Assert.Equal(100, currentFrameBufferTargetCount);
        Assert.False(supressHeadPosFrameBufferInsertion);
    }

    [Fact]
    public void A_pop_fires_its_colour_effect_in_the_world_under_the_engine()
    {
        using var g = new GameplayScope();
        // Registered before play begins, so the templates are there when the first ball pops.
        Pellmoor.Content.ParticleTemplates.Register();
        g.Hardcoded(0, Line(R, true, R, R, G));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        var effects = new List<Pellmoor.Engine.Transform>();
        var engine = g.Engine!.transform;
        // The effects are looked for among the engine's own children, so they don't hang on the
        // balls that popped and were put away.
        for (int i = 0; i < engine.childCount; i++)
            if (engine.GetChild(i).gameObject.name == Pellmoor.Core.clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED) effects.Add(engine.GetChild(i));
        // Three reds popped: the two leading balls and the idle one. The green survivor adds no
        // effect.
        Assert.Equal(3, effects.Count);
        // A lies at 0 and B one cell further along Z, and the pick-up happens between them, so the
        // effects must lie in that range.
        Assert.All(effects, e => Assert.InRange(e.position.Z, 0f, TestPiece.cGRID));
    }

    [Theory]
    [InlineData(1)]  // the way in holds two balls: the rest lie on beyond the from-node
    [InlineData(6)]  // the way in holds them all
    public void A_long_start_snake_lies_behind_the_head_and_is_not_bitten_off(int wayInCells)
    {
        using var g = new GameplayScope();
        // Twelve balls take 11 x 4.8 = 52.8 units behind the head. One cell of 9.6 has room for
        // only two places, while six cells, 57.6 units, take the whole body.
        var snake = Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? R : G).ToArray();
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -wayInCells).Node("A", 0, 0).Node("B", 0, 6).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, Y)
            .Snake("A", "Z", snake));
        g.StartPlaying();
        head!.RequestGoToDirection(eNodeDirection.cDIR_UP);
        g.Host.Run(40);

        // All twelve must still be linked. Balls heaped on one point for want of room could be
        // taken for a bite and cut off.
        Assert.Equal(12, GameplayScope.ChainLength());
        // Walks neighbouring pairs from the head and ends at the tail, whose previous is null. The
        // range is the spacing of 4.8 with 0.8 to either side.
        for (var b = head; b!.previous is { } behind; b = behind)
        {
            float gap = System.Numerics.Vector3.Distance(b.transform.position, behind.transform.position);
            Assert.InRange(gap, 4.0f, 5.6f); // one ball's spacing along the straight line
        }
    }
}
