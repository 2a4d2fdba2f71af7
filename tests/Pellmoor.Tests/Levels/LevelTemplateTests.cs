/*
 * Loads a level file, instantiates the registered template and compares the resulting
 * clPlatformBase and its children with the data. A HeadlessHost is created first in each test and
 * so disposed last, after the fixture has unregistered its templates. Cells become local positions
 * by multiplying with the grid, which is 10 in Piece and the reader's default where a file names
 * none.
 */
using System.Numerics;
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using Pellmoor.Maze;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Levels;

/// <summary>What a level file becomes: the platform object with its node children, filled from the data.</summary>
public class LevelTemplateTests
{
    /// <summary>
    /// With a grid of 10 the expected positions are easy to work out: C at [1, 1] stands at (10, 0,
    /// 10). B and C are joined by a way with two bends, listed in opposite order from each end, as
    /// the reader needs to match them. Only C has a spawner, which leaves A to show the defaults.
    /// </summary>
    private const string Piece = """
    {
      "kind": "link", "index": 2, "grid": 10,
      "nodes": [
        {"name": "A", "at": [0, 0], "ways": {"up": "B"}},
        {"name": "B", "at": [0, 1], "ways": {"down": "A", "right": {"to": "C", "path": [[0, 2], [1, 2]]}}},
        {"name": "C", "at": [1, 1], "ways": {"up": {"to": "B", "path": [[1, 2], [0, 2]]}},
         "spawn": {"colours": ["pink", "blue"], "interval": 3, "max": 4, "mode": "random", "first": 1}}
      ],
      "connectors": [
        {"name": "In", "kind": "entry", "node": "A", "direction": "down"},
        {"name": "Out", "kind": "exit", "node": "C", "direction": "right"}
      ],
      "props": [{"name": "Rock", "shape": "sphere", "at": [2, 2], "size": [2, 1, 2], "colour": "#336699"}]
    }
    """;

    [Fact]
    public void The_template_carries_nodes_ways_shared_bends_spawners_and_connectors()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("p.json", Piece);
        Assert.Empty(f.Load().Errors);

