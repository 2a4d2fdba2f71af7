using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// The fixed step of the physics: free motion of the bodies, then every overlapping pair of colliders that may
/// meet, solved and reported. A pair is considered only when at least one of its colliders belongs to a body,
/// the two belong to different bodies, and the collision matrix lets their layers meet. A pair with a trigger
/// reports trigger callbacks and never pushes; a solid pair pushes dynamic bodies apart and reports collision
/// callbacks. Pairs are kept in the order of the colliders' first enabling, so the same run meets the same
/// contacts in the same order. Nothing here allocates once the lists have grown to the scene's size.
/// </summary>
internal sealed partial class PhysicsScene
{
    /// <summary>Overlap left in a resting contact, so it keeps touching from one step to the next.</summary>
    private const float cSLOP = 0.002f;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    private readonly uint[] _ignoreLayers = new uint[32];

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private List<Pair> _current = new(64);
    private List<Pair> _previous = new(64);
    private readonly Collision _collision = new();
    // Sorting through a cached comparison delegate: the comparer overloads make a delegate on every call.
    private static readonly Comparison<Entry> EntryOrder = static (x, y) =>
    {
        int c = x.min.X.CompareTo(y.min.X);
        return c != 0 ? c : x.collider._serial.CompareTo(y.collider._serial);
    };
    private static readonly Comparison<Pair> PairOrder = static (x, y) => x.key.CompareTo(y.key);

    private struct Entry
    {
        public Collider collider;
        public Rigidbody? body;
        public ContactShape shape;
        public Vector3 min, max;
    }

