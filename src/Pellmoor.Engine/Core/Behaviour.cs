using System.Collections;

namespace Pellmoor.Engine;

/// <summary>
/// A component with per-frame callbacks. Override only what is needed: the world inspects each type
/// once and schedules only the callbacks that type overrides, so an idle behaviour costs nothing per frame.
/// </summary>
/// <remarks>
/// Order: <c>Awake</c> when the object first becomes active, <c>OnEnable</c> each time it becomes enabled
/// and active, <c>Start</c> before its first <c>Update</c>, then each frame <c>FixedUpdate</c> (zero or more),
/// <c>Update</c>, coroutines, <c>LateUpdate</c>, <c>OnGUI</c>; <c>OnDisable</c> and <c>OnDestroy</c> on the way out.
/// An exception thrown by a callback is logged with the object's name; the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;
    internal bool _enabledCalled;
    internal int _order;
    /// <summary>Places in the world's callback lists (see <see cref="CallbackList"/>).</summary>
    internal CallbackSlots _slots;
    internal readonly BehaviourTraits _traits;

    protected Behaviour() => _traits = BehaviourTraits.Of(GetType());

    /// <summary>Enabled behaviours on active objects receive callbacks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_awoken || IsDestroyed) return;
            if (value && gameObject.activeInHierarchy) World.Current.EnableBehaviour(this);
            else if (!value && _enabledCalled) World.Current.DisableBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _enabledCalled && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // Contacts, raised by the physics step after the FixedUpdates (see Rigidbody): to the behaviours on the
    // collider's object and on its body's object. Public so contact rules can also be driven directly.
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>The collision object is reused for every callback: valid only during the call.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Runs the routine now up to its first yield, then resumes it each frame after <c>Update</c>.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => World.Current.Coroutines.Stop(routine);
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() { Gui.BeginPass(); OnGUI(); } // each OnGUI starts from the default overlay state
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool focus) => OnApplicationFocus(focus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal override void InvokeAwake() => World.Current.Guard(this, BehaviourCallback.Awake);
    internal override void InvokeEnable()
    {
        if (_enabled) World.Current.EnableBehaviour(this);
    }
    internal override void InvokeDisable()
    {
        if (_enabledCalled) World.Current.DisableBehaviour(this);
    }
    internal override void InvokeDestroy() => World.Current.Guard(this, BehaviourCallback.OnDestroy);
}

/// <summary>Which optional callbacks a behaviour type overrides; computed once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly Dictionary<Type, BehaviourTraits> Cache = new();

    public readonly bool FixedUpdate, Update, LateUpdate, OnGUI, Focus, Pause, Quit;
    public readonly bool TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;

    private BehaviourTraits(Type type)
    {
        FixedUpdate = Overrides(type, "FixedUpdate");
        Update = Overrides(type, "Update");
        LateUpdate = Overrides(type, "LateUpdate");
        OnGUI = Overrides(type, "OnGUI");
        Focus = Overrides(type, "OnApplicationFocus");
        Pause = Overrides(type, "OnApplicationPause");
        Quit = Overrides(type, "OnApplicationQuit");
        TriggerEnter = Overrides(type, "OnTriggerEnter", typeof(Collider));
        TriggerStay = Overrides(type, "OnTriggerStay", typeof(Collider));
        TriggerExit = Overrides(type, "OnTriggerExit", typeof(Collider));
        CollisionEnter = Overrides(type, "OnCollisionEnter", typeof(Collision));
        CollisionStay = Overrides(type, "OnCollisionStay", typeof(Collision));
        CollisionExit = Overrides(type, "OnCollisionExit", typeof(Collision));
    }

    private const System.Reflection.BindingFlags cInstance =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, cInstance);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static bool Overrides(Type type, string method, Type argument)
    {
        var m = type.GetMethod(method, cInstance, [argument]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTraits Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var t)) Cache[type] = t = new BehaviourTraits(type);
            return t;
        }
    }
}

internal enum BehaviourCallback { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnGUI, OnDisable, OnDestroy, Quit }
