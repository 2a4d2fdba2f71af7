namespace Pellmoor.Engine;

/// <summary>
/// The scene and its frame loop. One world is current at a time (<see cref="Current"/>): the last one
/// created. Hosts reset the class-wide state (<see cref="EngineReset"/>), then create their world and drive
/// it with <see cref="Step"/>.
/// </summary>
/// <remarks>
/// One frame: poll input; advance time; pending <c>Start</c>s; fixed steps (<c>FixedUpdate</c>, bodies and
/// contacts with their callbacks, then <see cref="FixedStep"/>); <c>Update</c>; coroutines; <c>LateUpdate</c>; <see cref="LateFrame"/>;
/// destroys that are due; render the cameras; the overlay pass (<c>OnGUI</c>). Objects created or destroyed
/// while a list is being walked take effect at these defined points, never in the middle of the walk.
/// </remarks>
public sealed class World
{
    private static World? _current;

    /// <summary>The world game code runs in. Created on first use if no host made one.</summary>
    public static World Current => _current ??= new World();

    internal static bool HasCurrent => _current is not null;

    /// <summary>No world is current until the next one is created (part of <see cref="EngineReset"/>).</summary>
    internal static void ResetCurrent() => _current = null;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly CallbackList _fixedUpdates = new(0);
    private readonly CallbackList _updates = new(1);
    private readonly CallbackList _lateUpdates = new(2);
    private readonly CallbackList _guis = new(3);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject target, float at)> _delayedDestroys = new();
    private int _holes;
    private int _nextOrder;
    private float _fixedAccumulator;
    private bool _inFrame;

    public CoroutineScheduler Coroutines { get; }

    /// <summary>The renderer the host attached; <c>null</c> draws nothing.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The audio backend the host attached (the null backend headless).</summary>
    public IAudioBackend Audio { get; set; } = new NullAudioBackend();

    /// <summary>Where input comes from each frame; <c>null</c> means no input at all.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Raised after the <c>FixedUpdate</c>s of each fixed step with the fixed step length (physics hooks in here).</summary>
    public event Action<float>? FixedStep;

    /// <summary>Raised after <c>LateUpdate</c> each frame (trails, animators and audio settle here).</summary>
    public event Action? LateFrame;

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Screen captures asked for this run (<see cref="ScreenCapture"/>); the window backend serves them.</summary>
    public ScreenCaptureQueue ScreenCaptures { get; } = new();

    public World()
    {
        _current = this;
        Coroutines = new CoroutineScheduler(this);
    }

    /// <summary>Root objects in creation order (live ones only).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(GameObject go) => _roots.Add(go);
    internal void RegisterRoot(GameObject go) { if (!go._destroyed) _roots.Add(go); }
    internal void UnregisterRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void RegisterBehaviour(Behaviour b)
    {
        b._order = _nextOrder++;
        _behaviours.Add(b);
        var t = b._traits;
        if (t.FixedUpdate) _fixedUpdates.Add(b);
        if (t.Update) _updates.Add(b);
        if (t.LateUpdate) _lateUpdates.Add(b);
        if (t.OnGUI) _guis.Add(b);
    }

    /// <summary>First activation of a component: Awake once, then OnEnable.</summary>
    internal void Wake(Component c)
    {
        if (c._removed || !c.gameObject._activeInHierarchy) return;
        if (!c._awoken)
        {
            c._awoken = true;
            c.InvokeAwake();
            if (c._removed || !c.gameObject._activeInHierarchy) return;
        }
        c.InvokeEnable();
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b._enabledCalled) return;
        b._enabledCalled = true;
        RefreshRuns(b);
        Guard(b, BehaviourCallback.OnEnable);
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStarts.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        RefreshRuns(b);
        Guard(b, BehaviourCallback.OnDisable);
    }

    /// <summary>A behaviour started, was enabled or disabled: its callback lists learn whether it runs.</summary>
    private void RefreshRuns(Behaviour b)
    {
        var t = b._traits;
        if (t.FixedUpdate) _fixedUpdates.Refresh(b);
        if (t.Update) _updates.Refresh(b);
        if (t.LateUpdate) _lateUpdates.Refresh(b);
        if (t.OnGUI) _guis.Refresh(b);
    }

    /// <summary>Runs one callback, logging an exception with the object's name instead of letting it escape.</summary>
    internal void Guard(Behaviour b, BehaviourCallback cb)
    {
        try
        {
            switch (cb)
            {
                case BehaviourCallback.Awake: b.CallAwake(); break;
                case BehaviourCallback.OnEnable: b.CallOnEnable(); break;
                case BehaviourCallback.Start: b.CallStart(); break;
                case BehaviourCallback.FixedUpdate: b.CallFixedUpdate(); break;
                case BehaviourCallback.Update: b.CallUpdate(); break;
                case BehaviourCallback.LateUpdate: b.CallLateUpdate(); break;
                case BehaviourCallback.OnGUI: b.CallOnGUI(); break;
                case BehaviourCallback.OnDisable: b.CallOnDisable(); break;
                case BehaviourCallback.OnDestroy: b.CallOnDestroy(); break;
                case BehaviourCallback.Quit: b.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, b, cb.ToString());
        }
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="frameSeconds"/> of real time.</summary>
    public void Step(float frameSeconds)
    {
        if (_inFrame) throw new InvalidOperationException("World.Step is not re-entrant.");
        _inFrame = true;
        try
        {
            Input.Poll(InputSource);
            Time.Advance(frameSeconds);
            RunPendingStarts();
            RunFixedSteps();
            RunList<UpdateCall>(_updates);
            Coroutines.Resume();
            RunList<LateUpdateCall>(_lateUpdates);
            InvokeSafely(LateFrame);
            Audio.Update(Time.unscaledDeltaTime);
            ProcessDestroys();
            CompactIfNeeded();
            Render();
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunPendingStarts()
    {
        // A Start may enable or create more behaviours; they start in this same pass, bounded.
        for (int pass = 0; pass < 64 && _pendingStarts.Count > 0; pass++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                b._startQueued = false;
                if (b._started || b.IsDestroyed) continue;
                if (!b.isActiveAndEnabled)
                {
                    continue; // queued again when it is next enabled
                }
                b._started = true;
                RefreshRuns(b);
                Guard(b, BehaviourCallback.Start);
            }
        }
        _startBatch.Clear();
    }

    private void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0f) return;
        _fixedAccumulator += Time.deltaTime;
        int guard = 0;
        while (_fixedAccumulator >= step && guard++ < 8)
        {
            _fixedAccumulator -= step;
            Time.inFixedStep = true;
            try
            {
                RunList<FixedUpdateCall>(_fixedUpdates);
                PhysicsScene.Existing(this)?.Simulate(step);
                var handler = FixedStep;
                if (handler is not null)
                {
                    try { handler(step); }
                    catch (Exception e) { Log.Exception(e, null, "FixedStep"); }
                }
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }
        if (guard >= 8) _fixedAccumulator = 0f; // a long stall: drop the backlog instead of spiralling
    }

    /// <summary>
    /// Calls one callback on every behaviour of a list that has started and is enabled, in creation order. The
    /// callback comes in as a type, so the walk calls it directly; an exception is logged with the object's
    /// name and the walk goes on with the next behaviour. The walk reads the list's flags and looks only at the
    /// behaviours that run: a destroyed object's behaviours leave every list as the object is torn down
    /// (<see cref="Unlist"/>).
    /// </summary>
    private static void RunList<TCall>(CallbackList list) where TCall : ICallback
    {
        int n = list.Count; // behaviours added during the walk run from the next frame on
        for (int i = 0; i < n; i++)
        {
            Behaviour? current = null;
            try
            {
                for (; i < n; i++)
                {
                    if (!list.Runs(i)) continue;
                    var b = list[i];
                    if (b is null || !b._started || !b._enabledCalled || b._removed) continue;
                    current = b;
                    TCall.Call(b);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, current, TCall.Kind.ToString());
            }
        }
    }

    /// <summary>A per-frame callback as a type, for <see cref="RunList{TCall}"/>.</summary>
    private interface ICallback
    {
        static abstract BehaviourCallback Kind { get; }
        static abstract void Call(Behaviour b);
    }

    private readonly struct FixedUpdateCall : ICallback
    {
        public static BehaviourCallback Kind => BehaviourCallback.FixedUpdate;
        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private readonly struct UpdateCall : ICallback
    {
        public static BehaviourCallback Kind => BehaviourCallback.Update;
        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private readonly struct LateUpdateCall : ICallback
    {
        public static BehaviourCallback Kind => BehaviourCallback.LateUpdate;
        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    private readonly struct GuiCall : ICallback
    {
        public static BehaviourCallback Kind => BehaviourCallback.OnGUI;
        public static void Call(Behaviour b) => b.CallOnGUI();
    }

    private static void InvokeSafely(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, null, "LateFrame"); }
    }

    private void Render()
    {
        var r = Renderer;
        Gui.BeginFrame();
        if (r is not null)
        {
            try
            {
                r.BeginFrame(this);
                r.DrawCameras(this);
            }
            catch (Exception e) { Log.Exception(e, null, "Render"); }
        }
        RunList<GuiCall>(_guis);
        Gui.EndFrame();
        if (r is not null)
        {
            try
            {
                r.DrawOverlay(this);
                r.EndFrame(this);
            }
            catch (Exception e) { Log.Exception(e, null, "Render"); }
        }
    }

    // ---- destroy ------------------------------------------------------------------------------

    internal void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.time + delay));
            return;
        }
        if (target is GameObject go)
        {
            if (go._destroyQueued) return;
            go._destroyQueued = true;
        }
        _destroyQueue.Add(target);
    }

    /// <summary>Removes every object whose destroy is due. Also called by hosts when a run ends.</summary>
    internal void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= Time.time)
            {
                var target = _delayedDestroys[i].target;
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        // OnDestroy handlers may destroy more; keep going until the queue is empty, bounded.
        for (int i = 0; i < _destroyQueue.Count && i < 1_000_000; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: RemoveComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        // Sleep the subtree first (OnDisable), then tear it down (OnDestroy) parent first.
        if (go._activeInHierarchy)
        {
            go._destroyed = true;
            go.RefreshActiveForDestroy();
        }
        go._destroyed = true;
        TearDown(go);
        if (go.transform.parent is null) _roots.Remove(go);
        else go.transform.DetachFromParentForDestroy();
    }

    private void TearDown(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        Coroutines.StopAllOn(go);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._awoken && !c._removed) c.InvokeDestroy();
            Unlist(c);
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].gameObject);
    }

    private void RemoveComponentNow(Component c)
    {
        if (c._removed || c is Transform) return;
        if (c.gameObject._destroyed) return;
        c.InvokeDisable();
        if (c._awoken) c.InvokeDestroy();
        c._removed = true;
        if (c is Behaviour removed) RefreshRuns(removed);
        c.gameObject._components.Remove(c);
        Unlist(c);
    }

    private void Unlist(Component c)
    {
        if (c is not Behaviour b) return;
        Coroutines.StopAll(b);
        if (Null(_behaviours, b)) _holes++;
        _fixedUpdates.Remove(b);
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _guis.Remove(b);
    }

    private static bool Null(List<Behaviour?> list, Behaviour b)
    {
        // Behaviours are kept in creation order, so a binary search by order finds the slot.
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = list[mid];
            if (m is null)
            {
                // Holes break the ordering probe; fall back to a scan of the remaining range.
                for (int i = lo; i <= hi; i++)
                    if (ReferenceEquals(list[i], b)) { list[i] = null; return true; }
                return false;
            }
            if (m._order == b._order) { list[mid] = null; return true; }
            if (m._order < b._order) lo = mid + 1; else hi = mid - 1;
        }
        return false;
    }

    private void CompactIfNeeded()
    {
        if (_holes < 64 || _holes * 4 < _behaviours.Count) return;
        _behaviours.RemoveAll(static b => b is null);
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
        _guis.Compact();
        _holes = 0;
    }

    // ---- queries ------------------------------------------------------------------------------

    internal GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform._children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var b in _behaviours)
            if (b is T t && b.gameObject._activeInHierarchy && !b.IsDestroyed) return t;
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live behaviour in creation order (tests and tools).</summary>
    public IEnumerable<Behaviour> Behaviours
    {
        get
        {
            foreach (var b in _behaviours)
                if (b is not null && !b.IsDestroyed) yield return b;
        }
    }

    // ---- application events -------------------------------------------------------------------

    /// <summary>Tells every behaviour that wants it that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        Application.isFocused = focused;
        foreach (var b in _behaviours)
        {
            if (b is null || !b._traits.Focus || !b.isActiveAndEnabled) continue;
            try { b.CallOnApplicationFocus(focused); }
            catch (Exception e) { Log.Exception(e, b, "OnApplicationFocus"); }
        }
    }

    /// <summary>Ends the run: OnApplicationQuit on every behaviour, then every object is destroyed.</summary>
    public void Shutdown()
    {
        foreach (var b in _behaviours.ToArray())
            if (b is not null && b._traits.Quit && !b.IsDestroyed) Guard(b, BehaviourCallback.Quit);
        foreach (var root in _roots.ToArray()) Destroy(root);
        ProcessDestroys();
        Audio.Dispose();
    }
}
