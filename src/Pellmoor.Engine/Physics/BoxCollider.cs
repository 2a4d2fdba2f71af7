/*
 * Works out a box's contact shape, bounds and ray hits from the object's current matrix on each
 * call, so nothing cached can go stale. GetShape carries the box out to world space, while Cast
 * brings the ray into local space, where the box is axis-aligned. A negative size acts like its
 * positive counterpart.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds =>
        new Bounds(center, Vector3.Abs(size)).Transformed(transform.localToWorldMatrix);

    internal override void GetShape(out ContactShape shape)
    {
        var m = transform.localToWorldMatrix;
        var h = Vector3.Abs(size) * 0.5f;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        // Row lengths are the world scale per axis: size.X 2 at scale 3 gives half 1, then 3 in
        // world units. A zero-length axis takes a unit vector instead of dividing by zero.
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        shape = ContactShape.Box(Vector3.Transform(center, m),
            sx > 1e-12f ? ax / sx : Vector3.UnitX, sy > 1e-12f ? ay / sy : Vector3.UnitY, sz > 1e-12f ? az / sz : Vector3.UnitZ,
            new Vector3(h.X * sx, h.Y * sy, h.Z * sz));
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var world = transform.localToWorldMatrix;
        // A box scaled to zero on an axis has no inverse, so rays miss it.
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        // The ray parameter is the same in local space when the direction is mapped without renormalising.
        var o = Vector3.Transform(origin, inv) - center;
        var d = Vector3.TransformNormal(dir, inv);
        var h = Vector3.Abs(size) * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
            if (!Slab.Clip(Get(o, i), Get(d, i), Get(h, i), i, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false; // starts inside, behind, or too far
        t = tMin;
        var local = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        // The inverse transpose keeps the normal perpendicular to its face under uneven scale, but
        // not unit length.
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(inv));
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