    private struct Pair
    {
        public long key;
        public Collider a, b;
        public Rigidbody? bodyA, bodyB;
        public bool trigger;
        /// <summary>From a toward b.</summary>
        public Vector3 normal, point, relativeVelocity;
        public float depth;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return;
        if (ignore)
        {
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignoreLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>One fixed step: integrate, find and solve the pairs, then raise enter, stay and exit callbacks.</summary>
    public void Simulate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt, gravity);
        Gather();
        FindPairs();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_current).Sort(PairOrder);
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (!p.trigger) Solve(ref p);
        }
        Dispatch();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private void Gather()
    {
        _entryCount = 0;
        var list = colliders3D;
        if (_entries.Length < list.Count) Array.Resize(ref _entries, Math.Max(list.Count, _entries.Length * 2));
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            ref var e = ref _entries[_entryCount++];
            e.collider = c;
            e.body = c._body = c.FindBody();
            c.GetShape(out e.shape);
            Extent(e.shape, out e.min, out e.max);
        }
        _entries.AsSpan(0, _entryCount).Sort(EntryOrder);
    }

    private static void Extent(in ContactShape s, out Vector3 min, out Vector3 max)
    {
        if (s.kind == ContactShape.cBOX)
        {
            var r = new Vector3(
                s.half.X * MathF.Abs(s.ax.X) + s.half.Y * MathF.Abs(s.ay.X) + s.half.Z * MathF.Abs(s.az.X),
                s.half.X * MathF.Abs(s.ax.Y) + s.half.Y * MathF.Abs(s.ay.Y) + s.half.Z * MathF.Abs(s.az.Y),
                s.half.X * MathF.Abs(s.ax.Z) + s.half.Y * MathF.Abs(s.ay.Z) + s.half.Z * MathF.Abs(s.az.Z));
            min = s.a - r;
            max = s.a + r;
            return;
        }
        var rr = new Vector3(s.radius);
        min = Vector3.Min(s.a, s.b) - rr;
        max = Vector3.Max(s.a, s.b) + rr;
    }

    /// <summary>Sweep along x over the sorted extents, then the exact test for the pairs that may meet.</summary>
    private void FindPairs()
    {
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            for (int j = i + 1; j < _entryCount; j++)
            {
                ref var f = ref _entries[j];
                if (f.min.X > e.max.X) break;
                if (f.min.Y > e.max.Y || f.max.Y < e.min.Y || f.min.Z > e.max.Z || f.max.Z < e.min.Z) continue;
                if (e.body is null && f.body is null) continue;
                if (ReferenceEquals(e.body, f.body)) continue;
                if (GetIgnoreLayerCollision(e.collider.gameObject.layer, f.collider.gameObject.layer)) continue;
                bool eFirst = e.collider._serial < f.collider._serial;
                ref var a = ref eFirst ? ref e : ref f;
                ref var b = ref eFirst ? ref f : ref e;
                if (!ContactTests.Overlap(a.shape, b.shape, out var n, out float depth, out var point)) continue;
                _current.Add(new Pair
                {
                    key = ((long)a.collider._serial << 32) | (uint)b.collider._serial,
                    a = a.collider,
                    b = b.collider,
                    bodyA = a.body,
                    bodyB = b.body,
                    trigger = a.collider.isTrigger || b.collider.isTrigger,
                    normal = n,
                    point = point,
                    depth = depth,
                    relativeVelocity = Velocity(b.body) - Velocity(a.body),
                });
            }
        }
    }

    private static Vector3 Velocity(Rigidbody? rb) => rb is null ? Vector3.Zero : rb.velocity;

    private static float InverseMass(Rigidbody? rb) => rb is not null && rb.IsDynamic ? 1f / rb.mass : 0f;

    /// <summary>Pushes the dynamic side(s) apart along the normal and takes away the speed driving them together.</summary>
    private static void Solve(ref Pair p)
    {
        float ia = InverseMass(p.bodyA), ib = InverseMass(p.bodyB), sum = ia + ib;
        if (sum <= 0f) return;
        var n = p.normal;
        float push = MathF.Max(0f, p.depth - cSLOP) / sum;
        float approach = Vector3.Dot(Velocity(p.bodyB) - Velocity(p.bodyA), n);
        float impulse = 0f;
        if (approach < 0f)
        {
            float e = MathF.Max(p.a.bounciness, p.b.bounciness);
            impulse = -(1f + Math.Clamp(e, 0f, 1f)) * approach / sum;
        }
        if (ia > 0f) { p.bodyA!.Push(-n * (push * ia), -n * (impulse * ia)); p.bodyA.WakeUp(); }
        if (ib > 0f) { p.bodyB!.Push(n * (push * ib), n * (impulse * ib)); p.bodyB.WakeUp(); }
    }

    /// <summary>Merges this step's pairs with the last step's by key: exits, enters and stays in key order.</summary>
    private void Dispatch()
    {
        int i = 0, j = 0;
        var cur = _current;
        var prev = _previous;
        while (i < cur.Count || j < prev.Count)
        {
            long ck = i < cur.Count ? cur[i].key : long.MaxValue;
            long pk = j < prev.Count ? prev[j].key : long.MaxValue;
            if (pk < ck)
            {
                Raise(prev[j++], Phase.Exit);
            }
            else if (ck < pk)
            {
                Raise(cur[i++], Phase.Enter);
            }
            else
            {
                var was = prev[j++];
                var now = cur[i++];
                if (was.trigger != now.trigger)
                {
                    Raise(was, Phase.Exit);
                    Raise(now, Phase.Enter);
                }
                else Raise(now, Phase.Stay);
            }
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Raise(in Pair p, Phase phase)
    {
        Tell(p.a, p.bodyA, p.b, p.bodyB, -p.normal, p.relativeVelocity, p, phase);
        Tell(p.b, p.bodyB, p.a, p.bodyA, p.normal, -p.relativeVelocity, p, phase);
    }

    /// <summary>Calls the side's behaviours: those on its collider's object, then those on its body's object.</summary>
    private void Tell(Collider self, Rigidbody? body, Collider other, Rigidbody? otherBody, Vector3 normal, Vector3 relative, in Pair p, Phase phase)
    {
        if (self.IsDestroyed || !self.isActiveAndEnabled) return; // a party that is gone hears nothing more
        if (!p.trigger)
        {
            _collision.collider = other;
            _collision.rigidbody = otherBody;
            _collision.normal = normal;
            _collision.point = p.point;
            _collision.relativeVelocity = relative;
            _collision.separation = p.depth;
        }
        TellObject(self.gameObject, other, p.trigger, phase);
        if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject) && !body.IsDestroyed)
            TellObject(body.gameObject, other, p.trigger, phase);
    }

    private void TellObject(GameObject go, Collider other, bool trigger, Phase phase)
    {
        var comps = go._components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            var t = b._traits;
            try
            {
                if (trigger)
                {
                    if (phase == Phase.Enter && t.TriggerEnter) b.OnTriggerEnter(other);
                    else if (phase == Phase.Stay && t.TriggerStay) b.OnTriggerStay(other);
                    else if (phase == Phase.Exit && t.TriggerExit) b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter && t.CollisionEnter) b.OnCollisionEnter(_collision);
                    else if (phase == Phase.Stay && t.CollisionStay) b.OnCollisionStay(_collision);
                    else if (phase == Phase.Exit && t.CollisionExit) b.OnCollisionExit(_collision);
                }
            }
            catch (Exception e) { Log.Exception(e, b, trigger ? "OnTrigger" + phase : "OnCollision" + phase); }
        }
    }
}
