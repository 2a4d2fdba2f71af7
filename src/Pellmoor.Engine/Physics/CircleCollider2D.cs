using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>. It stays round under uneven
/// scale: the radius grows by the larger of the object's x and y scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    private (Vector2 center, float radius) World(in Affine2 m) => (m.ToWorld(offset), MathF.Abs(radius) * m.MaxScale);

    internal override bool Contains(in Affine2 m, Vector2 point)
    {
        var (c, r) = World(m);
        return Vector2.DistanceSquared(point, c) <= r * r;
    }

    internal override bool Raycast(in Affine2 m, Vector2 origin, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        var (c, r) = World(m);
        t = 0f;
        normal = Vector2.Zero;
        var oc = origin - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f)
        {
            normal = -dir;
            return true;
        }
        float b = Vector2.Dot(oc, dir);
        float disc = b * b - cc;
        if (b > 0f || disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        var p = origin + dir * t;
        normal = r > 0f ? Vector2.Normalize(p - c) : -dir;
        return true;
    }
}
