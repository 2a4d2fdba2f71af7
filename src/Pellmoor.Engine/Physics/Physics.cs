using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// Ray casts against the 3D colliders of the current world. A ray finds colliders of the layer mask whose
/// surface it enters within the distance; a collider the ray starts inside is not hit.
/// </summary>
public static partial class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): what ray casts use when given no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;

    private static readonly List<RaycastHit> HitScratch = new();
    private static readonly NearestFirst NearestComparer = new();

    /// <summary>Lets go of colliders a query of the previous run may have left behind.</summary>
    internal static void ResetScratch() => HitScratch.Clear();

    /// <summary>Whether ray casts find trigger colliders when they do not say (true by default, for each new world).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsScene.Current.queriesHitTriggers3D;
        set => PhysicsScene.Current.queriesHitTriggers3D = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray; false (and an empty hit) when there is none.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var scene = PhysicsScene.Current;
        if (!Prepare(direction, maxDistance, out var dir, out float max)) return false;
        bool triggers = HitsTriggers(scene, queryTriggerInteraction);
        var list = scene.colliders3D;
        float best = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Counts(c, layerMask, triggers)) continue;
            if (!c.Cast(origin, dir, MathF.Min(max, best), out float t, out var n) || t >= best) continue;
            best = t;
            hitInfo = new RaycastHit { collider = c, point = origin + dir * t, normal = n, distance = t };
        }
        return hitInfo.collider is not null;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Collect(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = HitScratch.ToArray();
        HitScratch.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many (at most its length).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Collect(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        int n = Math.Min(results.Length, HitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = HitScratch[i];
        HitScratch.Clear();
        return n;
    }

    private static void Collect(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        HitScratch.Clear();
        var scene = PhysicsScene.Current;
        if (!Prepare(direction, maxDistance, out var dir, out float max)) return;
        bool triggers = HitsTriggers(scene, q);
        var list = scene.colliders3D;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Counts(c, layerMask, triggers) && c.Cast(origin, dir, max, out float t, out var n))
                HitScratch.Add(new RaycastHit { collider = c, point = origin + dir * t, normal = n, distance = t });
        }
        HitScratch.Sort(NearestComparer);
    }

    private static bool Prepare(Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        float len = direction.Length();
        max = float.IsNaN(maxDistance) ? 0f : Math.Max(0f, maxDistance);
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            dir = Vector3.Zero;
            return false;
        }
        dir = direction / len;
        return true;
    }

    private static bool HitsTriggers(PhysicsScene scene, QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && scene.queriesHitTriggers3D);

    private static bool Counts(Collider c, int layerMask, bool triggers) =>
        c.isActiveAndEnabled && (!c.isTrigger || triggers) && LayerMask.Contains(layerMask, c.gameObject.layer);

    private sealed class NearestFirst : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }
}
