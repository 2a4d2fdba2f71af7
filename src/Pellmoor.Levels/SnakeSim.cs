using System.Numerics;
using System.Text;
using Pellmoor.Maze;
using Pellmoor.Snake;
using Pellmoor.Util;

namespace Pellmoor.Levels;

/// <summary>
/// A copy of the snake's rules that runs without the engine: one state of a level (the snake, its trail, the idle
/// balls and the first piece's spawners) and the frame-by-frame travel of one swipe, with the same arithmetic as the
/// game (fixed 0.016 steps, trail samples, pick-up radius, triples, bites, dead ends, nothing left to eat in the
/// level, spawns). The solver searches over these states; the game itself stays the judge (plans are replayed in it).
/// </summary>
/// <remarks>
/// Spawns follow the level's own generator as the game draws it (the order spawners are visited in and a random
/// spawner's colour), so a state read from the live game foresees them exactly. A state worked out from templates
/// alone (<see cref="Initial"/>) does not know the level's seed: there a random spawner's colours are a guess.
/// </remarks>
public sealed class SnakeSim
{
    public enum eOutcome { Playing = 0, Won = 1, Lost = -1 }

    public struct Ball
    {
        public clSnakeBall.eBALL_TYPE Colour;
        public Vector3 Position;
        public Vector3 PreviousFramePosition;
        public int CalculatedIndex;
        public int CalculatedK;
    }

    public struct Spawner
    {
        public bool Spawning;
        public int Counter;
        public int Index;
        public int Max;
    }

    private const float cFIXED_DELTA = clSnakeBall.cFIXED_DELTA;
    private const int cMAX_TRAVEL_FRAMES = 5000;
    private const int cMAX_SPAWN_BODY_WALK = 99;

    public readonly LevelModel Model;
    public int HeadNode = -1;
    public int PreviousNode = -1;
    public int LastPathPoint = -1;
    public List<Ball> Chain;
    public SnakeTrail Trail;
    public int SampleRate;
    public bool Suppress;
    public int TargetCount = clSnakeBall.cSNAKE_FRAME_POS_BUFFER_START_SIZE;
    /// <summary>Colour of the idle ball on each node, -1 where none waits.</summary>
    public sbyte[] Idle;
    /// <summary>The first platform's spawners (its nodes are the model's first nodes); later pieces never spawn in play.</summary>
    public Spawner[] Spawners;
    /// <summary>The first platform's visiting order of spawn evaluations (its <c>randomNodeIndexes</c>, reshuffled each time).</summary>
    public int[] Order;
    /// <summary>The level generator's state (<see cref="clLevelRandom.State"/>).</summary>
    public (uint, uint, uint, uint) Random;
    public eOutcome Outcome;
    /// <summary>Travel frames simulated so far.</summary>
    public int Frames;
    /// <summary>Triples popped so far (the autoplayer's heuristic likes them).</summary>
    public int Pops;
    /// <summary>Balls bitten off so far.</summary>
    public int Bitten;
    /// <summary>The level's locked doors already open (bit k: <see cref="LevelModel.Doors"/>[k]).</summary>
    public ulong DoorsOpen;

    // Travel of the current swipe.
    private int _dest = -1;
    private int _dir;
    private int _pathIndex = -1;
    private Vector3 _start, _end;
    private float _interp, _inc;
    private int _relIndex;
    private bool _spawnRequested;

    public SnakeSim(LevelModel model)
    {
        Model = model;
        Chain = new List<Ball>(8);
        Trail = new SnakeTrail(clSnakeBall.cSNAKE_FRAME_POS_BUFFER_START_SIZE);
        Idle = new sbyte[model.Nodes.Length];
        Array.Fill(Idle, (sbyte)-1);
        int first = model.FirstCount;
        Spawners = new Spawner[first];
        Order = new int[first];
        for (int i = 0; i < first; i++) Order[i] = i;
        Random = new clLevelRandom(0).State;
    }

