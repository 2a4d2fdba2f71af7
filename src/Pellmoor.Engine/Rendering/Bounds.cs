/*
 * Stores an axis-aligned box as centre and half size, from which corners and full size are
 * computed on each read; corner-based edits all go through SetMinMax, while the tests and
 * Transformed work on the stored pair directly.
 */
using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    /// <summary>
    /// Nothing enforces non-negative values; a negative component makes Contains false for every
    /// point.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps the centre, so the box grows or shrinks evenly on both sides.
    /// </summary>
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Corners (1, 0, 0) and (5, 2, 2) give extents (2, 1, 1) and centre (3, 1, 1); the centre
        // needs the new extents, so this comes first.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b)
    {
        // A default box is a point at the origin, so growing one also takes in the origin; start
        // from the first real box instead.
        SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes overlap when the centres are no further apart on each axis than the summed half sizes;
    /// touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        MathF.Abs(center.X - b.center.X) <= extents.X + b.extents.X &&
        MathF.Abs(center.Y - b.center.Y) <= extents.Y + b.extents.Y &&
        MathF.Abs(center.Z - b.center.Z) <= extents.Z + b.extents.Z;

    /// <summary>The world-space box holding this local box after <paramref name="m"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values add up each local axis's reach, so no corners are needed: half size (1,
        // 1, 1) turned 45° about Z reaches about 1.414 in X and Y.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    /// <summary>
    /// Exact comparison without tolerance, which keeps it consistent with GetHashCode.
    /// </summary>
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => FormattableString.Invariant($"Center: {center}, Extents: {extents}");
}
