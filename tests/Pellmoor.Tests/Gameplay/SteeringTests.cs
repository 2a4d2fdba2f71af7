using System.Numerics;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>Swipes become head moves; the head refuses the turns the maze forbids.</summary>
public class SteeringTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    private const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;

    /// <summary>
    /// A corridor Z - A - B - C with a side node D off B; the snake starts at A coming from Z (far enough down for
    /// a body of four to lie on the way in). A spawner that never comes due keeps "nothing left to eat" away.
    /// </summary>
    private static TestPiece Corridor(params eBALL_TYPE[] snake) => new TestPiece()
        .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("D", 1, 1).Node("S", 5, 5)
        .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
        .Link("B", eNodeDirection.cDIR_UP, "C").Link("B", eNodeDirection.cDIR_RIGHT, "D")
        .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, G)
        .Snake("A", "Z", snake);

    [Theory]
    [InlineData(1, true)]   // a single ball may turn back freely
    [InlineData(2, false)]  // with a body, a way back without bend points is refused
    public void Reversing_on_a_straight_way_needs_a_single_ball(int length, bool accepted)
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Corridor(Enumerable.Repeat(R, 1).Concat(Enumerable.Repeat(G, length - 1)).ToArray()));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);

        g.Move(eNodeDirection.cDIR_DOWN);

        Assert.Same(g.NodeAt(accepted ? "A" : "B"), GameplayScope.Head.currentNode);
        Assert.Equal(!accepted, g.Log.Lines.Contains("Can't go back! destination node is previous node and there's no alternate path"));
        Assert.False(g.Jumper.willDie);
    }

    [Fact]
    public void Reversing_through_the_bend_point_just_passed_is_refused()
    {
        using var g = new GameplayScope();
        // A to B bends through one point; the way back lists the same point first.
        var bend = new Vector3(4f, 0f, 4.8f);
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B", false, bend)
            .Link("B", eNodeDirection.cDIR_UP, "C")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", R, G));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);

        g.Move(eNodeDirection.cDIR_DOWN);

        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
        Assert.Contains("Can't go back! First path point same the last one traveled", g.Log.Lines);
    }

    [Fact]
    public void Reversing_along_another_way_back_is_allowed_with_a_body()
    {
        using var g = new GameplayScope();
        // Out through the right bend, back through the left one: two one-way links.
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A")
            .Link("A", eNodeDirection.cDIR_UP, "B", true, new Vector3(4f, 0f, 4.8f))
            .Link("B", eNodeDirection.cDIR_DOWN, "A", true, new Vector3(-4f, 0f, 4.8f))
            .Link("B", eNodeDirection.cDIR_UP, "C")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", R, G));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        g.Move(eNodeDirection.cDIR_DOWN);

        Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
        Assert.False(g.Jumper.willDie);
    }

    [Fact]
    public void A_way_starting_with_the_bend_point_just_passed_is_refused()
    {
        using var g = new GameplayScope();
        var shared = new Vector3(4f, 0f, 4.8f);
        // B's way on to C starts with the same bend object the head used to come from A.
        var piece = new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 1, 0).Node("S", 5, 5)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B", false, shared)
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", R);
        g.Hardcoded(0, piece);
        g.StartPlaying();
        // Wire B -> C (right) through the point object of B's way back to A.
        var b = g.NodeAt("B");
        b.neighbours[(int)eNodeDirection.cDIR_RIGHT].neighbour = g.NodeAt("C");
        b.neighbours[(int)eNodeDirection.cDIR_RIGHT].path = b.neighbours[(int)eNodeDirection.cDIR_DOWN].path;

        g.Move(eNodeDirection.cDIR_UP);
        g.Move(eNodeDirection.cDIR_RIGHT);

        Assert.Same(b, GameplayScope.Head.currentNode);
        Assert.Contains("Can't go back! can't cross the last path point to get to destination", g.Log.Lines);
    }

    [Fact]
    public void A_swipe_toward_no_way_changes_nothing()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Corridor(R));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_LEFT);
        Assert.Same(g.NodeAt("A"), GameplayScope.Head.currentNode);
        Assert.Equal(STATE_IDLE, GameplayScope.Head.currentState);
    }

    [Fact]
    public void A_swipe_made_while_the_head_travels_is_lost()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Corridor(R));
        g.StartPlaying();
        g.Swipe(eNodeDirection.cDIR_UP);               // head now on its way to B
        g.Swipe(eNodeDirection.cDIR_RIGHT);            // consumed and dropped
        g.Host.RunUntil(() => GameplayScope.Head.currentState == STATE_IDLE, 200);
        g.Host.Run(30);
        Assert.Same(g.NodeAt("B"), GameplayScope.Head.currentNode);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void The_arrow_back_to_the_previous_node_shows_only_for_a_single_ball(int length, bool backShown)
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Corridor(Enumerable.Repeat(B, length).Select((c, i) => i % 2 == 0 ? R : G).ToArray()));
        g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);
        var arrows = g.Jumper.directionArrows;
        Assert.True(arrows[(int)eNodeDirection.cDIR_UP]!.activeSelf);
        Assert.True(arrows[(int)eNodeDirection.cDIR_RIGHT]!.activeSelf);
        Assert.False(arrows[(int)eNodeDirection.cDIR_LEFT]!.activeSelf);
        Assert.Equal(backShown, arrows[(int)eNodeDirection.cDIR_DOWN]!.activeSelf);
        Assert.Equal(g.NodeAt("B").transform.position, arrows[0]!.transform.position);
    }

    [Fact]
    public void Arrows_hide_while_the_head_travels()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Corridor(R));
        g.StartPlaying();
        Assert.True(g.Jumper.directionArrows[(int)eNodeDirection.cDIR_UP]!.activeSelf);
        g.Swipe(eNodeDirection.cDIR_UP);
        Assert.Equal(STATE_GO_TO_NODE, GameplayScope.Head.currentState);
        Assert.All(g.Jumper.directionArrows, a => Assert.False(a!.activeSelf));
    }
}
