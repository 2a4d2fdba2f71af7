using System.Collections;

namespace Pellmoor.Engine;

/// <summary>Something a routine can yield to wait on. <c>null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this; returns the state the wait needs.</summary>
    internal virtual float Begin() => 0f;
    internal abstract bool KeepWaiting(float begunAt);
}

/// <summary>Waits the given seconds of scaled game time. One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
    internal override float Begin() => Time.time;
    internal override bool KeepWaiting(float begunAt) => Time.time - begunAt < seconds;
}

/// <summary>Waits the given seconds of unscaled time (goes on while game time is frozen).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
    internal override float Begin() => Time.unscaledTime;
    internal override bool KeepWaiting(float begunAt) => Time.unscaledTime - begunAt < seconds;
}

/// <summary>Waits until the condition is true (checked once per frame, after <c>Update</c>).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(float begunAt) => !condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(float begunAt) => condition();
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal YieldInstruction? Waiting;
    internal float WaitBegan;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsDone { get; internal set; }

    internal override bool KeepWaiting(float begunAt) => !IsDone;
}

/// <summary>Runs routines for the world: the first step at once, then one step per frame after <c>Update</c>.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine?> _running = new();
    private int _holes;

    internal CoroutineScheduler(World world) { _ = world; }

    public int Count => _running.Count - _holes;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!", owner);
            co.IsDone = true;
            return co;
        }
        Advance(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone) return;
        co.IsDone = true;
        Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co is not null && co.Owner == owner) { co.IsDone = true; _running[i] = null; _holes++; }
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co is not null && co.Owner.gameObject == go) { co.IsDone = true; _running[i] = null; _holes++; }
        }
    }

    private void Remove(Coroutine co)
    {
        int i = _running.IndexOf(co);
        if (i >= 0) { _running[i] = null; _holes++; }
    }

    internal void Resume()
    {
        int n = _running.Count; // routines started during this pass take their next step next frame
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co is null) continue;
            if (co.IsDone || co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy)
            {
                co.IsDone = true;
                _running[i] = null;
                _holes++;
                continue;
            }
            if (co.Waiting is not null)
            {
                bool wait;
                try { wait = co.Waiting.KeepWaiting(co.WaitBegan); }
                catch (Exception e) { Log.Exception(e, co.Owner, "coroutine wait"); wait = false; co.IsDone = true; }
                if (wait) continue;
                co.Waiting = null;
            }
            if (!co.IsDone) Advance(co);
            if (co.IsDone && _running[i] == co) { _running[i] = null; _holes++; }
        }
        if (_holes > 32 && _holes * 2 > _running.Count)
        {
            _running.RemoveAll(static c => c is null);
            _holes = 0;
        }
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        for (int guard = 0; guard < 1000; guard++)
        {
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, co.Owner, "coroutine");
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                continue; // a finished nested routine hands control back to its caller at once
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    co.Waiting = wait;
                    co.WaitBegan = wait.Begin();
                    if (!wait.KeepWaiting(co.WaitBegan)) { co.Waiting = null; return; }
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        Log.Error("Infinite loop prevented in coroutine of '" + co.Owner.name + "'", co.Owner);
        co.IsDone = true;
    }
}
