using System.Numerics;
using Pellmoor.Maze;
using Pellmoor.Snake;

namespace Pellmoor.Levels;

/// <summary>
/// The maze of one level as plain data for the solver: every node of every platform with its ways, bend points
/// and spawner settings, in world positions. Built from live platform objects, so it sees exactly what the game
/// plays on (including the joints between generated pieces).
/// </summary>
public sealed class LevelModel
{
    public sealed class Node
    {
        public int Index;
        public string Name = "";
        public Vector3 Position;
        /// <summary>Index of the node's platform in the level (0 = the first, the one that spawns during play).</summary>
        public int Platform;
        public readonly int[] To = [-1, -1, -1, -1];
        public readonly Vector3[][] Path = [[], [], [], []];
        /// <summary>Identity of each bend point (a way and its way back share them).</summary>
        public readonly int[][] PathIds = [[], [], [], []];
        public int Interval;
        public clNode.eSpawnMode Mode;
        public clSnakeBall.eBALL_TYPE[] Config = [];
        /// <summary>Per way, the locked door on it (an index into <see cref="Doors"/>), -1 where none stands.</summary>
        public readonly int[] Door = [-1, -1, -1, -1];
        /// <summary>Per way, a hazard strikes somewhere along it: plans never take it (its timing is not modelled).</summary>
        public readonly bool[] Hazard = new bool[4];
        /// <summary>A hazard strikes the node's pad itself (the checker refuses such a level).</summary>
        public bool InHazardReach;
    }

    /// <summary>A locked door of the level: barred until the head reaches the node its key lies on.</summary>
    public sealed class LockedDoor
    {
        public Pellmoor.Elements.clDoor? Live;
        /// <summary>The node the key lies on, -1 when it lies on none (then the door never opens in the model).</summary>
        public int KeyNode = -1;
    }

    /// <summary>Clear ground a hazard keeps from the head's own reach (the ball's radius) before it counts as striking.</summary>
    public const float cHAZARD_MARGIN = 0.5f;

    public LockedDoor[] Doors = [];

    public Node[] Nodes = [];
    /// <summary>Per platform, the indexes of its nodes in child order.</summary>
    public int[][] PlatformNodes = [];
    /// <summary>Per platform, its snake start node (-1 when none).</summary>
    public int[] PlatformStart = [];
    /// <summary>Per platform, its snake from-node (-1 when none).</summary>
    public int[] PlatformFrom = [];

    /// <summary>Nodes of the first platform (the one whose spawns are evaluated in play); they are nodes 0 … count − 1.</summary>
    public int FirstCount => PlatformNodes.Length > 0 ? PlatformNodes[0].Length : 0;
    /// <summary>A spawner of the first platform picks its colours at random (the model then follows the level's generator).</summary>
    public bool HasRandomSpawner;

    // The snake's tuning, as the level director holds it.
    public float Speed = 30f;
    public int SampleTarget = 1;
    public int Multiplier = 5;
    public bool BodyInterpolates = true;
    public float BodyFollow = 1f;

    private readonly Dictionary<clNode, int> _index = new();
    private readonly Dictionary<object, int> _pointIds = new();

    public int IndexOf(clNode? node) => node is not null && _index.TryGetValue(node, out var i) ? i : -1;

    public int PointIdOf(object? point) => point is not null && _pointIds.TryGetValue(point, out var i) ? i : -1;

