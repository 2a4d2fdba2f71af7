using Pellmoor.Content;
using Pellmoor.Levels;
using Pellmoor.Maze;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>
/// "Nothing left to eat" on a level of several pieces is judged over the whole level: a piece eaten clean is no
/// loss while balls wait on the others, and a later piece's spawners (never evaluated in play) keep nothing open.
/// </summary>
public class LevelEndRuleTests
{
    /// <summary>
    /// A generated level of single-way pieces: the start piece holds the snake and nothing to eat; the first link
    /// (link 0) has an unlimited spawner at its foot that places one green at set-up; the other pieces are empty.
    /// </summary>
    private static void RegisterLevel()
    {
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B")
            .Snake("A", null, eBALL_TYPE.cBALL_TYPE_RED).Exit("B").Register(EngineTemplates.cSTART_PREFIX + "00");
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B")
            .Spawner("A", 1, -1, 0, eSpawnMode.SEQUENTIAL, eBALL_TYPE.cBALL_TYPE_GREEN).Entry("A").Exit("B")
            .Register(EngineTemplates.cLINK_PREFIX + "00");
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Entry("A").Exit("B")
            .Register(EngineTemplates.cLINK_PREFIX + "01");
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Entry("A").Exit("B")
            .Register(EngineTemplates.cHUB_PREFIX + "00");
        new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B").Entry("A")
            .Register(EngineTemplates.cEND_PREFIX + "00");
    }

    [Fact]
    public void An_eaten_piece_is_no_loss_while_balls_wait_ahead_and_an_eaten_level_ends()
    {
        using var g = new GameplayScope();
        RegisterLevel();
        g.StartPlaying(3, e => e.maestro!.DEBUG_LinkPlatform = 0); // the first link is link 0; the last is always link 1
        Assert.Equal(clMaestro.MODE_DYNAMIC_LEVELS, g.Maestro.levelMode);
        var model = LevelModel.FromPlatforms(g.Maestro.platformsArray, g.Maestro);
        var sim = SnakeSim.Snapshot(model, g.Maestro.platformsArray, g.Maestro)!;

        // Up to the start piece's exit: that piece has nothing to eat, the link above has its green.
        g.Move(eNodeDirection.cDIR_UP);
        Assert.False(g.Jumper.willDie);
        Assert.Same(g.Maestro.platformsArray[0], GameplayScope.Head.currentNode!.platform);
        sim.Go(0);
        Assert.Equal(SnakeSim.eOutcome.Playing, sim.Outcome);

        // Onto the link, eating its green: its spawner is unlimited but never makes another ball in play, and no
        // ball is left anywhere, so the level is lost here instead of going on with nothing to win.
        g.Move(eNodeDirection.cDIR_UP);
        Assert.Equal(2, GameplayScope.ChainLength());
        Assert.True(g.Jumper.willDie);
        Assert.False(g.Jumper.finishedLevel);
        sim.Go(0);
        Assert.Equal(SnakeSim.eOutcome.Lost, sim.Outcome);
    }
}
