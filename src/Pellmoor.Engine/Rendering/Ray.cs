using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalize(direction);
    }

    /// <summary>Always of unit length (a zero vector stays zero).</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = Normalize(value); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public override readonly string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {_direction}");
}
