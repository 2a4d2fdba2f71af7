using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// What a collision callback is told about the other party. The physics step fills one object and hands it to
/// every callback in turn, so it is valid only during the callback: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other party's collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other party's body, or null for a collider without one.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>The other party's velocity minus this party's, when the contact was found.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>A point on the touching surfaces (world space).</summary>
    public Vector3 point { get; internal set; }
    /// <summary>Unit direction from the other party toward this one: the way this party is pushed.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>How deep the two overlapped before they were pushed apart.</summary>
    public float separation { get; internal set; }

    public GameObject gameObject => (rigidbody is not null ? rigidbody.gameObject : collider.gameObject);
    public Transform transform => gameObject.transform;
}
