/*
 * Carries a component through its life cycle and holds its routines and delayed calls. Activation
 * of the owner's hierarchy and changes to the enabled flag both lead to GoLive or GoDormant, which
 * register the behaviour with the engine's steps or remove it and call the overridden hooks
 * through Engine.Call. Routines and delayed calls are listed here and also handed to the engine.
 * Deactivating the object stops routines but does not cancel delayed calls, disabling alone
 * cancels neither, and TearDown ends both.
 */
using System.Collections;

namespace Orix.Engine;

/// <summary>
/// A component with an enabled flag and life-cycle calls. The engine calls only the methods a
/// class overrides, so a behaviour without a frame step costs nothing per frame.
/// Order: OnAwake (when first active) → OnEnable → OnStart (before its first frame) → steps →
/// OnDisable (when disabled or deactivated) → OnDestroyed (only if it was awoken).
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    /// <summary>
    /// Set by GoLive and cleared by GoDormant; activation and teardown check it so as not to repeat
    /// either.
    /// </summary>
    internal bool _live;
    internal bool _startQueued;
    internal readonly StepHooks _hooks;
    /// <summary>
    /// Null when the type has no listed hook; otherwise one entry per step list, -1 at first.
    /// </summary>
    internal readonly int[]? _slots;
    internal List<Routine>? _routines;
    internal List<DelayedCall>? _delayedCalls;

    protected Behaviour()
    {
        _hooks = BehaviourHooks.For(GetType());
        if ((_hooks & StepHooks.Listed) != 0)
        {
            _slots = new int[StepLists.Count];
            Array.Fill(_slots, -1);
        }
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            SceneObject.StructureChanged();
            // Before OnAwake, or while the object is inactive, only the flag changes;
            // OnHierarchyActiveChanged reads it on activation.
            if (_owner is null || !_awoken || !IsAlive || !_owner.activeInHierarchy) return;
            if (value) GoLive(); else GoDormant();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _owner is not null && IsAlive && _owner.activeInHierarchy;

    // Life cycle. Overriding is what subscribes a behaviour to a step.
    protected internal virtual void OnAwake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnAfterRender() { }
    protected internal virtual void OnImmediateGui() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    // Routines.

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then frame by frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The enabled flag is not checked: a disabled behaviour on an active object can still
        // start routines.
        if (!IsAlive || _owner is null || !_owner.activeInHierarchy)
        {
            EngineLog.LogWarning($"Routine not started: '{name}' ({GetType().Name}) is inactive or destroyed", this);
            return Routine.Finished(this);
        }
        // Listed before it starts, because starting runs it to its first yield and that code may
        // already call StopAllRoutines.
        var r = new Routine(this, routine);
        (_routines ??= new()).Add(r);
        Engine.s_routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        // Loops over a copy, since ForgetRoutine removes from this list and a change during
        // enumeration would throw.
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    // Delayed calls by name, in scaled time.

    public void CallLater(string name, float delay, Action action) => AddDelayedCall(name, delay, -1f, action);

    /// <summary>Calls after <paramref name="delay"/>, then every <paramref name="interval"/> seconds until cancelled.</summary>
    public void CallLaterRepeating(string name, float delay, float interval, Action action)
        => AddDelayedCall(name, delay, MathF.Max(0f, interval), action);

    /// <summary>
    /// An interval of -1 marks a single call; repeating calls are clamped to 0 or more, so they
    /// cannot be mistaken for one. A negative delay counts as 0: at time 10, a delay of 2.5 gives
    /// 12.5 and -3 gives 10.
    /// </summary>
    void AddDelayedCall(string name, float delay, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        if (!IsAlive) return;
        var call = new DelayedCall(this, name, Time.time + MathF.Max(0f, delay), interval, action);
        (_delayedCalls ??= new()).Add(call);
        Engine.s_delayedCalls.Add(call);
    }

    public void CancelCallLater(string name)
    {
        if (_delayedCalls is null) return;
        for (int i = _delayedCalls.Count - 1; i >= 0; i--)
        {
            var c = _delayedCalls[i];
            if (c.name != name) continue;
            // The engine's list still holds the call, so the flag is needed as well as the removal
            // here. Every call with this name is cancelled, and looping backwards keeps RemoveAt
            // from skipping one.
            c.cancelled = true;
            _delayedCalls.RemoveAt(i);
        }
    }

    public void CancelCallLater()
    {
        if (_delayedCalls is null) return;
        foreach (var c in _delayedCalls) c.cancelled = true;
        _delayedCalls.Clear();
    }

    public bool IsCallLaterPending(string name)
    {
        if (_delayedCalls is null) return false;
        foreach (var c in _delayedCalls) if (c.name == name) return true;
        return false;
    }

    public bool IsCallLaterPending() => _delayedCalls is { Count: > 0 };

    internal void ForgetDelayedCall(DelayedCall c) => _delayedCalls?.Remove(c);

    // Engine side of the life cycle.

    internal bool Has(StepHooks hook) => (_hooks & hook) != 0;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            if (!_awoken)
            {
                _awoken = true;
                if (Has(StepHooks.Awake)) Engine.Call(this, static b => b.OnAwake());
            }
            // The state is read again because OnAwake may have disabled the behaviour, deactivated
            // its object, or already gone live through the enabled setter.
            if (_enabled && !_live && IsAlive && _owner is not null && _owner.activeInHierarchy) GoLive();
        }
        else
        {
            if (_live) GoDormant();
            // Outside the _live check because a disabled behaviour can have routines too.
            StopAllRoutines();
        }
    }

    void GoLive()
    {
        // The flag and registration come before OnEnable, so an OnEnable that disables the
        // behaviour has them undone by GoDormant instead of being registered afterwards.
        _live = true;
        Engine.s_steps.Register(this);
        if (!_started) Engine.QueueStart(this);
        if (Has(StepHooks.Enable)) Engine.Call(this, static b => b.OnEnable());
    }

    void GoDormant()
    {
        _live = false;
        Engine.s_steps.Unregister(this);
        if (Has(StepHooks.Disable)) Engine.Call(this, static b => b.OnDisable());
    }

    internal override void TearDown()
    {
        // OnDisable runs first, so routines and calls it leaves behind are dropped by the next two
        // steps; OnDestroyed comes last.
        if (_live) GoDormant();
        StopAllRoutines();
        CancelCallLater();
        if (_awoken && Has(StepHooks.Destroyed)) Engine.Call(this, static b => b.OnDestroyed());
    }
}