    private SnakeSim(SnakeSim s)
    {
        Model = s.Model;
        HeadNode = s.HeadNode; PreviousNode = s.PreviousNode; LastPathPoint = s.LastPathPoint;
        Chain = new List<Ball>(s.Chain);
        Trail = s.Trail.Clone();
        SampleRate = s.SampleRate; Suppress = s.Suppress; TargetCount = s.TargetCount;
        Idle = (sbyte[])s.Idle.Clone();
        Spawners = (Spawner[])s.Spawners.Clone();
        Order = (int[])s.Order.Clone();
        Random = s.Random;
        Outcome = s.Outcome; Frames = s.Frames; Pops = s.Pops; Bitten = s.Bitten;
        DoorsOpen = s.DoorsOpen;
    }

    public SnakeSim Clone() => new(this);

    /// <summary>The state right after the level's set-up, worked out from the platforms' template data.</summary>
    public static SnakeSim Initial(LevelModel model, IReadOnlyList<clPlatformBase?> platforms)
    {
        var s = new SnakeSim(model);
        for (int p = 0; p < model.PlatformNodes.Length; p++)
        {
            foreach (var i in model.PlatformNodes[p])
            {
                if (i == model.PlatformStart[p])
                {
                    s.PlaceSnake(i, model.PlatformFrom[p]);
                    continue;
                }
                var node = FindNode(platforms[p], model.Nodes[i].Name);
                if (node is null) continue;
                var sp = new Spawner { Spawning = node.spawnSnakeBall, Counter = node.realtimeSpawnIntervalCounter, Index = node.realtimeSpawnIndex, Max = node.maxSpawns };
                if (sp.Spawning && sp.Counter == 0 && sp.Index != -1)
                {
                    if ((uint)sp.Index < (uint)model.Nodes[i].Config.Length) s.Idle[i] = (sbyte)model.Nodes[i].Config[sp.Index];
                    Consume(ref sp);
                }
                if (i < s.Spawners.Length) s.Spawners[i] = sp;
            }
        }
        if (s.HeadNode >= 0) s.TakeKeys();
        return s;
    }

    /// <summary>The state of the level being played now, read from the live objects (head standing at a node).</summary>
    public static SnakeSim? Snapshot(LevelModel model, IReadOnlyList<clPlatformBase?> platforms, clMaestro? maestro = null)
    {
        var head = clSnakeBall.head;
        if (head is null || head.currentNode is null) return null;
        var s = new SnakeSim(model)
        {
            HeadNode = model.IndexOf(head.currentNode),
            PreviousNode = model.IndexOf(head.previousNode),
            LastPathPoint = model.PointIdOf(head.lastPathPointObject),
            SampleRate = clSnakeBall.frameHeadPosSampleRate,
            Suppress = clSnakeBall.supressHeadPosFrameBufferInsertion,
            TargetCount = clSnakeBall.currentFrameBufferTargetCount,
        };
        if (s.HeadNode < 0) return null;
        foreach (var p in clSnakeBall.frameHeadPositionBuffer) s.Trail.Add(p);
        int guard = 0;
        for (var b = head; b is not null && guard < 300; b = b.previous, guard++)
            s.Chain.Add(new Ball
            {
                Colour = b.ballType,
                Position = b.transform.position,
                PreviousFramePosition = b.previousFramePosition,
                CalculatedIndex = b.calculatedFrameBufferPositionIndex,
                CalculatedK = b.calculatedSnakeBodyRelativePositionIndex,
            });
        for (int p = 0; p < platforms.Count; p++)
        {
            var platform = platforms[p];
            if (platform is null) continue;
            for (int k = 0; k < platform.nodes.Length; k++)
            {
                var node = platform.nodes[k];
                int i = model.IndexOf(node);
                if (i < 0) continue;
                s.Idle[i] = node.idleSnakeBall is { } idle ? (sbyte)idle.ballType : (sbyte)-1;
                if (p == 0 && i < s.Spawners.Length)
                    s.Spawners[i] = new Spawner { Spawning = node.spawnSnakeBall, Counter = node.realtimeSpawnIntervalCounter, Index = node.realtimeSpawnIndex, Max = node.maxSpawns };
            }
            if (p == 0 && platform.randomNodeIndexes.Length == s.Order.Length) Array.Copy(platform.randomNodeIndexes, s.Order, s.Order.Length);
        }
        if (maestro is not null) s.Random = maestro.levelRandom.State;
        for (int k = 0; k < model.Doors.Length && k < 64; k++)
            if (model.Doors[k].Live is not { } door || door.IsDestroyed || door.currentState != Pellmoor.Elements.clDoor.eState.CLOSED || !door.gameObject.activeSelf)
                s.DoorsOpen |= 1UL << k;
        return s;
    }

