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
    }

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
        m.PlatformNodes = perPlatform.ToArray();
        if (perPlatform.Count > 0)
            foreach (var i in perPlatform[0])
                if (all[i].spawnSnakeBall && all[i].spawnMode == clNode.eSpawnMode.RANDOM && all[i].spawnConfig.Length > 1) m.HasRandomSpawner = true;
        m.PlatformStart = startNodes.Select(s => m.IndexOf(s)).ToArray();
        m.PlatformFrom = froms.Select(s => m.IndexOf(s)).ToArray();
        return m;
    }

    /// <summary>True when some way of node <paramref name="n"/> leads elsewhere than <paramref name="other"/>.</summary>
    public bool HasOtherNeighbourThan(int n, int other)
    {
        var to = Nodes[n].To;
        for (int d = 0; d < 4; d++) if (to[d] >= 0 && to[d] != other) return true;
        return false;
    }
}
