using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A collider's shape in world space: a ball, a capsule (a segment with a radius) or a turned box.</summary>
internal struct ContactShape
{
    public const int cSPHERE = 0, cCAPSULE = 1, cBOX = 2;

    public int kind;
    /// <summary>Ball centre, capsule segment start, box centre.</summary>
    public Vector3 a;
    /// <summary>Capsule segment end (a ball's is its centre).</summary>
    public Vector3 b;
    public float radius;
    /// <summary>Box axes (unit) and half sizes along them.</summary>
    public Vector3 ax, ay, az, half;

    public static ContactShape Sphere(Vector3 c, float r) => new() { kind = cSPHERE, a = c, b = c, radius = r };
    public static ContactShape Capsule(Vector3 p0, Vector3 p1, float r) => new() { kind = cCAPSULE, a = p0, b = p1, radius = r };
    public static ContactShape Box(Vector3 c, Vector3 x, Vector3 y, Vector3 z, Vector3 half) =>
        new() { kind = cBOX, a = c, ax = x, ay = y, az = z, half = half };

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;
}

/// <summary>
/// Whether two shapes overlap, and if so the unit normal pointing from the first toward the second and the depth
/// to push them apart along it. Exact for balls, capsules and ball or capsule against box; boxes against boxes by
/// separating axes.
/// </summary>
internal static class ContactTests
{
    public static bool Overlap(in ContactShape s, in ContactShape t, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (s.kind != ContactShape.cBOX && t.kind != ContactShape.cBOX) return Rounded(s, t, out normal, out depth, out point);
        if (s.kind == ContactShape.cBOX && t.kind == ContactShape.cBOX) return Boxes(s, t, out normal, out depth, out point);
        if (s.kind == ContactShape.cBOX)
        {
            bool hit = RoundedBox(t, s, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return RoundedBox(s, t, out normal, out depth, out point);
    }

    /// <summary>Balls and capsules: the nearest points of their segments, then two balls.</summary>
    private static bool Rounded(in ContactShape s, in ContactShape t, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(s.a, s.b, t.a, t.b, out var p, out var q);
        return Balls(p, s.radius, q, t.radius, out normal, out depth, out point);
    }

    private static bool Balls(Vector3 p, float rp, Vector3 q, float rq, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = q - p;
        float dist2 = d.LengthSquared(), r = rp + rq;
        normal = Vector3.UnitY;
        depth = 0f;
        point = p;
        if (dist2 >= r * r) return false;
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = r - dist;
        point = p + normal * (rp - depth * 0.5f);
        return true;
    }

    /// <summary>A ball or capsule (first) against a box (second).</summary>
    private static bool RoundedBox(in ContactShape s, in ContactShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        // The segment point nearest the box: alternate projections settle within a few rounds.
        var p = ClosestOnSegment(s.a, s.b, box.a);
        for (int i = 0; i < 4 && s.kind == ContactShape.cCAPSULE; i++)
            p = ClosestOnSegment(s.a, s.b, ClosestOnBox(box, p, out _));
        var q = ClosestOnBox(box, p, out bool inside);
        normal = Vector3.UnitY;
        depth = 0f;
        point = q;
        if (!inside)
        {
            var d = q - p;
            float dist2 = d.LengthSquared();
            if (dist2 >= s.radius * s.radius) return false;
            float dist = MathF.Sqrt(dist2);
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = s.radius - dist;
            return true;
        }
        // The centre is inside: leave through the nearest face.
        var local = p - box.a;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float x = Vector3.Dot(local, axis);
            float room = box.Half(i) - MathF.Abs(x);
            if (room < best)
            {
                best = room;
                normal = x >= 0f ? -axis : axis; // from the ball toward the box's inside
            }
        }
        depth = s.radius + best;
        point = p;
        return true;
    }

    /// <summary>Two boxes by separating axes: the axis of least overlap gives the push.</summary>
    private static bool Boxes(in ContactShape s, in ContactShape t, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = t.a - s.a;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        point = (s.a + t.a) * 0.5f;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = s.Axis(k);
            else if (k < 6) axis = t.Axis(k - 3);
            else
            {
                axis = Vector3.Cross(s.Axis((k - 6) / 3), t.Axis((k - 6) % 3));
                float len = axis.Length();
                if (len < 1e-5f) continue; // parallel edges: the face axes already cover them
                axis /= len;
            }
            float ra = Reach(s, axis), rb = Reach(t, axis), dist = Vector3.Dot(d, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            if (overlap < depth - 1e-6f)
            {
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        point = s.a + normal * (Reach(s, normal) - depth * 0.5f);
        return true;
    }

    private static float Reach(in ContactShape box, Vector3 axis) =>
        box.half.X * MathF.Abs(Vector3.Dot(box.ax, axis)) + box.half.Y * MathF.Abs(Vector3.Dot(box.ay, axis)) + box.half.Z * MathF.Abs(Vector3.Dot(box.az, axis));

    private static Vector3 ClosestOnBox(in ContactShape box, Vector3 p, out bool inside)
    {
        var d = p - box.a;
        var q = box.a;
        inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float h = box.Half(i), x = Vector3.Dot(d, axis);
            if (x > h) { x = h; inside = false; }
            else if (x < -h) { x = -h; inside = false; }
            q += axis * x;
        }
        return q;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float k = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * k;
    }

    /// <summary>The nearest points of two segments (each may be a single point).</summary>
    private static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
