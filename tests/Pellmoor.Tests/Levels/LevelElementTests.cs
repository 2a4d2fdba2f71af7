/*
 * Puts element fields into one small maze and follows them through four stages: LevelLoader parses
 * the file, LevelChecker.Validate judges the layout, LiveInitialState gives the solver's model,
 * and HeadlessLevelRun plays the level by fixed swipes or with AutoPlayer. Every test writes into
 * its own LevelFixtures folder and calls Load, which returns errors and pieces and also registers
 * the templates, so it has to come before StartLevel. Directions are plain numbers in the model
 * and in the swipes alike: 0 up, 1 right, 2 down, 3 left.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Levels;

namespace Pellmoor.Tests.Levels;

/// <summary>Doors, keys, hazards, coins, enemy perches and spawn regions in level files: read, checked, modelled and played.</summary>
public class LevelElementTests
{
    /// <summary>A loop A - B - C - K - A above S, the snake of one ball coming from Z; <c>$EXTRA</c> is replaced by the element fields under test.</summary>
    private const string Base = """
    {
      "kind": "hardcoded", "index": 0, "title": "Elements",
      "nodes": [
        {"name": "Z", "at": [0, -1], "ways": {"up": "S"}},
        {"name": "S", "at": [0, 0], "ways": {"down": "Z", "up": "A"}},
        {"name": "A", "at": [0, 1], "ways": {"down": "S", "up": "B", "right": "K"}},
        {"name": "K", "at": [1, 1], "ways": {"left": "A", "up": {"to": "C", "path": [[1, 3]]}}},
        {"name": "B", "at": [0, 2], "idle": "red", "ways": {"down": "A", "up": "C"}},
        {"name": "C", "at": [0, 3], "idle": "red", "ways": {"down": "B", "right": {"to": "K", "path": [[1, 3]]}}}
      ],
      "snake": {"start": "S", "from": "Z", "colours": ["red"]}$EXTRA
    }
    """;

    /// <summary>
    /// $EXTRA stands directly behind the snake object, so the comma that JSON needs between two
    /// fields is added here. Callers pass one or more complete fields without a leading comma,
    /// which would double this one.
    /// </summary>
    private static string With(string extra) => Base.Replace("$EXTRA", ",\n" + extra);

    /// <summary>
    /// Each row holds a label, the fields that replace $EXTRA and a part of the expected message.
    /// The maze gives the door rows their meaning: K up bends at [1, 3] and can hold no door, while
    /// A up and B down are two names for one straight way, so the second door is a duplicate. Some
    /// numbers sit just past a limit, such as 65 coins against 64 or a reach of 31 against 30. A
    /// row may raise one error only, because the test accepts a single line.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "coins not cells", "\"coins\": [[0, 1.5, 2]]", "field \"coins[0]\": must be a cell [x, z]" },
        { "coin out of range", "\"coins\": [[1e39, 0]]", "field \"coins[0]\": 1e39 is out of range" },
        { "too many coins", "\"coins\": [" + string.Join(", ", Enumerable.Repeat("[0, 1.5]", 65)) + "]", "field \"coins\": 65 entries, at most 64" },
        { "door on no way", "\"doors\": [{\"node\": \"K\", \"direction\": \"right\"}]", "node \"K\", field \"doors[0].direction\": there is no way right" },
        { "door on a bend", "\"doors\": [{\"node\": \"K\", \"direction\": \"up\"}]", "field \"doors[0].direction\": a door stands on a straight way" },
        { "two doors on a way", "\"doors\": [{\"node\": \"A\", \"direction\": \"up\"}, {\"node\": \"B\", \"direction\": \"down\"}]", "field \"doors[1].direction\": a second door on the same way" },
        { "locked without key", "\"doors\": [{\"node\": \"A\", \"direction\": \"up\", \"locked\": true}]", "field \"doors[0].key\": missing" },
        { "key of a normal door", "\"doors\": [{\"node\": \"A\", \"direction\": \"up\", \"key\": \"K\"}]", "field \"doors[0].key\": only a locked door has a key" },
        { "key on no node", "\"doors\": [{\"node\": \"A\", \"direction\": \"up\", \"locked\": true, \"key\": \"Q\"}]", "field \"doors[0].key\": unknown node \"Q\"" },
        { "duplicate key in a door", "\"doors\": [{\"node\": \"A\", \"node\": \"B\", \"direction\": \"up\"}]", "field \"doors[0].node\": appears more than once" },
        { "unknown hazard", "\"hazards\": [{\"type\": \"laser\", \"at\": [3, 1]}]", "field \"hazards[0].type\": unknown hazard \"laser\"" },
        { "mover without end", "\"hazards\": [{\"type\": \"mover\", \"at\": [3, 1]}]", "field \"hazards[0].to\": missing" },
        { "reach too far", "\"hazards\": [{\"type\": \"spinner\", \"at\": [3, 1], \"reach\": 31}]", "field \"hazards[0].reach\": 31 is out of range: 0.5 to 30" },
        { "negative delay", "\"hazards\": [{\"type\": \"grill\", \"at\": [3, 1], \"delay\": -1}]", "field \"hazards[0].delay\": -1 is out of range" },
        { "swing of a spinner", "\"hazards\": [{\"type\": \"spinner\", \"at\": [3, 1], \"swing\": \"z\"}]", "field \"hazards[0].swing\": only a pendulum swings" },
        { "chasers in a region", "\"spawnRegions\": [{\"type\": \"chaser\", \"mode\": \"once\", \"points\": [[3, 1]]}]", "field \"spawnRegions[0].type\": unknown type \"chaser\"" },
        { "endless without limit", "\"spawnRegions\": [{\"type\": \"coin\", \"mode\": \"endless\", \"points\": [[0, 1.5]]}]", "field \"spawnRegions[0].max\": missing" },
        { "region without points", "\"spawnRegions\": [{\"type\": \"coin\", \"mode\": \"once\", \"points\": []}]", "field \"spawnRegions[0].points\": needs at least one cell" },
        { "rate not finite", "\"spawnRegions\": [{\"type\": \"coin\", \"mode\": \"endless\", \"max\": 1, \"rate\": 1e400, \"points\": [[0, 1.5]]}]", "field \"spawnRegions[0].rate\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_element_field_is_refused_in_one_line_naming_the_field(string what, string extra, string expected)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("bad.json", With(extra));
        var line = Assert.Single(f.Load().Errors);
        Assert.StartsWith("Level file bad.json: ", line);
        // Assert.True is used for its message: a failure shows the row's label and the whole line
        // the loader gave.
        Assert.True(line.Contains(expected, StringComparison.Ordinal), $"{what}: {line}");
    }

    /// <summary>
    /// These fields are well formed, and only their place in the maze is wrong. The coin at [3, 1]
    /// is two cells right of K, and 19.2 units for two cells means 9.6 units a cell. [0, 1] is A
    /// itself, [0.5, 1] is halfway between A and K, and [0, 1.5] and [0, 2.5] are halfway along A -
    /// B and B - C.
    /// </summary>
    public static TheoryData<string, string> CheckerFaults => new()
    {
        { "\"enemySpawns\": [[0, 1.5]]", "field \"enemySpawns[0]\": lies on the way from" },
        { "\"coins\": [[3, 1]]", "field \"coins[0]\": lies 19.2 units off every way" },
        { "\"coins\": [[0, 1]]", "field \"coins[0]\": lies on the pad of \"A\"" },
        { "\"hazards\": [{\"type\": \"spinner\", \"at\": [0.5, 1]}]", "field \"hazards[0].at\": strikes the pad of" },
        { "\"doors\": [{\"node\": \"A\", \"direction\": \"up\", \"locked\": true, \"key\": \"S\"}]", "field \"doors[0].key\": the key lies where the snake starts" },
        { "\"spawnRegions\": [{\"type\": \"sleeper\", \"mode\": \"once\", \"points\": [[0, 2.5]]}]", "field \"spawnRegions[0].points[0]\": lies on the way" },
    };

    [Theory]
    [MemberData(nameof(CheckerFaults))]
    public void The_checker_keeps_what_the_solver_does_not_model_off_the_maze(string extra, string expected)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("level.json", With(extra));
        var report = f.Load();
        // The reader has to accept the file, which shows that the objection comes from the checker
        // alone and gives it a piece to judge.
        Assert.Empty(report.Errors);
        var problems = LevelChecker.Validate(Assert.Single(report.Pieces));
        // One misplaced element may break several placement rules at once, so the expected problem
        // only has to be among those found.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Elements_kept_clear_of_the_maze_pass_the_checker()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The coins lie halfway along A - B and A - K, the perch is one and a half cells left of
        // B, and the key is on K instead of the start node. The pendulum hangs over the way K - C,
        // one and a half cells above K, so it strikes a way but no pad.
        f.Add("level.json", With("""
            "coins": [[0, 1.5], [0.5, 1]],
            "enemySpawns": [[-1.5, 2]],
            "doors": [{"node": "A", "direction": "up", "locked": true, "key": "K"}],
            "hazards": [{"type": "ballPendulum", "at": [1, 2.5], "reach": 2, "swing": "z"}]
            """));
        var report = f.Load();
        Assert.Empty(report.Errors);
        var problems = LevelChecker.Validate(Assert.Single(report.Pieces));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_model_bars_a_locked_door_until_its_key_and_keeps_off_a_way_a_hazard_strikes()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("level.json", With("""
            "doors": [{"node": "A", "direction": "up", "locked": true, "key": "K"}],
            "hazards": [{"type": "ballPendulum", "at": [1, 2.5], "reach": 2, "swing": "z"}]
            """));
        var piece = Assert.Single(f.Load().Pieces);
        var state = LevelChecker.LiveInitialState(piece);
        Assert.NotNull(state);
        var model = state.Model;
        var door = Assert.Single(model.Doors);
        // The nodes are found by name, so the test does not depend on their order in the model. A
        // missing name gives -1, and the array access below would then throw.
        int a = Array.FindIndex(model.Nodes, n => n.Name == "A"), b = Array.FindIndex(model.Nodes, n => n.Name == "B"), k = Array.FindIndex(model.Nodes, n => n.Name == "K");
        Assert.Equal("K", model.Nodes[door.KeyNode].Name);
        // Door is read by direction and gives the door's index, here 0 for the only one. The same
        // door has to show at both ends of its way: up from A and down from B.
        Assert.Equal(0, model.Nodes[a].Door[0]);
        Assert.Equal(0, model.Nodes[b].Door[2]);
        // The bent way K - C passes under the pendulum; the straight way B - C keeps clear of it.
        Assert.True(model.Nodes[k].Hazard[0]);
        Assert.False(model.Nodes[b].Hazard[0]);

        // A single ball may turn back: up is barred at A, right to K takes the key, back at A up is open.
        Assert.True(state.Go(0));
        Assert.False(state.CanGo(0));
        Assert.True(state.Go(1));
        Assert.True(state.Go(3));
        Assert.True(state.CanGo(0));
        // A fresh state of the same piece stands on S with the door still barred, so the hash must
        // tell it from the played state on A.
        Assert.False(state.KeyHash().Equals(LevelChecker.LiveInitialState(piece)!.KeyHash()));
    }

    /// <summary>
    /// Before the door opens, K can only be reached over S - A and A - K. The two coins lie on just
    /// these ways, so a head that fetches the key passes both.
    /// </summary>
    private const string Played = """
        "coins": [[0, 0.5], [0.5, 1]],
        "doors": [{"node": "A", "direction": "up", "locked": true, "key": "K"}],
        "hazards": [{"type": "ballPendulum", "at": [1, 2.5], "reach": 2, "swing": "z"}]
        """;

    [Fact]
    public void In_the_game_a_locked_door_bars_its_way_until_the_head_takes_its_key()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("level.json", With(Played));
        Assert.Empty(f.Load().Errors);
        // Disposal runs in reverse order: the run goes first, then the fixture unregisters its
        // templates and deletes the folder, and the log capture ends last.
        using var run = new HeadlessLevelRun(seed: 2);
        Assert.True(run.StartLevel(0));
        var door = SceneObject.FindObjectOfType<Pellmoor.Elements.clDoor>()!;
        // The first up leads from S to A, and the second meets the locked door and must leave the
        // head on A.
        run.Play([0, 0]);
        run.Step(() => run.ReadyForSwipe, 200);
        Assert.Equal("A", Pellmoor.Snake.clSnakeBall.head!.currentNode!.gameObject.name);
        Assert.Equal(Pellmoor.Elements.clDoor.eState.CLOSED, door.currentState);
        // Right to K takes the key, left returns to A, and two ups pass the door to B and go on to
        // C. B and C hold the two red idle balls of the level.
        run.Play([1, 3, 0, 0]);
        run.Step(() => run.Ended, 300);
        Assert.True(run.Won);
        Assert.NotEqual(Pellmoor.Elements.clDoor.eState.CLOSED, door.currentState);
    }

    [Fact]
    public void The_bot_wins_a_level_with_a_locked_door_a_hazard_and_coins_and_the_coins_pay_into_the_run()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("level.json", With(Played));
        Assert.Empty(f.Load().Errors);
        using var run = new HeadlessLevelRun(seed: 5);
        var bot = AutoPlayer.Attach();
        Assert.True(run.StartLevel(0));
        var factory = run.Engine!.enemyFactory!;
        int first = factory.enemyTypeStartingIndexes[0];
        // The factory keeps its objects in one array divided by type, and type 0 has
        // enemyTypeCacheCount[0] slots from its starting index on. A slot counts as in play when
        // it holds an object that is not available; the pattern also passes over null slots.
        int CoinsInPlay() => Enumerable.Range(first, factory.enemyTypeCacheCount[0]).Count(i => factory.enemyArray[i] is { isAvailable: false });
        Assert.Equal(2, CoinsInPlay());
        Assert.True(run.Step(() => run.Ended, 5000));
        Assert.True(run.Won);
        // The condition is never true, so this runs two further steps after the end before the
        // bot's count of wins is read.
        run.Step(() => false, 2);
        Assert.Equal(1, bot.levelsWon);
        // Both coins lay on the way the plan takes: each paid its 10 gold into the run's money and left play.
        Assert.Equal(2 * Pellmoor.Elements.clCoin.cDEFAULT_GOLD_COIN_VALUE, run.Jumper!.collectedGold);
        Assert.Equal(0, CoinsInPlay());
    }
}
