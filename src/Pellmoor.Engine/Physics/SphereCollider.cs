/*
 * Derives a world-space ball from the transform on every call, so contacts, bounds and ray casts
 * use the same centre and radius.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>; it stays round, growing by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = AbsScale(transform);
            // A negative radius counts as positive; radius 0.5 at scale (1, 3, 2) gives 1.5.
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override void GetShape(out ContactShape shape) =>
        shape = ContactShape.Sphere(transform.TransformPoint(center), WorldRadius);

    public override Bounds bounds => new(transform.TransformPoint(center), new Vector3(2f * WorldRadius));

    internal override bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var c = transform.TransformPoint(center);
        float r = WorldRadius;
        if (!CastSphere(origin, dir, c, r, maxDistance, out t)) return false;
        var n = origin + dir * t - c;
        // A hit exactly at the centre leaves a zero vector, which would normalise to NaN, so the
        // normal points back along the ray.
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }
}
