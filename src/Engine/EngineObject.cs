using System.Runtime.CompilerServices;

namespace Orix.Engine;

/// <summary>
/// Anything the engine owns. Once destroyed it compares equal to null, so callers test
/// presence with <c>obj != null</c> or <see cref="IsAlive"/>, never with <c>?.</c> or <c>is null</c>.
/// </summary>
public abstract partial class EngineObject
{
    static int s_nextLoadedId;
    static int s_nextRuntimeId;

    bool _destroyed;
    bool _destroying;
    string _name = "";
    Action? _whenDestroyed;

    protected EngineObject() => instanceId = NextRuntimeId();

    /// <summary>The object's name; components pass it through to their scene object.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>"Hidden" and "not saved" marks; the unload sweep and the copier honour them.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>Positive for objects loaded from assets, negative for copies made at run time; never reused.</summary>
    public int instanceId { get; private set; }

    public int GetInstanceID() => instanceId;

    public bool IsAlive => !_destroyed;

    /// <summary>True from the moment destruction starts; the object still answers as alive while it tears down.</summary>
    protected bool IsBeingDestroyed => _destroying;

    public static int NextRuntimeId() => -Interlocked.Increment(ref s_nextRuntimeId);

    public static int NextLoadedId() => Interlocked.Increment(ref s_nextLoadedId);

    /// <summary>Marks this object as one that came from an asset (its id turns positive).</summary>
    public void MarkLoaded()
    {
        if (instanceId < 0) instanceId = NextLoadedId();
    }

    /// <summary>Ends the object at once. Scene code goes through the engine's deferred destroy instead.</summary>
    public void DestroyNow()
    {
        if (_destroyed || _destroying) return;
        _destroying = true;
        try { OnObjectDestroying(); }
        finally
        {
            _destroyed = true;
            SceneObject.StructureChanged();
            OnObjectDestroyed();
            var release = _whenDestroyed;
            _whenDestroyed = null;
            if (release != null)
            {
                try { release(); }
                catch (Exception e) { EngineLog.LogException(e, this); }
            }
        }
    }

    /// <summary>
    /// Runs release once when the object is destroyed, after its own tear-down, whether it was ever
    /// active or not; at once when it already is. For what others keep for the object's sake (a
    /// script's functions), so it goes with the object rather than with the collector.
    /// </summary>
    public void WhenDestroyed(Action release)
    {
        if (_destroyed) { release(); return; }
        _whenDestroyed += release;
    }

    /// <summary>Tear-down that still needs the object alive (life-cycle calls, detaching); runs once.</summary>
    protected virtual void OnObjectDestroying() { }

    /// <summary>Releases what the object holds; runs once, when it is destroyed.</summary>
    protected virtual void OnObjectDestroyed() { }

    /// <summary>
    /// Destroys the object at the end of the current frame (after the late frame step), or
    /// <paramref name="delay"/> seconds of scaled time later. Until then it stays alive.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsPresent(obj)) return;
        if (!obj.CanDestroy()) return;
        Engine.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, inside the current call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsPresent(obj)) return;
        if (!obj.CanDestroy()) return;
        obj.DestroyNow();
    }

    /// <summary>Lets a kind refuse being destroyed on its own (a transform goes with its scene object).</summary>
    internal virtual bool CanDestroy() => true;

    /// <summary>The first live scene object or component of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : EngineObject
    {
        foreach (var o in SceneRegistry.Enumerate<T>(includeInactive)) return o;
        return null;
    }

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var o in SceneRegistry.Enumerate(type, includeInactive)) return o;
        return null;
    }

    /// <summary>All live scene objects or components of type T in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : EngineObject
        => SceneRegistry.Enumerate<T>(includeInactive).ToArray();

    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = IsPresent(a), bLive = IsPresent(b);
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsPresent(o);

    public override bool Equals(object? obj) => obj switch
    {
        null => _destroyed,
        EngineObject o => this == o,
        _ => false,
    };

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";
}
