using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>Where a 3D ray met a collider.</summary>
public struct RaycastHit
{
    public Collider? collider;
    public Vector3 point;
    /// <summary>Unit normal of the surface at the hit, facing the ray.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin.</summary>
    public float distance;

    public readonly Transform? transform => collider?.transform;
    /// <summary>The body the hit collider belongs to, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
