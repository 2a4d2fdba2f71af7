using System.Globalization;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Xunit;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>Whole levels played by scripted drags only, one engine per level as the game flow does it.</summary>
public class PlayThroughTests
{
    private const eBALL_TYPE R = eBALL_TYPE.cBALL_TYPE_RED;
    private const eBALL_TYPE G = eBALL_TYPE.cBALL_TYPE_GREEN;
    private const eBALL_TYPE B = eBALL_TYPE.cBALL_TYPE_BLUE;

    [Fact]
    public void Two_hand_made_levels_are_won_one_after_the_other()
    {
        using var g = new GameplayScope();
        // Level 0: R,R at A; a red ball waits up at B. One swipe wins.
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
            .Idle("B", R).Snake("A", "Z", R, R));
        // Level 1: G at A. Up takes the green at B (G,G); right meets the green at C: the winning triple.
        g.Hardcoded(1, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("C", 1, 1).Node("D", 2, 1)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B")
            .Link("B", eNodeDirection.cDIR_RIGHT, "C").Link("C", eNodeDirection.cDIR_RIGHT, "D")
            .Idle("B", G).Idle("C", G).Idle("D", B).Snake("A", "Z", G));

        for (int level = 0; level < 2; level++)
        {
            var engine = g.StartPlaying(level: g.Profile.mGetLevel());
            Assert.Equal(level.ToString("00", CultureInfo.InvariantCulture), g.Platform.gameObject.name);
            g.Move(eNodeDirection.cDIR_UP);
            if (level == 1) g.Move(eNodeDirection.cDIR_RIGHT);
            Assert.True(g.RunToEnd());
            Assert.True(g.Jumper.finishedLevel);
            Assert.Equal(level + 1, g.GameOverEvents);
            Assert.Equal(level + 1, g.Profile.mGetLevel());
            Assert.Equal(level + 1, g.Profile.mGetBossLevel());
            SceneObject.Destroy(engine.gameObject);
            g.Host.Step();
        }
        Assert.Null(clGameRefs.pEngine);
    }

    [Fact]
    public void A_lost_level_is_played_again()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("D", 1, 0)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("A", eNodeDirection.cDIR_RIGHT, "D")
            .Idle("D", G).Snake("A", "Z", R, B));
        g.Hardcoded(1, new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Snake("A", null, R));
        var engine = g.StartPlaying();
        g.Move(eNodeDirection.cDIR_UP);                 // B is a dead end and the snake has a body
        Assert.True(g.RunToEnd());
        Assert.False(g.Jumper.finishedLevel);
        Assert.Equal(1, clMaestro.currentDifficultyAdjustmentLevel);
        SceneObject.Destroy(engine.gameObject);
        g.Host.Step();
        g.StartPlaying(level: g.Profile.mGetLevel());
        Assert.Equal("00", g.Platform.gameObject.name);
    }

    [Fact]
    public void In_the_play_session_a_hand_made_level_that_failed_to_load_is_skipped()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, TestPiece.SmallLine());
        g.Hardcoded(2, TestPiece.SmallLine()); // level 1's file failed to load
        var session = clPlaySession.Create(startLevel: 1);
        Assert.True(g.Host.RunUntil(() => clEngine.gameIsLive && session.engine?.jumper?.currentState == clJumper.ePlayerState.FLYING, 600));
        Assert.Equal("02", session.engine!.maestro!.FirstPlatform!.gameObject.name);
        Assert.Equal(2, g.Profile.mGetLevel());
        Assert.Equal(0, session.levelsPlayed);
        Assert.Contains("ERROR: Unable to instantiate Hardcoded level with index: 1", g.Log.Lines);
        SceneObject.Destroy(session.gameObject);
    }

    [Fact]
    public void In_the_play_session_R_gives_the_level_up_and_the_same_level_is_built_again()
    {
        using var g = new GameplayScope();
        g.Hardcoded(0, new TestPiece()
            .Node("Z", 0, -3).Node("A", 0, 0).Node("B", 0, 1).Node("S", 3, 3)
            .Link("Z", eNodeDirection.cDIR_UP, "A").Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_DOWN, "A")
            .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, G)
            .Snake("A", "Z", R));
        g.Hardcoded(1, TestPiece.SmallLine());
        var session = clPlaySession.Create(startLevel: 0);
        Assert.True(g.Host.RunUntil(() => clEngine.gameIsLive && session.engine?.jumper?.currentState == clJumper.ePlayerState.FLYING, 600));
        var first = session.engine!;

        g.Host.Input.Key(KeyCode.R);
        Assert.True(g.Host.RunUntil(() => session.levelsPlayed == 1, 600));
        Assert.True(first.jumper!.gameOverIsViaRetryRequest);
        Assert.True(g.Host.RunUntil(() => session.engine is { } e && !ReferenceEquals(e, first) && clEngine.gameIsLive, 600));
        Assert.Equal(0, session.levelsWon);
        Assert.Equal("00", session.engine!.maestro!.platformsArray[0]!.gameObject.name);
        SceneObject.Destroy(session.gameObject);
    }
}
