using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// The x,y part of a transform's local-to-world matrix: where a point of the object's local x,y plane lands
/// in world x,y (rotation about z, scale and parents included; z is dropped).
/// </summary>
internal readonly struct Affine2
{
    public readonly Vector2 ax, ay, t;
    private readonly float _det;

    public Affine2(in Matrix4x4 m)
    {
        ax = new Vector2(m.M11, m.M12);
        ay = new Vector2(m.M21, m.M22);
        t = new Vector2(m.M41, m.M42);
        _det = ax.X * ay.Y - ay.X * ax.Y;
    }

    /// <summary>False when the plane is squashed to a line (a zero scale, or seen edge on).</summary>
    public bool Invertible => MathF.Abs(_det) > 1e-12f;

    public Vector2 ToWorld(Vector2 local) => local.X * ax + local.Y * ay + t;

    public Vector2 ToLocal(Vector2 world) => DirToLocal(world - t);

    public Vector2 DirToLocal(Vector2 d) =>
        new((ay.Y * d.X - ay.X * d.Y) / _det, (-ax.Y * d.X + ax.X * d.Y) / _det);

    /// <summary>A local surface normal as a unit world normal (inverse transpose, so skewed scales stay right).</summary>
    public Vector2 NormalToWorld(Vector2 n)
    {
        var w = new Vector2(ay.Y * n.X - ax.Y * n.Y, -ay.X * n.X + ax.X * n.Y) / _det;
        float len = w.Length();
        return len > 0f ? w / len : Vector2.Zero;
    }

    /// <summary>The largest stretch of the two axes (a circle's radius grows by it).</summary>
    public float MaxScale => MathF.Max(ax.Length(), ay.Length());
}