        var go = SceneObject.Instantiate(Resources.Load("Levels/Link/02")!);
        var platform = go.GetComponent<clPlatformBase>()!;
        // Children without a clNode give null, which OfType drops, so connectors, props and other
        // children do not count. The nodes keep their child order, and the next assertion expects
        // that to be the order in the file.
        var nodes = Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i).GetComponent<clNode>()).OfType<clNode>().ToArray();

        Assert.Equal(["A", "B", "C"], nodes.Select(n => n.gameObject.name));
        Assert.All(nodes, n => Assert.Same(platform, n.platform));
        var (a, b, c) = (nodes[0], nodes[1], nodes[2]);
        Assert.Equal(new Vector3(10f, 0f, 10f), c.transform.localPosition);
        Assert.Same(b, a.neighbours[(int)eNodeDirection.cDIR_UP].neighbour);
        Assert.Empty(a.neighbours[(int)eNodeDirection.cDIR_UP].path);
        // The way back passes the same bend objects in reverse, so the head can tell the point it just passed.
        var there = b.neighbours[(int)eNodeDirection.cDIR_RIGHT].path;
        var back = c.neighbours[(int)eNodeDirection.cDIR_UP].path;
        Assert.Equal(2, there.Length);
        Assert.Equal(there.Reverse(), back);
        // The first bend on the way from B is cell [0, 2], two cells of 10 units up.
        Assert.Equal(new Vector3(0f, 0f, 20f), there[0].localPosition);

        Assert.True(c.spawnSnakeBall);
        Assert.Equal([eBALL_TYPE.cBALL_TYPE_PINK, eBALL_TYPE.cBALL_TYPE_BLUE], c.spawnConfig);
        // Interval, maximum, mode and first colour come straight from the spawn field. A first of
        // 1 points at blue, the second of the two colours.
        Assert.Equal((3, 4, eSpawnMode.RANDOM, 1), (c.spawnFrameInterval, c.maxSpawns, c.spawnMode, c.realtimeSpawnIndex));
        Assert.False(a.spawnSnakeBall);
        Assert.Equal(-1, a.realtimeSpawnIndex);

        Assert.Equal(clPlatformBase.ePlatformType.LINK, platform.platformType);
        var entry = Assert.Single(platform.connectorEntry);
        var exit = Assert.Single(platform.connectorExit);
        // A connector stands half a cell from its node in its direction. Down from A at z = 0
        // gives -5, and right from C at x = 10 gives 15. The entry is also raised by a fixed
        // height, the exit is not.
        Assert.Equal(new Vector3(0f, LevelTemplateBuilder.cENTRY_CONNECTOR_HEIGHT, -5f), entry.transform.localPosition);
        Assert.Equal(new Vector3(15f, 0f, 10f), exit.transform.localPosition);
        Assert.NotNull(go.GetComponent<LevelPieceJoint>());
        var prop = Assert.Single(platform.props);
        Assert.False(prop.activeSelf);
        // A link piece carries no snake, so there is no node for it to start from.
        Assert.Null(platform.snakeStartNode);
    }

    [Fact]
    public void A_hand_made_level_places_its_snake_and_tutorial()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        f.Add("l.json", LevelFixtures.Good.Replace("\"title\": \"Line\",", "\"title\": \"Line\", \"tutorial\": \"drag to steer\","));
        Assert.Empty(f.Load().Errors);

        var platform = SceneObject.Instantiate(Resources.Load("Levels/Hardcoded/00")!).GetComponent<clPlatformBase>()!;

        Assert.Equal("S", platform.snakeStartNode!.gameObject.name);
        Assert.Equal("Z", platform.snakeFromNode!.gameObject.name);
        // S has no spawn field in the file, so its colours can only come from the snake's own
        // list.
        Assert.Equal([eBALL_TYPE.cBALL_TYPE_RED], platform.snakeStartNode.spawnConfig);
        // The joint belongs to pieces that are linked together, as the link above has one and a
        // hand-made level has none.
        Assert.Null(platform.GetComponent<LevelPieceJoint>());
        Assert.False(platform.tutorialRoot!.activeSelf);
        Assert.Equal("drag to steer", platform.tutorialRoot.GetComponent<TextMesh>()!.text);
        Assert.Equal(platform.snakeStartNode.transform.position, platform.playerStartPos!.position);
    }

    [Fact]
    public void The_tutorial_line_is_centred_on_the_maze_bends_included()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The only way out of A bends two cells to the left before it climbs to B: the maze reaches x = -2.
        f.Add("l.json", """
            { "kind": "hardcoded", "index": 0, "tutorial": "turn", "nodes": [
              {"name": "Z", "at": [0, -2], "ways": {"up": "S"}},
              {"name": "S", "at": [0, 0], "ways": {"down": "Z", "up": "A"}},
              {"name": "A", "at": [0, 1], "ways": {"down": "S", "left": {"to": "B", "path": [[-2, 1]]}}},
              {"name": "B", "at": [-2, 2], "idle": "red", "ways": {"down": {"to": "A", "path": [[-2, 1]]}}}],
              "snake": {"start": "S", "from": "Z", "colours": ["red"]} }
            """);
        Assert.Empty(f.Load().Errors);

        var platform = SceneObject.Instantiate(Resources.Load("Levels/Hardcoded/00")!).GetComponent<clPlatformBase>()!;

        // The maze reaches from x = -2 to x = 0, so its middle is -1 cell. The file gives no grid,
        // hence the default one, and the comparison is to three decimals.
        Assert.Equal(-1f * LevelFileReader.cDEFAULT_GRID, platform.tutorialRoot!.transform.localPosition.X, 3);
    }

    [Theory]
    [InlineData("cube", 1f, 1f)]
    [InlineData("cylinder", 1f, 0.5f)] // the cylinder mesh is two units tall
    public void A_prop_stands_on_the_ground_at_its_own_height_whatever_its_shape(string shape, float height, float scaleY)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The prop goes in front of the snake field with its own comma. Doubled braces stand for
        // single ones in the interpolated string, and height is printed as a plain 1.
        f.Add("l.json", LevelFixtures.Good.Replace("\"snake\":", $"\"props\": [{{\"name\": \"Bed\", \"shape\": \"{shape}\", \"at\": [2, 1], \"size\": [2, {height}, 2]}}], \"snake\":"));
        Assert.Empty(f.Load().Errors);

        var prop = SceneObject.Instantiate(Resources.Load("Levels/Hardcoded/00")!).GetComponent<clPlatformBase>()!.props.Single();

        // The size in the file is the finished height, so the scale has to allow for the mesh: a
        // cylinder of height 1 from a mesh of 2 units needs 0.5, a cube needs 1.
        Assert.Equal(scaleY, prop.transform.localScale.Y, 4);
        // The position is that of the prop's centre, so it lies half the height above the ground
        // for both shapes, whatever the scale.
        Assert.Equal(clMazeView.cGROUND_TOP + 0.5f * height, prop.transform.localPosition.Y, 4); // its foot on the ground
    }
}
