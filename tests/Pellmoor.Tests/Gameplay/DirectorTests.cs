/*
 * Checks how the level director turns a profile level into platforms, and how it then reports
 * readiness, fades in, adjusts difficulty and handles a win. Tests register small pieces under the
 * names the engine loads from, start the engine, and read the director's mode, platform array,
 * state and log. A gap in the registered numbers plays the part of a piece that failed to load.
 * Registration and the static switches must be in place before the engine starts, because the
 * level is built during the start.
 */
using System.Globalization;
using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>The level director: which level a profile level builds, the joints, the fade-in, the difficulty counter.</summary>
public class DirectorTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;

    private static TestPiece Small() => new TestPiece()
        .Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Snake("A", null, R);

    /// <summary>A generated-level piece with one entry at its bottom and one exit at its top.</summary>
    private static TestPiece Joint(bool entry, bool exit, bool snake = false)
    {
        var p = new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B");
        if (entry) p.Entry("A");
        if (exit) p.Exit("B");
        if (snake) p.Snake("A", null, R);
        return p;
    }

    /// <summary>
    /// Registers two starts, four links, three hubs and one end, each with a two-digit number after
    /// its prefix. Link 01 must be among them, because the director puts it last before the end
    /// piece. Passing false removes the snake from both starts, so the outcome does not depend on
    /// which one is picked.
    /// </summary>
    private static void RegisterGenerated(GameplayScope g, bool startsCarrySnake = true)
    {
        Joint(false, true, snake: startsCarrySnake).Register(EngineTemplates.cSTART_PREFIX + "00");
        Joint(false, true, snake: startsCarrySnake).Register(EngineTemplates.cSTART_PREFIX + "01");
        for (int i = 0; i < 4; i++) Joint(true, true).Register(EngineTemplates.cLINK_PREFIX + i.ToString("00", CultureInfo.InvariantCulture));
        for (int i = 0; i < 3; i++) Joint(true, true).Register(EngineTemplates.cHUB_PREFIX + i.ToString("00", CultureInfo.InvariantCulture));
        Joint(true, false).Register(EngineTemplates.cEND_PREFIX + "00");
    }

    /// <summary>
    /// The last value is a platform index in hand-made mode and the number of middle pieces in
    /// generated mode. With ten hand-made levels, 9 is the last one used and 10 the first generated
    /// one; with cycling on, 12 wraps to 12 % 10 = 2. With no hand-made levels, cycling has nothing
    /// to wrap to and level 3 is generated either way. Level 3 gives three middle pieces, while 10
    /// and 12 both give five.
    /// </summary>
    [Theory]
    [InlineData(2, 10, false, clMaestro.MODE_HARDCODED_LEVELS, 2)]
    [InlineData(12, 10, false, clMaestro.MODE_DYNAMIC_LEVELS, 5)]
    [InlineData(12, 10, true, clMaestro.MODE_HARDCODED_LEVELS, 2)]
    [InlineData(3, 0, false, clMaestro.MODE_DYNAMIC_LEVELS, 3)]
    [InlineData(3, 0, true, clMaestro.MODE_DYNAMIC_LEVELS, 3)]
    [InlineData(9, 10, false, clMaestro.MODE_HARDCODED_LEVELS, 9)]
    [InlineData(10, 10, false, clMaestro.MODE_DYNAMIC_LEVELS, 5)]
    public void The_profile_level_picks_a_hand_made_or_a_generated_level(int level, int handMade, bool cycle, int mode, int indexOrLength)
    {
        using var g = new GameplayScope();
        for (int i = 0; i < handMade; i++) g.Hardcoded(i, Small());
        RegisterGenerated(g);
        EngineTemplates.CycleHardcodedLevels = cycle;
        g.StartEngine(level);
        var m = g.Maestro;
        Assert.Equal(mode, m.levelMode);
        if (mode == clMaestro.MODE_HARDCODED_LEVELS)
        {
            Assert.Single(m.platformsArray);
            Assert.Equal(indexOrLength.ToString("00", CultureInfo.InvariantCulture), m.platformsArray[0]!.gameObject.name);
            Assert.Equal(indexOrLength, m.currentLevel);
            return;
        }
        Assert.Equal(indexOrLength, m.levelLenght);
        // The start and end pieces are added to the middle ones, so a length of 5 makes 7
        // platforms.
        Assert.Equal(indexOrLength + 2, m.platformsArray.Length);
        Assert.All(m.platformsArray, p => Assert.NotNull(p));
        for (int i = 0; i < m.platformsArray.Length; i++) Assert.Equal(i, m.platformsArray[i]!.platformID);
        // The last middle piece is link template 1.
        var lastLink = m.platformsArray[^2]!;
        Assert.Same(Resources.Load(EngineTemplates.cLINK_PREFIX + "01")!.Name, lastLink.gameObject.name);
    }

    [Theory]
    [InlineData(2, "02")]
    [InlineData(3, null)]  // its file failed to load: reported, and nothing moves into its place
    [InlineData(4, "04")]
    [InlineData(5, "05")]
    public void A_hand_made_level_that_failed_to_load_leaves_every_other_at_its_number(int level, string? built)
    {
        using var g = new GameplayScope();
        // Number 3 is left out on purpose. Five pieces are registered, yet level 5 must still be
        // hand-made, so the limit cannot be the number of pieces that loaded.
        foreach (var i in new[] { 0, 1, 2, 4, 5 }) g.Hardcoded(i, Small());
        RegisterGenerated(g);
        g.StartEngine(level);
        Assert.Equal(clMaestro.MODE_HARDCODED_LEVELS, g.Maestro.levelMode);
        Assert.Equal(built, g.Maestro.FirstPlatform?.gameObject.name);
        // The error has to appear exactly when nothing was built. FirstPlatform is then null, and
        // the check above compares that null with the expected one.
        Assert.Equal(built is null, g.Log.Lines.Contains("ERROR: Unable to instantiate Hardcoded level with index: " + level));
    }

    [Fact]
    public void A_random_pick_that_meets_a_piece_that_failed_to_load_takes_the_next_one()
    {
        using var g = new GameplayScope(seed: 3);
        Joint(false, true, snake: true).Register(EngineTemplates.cSTART_PREFIX + "01"); // start 00 failed to load
        Joint(true, true).Register(EngineTemplates.cLINK_PREFIX + "01");                // links 00 and 02 too
        Joint(true, true).Register(EngineTemplates.cLINK_PREFIX + "03");
        Joint(true, true).Register(EngineTemplates.cHUB_PREFIX + "00");
        Joint(true, false).Register(EngineTemplates.cEND_PREFIX + "00");
        // Repeated so that the random picks differ between runs and have several chances to land
        // on a missing number.
        for (int run = 0; run < 6; run++)
        {
            g.StartEngine(6);
            Assert.All(g.Maestro.platformsArray, p => Assert.NotNull(p));
            Assert.Equal(Resources.Load(EngineTemplates.cLINK_PREFIX + "01")!.Name, g.Maestro.platformsArray[^2]!.gameObject.name);
            SceneObject.Destroy(g.Engine!.gameObject);
            // The step lets the destruction take effect, so the old engine is gone before the next
            // one starts.
            g.Host.Step();
        }
        Assert.DoesNotContain(g.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Generated_pieces_join_at_their_connectors()
    {
        using var g = new GameplayScope(seed: 7);
        RegisterGenerated(g);
        g.StartEngine(6);
        var pieces = g.Maestro.platformsArray;
        // Level 6 has five middle pieces, plus start and end. The loop below then covers all six
        // joints.
        Assert.Equal(7, pieces.Length);
        Assert.Equal(-0.1f, pieces[0]!.transform.position.Y, 4);
        for (int i = 1; i < pieces.Length; i++)
        {
            var exit = pieces[i - 1]!.connectorExit[0].transform.position;
            var entry = pieces[i]!.connectorEntry[0].transform.position;
            // The connectors are compared in X and Z alone, since height follows its own rule,
            // checked next. Both connectors are switched off after joining, but their positions
            // can still be read.
            Assert.Equal(exit.X, entry.X, 3);
            Assert.Equal(exit.Z, entry.Z, 3);
            // 0.9 less the entry connector's local height
            Assert.Equal(0.9f - Pellmoor.Content.Levels.LevelTemplateBuilder.cENTRY_CONNECTOR_HEIGHT, pieces[i]!.transform.position.Y, 3);
            Assert.False(pieces[i]!.connectorEntry[0].activeSelf);
            Assert.False(pieces[i - 1]!.connectorExit[0].activeSelf);
        }
    }

    [Theory]
    [InlineData(true, 0)]  // links, hubs and the end carry no snake by design
    [InlineData(false, 1)] // a start piece without one is a fault
    public void Only_a_piece_meant_to_carry_the_snake_reports_a_missing_start_node(bool startCarriesSnake, int lines)
    {
        using var g = new GameplayScope();
        RegisterGenerated(g, startCarriesSnake);
        g.StartEngine(6);
        Assert.Equal(7, g.Maestro.platformsArray.Length);
        // In the false row none of the seven pieces carries a snake, yet one line is expected. It
        // comes from the start piece; the links, hubs and end must stay silent.
        Assert.Equal(lines, g.Log.Lines.Count(l => l == "ERROR: Snake start node is null!"));
    }

    [Fact]
    public void A_generated_level_missing_its_end_piece_is_reported_and_still_becomes_ready()
    {
        using var g = new GameplayScope();
        Joint(false, true, snake: true).Register(EngineTemplates.cSTART_PREFIX + "00");
        Joint(true, true).Register(EngineTemplates.cLINK_PREFIX + "00");
        Joint(true, true).Register(EngineTemplates.cLINK_PREFIX + "01");
        Joint(true, true).Register(EngineTemplates.cHUB_PREFIX + "00");
        // Everything a level needs is registered except an end piece, so the end is the one thing
        // that can fail here.
        g.StartEngine(1);
        Assert.Contains("ERROR: Unable to instantiate end platform with index: 0", g.Log.Lines);
        Assert.Equal(clMaestro.STATE_IDLE, g.Maestro.currentState);
    }

    [Fact]
    public void The_fade_in_is_requested_once_on_the_eleventh_idle_frame()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, Small());
        // The engine is created directly and stepped by hand, because the loop has to see the idle
        // frames from the very first one.
        var engine = SceneObject.Instantiate(Resources.Load(EngineTemplates.cENGINE_PATH)!).GetComponent<Pellmoor.Core.clEngine>()!;
        var seen = new List<(int counted, int events)>();
        for (int i = 0; i < 60; i++)
        {
            g.Host.Step();
            var m = engine.maestro!;
            if (m.currentState == clMaestro.STATE_IDLE) seen.Add((m.extraFadeInDelayFrames, g.EngineReadyEvents));
        }
        Assert.Equal(1, g.EngineReadyEvents);
        // The two pairs pin down the exact frame: at a count of 10 no event has been sent, at 11
        // there is one. The total of 1 after 60 frames shows that it does not repeat.
        Assert.Contains((10, 0), seen);
        Assert.Contains((11, 1), seen);
        Assert.True(engine.maestro!.hasRequestedFadeIn);
    }

    /// <summary>
    /// A loss adds one up to a ceiling of 5, a win takes one off down to 0. In "LLLLLLLW" seven
    /// losses stop at 5 and the win leaves 4, not 6; in "WL" the win stays at 0 and the loss gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("LLL", 3, true)]
    [InlineData("LLLLLL", 5, true)]
    [InlineData("W", 0, false)]
    [InlineData("LLW", 1, false)]
    [InlineData("LLLLLLLW", 4, false)]
    [InlineData("WL", 1, true)]
    public void The_difficulty_counter_follows_wins_and_losses(string results, int counter, bool lostLast)
    {
        using var g = new GameplayScope();
        // The counter and the lost flag are static, so they do not belong to this instance. The
        // expected values hold only if the counter stands at 0 when the row begins.
        var m = new GameObject("M").AddComponent<clMaestro>();
        m.DEBUG_DumpDifficultyData = true;
        int news = 0;
        Pellmoor.Core.clEngineLinks.pNewsEndGameRun = () => news++;
        foreach (char c in results)
        {
            if (c == 'W') m.EventPlayerWin();
            else m.EventPlayerLost();
        }
        Assert.Equal(counter, clMaestro.currentDifficultyAdjustmentLevel);
        Assert.Equal(lostLast, clMaestro.playerHasLostLastGame);
        // Wins and losses alike raise the news hook, once per result.
        Assert.Equal(results.Length, news);
        Assert.Equal("Difficulty system: currentDifficultyAdjustmentLevel: " + counter, g.Log.Lines[^1]);
    }

    [Fact]
    public void A_spawn_request_in_the_frame_of_the_win_is_dropped()
    {
        using var g = new GameplayScope();
        // The spawner is on N, beside A and off the path to B, so a ball it produced would show up
        // as the idle ball of that node.
        g.Hardcoded(0, new TestPiece()
            .Node("A", 0, 0).Node("B", 0, 1).Node("N", 1, 0)
            .Link("A", eNodeDirection.cDIR_UP, "B").Link("A", eNodeDirection.cDIR_RIGHT, "N")
            .Spawner("N", 1, -1, -1, eSpawnMode.SEQUENTIAL, R)
            .Snake("A", null, R));
        g.StartPlaying();
        // No step lies between the request and the win, so both are waiting when the next frame
        // runs. The win has to take precedence even though it came second.
        g.Maestro.RequestNewSnakeBallSpawning();
        g.Jumper.ActivateWinCondition();
        g.Host.Run(3);
        Assert.Null(g.NodeAt("N").idleSnakeBall);
        Assert.Equal(clMaestro.STATE_WAIT_PLAYER_GONE, g.Maestro.currentState);
    }
}