    private static clNode? FindNode(clPlatformBase? platform, string name)
    {
        if (platform is null) return null;
        var t = platform.transform;
        for (int c = 0; c < t.childCount; c++)
        {
            var child = t.GetChild(c);
            if (child.gameObject.name == name && child.GetComponent<clNode>() is { } n) return n;
        }
        return null;
    }

    private void PlaceSnake(int start, int from)
    {
        var config = Model.Nodes[start].Config;
        if (start < Spawners.Length) Spawners[start].Spawning = false;
        if (config.Length == 0) return;
        HeadNode = start;
        PreviousNode = -1;
        var here = Model.Nodes[start].Position;
        if (from >= 0 && Array.IndexOf(Model.Nodes[from].To, start) >= 0) PreviousNode = from;
        var first = new List<Vector3>();
        int length = clSnakeBall.AddInitialTrail(first, here, from >= 0 ? Model.Nodes[from].Position : null, config.Length,
            Model.Speed, Model.SampleTarget, Model.Multiplier);
        foreach (var p in first) Trail.Add(p);
        TargetCount = Math.Max(TargetCount, length);
        if (from >= 0)
        {
            var a = Model.Nodes[from].Position;
            float dist = Vector3.Distance(a, here);
            float inc = dist > 0f ? Model.Speed / dist : Model.Speed * 10f;
            Prefill(a, here, 0f, inc);
            Suppress = false;
        }
        Chain.Add(new Ball { Colour = config[0], Position = here });
        for (int k = 1; k < config.Length; k++)
        {
            int sample = k * Model.Multiplier;
            Chain.Add(new Ball { Colour = config[k], Position = Trail[Math.Clamp(sample, 0, Trail.Count - 1)] });
        }
    }

    private static void Consume(ref Spawner sp)
    {
        if (sp.Max == -1) return;
        sp.Max -= 1;
        if (sp.Max <= 0) sp.Spawning = false;
    }

    /// <summary>
    /// Whether the head may take the way in direction <paramref name="dir"/> now (the game's steering rules:
    /// no way, or a reversal it refuses).
    /// </summary>
    public bool CanGo(int dir)
    {
        if (Outcome != eOutcome.Playing || HeadNode < 0 || Chain.Count == 0) return false;
        var node = Model.Nodes[HeadNode];
        int target = node.To[dir];
        if (target < 0) return false;
        // A hazard's timing is not modelled: plans keep off the ways it strikes. A locked door bars its way until
        // its key is taken.
        if (node.Hazard[dir]) return false;
        int door = node.Door[dir];
        if (door >= 0 && (door >= 64 || (DoorsOpen & (1UL << door)) == 0)) return false;
        var ids = node.PathIds[dir];
        bool hasPath = ids.Length > 0;
        bool firstIsLast = hasPath && LastPathPoint >= 0 && ids[0] == LastPathPoint;
        if (target != PreviousNode) return !firstIsLast;
        if (Chain.Count > 1) return hasPath && !firstIsLast;
        return true;
    }

    /// <summary>Plays one swipe to its end: the head's arrival at the next node, or the win or loss on the way.</summary>
    public bool Go(int dir)
    {
        if (!CanGo(dir)) return false;
        var node = Model.Nodes[HeadNode];
        _dest = node.To[dir];
        _dir = dir;
        _start = Chain[0].Position;
        if (node.Path[dir].Length > 0)
        {
            _pathIndex = 0;
            _end = node.Path[dir][0];
        }
        else
        {
            LastPathPoint = -1;
            _pathIndex = -1;
            _end = Model.Nodes[_dest].Position;
        }
        ResetStretch();
        for (int f = 0; f < cMAX_TRAVEL_FRAMES; f++)
        {
            Frames++;
            bool stop = Frame();
            if (Outcome != eOutcome.Playing) return true;
            if (stop)
            {
                RestingBites();
                return true;
            }
        }
        Outcome = eOutcome.Lost;
        return true;
    }

