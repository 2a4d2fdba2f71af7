using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>What a 2D ray hit; empty (<see cref="collider"/> null, false as a bool) when it hit nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    /// <summary>Where the ray met the collider's outline (the origin when it started inside).</summary>
    public Vector2 point;
    /// <summary>Unit normal of the outline at the hit (against the ray when it started inside; zero for a zero-length direction).</summary>
    public Vector2 normal;
    /// <summary>Distance from the origin along the ray.</summary>
    public float distance;
    /// <summary>The distance as a share of the ray's length (0 for an endless ray).</summary>
    public float fraction;

    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
