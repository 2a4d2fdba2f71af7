using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: a cylinder of <see cref="radius"/> with round ends, <see cref="height"/>
/// long in all along the local axis <see cref="direction"/> (0 x, 1 y, 2 z). The radius grows by the larger scale
/// across the axis, the height by the scale along it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    /// <summary>Local axis of the capsule: 0 x, 1 y (default), 2 z.</summary>
    public int direction { get; set; } = 1;

    /// <summary>The world segment between the centres of the round ends, and the world radius.</summary>
    private void Shape(out Vector3 p0, out Vector3 p1, out float r)
    {
        var s = AbsScale(transform);
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = MathF.Abs(radius) * across;
        float half = MathF.Max(0f, MathF.Abs(height) * 0.5f * along - r);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var a = transform.TransformDirection(localAxis);
        var c = transform.TransformPoint(center);
        p0 = c - a * half;
        p1 = c + a * half;
    }

    internal override void GetShape(out ContactShape shape)
    {
        Shape(out var p0, out var p1, out float r);
        shape = ContactShape.Capsule(p0, p1, r);
    }

    public override Bounds bounds
    {
        get
        {
            Shape(out var p0, out var p1, out float r);
            var b = new Bounds(p0, new Vector3(2f * r));
            b.Encapsulate(new Bounds(p1, new Vector3(2f * r)));
            return b;
        }
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Shape(out var p0, out var p1, out float r);
        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (DistanceToSegmentSquared(origin, p0, ba, baba) <= r * r) return false; // starts inside

        // The capsule is a cylinder and two balls: the ray enters it where it first enters one of them.
        float best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            var oa = origin - p0;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        if (CastSphere(origin, dir, p0, r, maxDistance, out float t0) && t0 < best) best = t0;
        if (CastSphere(origin, dir, p1, r, maxDistance, out float t1) && t1 < best) best = t1;
        if (!(best <= maxDistance)) return false;
        t = best;
        var p = origin + dir * t;
        float k = baba > 1e-12f ? Math.Clamp(Vector3.Dot(p - p0, ba) / baba, 0f, 1f) : 0f;
        var n = p - (p0 + ba * k);
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 p0, Vector3 ba, float baba)
    {
        float k = baba > 1e-12f ? Math.Clamp(Vector3.Dot(p - p0, ba) / baba, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, p0 + ba * k);
    }
}