    private void ResetStretch()
    {
        _interp = 0f;
        float length = Vector3.Distance(_start, _end);
        _inc = length > 0f ? Model.Speed / length : Model.Speed * 10f;
    }

    /// <summary>One travel frame: the head's step, the body's steps, then a pending spawn evaluation. True on arrival.</summary>
    private bool Frame()
    {
        bool arrivedAtNode = HeadStep();
        if (Outcome == eOutcome.Won) return true;
        for (int j = 1; j < Chain.Count; j++)
            if (!BodyStep(j)) break;
        if (_spawnRequested && Outcome == eOutcome.Playing)
        {
            _spawnRequested = false;
            EvaluateSpawns();
        }
        return arrivedAtNode;
    }

    /// <summary>
    /// While the head waits at the node the body does not move but still tests for a bite, in the game's first
    /// frame of waiting: a ball that came to rest against the head is bitten off then.
    /// </summary>
    private void RestingBites()
    {
        var headPos = Chain[0].Position;
        for (int j = 2; j < Chain.Count; j++)
        {
            var b = Chain[j];
            if (b.CalculatedK > 3 && Vector3.Distance(b.Position, headPos) < clSnakeBall.cBITE_DISTANCE)
            {
                Bitten += Chain.Count - j;
                Chain.RemoveRange(j, Chain.Count - j);
                return;
            }
        }
    }

    private bool HeadStep()
    {
        _interp += _inc * cFIXED_DELTA;
        bool arrived = false;
        if (_interp >= 1f)
        {
            _interp = 1f;
            arrived = true;
        }
        var h = Chain[0];
        h.PreviousFramePosition = h.Position;
        h.Position = Vector3.Lerp(_start, _end, _interp);
        Chain[0] = h;
        if (!Suppress)
        {
            SampleRate -= 1;
            if (SampleRate < 0)
            {
                SampleRate = Model.SampleTarget;
                if (Trail.Count > TargetCount) Trail.RemoveOldest();
                Trail.PushFront(h.Position);
            }
        }
        _relIndex = 0;
        if (arrived)
        {
            Suppress = false;
            if (_pathIndex >= 0)
            {
                var path = Model.Nodes[HeadNode].Path[_dir];
                LastPathPoint = Model.Nodes[HeadNode].PathIds[_dir][_pathIndex];
                _pathIndex++;
                _start = h.Position;
                if (_pathIndex < path.Length) _end = path[_pathIndex];
                else
                {
                    _pathIndex = -1;
                    _end = Model.Nodes[_dest].Position;
                }
                ResetStretch();
                return false;
            }
            Arrive();
            return true;
        }
        if (_pathIndex == -1) TryPickUp();
        return false;
    }

    private void Arrive()
    {
        PreviousNode = HeadNode;
        HeadNode = _dest;
        _dest = -1;
        TakeKeys();
        bool deadEnd = !Model.HasOtherNeighbourThan(HeadNode, PreviousNode) && Chain.Count > 1;
        if (deadEnd || NothingLeftToEat())
        {
            Outcome = eOutcome.Lost;
            return;
        }
        _spawnRequested = true;
    }

    /// <summary>The head at a node takes the keys lying there: their doors open.</summary>
    private void TakeKeys()
    {
        var doors = Model.Doors;
        for (int k = 0; k < doors.Length && k < 64; k++)
            if (doors[k].KeyNode == HeadNode) DoorsOpen |= 1UL << k;
    }

    /// <summary>
    /// The game's rule, over the whole level: no idle ball waits anywhere and no spawner of the first piece has a
    /// ball left to make.
    /// </summary>
    public bool NothingLeftToEat()
    {
        for (int i = 0; i < Idle.Length; i++) if (Idle[i] >= 0) return false;
        for (int i = 0; i < Spawners.Length; i++) if (Spawners[i].Spawning) return false;
        return true;
    }

