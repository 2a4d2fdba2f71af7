using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Maze;

/// <summary>
/// One authored piece of level: its direct children carry the maze nodes; it places the snake and the first
/// idle balls at set-up, runs the snake chain each frame (first platform only) and spawns new idle balls.
/// </summary>
/// <remarks>
/// A loader sets: the node children (each with a <see cref="clNode"/>), <see cref="snakeStartNode"/> (its
/// <c>spawnConfig</c> is the snake, head first) and optionally <see cref="snakeFromNode"/>,
/// <see cref="nodeMarkerTemplate"/>, <see cref="connectorEntry"/>/<see cref="connectorExit"/> (direct children),
/// <see cref="playerStartPos"/>, <see cref="playerExitPos"/>, the camera settings, <see cref="props"/>,
/// <see cref="enemySpawnNodes"/> and <see cref="tutorialRoot"/>.
/// </remarks>
public sealed class clPlatformBase : Behaviour
{
    public enum ePlatformType { START = 0, LINK = 1, HUB = 2, END = 3, HARDCODED = 4 }

    /// <summary>Clearance around a node within which a body ball blocks a spawn there.</summary>
    public const float cSPAWN_CLEARANCE = 1.225f;
    private const int cMAX_CHAIN_PASS = 299;
    private const int cMAX_SPAWN_BODY_WALK = 99;

    public bool LE_ShowSpawnConfig = true;
    public bool useCustomCamConfig;
    public Vector3 camOffset;
    public Vector3 camMenuOffset;
    public Transform? camLookAtTarget;
    public Transform? camTargetTransform;
    public bool followHead;
    public ePlatformType platformType;
    public GameObject[] connectorEntry = [];
    public GameObject[] connectorExit = [];
    public Transform[] enemySpawnNodes = [];
    /// <summary>Where a resting coin is placed at set-up (level data; coins pay into the run's money when the head takes them).</summary>
    public Transform[] coinSpawnNodes = [];
    public GameObject[] props = [];
    public GameObject? tutorialRoot;
    public Template? nodeMarkerTemplate;
    public clNode[] nodes = [];
    public clNode? snakeStartNode;
    public clNode? snakeFromNode;
    public List<clSnakeBall> snakeList = new();
    public int platformID;
    public Transform? playerStartPos;
    public Transform? playerExitPos;
    public clMaestro? maestro;
    public int[] randomNodeIndexes = [];

    private static readonly List<clNode> NodeScratch = new();

    /// <summary>Lets go of nodes a build of the previous run may have left behind.</summary>
    public static void ResetStatic() => NodeScratch.Clear();

    /// <summary>A start piece or a hand-made level: the pieces that place the level's snake.</summary>
    public bool CarriesSnake => platformType is ePlatformType.START or ePlatformType.HARDCODED;

    public void SetupPlaformsInitialization(clMaestro? maestro_)
    {
        maestro = maestro_;
        SetupProps();
        CollectNodes();
        // Links, hubs and end pieces carry no snake by design: only a piece meant to place it reports a missing one.
        if (snakeStartNode is null && CarriesSnake)
        {
            Log.Error("ERROR: Snake start node is null!");
            Log.Break();
        }
        for (int n = 0; n < nodes.Length; n++)
        {
            var node = nodes[n];
            PlaceMarker(node);
            if (ReferenceEquals(node, snakeStartNode))
            {
                PlaceSnake(node);
            }
            else if (node.spawnSnakeBall && node.realtimeSpawnIntervalCounter == 0 && node.realtimeSpawnIndex != -1)
            {
                if ((uint)node.realtimeSpawnIndex < (uint)node.spawnConfig.Length)
                {
                    var ball = maestro?.PlaceSnakeBallAt(node, node.spawnConfig[node.realtimeSpawnIndex], false, false, 0);
                    if (ball is not null) snakeList.Add(ball);
                }
                node.ConsumeSpawnGeneration();
            }
            else
            {
                node.SetNodePropColorToSpawnType();
            }
        }
        randomNodeIndexes = new int[nodes.Length];
        for (int i = 0; i < randomNodeIndexes.Length; i++) randomNodeIndexes[i] = i;
    }

