using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override bool Contains(in Affine2 m, Vector2 point)
    {
        var p = m.ToLocal(point) - offset;
        var h = Vector2.Abs(size) * 0.5f;
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y;
    }

    internal override bool Raycast(in Affine2 m, Vector2 origin, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = Vector2.Zero;
        var o = m.ToLocal(origin) - offset;
        var d = m.DirToLocal(dir);
        var h = Vector2.Abs(size) * 0.5f;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y)
        {
            normal = -dir;
            return true;
        }
        // Slabs: the parameter is shared between local and world space, so t is a world distance.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 2; i++)
            if (!Slab.Clip(i == 0 ? o.X : o.Y, i == 0 ? d.X : d.Y, i == 0 ? h.X : h.Y, i, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
        t = tMin;
        normal = m.NormalToWorld(axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign));
        return true;
    }
}
