using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A shape in its object's local x,y plane (the object's rotation about z, scale and parents apply) that the
/// 2D queries of <see cref="Physics2D"/> find. Only enabled colliders on active objects count.
/// </summary>
public abstract class Collider2D : Behaviour, ISlotted
{
    internal int _index = -1;
    int ISlotted.slot { get => _index; set => _index = value; }
    internal int _serial;
    private PhysicsScene? _scene;

    /// <summary>Centre of the shape in the object's local x,y plane.</summary>
    public Vector2 offset { get; set; }

    /// <summary>Marks a trigger: it reports contacts but does not block; queries skip it when told to.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Whether the world point (x, y) lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var m = new Affine2(transform.localToWorldMatrix);
        return m.Invertible && Contains(m, point);
    }

    internal abstract bool Contains(in Affine2 m, Vector2 point);

    /// <summary>
    /// First crossing of the ray (origin + t·dir, dir of unit length) with the shape's outline for t in
    /// [0, maxDistance]. A ray that starts inside hits at t = 0 with the normal against the ray.
    /// </summary>
    internal abstract bool Raycast(in Affine2 m, Vector2 origin, Vector2 dir, float maxDistance, out float t, out Vector2 normal);

    /// <summary>Depth used to pick the topmost of overlapping colliders: the world z (smaller is nearer the camera).</summary>
    internal float SortZ => transform.position.Z;

    protected sealed override void OnEnable()
    {
        if (_index >= 0) return;
        _scene = PhysicsScene.Of(gameObject._world);
        if (_serial == 0) _serial = _scene.NextSerial();
        SlotList.Add(_scene.colliders2D, this);
    }

    protected sealed override void OnDisable()
    {
        if (_scene is not null) SlotList.Remove(_scene.colliders2D, this);
    }
}
