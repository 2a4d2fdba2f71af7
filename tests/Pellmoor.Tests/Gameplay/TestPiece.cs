using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Maze;
using static Pellmoor.Maze.clNode;
using static Pellmoor.Snake.clSnakeBall;

namespace Pellmoor.Tests.Gameplay;

/// <summary>
/// A level piece built in code for tests: nodes on a grid, links (two-way unless told), optional bend points,
/// the snake's start (head first) and from-node, idle balls and spawners. <see cref="Register"/> turns it into a
/// template at a resource path, the way the level loader does with a file.
/// </summary>
public sealed class TestPiece
{
    /// <summary>Distance between neighbouring grid nodes (two ball spacings).</summary>
    public const float cGRID = 9.6f;

    private sealed class NodeDef
    {
        public string Name = "";
        public Vector3 Position;
        public eBALL_TYPE[] Config = [];
        public bool Spawner;
        public int Interval;
        public int MaxSpawns = -1;
        public int StartIndex;
        public eSpawnMode Mode;
    }

    /// <summary>A way; a way back shares the bend-point objects of its way out (<paramref name="ReverseOf"/>).</summary>
    private readonly record struct LinkDef(string From, eNodeDirection Dir, string To, Vector3[] Path, int ReverseOf = -1);

    private readonly List<NodeDef> _nodes = new();
    private readonly List<LinkDef> _links = new();
    private string? _start;
    private string? _from;
    private readonly List<Vector3> _entries = new();
    private readonly List<Vector3> _exits = new();
    private readonly List<Vector3> _enemySpawns = new();
    private int _props;

    /// <summary>A node at grid cell (x, z).</summary>
    public TestPiece Node(string name, float x, float z)
    {
        _nodes.Add(new NodeDef { Name = name, Position = new Vector3(x * cGRID, 0f, z * cGRID) });
        return this;
    }

    /// <summary>The way from a to b in direction dir and, unless oneWay, back the opposite way (bend points, in world units, reversed).</summary>
    public TestPiece Link(string a, eNodeDirection dir, string b, bool oneWay = false, params Vector3[] path)
    {
        _links.Add(new LinkDef(a, dir, b, path));
        if (!oneWay) _links.Add(new LinkDef(b, GetInverseDirection(dir), a, [], _links.Count - 1));
        return this;
    }

    /// <summary>The snake starts here (colours head first), optionally coming from <paramref name="from"/>.</summary>
    public TestPiece Snake(string node, string? from, params eBALL_TYPE[] colours)
    {
        _start = node;
        _from = from;
        Def(node).Config = colours;
        return this;
    }

    /// <summary>An idle ball of one colour on the node at set-up, spawning nothing afterwards.</summary>
    public TestPiece Idle(string node, eBALL_TYPE colour)
    {
        var n = Def(node);
        n.Spawner = true;
        n.Config = [colour];
        n.MaxSpawns = 1;
        n.StartIndex = 0;
        return this;
    }

    /// <summary>A spawner: colours, interval, spawns left (-1 unlimited), first index (-1: nothing at set-up).</summary>
    public TestPiece Spawner(string node, int interval, int maxSpawns, int startIndex, eSpawnMode mode, params eBALL_TYPE[] colours)
    {
        var n = Def(node);
        n.Spawner = true;
        n.Config = colours;
        n.Interval = interval;
        n.MaxSpawns = maxSpawns;
        n.StartIndex = startIndex;
        n.Mode = mode;
        return this;
    }

    public TestPiece Entry(Vector3 local) { _entries.Add(local); return this; }
    public TestPiece Exit(Vector3 local) { _exits.Add(local); return this; }
    public TestPiece EnemySpawn(Vector3 local) { _enemySpawns.Add(local); return this; }
    public TestPiece Props(int count) { _props = count; return this; }

    private NodeDef Def(string name) => _nodes.First(n => n.Name == name);

    public void Register(string path) => Resources.Register(path, Build);

    private void Build(GameObject go)
    {
        var platform = go.AddComponent<clPlatformBase>();
        var byName = new Dictionary<string, clNode>();
        foreach (var def in _nodes)
        {
            var child = Child(go, def.Name, def.Position);
            var node = child.AddComponent<clNode>();
            node.spawnSnakeBall = def.Spawner;
            node.spawnConfig = def.Config;
            node.spawnFrameInterval = def.Interval;
            node.maxSpawns = def.MaxSpawns;
            node.realtimeSpawnIndex = def.Spawner ? def.StartIndex : -1;
            node.spawnMode = def.Mode;
            byName[def.Name] = node;
        }
        int p = 0;
        var made = new Transform[_links.Count][];
        for (int l = 0; l < _links.Count; l++)
        {
            var link = _links[l];
            Transform[] points;
            if (link.ReverseOf >= 0)
            {
                points = (Transform[])made[link.ReverseOf].Clone();
                Array.Reverse(points);
            }
            else
            {
                points = new Transform[link.Path.Length];
                for (int i = 0; i < points.Length; i++)
                    points[i] = Child(go, "P" + (p++), link.Path[i]).transform;
            }
            made[l] = points;
            ref var way = ref byName[link.From].neighbours[(int)link.Dir];
            way.neighbour = byName[link.To];
            way.path = points;
        }
        platform.snakeStartNode = _start is null ? null : byName[_start];
        platform.snakeFromNode = _from is null ? null : byName[_from];
        platform.nodeMarkerTemplate = Resources.Load(Pellmoor.Content.ElementTemplates.cNODE_MARKER_PATH);
        platform.playerStartPos = Child(go, "PlayerStart", Vector3.Zero).transform;
        platform.playerExitPos = Child(go, "PlayerExit", Vector3.Zero).transform;
        platform.connectorEntry = _entries.Select((e, i) => Child(go, "Entry" + i, e)).ToArray();
        platform.connectorExit = _exits.Select((e, i) => Child(go, "Exit" + i, e)).ToArray();
        platform.enemySpawnNodes = _enemySpawns.Select((e, i) => Child(go, "EnemySpawn" + i, e).transform).ToArray();
        platform.props = Enumerable.Range(0, _props).Select(i => Child(go, "Prop" + i, Vector3.Zero)).ToArray();
        platform.tutorialRoot = Child(go, "Tutorial", Vector3.Zero);
        platform.tutorialRoot.SetActive(false);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPos)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = localPos;
        return c;
    }

    /// <summary>A one-ball red snake at the foot of a three-node line, with a far spawner that keeps the level open.</summary>
    public static TestPiece SmallLine() => new TestPiece()
        .Node("A", 0, 0).Node("B", 0, 1).Node("C", 0, 2).Node("S", 5, 5)
        .Link("A", Pellmoor.Maze.clNode.eNodeDirection.cDIR_UP, "B").Link("B", Pellmoor.Maze.clNode.eNodeDirection.cDIR_UP, "C")
        .Spawner("S", 100000, -1, 0, Pellmoor.Maze.clNode.eSpawnMode.SEQUENTIAL, Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_RED)
        .Snake("A", null, Pellmoor.Snake.clSnakeBall.eBALL_TYPE.cBALL_TYPE_RED);
}
