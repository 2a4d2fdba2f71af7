using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// A 3D shape in its object's local space (the object's position, rotation, scale and parents apply) that
/// <see cref="Physics"/> ray casts find. Only enabled colliders on active objects count.
/// </summary>
public abstract class Collider : Behaviour, ISlotted
{
    internal int _index = -1;
    int ISlotted.slot { get => _index; set => _index = value; }
    private PhysicsScene? _scene;
    /// <summary>Order of first enabling; contacts are ordered by it so a run repeats exactly.</summary>
    internal int _serial;
    /// <summary>The body found for this collider at the start of the current physics step.</summary>
    internal Rigidbody? _body;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Marks a trigger: it reports contacts but does not block; ray casts skip it when told to.</summary>
    public bool isTrigger { get; set; }

    /// <summary>How much of an approaching speed a collision gives back (0 none, 1 all); the larger of two colliders counts.</summary>
    public float bounciness { get; set; }

    /// <summary>The body this collider belongs to: the nearest one on its object or above it, or null.</summary>
    public Rigidbody? attachedRigidbody => FindBody();

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._removed) return rb;
        }
        return null;
    }

    /// <summary>The shape in world space, for the contact tests.</summary>
    internal abstract void GetShape(out ContactShape shape);

    /// <summary>The world-space box that holds the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// First entry of the ray (origin + t·dir, dir of unit length) into the shape for t in [0, maxDistance].
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal);

    /// <summary>Casts a ray against this collider alone (enabled or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !Cast(ray.origin, ray.direction, Math.Max(0f, maxDistance), out float t, out var n)) return false;
        hitInfo = new RaycastHit { collider = this, point = ray.origin + ray.direction * t, normal = n, distance = t };
        return true;
    }

    protected sealed override void OnEnable()
    {
        if (_index >= 0) return;
        _scene = PhysicsScene.Of(gameObject._world);
        if (_serial == 0) _serial = _scene.NextSerial();
        SlotList.Add(_scene.colliders3D, this);
    }

    protected sealed override void OnDisable()
    {
        if (_scene is not null) SlotList.Remove(_scene.colliders3D, this);
    }

    /// <summary>Entry of a ray into a ball; false when it misses, starts inside or enters beyond the limit.</summary>
    internal static bool CastSphere(Vector3 origin, Vector3 dir, Vector3 c, float r, float maxDistance, out float t)
    {
        t = 0f;
        var oc = origin - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, dir);
        float disc = b * b - cc;
        if (b > 0f || disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxDistance;
    }

    /// <summary>The object's world scale along each of its local axes, without sign.</summary>
    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
}
