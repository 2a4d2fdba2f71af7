using Pellmoor.Content;
using Pellmoor.Engine;
using Pellmoor.Maze;
using Pellmoor.Tests.Gameplay;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Maze;

/// <summary>A generated level is drawn as one place: one ground and one frame round pieces of different widths.</summary>
public class LevelFrameTests
{
    /// <summary>A piece one column wide, or three columns wide (its joints in the middle column).</summary>
    private static TestPiece Piece(bool wide, bool entry, bool exit, bool snake = false)
    {
        var p = new TestPiece().Node("A", 0, 0).Node("B", 0, 1).Link("A", eNodeDirection.cDIR_UP, "B");
        if (wide) p.Node("L", -1, 0).Node("R", 1, 0).Link("L", eNodeDirection.cDIR_RIGHT, "A").Link("A", eNodeDirection.cDIR_RIGHT, "R");
        if (entry) p.Entry("A");
        if (exit) p.Exit("B");
        if (snake) p.Snake("A", null, eBALL_TYPE.cBALL_TYPE_RED).Idle("B", eBALL_TYPE.cBALL_TYPE_BLUE);
        return p;
    }

    [Fact]
    public void Pieces_of_different_widths_share_one_ground_and_one_frame()
    {
        using var g = new GameplayScope();
        ThemeTemplates.Register();
        Resources.Load(ThemeTemplates.cTHEME_MANAGER_PATH)!.Instantiate();
        Piece(false, false, true, snake: true).Register(EngineTemplates.cSTART_PREFIX + "00");
        Piece(true, true, true).Register(EngineTemplates.cLINK_PREFIX + "00");
        Piece(false, true, true).Register(EngineTemplates.cLINK_PREFIX + "01");
        Piece(true, true, true).Register(EngineTemplates.cHUB_PREFIX + "00");
        Piece(false, true, false).Register(EngineTemplates.cEND_PREFIX + "00");
        g.StartEngine(3);
        var pieces = g.Maestro.platformsArray;
        Assert.Equal(5, pieces.Length);
        var views = pieces.Select(p => p!.GetComponent<clMazeView>()!).ToArray();

        // Every piece draws its own tracks; only the first holds the level's ground and frame.
        Assert.All(views, v => Assert.True(v.padCount > 0));
        Assert.True(views[0].levelFrame);
        Assert.All(views.Skip(1), v => Assert.False(v.levelFrame));
        var grounds = views.SelectMany(v => v.renderers).Where(r => r.gameObject.name == clMazeView.cINNER_GROUND_NAME).ToList();
        var ground = Assert.Single(grounds);
        Assert.Single(views.SelectMany(v => v.renderers), r => r.gameObject.name == clMazeView.cOUTER_GROUND_NAME);
        // Two side walls the length of the level and the back wall: no wall stands at a joint.
        Assert.Equal(3, views.Sum(v => v.wallCount));

        // The one ground reaches past the pads of every node, the wide pieces' side nodes and the end's top included.
        var b = ground.transform;
        foreach (var node in pieces.SelectMany(p => p!.nodes))
        {
            var local = b.InverseTransformPoint(node.transform.position);
            Assert.InRange(local.X, -0.5f, 0.5f);
            Assert.InRange(local.Z, -0.5f, 0.5f);
        }
    }
}