    private void TryPickUp()
    {
        int colour = Idle[_dest];
        if (colour < 0) return;
        var head = Chain[0];
        var idlePos = Model.Nodes[_dest].Position;
        if (Vector3.Distance(idlePos, head.Position) > clSnakeBall.cRADIUS) return;
        var c = (clSnakeBall.eBALL_TYPE)colour;
        if (c == head.Colour && Chain.Count > 1 && Chain[1].Colour == c)
        {
            Idle[_dest] = -1;
            if (Chain.Count == 2)
            {
                Chain.Clear();
                Outcome = eOutcome.Won;
                return;
            }
            // The third ball becomes the head where it stands and goes on to the node.
            var third = Chain[2];
            var seg = _end - _start;
            float len2 = Vector3.Dot(seg, seg);
            _interp = len2 > 0f ? Vector3.Dot(third.Position - _start, seg) / len2 : 1f;
            int drop = third.CalculatedIndex;
            if (drop > Trail.Count) Trail.Clear();
            else if (drop > 0) Trail.RemoveNewest(drop);
            Chain.RemoveRange(0, 2);
            Pops++;
            _relIndex = 0;
            return;
        }
        // The idle ball joins as the new head; it already stands at the node it is heading for.
        Idle[_dest] = -1;
        Prefill(_start, _end, _interp, _inc);
        _interp = 1f;
        Chain.Insert(0, new Ball { Colour = c, Position = idlePos, PreviousFramePosition = idlePos });
        TargetCount = Math.Max(clSnakeBall.cSNAKE_FRAME_POS_BUFFER_START_SIZE, Chain.Count * Model.Multiplier + 30);
    }

    private void Prefill(Vector3 start, Vector3 end, float lerp, float inc)
    {
        for (int step = 0; step < 299; step++)
        {
            lerp += inc * cFIXED_DELTA;
            var p = Vector3.Lerp(start, end, MathF.Min(lerp, 1f));
            SampleRate -= 1;
            if (SampleRate < 0)
            {
                SampleRate = Model.SampleTarget;
                Trail.RemoveOldest();
                Trail.PushFront(p);
            }
            if (lerp >= 1f)
            {
                Suppress = true;
                return;
            }
        }
        Suppress = true;
    }

    /// <summary>One body ball's step; false when it was bitten (it and everything behind it are gone).</summary>
    private bool BodyStep(int j)
    {
        var b = Chain[j];
        var headPos = Chain[0].Position;
        if (j > 1 && b.CalculatedK > 3 && Vector3.Distance(b.Position, headPos) < clSnakeBall.cBITE_DISTANCE)
        {
            Bitten += Chain.Count - j;
            Chain.RemoveRange(j, Chain.Count - j);
            return false;
        }
        _relIndex += 1;
        int k = _relIndex;
        b.PreviousFramePosition = b.Position;
        int i = k * Model.Multiplier;
        if (i >= Trail.Count) b.Position = Vector3.Lerp(b.Position, Chain[j - 1].PreviousFramePosition, clSnakeBall.cBODY_CATCH_UP);
        else if (Model.BodyInterpolates) b.Position = Vector3.Lerp(b.Position, Trail[i], Model.BodyFollow);
        else b.Position = Trail[i];
        b.CalculatedIndex = i;
        b.CalculatedK = k;
        Chain[j] = b;
        return true;
    }

