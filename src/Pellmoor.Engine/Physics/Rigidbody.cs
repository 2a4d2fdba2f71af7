using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the fixed step: velocity += f / mass × step.</summary>
    Force = 0,
    /// <summary>An acceleration over the fixed step, whatever the mass: velocity += a × step.</summary>
    Acceleration = 5,
    /// <summary>An instant push: velocity += f / mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a body the physics step moves and reports contacts for. The colliders on the object and on
/// its children (down to the next body) belong to it. A dynamic body moves by its velocity, falls with gravity
/// when <see cref="useGravity"/> is set and is pushed out of the solid colliders it meets; a kinematic body
/// (<see cref="isKinematic"/>) is moved only by its owner but still meets others, pushing dynamic bodies aside.
/// </summary>
/// <remarks>
/// Each fixed step, after every <c>FixedUpdate</c>: awake dynamic bodies integrate, overlapping pairs are found
/// and solved, then the trigger and collision callbacks run (see <see cref="Physics"/>).
/// </remarks>
public sealed class Rigidbody : Component, ISlotted
{
    internal int _index = -1;
    int ISlotted.slot { get => _index; set => _index = value; }
    private PhysicsScene? _scene;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _sleeping;
    private float _mass = 1f;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set { _velocity = Finite(value); if (value != Vector3.Zero) _sleeping = false; }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = Finite(value); if (value != Vector3.Zero) _sleeping = false; }
    }

    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
    public RigidbodyConstraints constraints { get; set; }

    /// <summary>Mass in kilograms; values at or below zero count as a tiny mass.</summary>
    public float mass { get => _mass; set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f; }

    /// <summary>World position of the body's object.</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    internal bool IsDynamic => !isKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        float step = Time.fixedDeltaTime;
        _velocity += mode switch
        {
            ForceMode.Force => force / _mass * step,
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        _sleeping = false;
    }

    /// <summary>Moves a body to a place (a kinematic body's way of moving).</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    /// <summary>Stops the body from integrating until something moves it again (its velocity is cleared).</summary>
    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _sleeping = true;
    }

    public void WakeUp() => _sleeping = false;
    public bool IsSleeping() => _sleeping;

    internal override void InvokeEnable()
    {
        if (_index >= 0) return;
        _scene = PhysicsScene.Of(gameObject._world);
        SlotList.Add(_scene.bodies, this);
    }

    internal override void InvokeDisable()
    {
        if (_scene is not null) SlotList.Remove(_scene.bodies, this);
    }

    internal override void InvokeDestroy() => InvokeDisable();

    /// <summary>One fixed step of free motion: gravity, constraints, then position and rotation.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (isKinematic || _sleeping) return;
        if (useGravity) _velocity += gravity * dt;
        _velocity = FreezeLinear(_velocity);
        _angularVelocity = FreezeAngular(_angularVelocity);
        if (_velocity != Vector3.Zero) transform.position += _velocity * dt;
        float w = _angularVelocity.Length();
        if (w > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(_angularVelocity / w, w * dt);
            transform.rotation = Quaternion.Normalize(turn * transform.rotation);
        }
    }

    /// <summary>The part of a displacement or velocity the constraints let through.</summary>
    internal Vector3 FreezeLinear(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private Vector3 FreezeAngular(Vector3 w)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>A push out of a contact: the body moves and loses the part of its velocity driving it in.</summary>
    internal void Push(Vector3 displacement, Vector3 velocityChange)
    {
        displacement = FreezeLinear(displacement);
        if (displacement != Vector3.Zero) transform.position += displacement;
        _velocity = FreezeLinear(_velocity + velocityChange);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
