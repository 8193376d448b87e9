using System.Runtime.CompilerServices;

namespace Orix.Engine;

/// <summary>
/// Anything the engine owns. Once destroyed it compares equal to null, so callers test
/// presence with <c>obj != null</c> or <see cref="IsAlive"/>, never with <c>?.</c> or <c>is null</c>.
/// </summary>
public abstract class EngineObject
{
    static int s_nextLoadedId;
    static int s_nextRuntimeId;

    bool _destroyed;

    public string name = "";

    protected EngineObject() => instanceId = NextRuntimeId();

    /// <summary>Positive for objects loaded from assets, negative for copies made at run time; never reused.</summary>
    public int instanceId { get; private set; }

    public int GetInstanceID() => instanceId;

    public bool IsAlive => !_destroyed;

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
        if (_destroyed) return;
        _destroyed = true;
        OnObjectDestroyed();
    }

    /// <summary>Releases what the object holds; runs once, when it is destroyed.</summary>
    protected virtual void OnObjectDestroyed() { }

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
