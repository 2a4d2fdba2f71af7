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
}
