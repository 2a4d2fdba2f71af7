/*
 * Checks the level checker from single rules up to search and replay. The rule tests take a valid
 * JSON text, change part of it, parse it with Read and look for the expected message in what
 * Validate returns. The piece set and pool tests judge pieces against the least counts and the
 * number of snake balls available. The search tests write files into a LevelFixtures folder, then
 * either load them and call the solver or run the whole check through RunAll and read its text.
 * Node positions are in grid steps, while messages give lengths in units, 9.6 to a step.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Levels;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Levels;

/// <summary>The checker's piece rules and its search, on small fixtures that each break one rule.</summary>
public class LevelCheckerTests
{
    /// <summary>
    /// Parses without applying the rules, which are left to Validate. A text that cannot be parsed
    /// fails here with the reader's own error, so a slip in a fixture is not mistaken for a broken
    /// rule.
    /// </summary>
    private static LevelPieceData Read(string json)
    {
        var p = LevelFileReader.Read("t.json", json, out var error);
        Assert.True(p is not null, error);
        return p!;
    }

    private static string Broken(string from, string to)
    {
        // Replace returns the text unchanged when nothing matches, so without this check a later
        // edit to the good fixture could leave a case testing an unbroken level.
        Assert.Contains(from, LevelFixtures.Good);
        return LevelFixtures.Good.Replace(from, to);
    }

    [Fact]
    public void The_good_fixture_passes()
    {
        // The baseline for the cases below: a problem they report can be put down to their change
        // because the unchanged fixture has none.
        Assert.Empty(LevelChecker.Validate(Read(LevelFixtures.Good)));
    }

    /// <summary>
    /// Each row pairs a broken text with part of the message it must cause. A bend at 1.95 leaves
    /// 0.05 of a step before B at 2, which is 0.05 * 9.6 = 0.48 units. That row puts the same bend
    /// into both directions, so that the rule about the way back is not broken as well. One step
    /// from Z to S gives the 9.6 long way in.
    /// </summary>
    public static TheoryData<string, string> Problems => new()
    {
        { Broken("{\"down\": \"A\"}", "{}"), "node \"A\", field \"ways.up\": \"B\" has no way back" },
        { Broken("\"ways\": {\"down\": \"S\", \"up\": \"B\"}", "\"ways\": {\"down\": \"S\", \"up\": {\"to\": \"B\", \"path\": [[0.5, 1.5]]}}"), "node \"B\", field \"ways.down.path\": the way back to \"A\" does not pass the same bend points" },
        { Broken("{\"down\": \"A\"}", "{\"left\": \"A\"}"), "node \"B\", field \"ways.left\": the way to \"A\" does not leave leftward" },
        { Broken("\"at\": [0, 2]", "\"at\": [0, 1.2]"), "node \"A\", field \"at\": stands closer than 4.8 to node \"B\"" },
        { Broken("\"ways\": {\"down\": \"S\", \"up\": \"B\"}", "\"ways\": {\"down\": \"S\", \"up\": {\"to\": \"B\", \"path\": [[0, 1.95]]}}").Replace("\"ways\": {\"down\": \"A\"}", "\"ways\": {\"down\": {\"to\": \"A\", \"path\": [[0, 1.95]]}}"),
            "node \"A\", field \"ways.up\": a stretch of 0.48 units is too short (at least 2.5)" },
        { Broken("\"colours\": [\"red\"]", "\"colours\": [\"red\", \"red\", \"red\"]"), "field \"snake.from\": the way in is 9.6 long; a snake of 3 balls needs 10.56" },
        { Broken("\"from\": \"Z\", \"colours\": [\"red\"]", "\"colours\": [\"red\", \"red\"]"), "field \"snake.from\": missing: a snake with a body needs the node it comes from" },
        { Broken("\"idle\": \"red\", \"ways\": {\"down\": \"A\"}", "\"spawn\": {\"colours\": [\"red\"]}, \"ways\": {\"down\": \"A\"}"), "node \"B\", field \"spawn.max\": unlimited spawns" },
        { Broken("\"snake\":", "\"connectors\": [{\"name\": \"In\", \"kind\": \"entry\", \"node\": \"Z\", \"direction\": \"down\"}], \"snake\":"), "field \"connectors\": a hand-made level is never joined" },
        { Broken("{\"name\": \"S\", \"at\": [0, 0], ", "{\"name\": \"S\", \"at\": [0, 0], \"idle\": \"red\", "), "node \"S\", field \"spawn\": the snake's start node cannot also be a spawner" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_broken_rule_is_reported_with_its_node_and_field(string json, string expected)
    {
        var problems = LevelChecker.Validate(Read(json));
        // Looks for the expected message among the problems and does not compare the whole list,
        // because one change may break further rules.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The row with null is the control: a cube 1 high at [2, 1] passes, so the sphere and the cube
    /// 6 high at the same place fail for their shape and height alone. The middle number of the
    /// size is the height. The other two rows move the prop next to a way and next to B at [0, 2].
    /// </summary>
    [Theory]
    [InlineData("sphere", "[2, 1]", "[2, 1, 2]", "field \"props[0].shape\": \"Rock\" is round: a round prop reads as a ball")]
    [InlineData("cube", "[2, 1]", "[2, 6, 2]", "field \"props[0].size\": \"Rock\" stands 6 high: over 2 it hides the balls behind it")]
    [InlineData("cube", "[0.3, 0.5]", "[2, 1, 2]", "field \"props[0].at\": \"Rock\" lies on the way from \"S\" to \"A\"")]
    [InlineData("cylinder", "[0.3, 2.1]", "[1, 1, 1]", "field \"props[0].at\": \"Rock\" lies on the pad of \"B\"")]
    [InlineData("cube", "[2, 1]", "[2, 1, 2]", null)]
    public void A_prop_is_low_scenery_off_the_maze(string shape, string at, string size, string? expected)
    {
        var json = LevelFixtures.Good.Replace("\"snake\":", $"\"props\": [{{\"name\": \"Rock\", \"shape\": \"{shape}\", \"at\": {at}, \"size\": {size}}}], \"snake\":");
        var problems = LevelChecker.Validate(Read(json));
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// A small valid link piece: the entry faces down from the bottom node and the exit faces up
    /// from the top one. The directions the connectors use must stay free of ways, since the
    /// neighbouring pieces are joined there.
    /// </summary>
    private const string Link = """
    {
      "kind": "link", "index": 0,
      "nodes": [
        {"name": "A", "at": [0, 0], "ways": {"up": "B"}, "idle": "red"},
        {"name": "B", "at": [0, 1], "ways": {"down": "A"}}
      ],
      "connectors": [
        {"name": "In", "kind": "entry", "node": "A", "direction": "down"},
        {"name": "Out", "kind": "exit", "node": "B", "direction": "up"}
      ]
    }
    """;

    [Theory]
    [InlineData("\"node\": \"B\", \"direction\": \"up\"", "\"node\": \"B\", \"direction\": \"right\"", "field \"connectors[1].direction\": an exit must face up")]
    [InlineData("\"node\": \"A\", \"direction\": \"down\"", "\"node\": \"B\", \"direction\": \"down\"", "field \"connectors[0].node\": \"B\" is not on the bottom row")]
    [InlineData("\"node\": \"B\", \"direction\": \"up\"", "\"node\": \"A\", \"direction\": \"up\"", "node \"A\", field \"ways.up\": taken, but connector \"Out\" joins the next piece that way")]
    [InlineData("{\"name\": \"Out\", \"kind\": \"exit\", \"node\": \"B\", \"direction\": \"up\"}", "{\"name\": \"In2\", \"kind\": \"entry\", \"node\": \"A\", \"direction\": \"down\"}", "a link or hub piece needs an entry and an exit connector")]
    public void Connectors_face_the_way_pieces_are_joined(string from, string to, string expected)
    {
        // The unchanged piece has to pass and has to contain the text to replace; otherwise the
        // problem found below could not be traced to the change.
        Assert.Empty(LevelChecker.Validate(Read(Link)));
        Assert.Contains(from, Link);
        var problems = LevelChecker.Validate(Read(Link.Replace(from, to)));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// A max of 1 passes below because its one ball is placed at set-up. The same max with first -1
    /// is refused here, as are a max of 3 and the unlimited -1.
    /// </summary>
    [Theory]
    [InlineData("\"spawn\": {\"colours\": [\"red\"], \"max\": -1}")]
    [InlineData("\"spawn\": {\"colours\": [\"red\"], \"max\": 3}")]
    [InlineData("\"spawn\": {\"colours\": [\"red\"], \"max\": 1, \"first\": -1}")]
    public void A_piece_after_the_first_may_hold_only_set_up_balls(string spawner)
    {
        // Its spawns are never evaluated in play: only the ball it places at set-up is ever there.
        var problems = LevelChecker.Validate(Read(Link.Replace("\"idle\": \"red\"", spawner)));
        Assert.Contains(problems, p => p.Contains("node \"A\", field \"spawn\": a piece after a level's first never makes balls in play", StringComparison.Ordinal));
        // Two colours are fine as long as the spawner makes a single ball.
        Assert.Empty(LevelChecker.Validate(Read(Link.Replace("\"idle\": \"red\"", "\"spawn\": {\"colours\": [\"red\", \"blue\"], \"max\": 1}"))));
    }

    /// <summary>
    /// Builds a set in which the other kinds have exactly their least number of pieces, numbered
    /// from 0, while the given kind has just the listed indexes. Any problem found therefore comes
    /// from that kind. The made-up file names, such as link/04.json for index 4, are what the
    /// messages quote.
    /// </summary>
    private static List<LevelPieceData> PieceSet(LevelPieceKind kind, params int[] indexes)
    {
        var set = new List<LevelPieceData>();
        void Add(LevelPieceKind k, int i) => set.Add(new LevelPieceData { Kind = k, Index = i, File = $"{k.ToString().ToLowerInvariant()}/{i:00}.json" });
        for (int i = 0; i < LevelChecker.cMIN_HAND_MADE; i++) if (kind != LevelPieceKind.Hardcoded) Add(LevelPieceKind.Hardcoded, i);
        for (int i = 0; i < LevelChecker.cMIN_START; i++) if (kind != LevelPieceKind.Start) Add(LevelPieceKind.Start, i);
        for (int i = 0; i < LevelChecker.cMIN_LINK; i++) if (kind != LevelPieceKind.Link) Add(LevelPieceKind.Link, i);
        for (int i = 0; i < LevelChecker.cMIN_HUB; i++) if (kind != LevelPieceKind.Hub) Add(LevelPieceKind.Hub, i);
        for (int i = 0; i < LevelChecker.cMIN_END; i++) if (kind != LevelPieceKind.End) Add(LevelPieceKind.End, i);
        foreach (var i in indexes) Add(kind, i);
        return set;
    }

    /// <summary>
    /// The second row lists ten links, enough to satisfy the count, so the gap at 3 is its one
    /// fault. The third row has no gap but falls short of the count. The hardcoded row shows that
    /// the files after the gap are listed one after another.
    /// </summary>
    [Theory]
    [InlineData(LevelPieceKind.Link, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, null)]
    [InlineData(LevelPieceKind.Link, new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10 }, "Levels: link pieces indexes must run 0, 1, 2, ... without a gap (missing 3): link/04.json has index 4")]
    [InlineData(LevelPieceKind.Link, new[] { 0, 1, 2 }, "Levels: 3 link pieces found, at least 10 needed")]
    [InlineData(LevelPieceKind.Hardcoded, new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, "(missing 3): hardcoded/04.json has index 4, hardcoded/05.json has index 5")]
    // End pieces past 0 are never played by the director, but the tools use them: no complaint.
    [InlineData(LevelPieceKind.End, new[] { 0, 1, 2 }, null)]
    public void A_piece_index_out_of_its_run_names_the_file(LevelPieceKind kind, int[] indexes, string? expected)
    {
        var problems = LevelChecker.CheckPieceSet(PieceSet(kind, indexes));
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: a pool of 9 just holds the 9 balls, and 8 is
    /// one short.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void The_pool_must_hold_the_snake_and_every_ball_a_level_can_make(int pool, bool fits)
    {
        // A snake of 3, a spawner of 4 balls and two single idle balls: 9 balls at most.
        var p = Read(Broken("\"colours\": [\"red\"]", "\"colours\": [\"red\", \"red\", \"red\"]")
            .Replace("\"idle\": \"red\", \"ways\": {\"down\": \"S\"", "\"spawn\": {\"colours\": [\"red\"], \"max\": 4}, \"ways\": {\"down\": \"S\"")
            .Replace("{\"name\": \"Z\", \"at\": [0, -1], ", "{\"name\": \"Z\", \"at\": [0, -1], \"idle\": \"blue\", "));
        // This also proves that the chained Replace calls matched, as they would silently change
        // nothing otherwise: without the spawner the sum would be 6, without the idle ball on Z it
        // would be 8.
        Assert.Equal(9, LevelChecker.BallsNeeded(p, true));
        var problems = LevelChecker.CheckPool([p], pool);
        Assert.Equal(fits, problems.Count == 0);
        // As a start piece it is part of every generated level: the line names it.
        var start = Read(Broken("\"kind\": \"hardcoded\"", "\"kind\": \"start\"").Replace("\"colours\": [\"red\"]}", "\"colours\": [\"red\", \"red\", \"red\"]}")
            .Replace("\"idle\": \"red\", \"ways\": {\"down\": \"S\"", "\"spawn\": {\"colours\": [\"red\"], \"max\": 4}, \"ways\": {\"down\": \"S\"")
            .Replace("{\"name\": \"Z\", \"at\": [0, -1], ", "{\"name\": \"Z\", \"at\": [0, -1], \"idle\": \"blue\", "));
        // The start piece is the whole input, so the need of a generated level is that piece's own
        // 9, and it is named as the hungriest.
        var generated = LevelChecker.CheckPool([start], pool);
        Assert.Equal(fits, generated.Count == 0);
        if (!fits) Assert.Equal($"Levels: a generated level can need 9 snake balls, the pool holds {pool} (the hungriest pieces: t.json)", Assert.Single(generated));
    }

    /// <summary>Small hand-made levels and whether they can be won; the search must say so exactly.</summary>
    [Theory]
    [InlineData("""{"name": "A", "at": [0, 1], "idle": "red"}, {"name": "B", "at": [0, 2], "idle": "red"}""", "red", true, "up up")]
    // One red is not enough for a snake of one red: after it nothing is left to eat.
    [InlineData("""{"name": "A", "at": [0, 1], "idle": "red"}, {"name": "B", "at": [0, 2]}""", "red", false, "")]
    // The near blue spoils the order; only the way round (right, up, left) reaches the reds first, then the blue wins.
    [InlineData("""{"name": "A", "at": [0, 1], "idle": "blue"}, {"name": "B", "at": [0, 2], "idle": "red"}, {"name": "R", "at": [1, 0]}, {"name": "R2", "at": [1, 2], "idle": "red"}""", "red,blue,blue", true, "right up left down")]
    public void The_search_finds_a_plan_exactly_when_the_level_can_be_won(string extraNodes, string snake, bool winnable, string plan)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The rows give name, place and ball; the ways are added here because they depend on which
        // nodes the row has. B gets its way to R2 only when R2 is there, so that no way leads to a
        // missing node.
        var ways = new Dictionary<string, string>
        {
            ["A"] = "\"ways\": {\"down\": \"S\", \"up\": \"B\"}",
            ["B"] = "\"ways\": {\"down\": \"A\"" + (extraNodes.Contains("R2") ? ", \"right\": \"R2\"" : "") + "}",
            ["R"] = "\"ways\": {\"left\": \"S\", \"up\": {\"to\": \"R2\", \"path\": [[1, 1]]}}",
            ["R2"] = "\"ways\": {\"left\": \"B\", \"down\": {\"to\": \"R\", \"path\": [[1, 1]]}}",
        };
        var nodes = extraNodes;
        // Inserts the ways right after the name. The closing quote in the pattern keeps "R" from
        // matching "R2", and a node that the row lacks matches nothing.
        foreach (var (name, w) in ways) nodes = nodes.Replace($"{{\"name\": \"{name}\", ", $"{{\"name\": \"{name}\", {w}, ");
        var colours = string.Join(", ", snake.Split(',').Select(c => $"\"{c}\""));
        // The start node follows the same rule: it has a way to the right only when R is there.
        var startWays = extraNodes.Contains("\"R\"") ? "{\"down\": \"Z\", \"up\": \"A\", \"right\": \"R\"}" : "{\"down\": \"Z\", \"up\": \"A\"}";
        f.Add("l.json", "{ \"kind\": \"hardcoded\", \"index\": 0, \"nodes\": [" +
            "{\"name\": \"Z\", \"at\": [0, -2], \"ways\": {\"up\": \"S\"}}," +
            "{\"name\": \"S\", \"at\": [0, 0], \"ways\": " + startWays + "}," + nodes + "]," +
            "\"snake\": {\"start\": \"S\", \"from\": \"Z\", \"colours\": [" + colours + "]} }");
        var report = f.Load();
        // A file that failed to load would leave nothing to solve, so loading is checked before
        // the search is judged.
        Assert.Empty(report.Errors);

        var result = Assert.Single(LevelChecker.SolveAll(report.Pieces));

        // Covers both directions: a missing plan for a winnable level fails, and so does a plan
        // for one that cannot be won.
        Assert.Equal(winnable, result.Plan is not null);
        if (!winnable) return;
        // In the third row the head's red gets two more from R2 and B and the three pop; then the
        // blue at A meets the two blues that are left.
        Assert.Equal(plan, LevelChecker.PlanText(result.Plan!));
        // Plays the plan in the game and stores the outcome in the result, so a plan that wins in
        // the solver's model alone would fail on the next line.
        LevelChecker.Replay(result);
        Assert.True(result.ReplayWon);
    }

    [Fact]
    public void A_hand_made_level_that_failed_to_load_moves_no_other_level_in_the_replays()
    {
        // The broken file leaves a hole between two good levels. The level with index 2 must still
        // be replayed as Levels/Hardcoded/02 and not slide into the place of the missing one,
        // where its plan would be tried on the wrong level.
        using var f = new LevelFixtures();
        f.Add("hardcoded/00.json", LevelFixtures.Good)
         .Add("hardcoded/01.json", "{ broken")
         .Add("hardcoded/02.json", LevelFixtures.Good.Replace("\"index\": 0", "\"index\": 2"));
        var text = new StringWriter();

        // The return value of 1 signals failure, yet the run does not stop at the broken file: the
        // lines below show the later level solved and replayed.
        Assert.Equal(1, LevelChecker.RunAll(text, f.Folder, replay: true));

        var lines = text.ToString().Split('\n');
        Assert.Contains(lines, l => l.StartsWith("FAIL Level file hardcoded/01.json: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ok   hardcoded/02.json (Levels/Hardcoded/02", StringComparison.Ordinal) && l.Contains("won in the game", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("did not win", StringComparison.Ordinal));
    }

    /// <summary>A grid of 4 × 4 nodes with a spawner of two colours, and a snake of <paramref name="balls"/> red and blue balls coming in from below.</summary>
    private static string LongSnakeGrid(int balls)
    {
        // Z hangs below N00 and is not part of the grid; it gives the snake a node to come from.
        var nodes = new List<string> { "{\"name\": \"Z\", \"at\": [0, -1], \"ways\": {\"up\": \"N00\"}}" };
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
            {
                // Each node names its neighbours inside the grid, so both ends declare every way.
                // At the bottom edge just N00 has a way down, to Z, which answers the way up that
                // Z declares.
                var ways = new List<string>();
                if (z < 3) ways.Add($"\"up\": \"N{x}{z + 1}\"");
                if (x < 3) ways.Add($"\"right\": \"N{x + 1}{z}\"");
                if (z > 0) ways.Add($"\"down\": \"N{x}{z - 1}\"");
                else if (x == 0) ways.Add("\"down\": \"Z\"");
                if (x > 0) ways.Add($"\"left\": \"N{x - 1}{z}\"");
                // A single spawner at N22, of at most 40 balls, is what a level of this grid can
                // need on top of its snake.
                var spawn = x == 2 && z == 2 ? ", \"spawn\": {\"colours\": [\"blue\", \"green\"], \"interval\": 2, \"max\": 40}" : "";
                nodes.Add($"{{\"name\": \"N{x}{z}\", \"at\": [{x}, {z}], \"ways\": {{{string.Join(", ", ways)}}}{spawn}}}");
            }
        // Repeats red, red, blue, so three balls of one colour never stand side by side at the
        // start.
        var colours = string.Join(", ", Enumerable.Range(0, balls).Select(i => i % 3 == 2 ? "\"blue\"" : "\"red\""));
        return $"{{\"kind\": \"hardcoded\", \"index\": 0, \"title\": \"Long snake\", \"nodes\": [{string.Join(", ", nodes)}], " +
               $"\"snake\": {{\"start\": \"N00\", \"from\": \"Z\", \"colours\": [{colours}]}}}}";
    }

    [Fact]
    public void A_snake_of_ten_thousand_balls_is_reported_and_not_searched()
    {
        using var f = new LevelFixtures();
        f.Add("hardcoded/00.json", LongSnakeGrid(10_000));
        var text = new StringWriter();

        // A level over the pool makes the run fail with 1. The level is still listed, but as
        // skipped.
        Assert.Equal(1, LevelChecker.RunAll(text, f.Folder, replay: true));

        var lines = text.ToString().Split('\n');
        // The 10040 is the snake's 10000 balls plus the spawner's 40.
        Assert.Contains(lines, l => l.Contains("hardcoded/00.json: field \"nodes\": needs up to 10040 snake balls", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("skip hardcoded/00.json (Levels/Hardcoded/00, \"Long snake\"): not searched", StringComparison.Ordinal));
    }

    [Fact]
    public void The_search_on_a_snake_of_ten_thousand_balls_stops_at_its_memory_bound()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("l.json", LongSnakeGrid(10_000));
        // Loads the level and calls the solver directly, without RunAll, which would skip the
        // search for a level this big.
        var start = LevelChecker.InitialState(Assert.Single(f.Load().Pieces))!;
        Assert.Equal(10_000, start.Chain.Count);
        // 16 shifted left by 20 is 16777216 bytes. The peak may pass this by the states made from
        // the last one expanded, which the final check allows for.
        const long bound = 16L << 20;

        var result = LevelSolver.Solve(start, 400_000, null, bestFirst: false, goal: null, maxBytes: bound);

        Assert.Null(result.Plan);
        // A missing plan alone would also fit a search that had tried everything, so the reason
        // for stopping is checked too.
        Assert.Equal(LevelSolver.eStop.Memory, result.StoppedBy);
        // Each state carries about 10000 balls, so the limit on balls over all states, divided by
        // 10000, bounds the number expanded; the one added allows for the state during which the
        // limit is passed.
        Assert.InRange(result.Expanded, 1, (int)(LevelSolver.cMAX_BALL_STATES / 10_000) + 1);
        // Held at most the bound plus the children of the one state expanded past it.
        Assert.InRange(result.PeakBytes, 1, bound + 4 * start.ApproximateBytes() * 2);
    }

    [Fact]
    public void A_step_goal_gives_a_plan_to_a_popped_triple_where_no_win_is_in_reach()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // Blue, blue, red: the blue up at A pops the two blues, and no red is left for a win.
        f.Add("l.json", """
            { "kind": "hardcoded", "index": 0, "nodes": [
              {"name": "Z", "at": [0, -2], "ways": {"up": "S"}},
              {"name": "S", "at": [0, 0], "ways": {"down": "Z", "up": "A"}},
              {"name": "A", "at": [0, 1], "ways": {"down": "S", "up": "B"}, "idle": "blue"},
              {"name": "B", "at": [0, 2], "ways": {"down": "A"}, "spawn": {"colours": ["green"], "interval": 99, "max": -1, "mode": "sequential", "first": -1}}],
              "snake": {"start": "S", "from": "Z", "colours": ["blue", "blue", "red"]} }
            """);
        var report = f.Load();
        Assert.Empty(report.Errors);
        var start = LevelChecker.InitialState(report.Pieces.Single())!;

        // With the default goal, a win, there is no plan, so the plan found next is owed to the
        // goal passed in.
        Assert.Null(LevelSolver.Solve(start, 10_000).Plan);
        // The goal takes the place of the win test: the search may end at the first state that has
        // popped anything.
        var step = LevelSolver.Solve(start, 10_000, null, bestFirst: false, goal: s => s.Pops > 0);
        // One swipe is enough: the head moves up to A, whose blue joins the two blues at the front
        // and makes three.
        Assert.Equal("up", LevelChecker.PlanText(step.Plan!));
    }
}