    /// <summary>The first platform's spawn evaluation, in the game's order and with the game's draws.</summary>
    private void EvaluateSpawns()
    {
        int k = Order.Length;
        if (k == 0) return;
        var (x, y, z, w) = Random;
        ulong seed = ((ulong)clLevelRandom.Next(ref x, ref y, ref z, ref w) << 32) | clLevelRandom.Next(ref x, ref y, ref z, ref w);
        clAuxFunctions.mShuffle(Order, seed);
        int start = Model.PlatformStart.Length > 0 ? Model.PlatformStart[0] : -1;
        for (int r = 0; r < k; r++)
        {
            int i = Order[r];
            if ((uint)i >= (uint)k) continue;
            if (Idle[i] >= 0 || i == start || i == HeadNode) continue;
            ref var sp = ref Spawners[i];
            if (!sp.Spawning) continue;
            var node = Model.Nodes[i];
            sp.Counter += 1;
            if (sp.Counter < node.Interval) continue;
            sp.Counter = 0;
            int count = node.Config.Length;
            if (node.Mode == clNode.eSpawnMode.RANDOM) sp.Index = count > 0 ? clLevelRandom.Range(ref x, ref y, ref z, ref w, 0, count) : -1;
            else
            {
                sp.Index += 1;
                if (sp.Index >= count) sp.Index = count > 0 ? 0 : -1;
            }
            if (sp.Index == -1) continue;
            bool blocked = false;
            for (int j = 1; j < Chain.Count && j <= cMAX_SPAWN_BODY_WALK; j++)
                if (Vector3.Distance(Chain[j].Position, node.Position) <= clPlatformBase.cSPAWN_CLEARANCE) { blocked = true; break; }
            if (blocked || (uint)sp.Index >= (uint)count) continue;
            Idle[i] = (sbyte)node.Config[sp.Index];
            Consume(ref sp);
        }
        Random = (x, y, z, w);
    }

    /// <summary>The part of the state the game's rules depend on, as a key for the search's visited set (geometry left out).</summary>
    public string Key()
    {
        var sb = new StringBuilder(64);
        sb.Append(HeadNode).Append(',').Append(PreviousNode).Append(',').Append(LastPathPoint).Append('|');
        for (int i = 0; i < Chain.Count; i++) sb.Append((char)('a' + (int)Chain[i].Colour));
        sb.Append('|');
        for (int i = 0; i < Idle.Length; i++)
        {
            sb.Append(Idle[i] < 0 ? '.' : (char)('a' + Idle[i]));
            if (i < Spawners.Length && Spawners[i] is { Spawning: true } sp) sb.Append('[').Append(sp.Counter).Append(':').Append(sp.Index).Append(':').Append(sp.Max).Append(']');
        }
        if (Model.HasRandomSpawner) sb.Append('|').Append(Random.Item1).Append(',').Append(Random.Item4);
        if (Model.Doors.Length > 0) sb.Append("|d").Append(DoorsOpen);
        return sb.ToString();
    }

    /// <summary>
    /// The same parts as <see cref="Key"/>, hashed to 128 bits without building the text: the search's visited set
    /// holds these (a collision between two of a few million states is out of reach).
    /// </summary>
    public (ulong, ulong) KeyHash()
    {
        ulong a = 14695981039346656037UL, b = 1099511628211UL ^ 0x9E3779B97F4A7C15UL;
        void Mix(long v)
        {
            a = (a ^ (ulong)v) * 1099511628211UL;
            b = (b + (ulong)v * 0xC2B2AE3D27D4EB4FUL) ^ (b >> 29);
            b *= 0x165667B19E3779F9UL;
        }
        Mix(HeadNode); Mix(PreviousNode); Mix(LastPathPoint); Mix(-7);
        for (int i = 0; i < Chain.Count; i++) Mix((int)Chain[i].Colour);
        Mix(-11);
        for (int i = 0; i < Idle.Length; i++)
        {
            Mix(Idle[i]);
            if (i < Spawners.Length && Spawners[i] is { Spawning: true } sp) { Mix(-3); Mix(sp.Counter); Mix(sp.Index); Mix(sp.Max); }
        }
        if (Model.HasRandomSpawner) { Mix(Random.Item1); Mix(Random.Item2); Mix(Random.Item3); Mix(Random.Item4); }
        if (Model.Doors.Length > 0) { Mix(-13); Mix((long)DoorsOpen); }
        return (a, b);
    }

    /// <summary>About how many bytes this state takes: its balls, its trail and its per-node arrays.</summary>
    public long ApproximateBytes() =>
        200L + (long)Chain.Capacity * System.Runtime.CompilerServices.Unsafe.SizeOf<Ball>() + (long)Trail.Capacity * 12
        + Idle.Length + (long)Spawners.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<Spawner>() + (long)Order.Length * sizeof(int);

    /// <summary>Idle balls now waiting anywhere.</summary>
    public int IdleCount()
    {
        int n = 0;
        for (int i = 0; i < Idle.Length; i++) if (Idle[i] >= 0) n++;
        return n;
    }
}
