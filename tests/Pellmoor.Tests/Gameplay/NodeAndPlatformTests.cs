/*
 * Tests maze nodes on their own and platforms inside a running engine. The node tests build bare
 * nodes and drive the spawn counters by hand: UpdateSpawnFrameData advances them,
 * GetSpawnIndexForThisFrame answers a colour index or -1, and ConsumeSpawnGeneration books a spawn
 * that was made. The platform tests register a hand-made level in a GameplayScope before starting
 * the engine, then inspect the set-up or call EvaluateNewSnakeBallSpawning themselves. Both kinds
 * need a live headless host, since nodes are components on game objects.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The node graph's answers and spawn counters, and the platform's set-up and spawn evaluation.</summary>
public class NodeAndPlatformTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    private const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;

    /// <summary>
    /// Has no platform above it, which is enough for neighbour and spawn counter checks as long as
    /// the host isn't stepped; a step logs the missing platform.
    /// </summary>
    private static clNode BareNode(string name = "N") => new GameObject(name).AddComponent<clNode>();

    [Theory]
    [InlineData(eNodeDirection.cDIR_UP, eNodeDirection.cDIR_DOWN)]
    [InlineData(eNodeDirection.cDIR_RIGHT, eNodeDirection.cDIR_LEFT)]
    [InlineData(eNodeDirection.cDIR_DOWN, eNodeDirection.cDIR_UP)]
    [InlineData(eNodeDirection.cDIR_LEFT, eNodeDirection.cDIR_RIGHT)]
    public void Inverse_directions(eNodeDirection dir, eNodeDirection inverse) =>
        Assert.Equal(inverse, GetInverseDirection(dir));

    [Fact]
    public void An_unknown_direction_logs_and_answers_right()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // The cast makes a value outside the four directions, which C# allows without an
        // exception, so the fallback branch is reached.
        Assert.Equal(eNodeDirection.cDIR_RIGHT, GetInverseDirection((eNodeDirection)4));
        Assert.Contains("ERROR: Unsupported Inverse direction! There should be 4 dirs only", log.Lines);
    }

    [Fact]
    public void Other_neighbour_is_false_when_every_way_leads_to_the_given_node()
    {
        using var host = new HeadlessHost();
        var a = BareNode("A");
        var b = BareNode("B");
        var c = BareNode("C");
        Assert.False(a.HasOtherNeighbourThan(b));              // no ways at all
        a.neighbours[0].neighbour = b;
        // A second way to the same node must not count as another neighbour.
        a.neighbours[2].neighbour = b;
        Assert.False(a.HasOtherNeighbourThan(b));
        // With null given, b itself is the other neighbour.
        Assert.True(a.HasOtherNeighbourThan(null));
        a.neighbours[3].neighbour = c;
        Assert.True(a.HasOtherNeighbourThan(b));
    }

    [Fact]
    public void Sequential_colours_follow_one_two_zero_after_a_first_spawn_at_zero()
    {
        using var host = new HeadlessHost();
        var n = BareNode();
        n.spawnSnakeBall = true;
        n.spawnConfig = [R, G, B];
        n.spawnFrameInterval = 2;
        // Stands for a first ball already placed with colour 0, so the cycle goes on at index 1.
        n.realtimeSpawnIndex = 0;
        var due = new List<int>();
        // Eight evaluations at an interval of 2 are due four times: indexes 1, 2, then back to 0
        // and on to 1.
        for (int i = 0; i < 8; i++)
        {
            n.UpdateSpawnFrameData();
            int idx = n.GetSpawnIndexForThisFrame();
            if (idx != -1) due.Add(idx);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, due);  // due at every second evaluation
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_interval_of_zero_or_one_is_due_at_every_evaluation(int interval)
    {
        using var host = new HeadlessHost();
        var n = BareNode();
        n.spawnSnakeBall = true;
        n.spawnConfig = [R, G];
        n.spawnFrameInterval = interval;
        for (int i = 0; i < 4; i++)
        {
            n.UpdateSpawnFrameData();
            Assert.NotEqual(-1, n.GetSpawnIndexForThisFrame());
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 50)]
    public void Max_spawns_limit_the_spawner(int maxSpawns, int expectedSpawns)
    {
        using var host = new HeadlessHost();
        var n = BareNode();
        n.spawnSnakeBall = true;
        n.spawnConfig = [R];
        n.maxSpawns = maxSpawns;
        int spawned = 0;
        for (int i = 0; i < 50; i++)
        {
            n.UpdateSpawnFrameData();
            if (n.GetSpawnIndexForThisFrame() == -1) continue;
            spawned++;
            // Called for a spawn actually made, not for a mere evaluation; it uses up one of
            // maxSpawns.
            n.ConsumeSpawnGeneration();
        }
        Assert.Equal(expectedSpawns, spawned);
        // A spent spawner switches its own flag off, which is how later evaluations learn that it
        // is finished; an unlimited one keeps it.
        Assert.Equal(maxSpawns == -1, n.spawnSnakeBall);
    }

    [Fact]
    public void A_node_without_a_platform_reports_it_at_start()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        BareNode("Lonely");
        // The report comes when the node starts during a frame, not when the component is added.
        host.Step();
        Assert.Contains(log.Entries, e => e.Message == "ERROR: Unable to get parent platform" && e.Context == "Lonely");
    }

    [Fact]
    public void Set_up_places_the_snake_and_the_first_idle_balls()
    {
        using var g = new GameplayScope();
        // A is both the snake's start and a spawner, to show that the start wins; B places one
        // idle ball and C waits for play.
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("D", 1, 0)
            .Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C").Link("A", eNodeDirection.cDIR_RIGHT, "D")
            .Snake("A", null, R, G, B)
            .Spawner("A", 1, -1, 0, eSpawnMode.SEQUENTIAL, R, G, B)
            .Idle("B", G)
            .Spawner("C", 1, -1, -1, eSpawnMode.SEQUENTIAL, B));
        g.StartEngine();
        var p = g.Platform;
        Assert.Equal(4, p.nodes.Length);
        Assert.Equal(new[] { R, G, B }, GameplayScope.ChainColours());
        Assert.False(g.NodeAt("A").spawnSnakeBall);           // the start node no longer spawns
        Assert.NotNull(g.NodeAt("B").idleSnakeBall);
        Assert.False(g.NodeAt("B").spawnSnakeBall);           // its one spawn is used
        Assert.Null(g.NodeAt("C").idleSnakeBall);             // index -1: nothing at set-up
        // Three snake balls plus the idle one on B; C adds none at set-up.
        Assert.Equal(4, p.snakeList.Count);
        Assert.All(p.nodes, n => Assert.NotNull(n.nodePropObject));
        Assert.Equal(new[] { 0, 1, 2, 3 }, p.randomNodeIndexes);
    }

    [Fact]
    public void A_missing_start_node_or_empty_snake_leaves_a_level_without_a_snake()
    {
        using var g = new GameplayScope();
        // No Snake call, so no node is marked as the start; the idle ball on B shows that the rest
        // of the set-up still runs.
        g.Hardcoded(0, new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Idle("B", R));
        g.StartEngine();
        Assert.Contains("ERROR: Snake start node is null!", g.Log.Lines);
        Assert.Null(head);
        Assert.NotNull(g.NodeAt("B").idleSnakeBall);
        g.Host.Step();
        Assert.Contains("Snake head is null", g.Log.Lines);
    }

    [Fact]
    public void An_empty_snake_configuration_is_reported()
    {
        using var g = new GameplayScope();
        // Snake names a start node but passes no colours, which gives the zero-length
        // configuration.
        g.Hardcoded(0, new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Snake("A", null));
        g.StartEngine();
        Assert.Contains("ERROR: Snake config on start node can't be length zero.", g.Log.Lines);
        Assert.Null(head);
    }

    [Fact]
    public void Nothing_left_to_eat_once_spawners_are_used_and_idle_balls_taken()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
            .Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Snake("A", null, R).Idle("B", G).Idle("C", B));
        g.StartPlaying();
        Assert.False(g.Platform.NoMoreSpawnersOrIdleBalls());
        // One swipe takes the head one node up, so the two idle balls are eaten on separate moves.
        g.Move(eNodeDirection.cDIR_UP);                       // takes the green: the blue still waits
        Assert.False(g.Jumper.willDie);
        g.Move(eNodeDirection.cDIR_UP);                       // takes the blue: nothing left at arrival
        Assert.True(g.Platform.NoMoreSpawnersOrIdleBalls());
        Assert.True(g.Jumper.willDie);
    }

    /// <summary>A spawner N beside the start; the evaluation is run by hand with a body ball put on N or away.</summary>
    private static clNode SpawnSetup(GameplayScope g, int interval)
    {
        // Z lies three cells below A so that the snake's body trails away from N and blocks it
        // only when a test moves a ball there.
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("N", 1, 0).Node("B", 0, 1)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_RIGHT, "N").Link("A", eNodeDirection.cDIR_UP, "B")
            .Spawner("N", interval, -1, -1, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", R, B, R));
        g.StartEngine();
        return g.NodeAt("N");
    }

    [Theory]
    [InlineData(1, 1)]  // skipped while blocked, due again at the very next evaluation
    [InlineData(3, 3)]  // skipped, then due again only after a full interval
    public void A_spawn_is_skipped_while_a_body_ball_lies_near_the_node(int interval, int evaluationsToSpawn)
    {
        using var g = new GameplayScope();
        var n = SpawnSetup(g, interval);
        // The third and last ball of the chain R, B, R.
        var body = head!.previous!.previous!;
        var away = body.transform.position;
        // Brings the counter to one short of due: two evaluations for an interval of 3, none for
        // an interval of 1.
        for (int i = 1; i < interval; i++) g.Platform.EvaluateNewSnakeBallSpawning();
        // Beside the node rather than on it: 1.2 units is still near enough to block the spawn.
        body.transform.position = n.transform.position + new Vector3(1.2f, 0f, 0f);
        g.Platform.EvaluateNewSnakeBallSpawning();            // due now, but blocked
        Assert.Null(n.idleSnakeBall);

        body.transform.position = away;
        int evaluations = 0;
        // The cap of 10 ends the loop when no ball ever appears, so the test fails instead of
        // hanging.
        while (n.idleSnakeBall is null && evaluations < 10)
        {
            g.Platform.EvaluateNewSnakeBallSpawning();
            evaluations++;
        }
        // The blocked evaluation used up its turn. With an interval of 3 the count starts over and
        // the ball comes at the third evaluation from here.
        Assert.Equal(evaluationsToSpawn, evaluations);
        Assert.Equal(G, n.idleSnakeBall!.ballType);
    }

    [Fact]
    public void The_head_itself_is_never_measured_but_its_node_and_the_start_node_are_skipped()
    {
        using var g = new GameplayScope();
        var n = SpawnSetup(g, 1);
        // Moves the transform alone; the node the head belongs to stays A, which is why A gets no
        // ball while N does.
        head!.transform.position = n.transform.position;     // the head sits on N but stands at A
        g.Platform.EvaluateNewSnakeBallSpawning();
        Assert.NotNull(n.idleSnakeBall);
        Assert.Null(g.NodeAt("A").idleSnakeBall);
        // Taken once N holds its ball, so an unchanged value proves that an occupied node is
        // passed over before its counter advances.
        int counter = n.realtimeSpawnIntervalCounter;
        g.Platform.EvaluateNewSnakeBallSpawning();            // N holds a ball: not even counted
        Assert.Equal(counter, n.realtimeSpawnIntervalCounter);
    }

    /// <summary>
    /// Level 6 is even but too low and 9 is high enough but odd; 8 and 12 meet both conditions.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(12, true)]
    public void One_prop_shows_on_even_levels_from_eight(int level, bool shown)
    {
        using var g = new GameplayScope();
        // Levels are looked up by index, so everything from 0 up to the tested level is
        // registered.
        for (int i = 0; i <= level; i++)
            g.Hardcoded(i, new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Props(3).Snake("A", null, R));
        g.StartEngine(level);
        // The piece has three props, so a result of 1 also shows that the other two stay hidden.
        int active = g.Platform.props.Count(p => p.activeSelf);
        Assert.Equal(shown ? 1 : 0, active);
    }
}