    private void SetupProps()
    {
        for (int i = 0; i < props.Length; i++)
            if (props[i] is not null && props[i].activeSelf) props[i].SetActive(false);
        int level = maestro?.currentLevel ?? 0;
        if (props.Length > 0 && level >= 7 && level % 2 == 0)
            props[maestro is not null ? maestro.levelRandom.Range(0, props.Length) : Rng.Range(0, props.Length)]?.SetActive(true);
    }

    private void CollectNodes()
    {
        NodeScratch.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var node = t.GetChild(i).GetComponent<clNode>();
            if (node is not null) NodeScratch.Add(node);
        }
        nodes = NodeScratch.ToArray();
        NodeScratch.Clear();
        if (nodes.Length == 0) Log.Error("ERROR: No nodes found on platform!" + gameObject.name);
    }

    private void PlaceMarker(clNode node)
    {
        if (nodeMarkerTemplate is null) return;
        var marker = Instantiate(nodeMarkerTemplate, node.transform.position, Quaternion.Identity, node.transform);
        node.nodePropObject = marker;
        node.mrNodeProp = marker.GetComponentInChildren<MeshRenderer>(true);
        var mark = marker.GetComponentInChildren<Fx.clColorBlindMark>(true);
        if (mark is not null) mark.node = node;
    }

    private void PlaceSnake(clNode node)
    {
        var config = node.spawnConfig;
        if (config.Length == 0)
        {
            Log.Error("ERROR: Snake config on start node can't be length zero.");
            Log.Break();
            return;
        }
        var head = maestro?.PlaceSnakeBallAt(node, config[0], true, false, 0);
        if (head is not null) snakeList.Add(head);
        for (int k = 1; k < config.Length; k++)
        {
            var body = maestro?.PlaceSnakeBallAt(node, config[k], false, true, k);
            if (body is not null) snakeList.Add(body);
        }
        node.spawnSnakeBall = false;
        node.SetNodePropColorToSpawnType();
    }

    /// <summary>The snake's move of this frame: the head first (it writes the trail), then each ball toward the tail.</summary>
    public void PriorityProcessSnakeBalls()
    {
        var head = clSnakeBall.head;
        if (head is null)
        {
            Log.Info("Snake head is null");
            return;
        }
        head.CustomPriorytyProcess();
        var current = clSnakeBall.head;
        var ball = current?.previous;
        int walked = 0;
        while (ball is not null)
        {
            if (walked >= cMAX_CHAIN_PASS)
            {
                Log.Error("ERROR: Infinite loop prevented while PriorityProcessSnakeBalls !");
                break;
            }
            // A bite pops this ball and clears its link, so the walk stops at the new tail.
            ball.CustomPriorytyProcess();
            ball = ball.previous;
            walked++;
        }
        clSnakeBall.executeFrameMove = false;
    }

    /// <summary>Visits the nodes in a fresh random order and spawns idle balls on those due and clear of the body.</summary>
    public void EvaluateNewSnakeBallSpawning()
    {
        // From the level's own generator: the same level and swipes spawn the same way at any frame rate.
        if (maestro is not null) clAuxFunctions.mShuffle(randomNodeIndexes, maestro.levelRandom.ShuffleSeed());
        else clAuxFunctions.mShuffle(randomNodeIndexes);
        var head = clSnakeBall.head;
        var headNode = head?.currentNode;
        for (int r = 0; r < randomNodeIndexes.Length; r++)
        {
            int idx = randomNodeIndexes[r];
            if ((uint)idx >= (uint)nodes.Length) continue;
            var node = nodes[idx];
            if (node.idleSnakeBall is not null || ReferenceEquals(node, snakeStartNode) || ReferenceEquals(node, headNode)) continue;
            node.UpdateSpawnFrameData();
            int spawnIndex = node.GetSpawnIndexForThisFrame();
            if (spawnIndex == -1) continue;
            var nodePos = node.transform.position;
            bool blocked = false;
            var ball = head?.previous;
            int walked = 0;
            while (ball is not null)
            {
                if (walked >= cMAX_SPAWN_BODY_WALK)
                {
                    Log.Error("ERROR: Infinite loop prevented");
                    Log.Break();
                    return;
                }
                if (Vector3.Distance(ball.transform.position, nodePos) <= cSPAWN_CLEARANCE) { blocked = true; break; }
                ball = ball.previous;
                walked++;
            }
            if (blocked || (uint)spawnIndex >= (uint)node.spawnConfig.Length) continue;
            maestro?.PlaceSnakeBallAt(node, node.spawnConfig[spawnIndex], false, false, 0);
            node.ConsumeSpawnGeneration();
        }
    }

    /// <summary>True when no node spawns any more and no idle ball waits anywhere on this platform.</summary>
    public bool NoMoreSpawnersOrIdleBalls()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (n.spawnSnakeBall || n.idleSnakeBall is not null) return false;
        }
        return true;
    }

    /// <summary>True when an idle ball waits on some node of this platform.</summary>
    public bool HasIdleBall()
    {
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].idleSnakeBall is not null) return true;
        return false;
    }

    public void InitTutorial()
    {
        if (tutorialRoot is not null) tutorialRoot.SetActive(true);
    }

    /// <summary>The level has ended: the outcome lines take the screen, the tutorial line goes.</summary>
    public void HideTutorial()
    {
        if (tutorialRoot is not null) tutorialRoot.SetActive(false);
    }

    public void SpawnEnemies(int targetCount)
    {
        if (targetCount == 0 || enemySpawnNodes.Length == 0) return;
        if (targetCount == -1) targetCount = enemySpawnNodes.Length;
        if (targetCount > enemySpawnNodes.Length)
        {
            Log.Error("ERROR: attempting to generate more enemies at platform than available spawn nodes: " + gameObject.name);
            return;
        }
        int[] picks = [];
        GenerateRandomSpawnListIndexes(targetCount, enemySpawnNodes.Length, ref picks);
        for (int i = 0; i < picks.Length; i++)
        {
            var p = enemySpawnNodes[picks[i]];
            if (p is null) continue;
            var pos = p.position;
            maestro?.PlaceEnemyAt(new Vector3(pos.X, 0.3f, pos.Z));
        }
    }

    /// <summary>Places a resting coin on every coin point of the piece (through the level director, as the chests' coins).</summary>
    public void SpawnCoins()
    {
        for (int i = 0; i < coinSpawnNodes.Length; i++)
        {
            var p = coinSpawnNodes[i];
            if (p is not null) maestro?.PlaceCoinAtPos(p.position, Vector3.Zero, false);
        }
    }

    /// <summary>Draws <paramref name="finalArraySize"/> distinct indexes below the pool size into a new array.</summary>
    public void GenerateRandomSpawnListIndexes(int finalArraySize, int indexPoolMax, ref int[] refPatternArray)
    {
        if (indexPoolMax < finalArraySize)
        {
            Log.Error("ERROR: index pool is smaller than the final array size. Fixing pool max to array size");
            indexPoolMax = finalArraySize;
        }
        if (finalArraySize <= 0)
        {
            refPatternArray = [];
            Log.Error("ERROR: final array Size < 1");
            return;
        }
        refPatternArray = new int[finalArraySize];
        // Reseeded from the game clock's frame count: varied between levels, yet a replay of a run repeats it.
        Rng.InitState(Time.frameCount);
        var pool = new List<int>(indexPoolMax);
        for (int i = 0; i < indexPoolMax; i++) pool.Add(i);
        for (int i = 0; i < finalArraySize; i++)
        {
            int at = Rng.Range(0, pool.Count);
            refPatternArray[i] = pool[at];
            pool.RemoveAt(at);
        }
    }
}
