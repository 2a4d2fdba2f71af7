using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Engine;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>
/// A level piece written in code for tests: nodes on a grid, links (two-way unless told), optional bend points,
/// the snake's start (head first) and from-node, idle balls, spawners and connectors. It fills the same piece
/// data a level file is read into, and <see cref="Register"/> builds the template with the game's own builder.
/// </summary>
public sealed class TestPiece
{
    /// <summary>Distance between neighbouring grid nodes (two ball spacings).</summary>
    public const float cGRID = LevelFileReader.cDEFAULT_GRID;

    private readonly LevelPieceData _piece = new() { File = "test piece" };

    /// <summary>The piece data the template is built from.</summary>
    public LevelPieceData Data => _piece;

    /// <summary>A node at grid cell (x, z).</summary>
    public TestPiece Node(string name, float x, float z)
    {
        _piece.Nodes.Add(new NodeData { Name = name, Position = new Vector3(x * cGRID, 0f, z * cGRID) });
        return this;
    }

    /// <summary>The way from a to b in direction dir and, unless oneWay, back the opposite way (bend points, in world units, reversed).</summary>
    public TestPiece Link(string a, eNodeDirection dir, string b, bool oneWay = false, params Vector3[] path)
    {
        Def(a).Ways[(int)dir] = new WayData { To = b, Path = path, OneWay = oneWay };
        if (!oneWay)
        {
            var back = (Vector3[])path.Clone();
            Array.Reverse(back);
            Def(b).Ways[(int)GetInverseDirection(dir)] = new WayData { To = a, Path = back };
        }
        return this;
    }

    /// <summary>The snake starts here (colours head first), optionally coming from <paramref name="from"/>.</summary>
    public TestPiece Snake(string node, string? from, params eBALL_TYPE[] colours)
    {
        Def(node);
        _piece.Snake = new SnakeData { Start = node, From = from, Colours = colours };
        return this;
    }

    /// <summary>An idle ball of one colour on the node at set-up, spawning nothing afterwards.</summary>
    public TestPiece Idle(string node, eBALL_TYPE colour)
    {
        Def(node).Spawn = new SpawnData { Colours = [colour], Max = 1, First = 0 };
        return this;
    }

    /// <summary>A spawner: colours, interval, spawns left (-1 unlimited), first index (-1: nothing at set-up).</summary>
    public TestPiece Spawner(string node, int interval, int maxSpawns, int startIndex, eSpawnMode mode, params eBALL_TYPE[] colours)
    {
        Def(node).Spawn = new SpawnData { Colours = colours, Interval = interval, Max = maxSpawns, First = startIndex, Mode = mode };
        return this;
    }

    /// <summary>An entry connector beside <paramref name="node"/>, where the piece before attaches.</summary>
    public TestPiece Entry(string node, eNodeDirection dir = eNodeDirection.cDIR_DOWN) => Connector(node, dir, entry: true);

    /// <summary>An exit connector beside <paramref name="node"/>, where the next piece attaches.</summary>
    public TestPiece Exit(string node, eNodeDirection dir = eNodeDirection.cDIR_UP) => Connector(node, dir, entry: false);

    private TestPiece Connector(string node, eNodeDirection dir, bool entry)
    {
        Def(node);
        _piece.Connectors.Add(new ConnectorData { Name = (entry ? "Entry" : "Exit") + _piece.Connectors.Count, IsEntry = entry, Node = node, Direction = dir });
        return this;
    }

    public TestPiece EnemySpawn(Vector3 local) { _piece.EnemySpawns.Add(local); return this; }

    public TestPiece Props(int count)
    {
        for (int i = 0; i < count; i++) _piece.Props.Add(new PropData { Name = "Prop" + i });
        return this;
    }

    /// <summary>The tutorial line the piece shows when play begins on it.</summary>
    public TestPiece Tutorial(string line) { _piece.Tutorial = line; return this; }

    private NodeData Def(string name) => _piece.FindNode(name) ?? throw new ArgumentException("no node " + name, nameof(name));

    /// <summary>Builds the template at <paramref name="path"/>; its prefix says the piece's role, as the level loader's paths do.</summary>
    public void Register(string path)
    {
        var p = _piece;
        // One piece may be registered in several roles: each template keeps its own.
        var data = new LevelPieceData
        {
            File = p.File,
            Kind = KindOf(path),
            Index = p.Index,
            Title = p.Title,
            Grid = p.Grid,
            Nodes = p.Nodes,
            Snake = p.Snake,
            Connectors = p.Connectors,
            PlayerStart = p.PlayerStart,
            PlayerExit = p.PlayerExit,
            Camera = p.Camera,
            Props = p.Props,
            EnemySpawns = p.EnemySpawns,
            Tutorial = p.Tutorial,
        };
        Resources.Register(path, go => LevelTemplateBuilder.Build(data, go));
    }

    private static LevelPieceKind KindOf(string path)
    {
        if (path.StartsWith(EngineTemplates.cSTART_PREFIX, StringComparison.Ordinal)) return LevelPieceKind.Start;
        if (path.StartsWith(EngineTemplates.cLINK_PREFIX, StringComparison.Ordinal)) return LevelPieceKind.Link;
        if (path.StartsWith(EngineTemplates.cHUB_PREFIX, StringComparison.Ordinal)) return LevelPieceKind.Hub;
        if (path.StartsWith(EngineTemplates.cEND_PREFIX, StringComparison.Ordinal)) return LevelPieceKind.End;
        return LevelPieceKind.Hardcoded;
    }

    /// <summary>A one-ball red snake at the foot of a three-node line, with a far spawner that keeps the level open.</summary>
    public static TestPiece SmallLine() => new TestPiece()
        .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("S", 5, 5)
        .Link("A", eNodeDirection.cDIR_UP, "B").Link("B", eNodeDirection.cDIR_UP, "C")
        .Spawner("S", 100000, -1, 0, eSpawnMode.SEQUENTIAL, eBALL_TYPE.cBALL_TYPE_RED)
        .Snake("A", null, eBALL_TYPE.cBALL_TYPE_RED)
        .Tutorial("drag to steer");
}