    /// <summary>The model of the platforms of a level (their nodes collected as set-up would: direct children with a node).</summary>
    public static LevelModel FromPlatforms(IReadOnlyList<clPlatformBase?> platforms, clMaestro? tuning = null)
    {
        var m = new LevelModel();
        if (tuning is not null)
        {
            m.Speed = tuning.snakeSpeed;
            m.SampleTarget = tuning.snakeFrameRateHeadSampleTarget;
            m.Multiplier = tuning.snakeBodyRelativeIndexMultiplier;
            m.BodyInterpolates = tuning.snakeBodyInterpolates;
            m.BodyFollow = tuning.snakeBodyFollowInterpValue;
        }
        var all = new List<clNode>();
        var perPlatform = new List<int[]>();
        var starts = new List<int>();
        var froms = new List<clNode?>();
        var startNodes = new List<clNode?>();
        for (int p = 0; p < platforms.Count; p++)
        {
            var platform = platforms[p];
            var list = new List<int>();
            if (platform is not null)
            {
                var t = platform.transform;
                for (int c = 0; c < t.childCount; c++)
                {
                    var node = t.GetChild(c).GetComponent<clNode>();
                    if (node is null) continue;
                    m._index[node] = all.Count;
                    list.Add(all.Count);
                    all.Add(node);
                }
            }
            perPlatform.Add(list.ToArray());
            startNodes.Add(platform?.snakeStartNode);
            froms.Add(platform?.snakeFromNode);
        }
        m.Nodes = new Node[all.Count];
        for (int p = 0; p < perPlatform.Count; p++)
            foreach (var i in perPlatform[p])
            {
                var src = all[i];
                var n = new Node
                {
                    Index = i,
                    Name = src.gameObject.name,
                    Position = src.transform.position,
                    Platform = p,
                    Interval = src.spawnFrameInterval,
                    Mode = src.spawnMode,
                    Config = src.spawnConfig,
                };
                m.Nodes[i] = n;
            }
        for (int i = 0; i < all.Count; i++)
        {
            var src = all[i];
            for (int d = 0; d < 4 && d < src.neighbours.Length; d++)
            {
                var way = src.neighbours[d];
                if (way.neighbour is null) continue;
                m.Nodes[i].To[d] = m.IndexOf(way.neighbour);
                var path = way.path ?? [];
                var pos = new Vector3[path.Length];
                var ids = new int[path.Length];
                for (int k = 0; k < path.Length; k++)
                {
                    pos[k] = path[k].position;
                    var go = path[k].gameObject;
                    if (!m._pointIds.TryGetValue(go, out var id)) m._pointIds[go] = id = m._pointIds.Count;
                    ids[k] = id;
                }
                m.Nodes[i].Path[d] = pos;
                m.Nodes[i].PathIds[d] = ids;
            }
        }
        m.ReadElements(platforms, all);
        m.PlatformNodes = perPlatform.ToArray();
        if (perPlatform.Count > 0)
            foreach (var i in perPlatform[0])
                if (all[i].spawnSnakeBall && all[i].spawnMode == clNode.eSpawnMode.RANDOM && all[i].spawnConfig.Length > 1) m.HasRandomSpawner = true;
        m.PlatformStart = startNodes.Select(s => m.IndexOf(s)).ToArray();
        m.PlatformFrom = froms.Select(s => m.IndexOf(s)).ToArray();
        return m;
    }

    /// <summary>Locked doors on the ways and hazards striking ways and pads, read from the live objects.</summary>
    private void ReadElements(IReadOnlyList<clPlatformBase?> platforms, List<clNode> all)
    {
        var doors = new List<LockedDoor>();
        var byDoor = new Dictionary<Pellmoor.Elements.clDoor, int>();
        for (int i = 0; i < all.Count; i++)
            for (int d = 0; d < 4 && d < all[i].neighbours.Length; d++)
            {
                var door = all[i].neighbours[d].door;
                if (door is null || door.doorType != Pellmoor.Elements.clDoor.eDoorType.LOCKED) continue;
                if (!byDoor.TryGetValue(door, out var k))
                {
                    byDoor[door] = k = doors.Count;
                    var entry = new LockedDoor { Live = door };
                    if (door.keyPivot is { } pivot)
                        for (int n = 0; n < Nodes.Length; n++)
                        {
                            var a = Nodes[n].Position;
                            var b = pivot.position;
                            if (new Vector2(a.X - b.X, a.Z - b.Z).Length() < 1f) { entry.KeyNode = n; break; }
                        }
                    doors.Add(entry);
                }
                Nodes[i].Door[d] = k;
            }
        Doors = doors.ToArray();

        var reaches = new List<Pellmoor.Content.Levels.LevelHazardReach>();
        foreach (var platform in platforms)
        {
            if (platform is null) continue;
            var t = platform.transform;
            for (int c = 0; c < t.childCount; c++)
                if (t.GetChild(c).GetComponent<Pellmoor.Content.Levels.LevelHazardReach>() is { } r) reaches.Add(r);
        }
        if (reaches.Count == 0) return;
        float head = clMazeView.cBALL_RADIUS + cHAZARD_MARGIN;
        foreach (var n in Nodes)
        {
            foreach (var r in reaches)
                if (r.DistanceTo(n.Position) < r.radius + head) n.InHazardReach = true;
            for (int d = 0; d < 4; d++)
            {
                if (n.To[d] < 0) continue;
                var prev = n.Position;
                var pts = n.Path[d];
                for (int k = 0; k <= pts.Length && !n.Hazard[d]; k++)
                {
                    var next = k < pts.Length ? pts[k] : Nodes[n.To[d]].Position;
                    foreach (var r in reaches)
                        if (r.DistanceTo(prev, next) < r.radius + head) { n.Hazard[d] = true; break; }
                    prev = next;
                }
            }
        }
    }

    /// <summary>True when some way of node <paramref name="n"/> leads elsewhere than <paramref name="other"/>.</summary>
    public bool HasOtherNeighbourThan(int n, int other)
    {
        var to = Nodes[n].To;
        for (int d = 0; d < 4; d++) if (to[d] >= 0 && to[d] != other) return true;
        return false;
    }
}
