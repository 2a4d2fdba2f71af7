using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Point and ray queries against the 2D colliders of the current world (x,y plane; z only orders them).
/// </summary>
/// <remarks>
/// Topmost rule: where colliders overlap, the one with the smallest world z (nearest a camera looking along +z,
/// as the menu camera does) is on top; at equal z the collider created later is on top. Ray hits come
/// nearest first, equal distances in the same topmost order.
/// </remarks>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): what queries use when given no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    private static readonly List<Collider2D> Scratch = new();
    private static readonly List<RaycastHit2D> HitScratch = new();
    private static readonly TopmostFirst TopmostComparer = new();
    private static readonly NearestFirst NearestComparer = new();

    /// <summary>Lets go of colliders a query of the previous run may have left behind.</summary>
    internal static void ResetScratch()
    {
        Scratch.Clear();
        HitScratch.Clear();
    }

    /// <summary>Whether queries find trigger colliders (true by default, for each new world).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsScene.Current.queriesHitTriggers2D;
        set => PhysicsScene.Current.queriesHitTriggers2D = value;
    }

    private static bool Counts(Collider2D c, int layerMask, bool triggers) =>
        c.isActiveAndEnabled && (!c.isTrigger || triggers) && LayerMask.Contains(layerMask, c.gameObject.layer);

    /// <summary>True when <paramref name="a"/> lies above <paramref name="b"/> under the topmost rule.</summary>
    private static bool Above(Collider2D a, float az, Collider2D b, float bz) => az < bz || (az == bz && a._serial > b._serial);

    /// <summary>The topmost collider of the mask containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var scene = PhysicsScene.Current;
        var list = scene.colliders2D;
        bool triggers = scene.queriesHitTriggers2D;
        Collider2D? best = null;
        float bestZ = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Counts(c, layerMask, triggers) || !c.OverlapPoint(point)) continue;
            float z = c.SortZ;
            if (best is null || Above(c, z, best, bestZ)) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>Every collider of the mask containing the point, topmost first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        CollectAt(point, layerMask);
        var result = Scratch.ToArray();
        Scratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders at the point, topmost first; returns how many (at most its length).</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        CollectAt(point, layerMask);
        int n = Math.Min(results.Length, Scratch.Count);
        for (int i = 0; i < n; i++) results[i] = Scratch[i];
        Scratch.Clear();
        return n;
    }

    private static void CollectAt(Vector2 point, int layerMask)
    {
        var scene = PhysicsScene.Current;
        var list = scene.colliders2D;
        bool triggers = scene.queriesHitTriggers2D;
        Scratch.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Counts(c, layerMask, triggers) && c.OverlapPoint(point)) Scratch.Add(c);
        }
        Scratch.Sort(TopmostComparer);
    }

    /// <summary>
    /// The nearest collider of the mask along the ray within <paramref name="distance"/>. A ray starting inside
    /// a collider hits it at distance 0. A zero direction asks for the colliders at the origin (topmost wins).
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = PhysicsScene.Current;
        var list = scene.colliders2D;
        bool triggers = scene.queriesHitTriggers2D;
        var dir = Unit(direction);
        float max = MaxDistance(distance);
        RaycastHit2D best = default;
        float bestZ = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Counts(c, layerMask, triggers) || !Cast(c, origin, dir, max, distance, out var hit)) continue;
            float z = c.SortZ;
            if (best.collider is null || hit.distance < best.distance || (hit.distance == best.distance && Above(c, z, best.collider, bestZ)))
            {
                best = hit;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>Every collider of the mask along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = PhysicsScene.Current;
        var list = scene.colliders2D;
        bool triggers = scene.queriesHitTriggers2D;
        var dir = Unit(direction);
        float max = MaxDistance(distance);
        HitScratch.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Counts(c, layerMask, triggers) && Cast(c, origin, dir, max, distance, out var hit)) HitScratch.Add(hit);
        }
        HitScratch.Sort(NearestComparer);
        var result = HitScratch.ToArray();
        HitScratch.Clear();
        return result;
    }

    private static Vector2 Unit(Vector2 d)
    {
        float len = d.Length();
        return len > 1e-12f && float.IsFinite(len) ? d / len : Vector2.Zero;
    }

    private static float MaxDistance(float distance) => float.IsNaN(distance) || distance < 0f ? 0f : distance;

    private static bool Cast(Collider2D c, Vector2 origin, Vector2 dir, float max, float rayLength, out RaycastHit2D hit)
    {
        hit = default;
        var m = new Affine2(c.transform.localToWorldMatrix);
        if (!m.Invertible) return false;
        float t;
        Vector2 normal;
        if (dir == Vector2.Zero)
        {
            if (!c.Contains(m, origin)) return false;
            t = 0f;
            normal = Vector2.Zero;
        }
        else if (!c.Raycast(m, origin, dir, max, out t, out normal)) return false;
        hit = new RaycastHit2D
        {
            collider = c,
            point = origin + dir * t,
            normal = normal,
            distance = t,
            fraction = float.IsFinite(rayLength) && rayLength > 0f ? t / rayLength : 0f,
        };
        return true;
    }

    private sealed class TopmostFirst : IComparer<Collider2D>
    {
        public int Compare(Collider2D? a, Collider2D? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            float az = a!.SortZ, bz = b!.SortZ;
            if (az != bz) return az.CompareTo(bz);
            return b._serial.CompareTo(a._serial);
        }
    }

    private sealed class NearestFirst : IComparer<RaycastHit2D>
    {
        public int Compare(RaycastHit2D a, RaycastHit2D b)
        {
            if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
            return TopmostComparer.Compare(a.collider, b.collider);
        }
    }
}
