/*
 * Checks two limits on the snake code: walks along the chain end even when the chain is a loop,
 * and frames of play allocate no managed memory on the test's thread. The first tests start a
 * small board, damage the chain or the trail flag, call one routine directly and look for its line
 * in the log. The allocation tests first play some frames as a warm-up, then compare the thread's
 * allocation counter before and after a measured stretch. The snake's state, such as head and
 * executeFrameMove, is static, and each test starts play in its own GameplayScope before using it.
 */
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>Every chain walk is bounded; a frame of play allocates nothing.</summary>
public class BoundsAndAllocationTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;

    /// <summary>
    /// Lays Z, A, B and C in one column with a spawner node N to the right of A. The snake starts
    /// at A with its body towards Z, and the first colour given is the head.
    /// </summary>
    private static TestPiece Line(params eBALL_TYPE[] snake) => new TestPiece()
        .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("N", 1, 0)
        .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
        .Link("A", eNodeDirection.cDIR_RIGHT, "N")
        .Spawner("N", 1, -1, -1, eSpawnMode.SEQUENTIAL, G)
        .Snake("A", "Z", snake);

    /// <summary>Links the tail back to the head's second ball: a chain that never ends.</summary>
    private static void MakeCycle()
    {
        // Needs a snake of at least two balls. With three, the walk becomes head, second, tail,
        // second, tail and so on. The tail has to be looked up before the link is made, since
        // afterwards the chain has no end to find.
        var second = head!.previous!;
        var tail = GetTail()!;
        tail.previous = second;
    }

    [Fact]
    public void The_chain_pass_stops_at_three_hundred_balls()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Line(R, G, R));
        g.StartPlaying();
        MakeCycle();
        // Called directly rather than through a frame, so the line in the log belongs to this
        // pass.
        g.Platform.PriorityProcessSnakeBalls();
        Assert.Contains("ERROR: Infinite loop prevented while PriorityProcessSnakeBalls !", g.Log.Lines);
        // Reaching the limit also leaves the frame's movement switched off.
        Assert.False(executeFrameMove);
    }

    [Fact]
    public void The_tail_search_and_the_spawn_clearance_walk_are_bounded()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Line(R, G, R));
        g.StartPlaying();
        MakeCycle();
        g.Log.Clear();
        // The search gives back a ball even when it gives up, so callers don't receive null from a
        // looped chain.
        Assert.NotNull(GetTail());
        Assert.Contains("ERROR: Infinite loop prevented", g.Log.Lines);
        // Cleared again so that the count of one below belongs to the spawn evaluation alone.
        g.Log.Clear();
        g.Platform.EvaluateNewSnakeBallSpawning();
        Assert.Equal(1, g.Log.Count("ERROR: Infinite loop prevented"));
        // A clearance walk that gave up must not lead to a spawn, so N stays empty.
        Assert.Null(g.NodeAt("N").idleSnakeBall);
    }

    [Fact]
    public void The_trail_pre_fill_is_bounded()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Line(R));
        g.StartPlaying();
        // Set to false first, so that the true checked at the end can only come from the fill
        // giving up.
        supressHeadPosFrameBufferInsertion = false;
        FillFrameHeadPositionBufferToNextNode(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, 0f, 0.01f);
        Assert.Contains("ERROR: Infinite loop prevented", g.Log.Lines);
        Assert.True(supressHeadPosFrameBufferInsertion);
    }

    [Fact]
    public void A_frame_of_play_allocates_nothing()
    {
        using var g = new GameplayScope();
        // Colours alternate so that no three neighbours match. Thirty balls at 4.8 units take 29 x
        // 4.8 = 139.2 units, which fits the 16 cells of 9.6 (153.6) between Z and A.
        var snake = Enumerable.Range(0, 30).Select(i => i % 2 == 0 ? R : G).ToArray();
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -16).Node("A", 0, 0).Node("B", 0, 6).Node("C", 0, 12).Node("N", 1, 0)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Link("A", eNodeDirection.cDIR_RIGHT, "N")
            .Spawner("N", 1, -1, -1, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", snake));
        g.StartPlaying();
        head!.RequestGoToDirection(eNodeDirection.cDIR_UP);
        g.Host.Run(20);                                       // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Run(60);
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(STATE_GO_TO_NODE, head!.currentState);    // still travelling the long way to B
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Arriving_spawning_and_showing_the_arrows_allocate_nothing()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("N", 1, 1).Node("M", -1, 1)
            .Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Link("B", eNodeDirection.cDIR_RIGHT, "N").Link("B", eNodeDirection.cDIR_LEFT, "M")
            .Spawner("N", 1, -1, -1, eSpawnMode.SEQUENTIAL, G)
            .Spawner("M", 1, -1, -1, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", null, R));
        g.StartPlaying();
        // Warm up every path once: a trip up to B and back, then measure the same trip again.
        head!.RequestGoToDirection(eNodeDirection.cDIR_UP);
        g.Host.RunUntil(() => head!.currentState == STATE_IDLE, 100);
        // One frame more after arriving, so the spawn evaluation is warmed up as well.
        g.Host.Step();
        head!.RequestGoToDirection(eNodeDirection.cDIR_DOWN);
        g.Host.RunUntil(() => head!.currentState == STATE_IDLE, 100);
        g.Host.Step();
        head!.RequestGoToDirection(eNodeDirection.cDIR_UP);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Written as a loop because a lambda for RunUntil at this new place would create its
        // delegate inside the measured stretch.
        for (int i = 0; i < 100 && head!.currentState != STATE_IDLE; i++) g.Host.Step();
        g.Host.Run(2);                                        // the spawn evaluation runs in the next frame
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(g.NodeAt("B"), head!.currentNode);
        // Confirms that the arrows were really shown; otherwise the zero below would say nothing
        // about them.
        Assert.True(g.Jumper.directionArrows[(int)eNodeDirection.cDIR_RIGHT]!.activeSelf);
        Assert.Equal(0, allocated);
    }
}
