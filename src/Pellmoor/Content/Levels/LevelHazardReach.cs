using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Content.Levels;

/// <summary>
/// Where a level hazard strikes, as the level tools read it: everything within <see cref="radius"/> of the line
/// from <see cref="a"/> to <see cref="b"/> (on the ground plane). The hazard itself does not read it.
/// </summary>
public sealed class LevelHazardReach : Behaviour
{
    public Transform? a, b;
    public float radius;

    /// <summary>Distance on the ground plane from <paramref name="p"/> to the struck line (infinite when unset).</summary>
    public float DistanceTo(Vector3 p)
    {
        if (a is null || b is null) return float.PositiveInfinity;
        return SegmentDistance(new Vector2(p.X, p.Z), a.position, b.position);
    }

    /// <summary>Closest approach on the ground plane between the struck line and the segment from p to q.</summary>
    public float DistanceTo(Vector3 p, Vector3 q)
    {
        if (a is null || b is null) return float.PositiveInfinity;
        return SegmentsDistance(a.position, b.position, p, q);
    }

    public static float SegmentDistance(Vector2 p, Vector3 a3, Vector3 b3)
    {
        var a = new Vector2(a3.X, a3.Z);
        var ab = new Vector2(b3.X, b3.Z) - a;
        float len2 = Vector2.Dot(ab, ab);
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }

    /// <summary>Closest approach of two segments on the ground plane (0 when they cross).</summary>
    public static float SegmentsDistance(Vector3 a, Vector3 b, Vector3 p, Vector3 q)
    {
        if (Cross(a, b, p, q)) return 0f;
        return MathF.Min(MathF.Min(SegmentDistance(new Vector2(p.X, p.Z), a, b), SegmentDistance(new Vector2(q.X, q.Z), a, b)),
            MathF.Min(SegmentDistance(new Vector2(a.X, a.Z), p, q), SegmentDistance(new Vector2(b.X, b.Z), p, q)));
    }

    private static bool Cross(Vector3 a, Vector3 b, Vector3 p, Vector3 q)
    {
        static float Side(Vector3 o, Vector3 u, Vector3 v) => (u.X - o.X) * (v.Z - o.Z) - (u.Z - o.Z) * (v.X - o.X);
        float d1 = Side(p, q, a), d2 = Side(p, q, b), d3 = Side(a, b, p), d4 = Side(a, b, q);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
