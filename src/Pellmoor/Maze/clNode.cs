using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Snake;

namespace Pellmoor.Maze;

/// <summary>
/// A stop of the maze: the snake head halts here and the player picks the next way. Up to four one-way
/// links (one per screen direction, each with optional bend points), and optionally a ball spawner.
/// </summary>
/// <remarks>
/// A loader fills, per node: <see cref="neighbours"/> (neighbour and <c>path</c> per direction),
/// <see cref="spawnSnakeBall"/>, <see cref="spawnFrameInterval"/>, <see cref="maxSpawns"/>,
/// <see cref="spawnMode"/>, <see cref="spawnConfig"/>, and the starting <see cref="realtimeSpawnIntervalCounter"/>
/// and <see cref="realtimeSpawnIndex"/> (0 and 0 place a ball of the first colour at set-up; index -1 places
/// none). The node object must be a direct child of its platform's object. A way back should list the
/// same path-point objects as the way out, reversed: the head refuses to turn back through the point it has
/// just passed by comparing those objects.
/// </remarks>
public sealed class clNode : Behaviour
{
    public enum eNodeDirection { cDIR_UP = 0, cDIR_RIGHT = 1, cDIR_DOWN = 2, cDIR_LEFT = 3 }

    public enum eSpawnMode { SEQUENTIAL = 0, RANDOM = 1 }

    /// <summary>The way to the node in one direction.</summary>
    public struct stNeighbour
    {
        /// <summary>The node this way leads to; null when there is no way in this direction.</summary>
        public clNode? neighbour;
        /// <summary>Bend points between this node and the neighbour, in travel order; empty for a straight way.</summary>
        public Transform[] path;
        public GameObject? splineHolder;
        public SplineComputer? splineComputer;
        public bool hasDoneSplinePath;
        /// <summary>A door standing on this way (and on its way back), or none.</summary>
        public Pellmoor.Elements.clDoor? door;
    }

    /// <summary>A locked door that has not opened yet bars the way: the head may not take it.</summary>
    public static bool IsBarred(in stNeighbour way) =>
        way.door is { } d && !d.IsDestroyed && d.doorType == Pellmoor.Elements.clDoor.eDoorType.LOCKED
        && d.currentState == Pellmoor.Elements.clDoor.eState.CLOSED && d.gameObject.activeSelf;

    public static readonly int cMAX_NEIGHBOURS = 4;

    public stNeighbour[] neighbours = NewNeighbours();
    public bool spawnSnakeBall;
    public bool spawnIsHead;
    public int spawnFrameInterval;
    public int maxSpawns = -1;
    public eSpawnMode spawnMode;
    public clSnakeBall.eBALL_TYPE[] spawnConfig = [];
    public clSnakeBall? idleSnakeBall;
    public int realtimeSpawnIntervalCounter;
    public int realtimeSpawnIndex;
    public clPlatformBase? platform;
    public GameObject? nodePropObject;
    public MeshRenderer? mrNodeProp;

    private static stNeighbour[] NewNeighbours()
    {
        var n = new stNeighbour[cMAX_NEIGHBOURS];
        for (int i = 0; i < n.Length; i++) n[i].path = [];
        return n;
    }

    protected override void Awake()
    {
        var parent = transform.parent;
        platform = parent?.GetComponent<clPlatformBase>();
    }

    protected override void Start()
    {
        for (int i = 0; i < neighbours.Length; i++)
            neighbours[i].splineComputer?.RebuildImmediate();
        if (platform is null) Log.Error("ERROR: Unable to get parent platform", gameObject);
    }

    public Vector3 position => transform.position;

    public static eNodeDirection GetInverseDirection(eNodeDirection dir)
    {
        switch (dir)
        {
            case eNodeDirection.cDIR_UP: return eNodeDirection.cDIR_DOWN;
            case eNodeDirection.cDIR_RIGHT: return eNodeDirection.cDIR_LEFT;
            case eNodeDirection.cDIR_DOWN: return eNodeDirection.cDIR_UP;
            case eNodeDirection.cDIR_LEFT: return eNodeDirection.cDIR_RIGHT;
            default:
                Log.Error("ERROR: Unsupported Inverse direction! There should be 4 dirs only");
                Log.Break();
                return eNodeDirection.cDIR_RIGHT;
        }
    }

    /// <summary>True when some way leads to a node other than <paramref name="other"/> (false means a dead end).</summary>
    public bool HasOtherNeighbourThan(clNode? other)
    {
        for (int i = 0; i < neighbours.Length; i++)
        {
            var n = neighbours[i].neighbour;
            if (n is not null && !ReferenceEquals(n, other)) return true;
        }
        return false;
    }

    /// <summary>The neighbour in a direction, or null (also for a direction outside 0..3).</summary>
    public clNode? GetNeighbour(eNodeDirection dir) =>
        (uint)dir < (uint)neighbours.Length ? neighbours[(int)dir].neighbour : null;

    /// <summary>One spawn evaluation: counts toward the interval and, when it is reached, picks the next colour.</summary>
    public void UpdateSpawnFrameData()
    {
        if (!spawnSnakeBall) return;
        realtimeSpawnIntervalCounter += 1;
        if (realtimeSpawnIntervalCounter < spawnFrameInterval) return;
        realtimeSpawnIntervalCounter = 0;
        int count = spawnConfig.Length;
        if (spawnMode == eSpawnMode.RANDOM)
        {
            var level = platform?.maestro;
            realtimeSpawnIndex = count <= 0 ? -1 : level is not null ? level.levelRandom.Range(0, count) : Rng.Range(0, count);
        }
        else
        {
            realtimeSpawnIndex += 1;
            if (realtimeSpawnIndex >= count) realtimeSpawnIndex = count > 0 ? 0 : -1;
        }
    }

    /// <summary>The colour index due now, or -1 when the node is not a spawner or not due.</summary>
    public int GetSpawnIndexForThisFrame()
    {
        if (!spawnSnakeBall || realtimeSpawnIntervalCounter != 0) return -1;
        return realtimeSpawnIndex;
    }

    /// <summary>Books one produced ball against <see cref="maxSpawns"/>; a spawner that runs out turns grey.</summary>
    public void ConsumeSpawnGeneration()
    {
        SetNodePropColorToSpawnType();
        if (maxSpawns == -1) return;
        maxSpawns -= 1;
        if (maxSpawns <= 0)
        {
            spawnSnakeBall = false;
            SetNodePropColorToSpawnType();
        }
    }

    /// <summary>The ball colour the marker shows: the next spawn's, or -1 (grey) when nothing will spawn.</summary>
    public int MarkerSpawnType() =>
        spawnSnakeBall && (uint)realtimeSpawnIndex < (uint)spawnConfig.Length ? (int)spawnConfig[realtimeSpawnIndex] : -1;

    /// <summary>Colours the marker with the next spawn's ball colour, grey when nothing will spawn.</summary>
    public void SetNodePropColorToSpawnType()
    {
        if (mrNodeProp is null) return;
        var m = clThemeManager.GetBallMaterial(MarkerSpawnType());
        if (m is not null) mrNodeProp.sharedMaterial = m;
    }
}
