namespace Orix.Engine;

/// <summary>
/// The last value seen of something read every frame. <see cref="Changed"/> keeps the new value and
/// answers whether it differs, so the work that depends on it runs only when it moved. Values are
/// compared with <see cref="EqualityComparer{T}.Default"/>: for a struct that is equatable to itself
/// (the maths types, tuples of them) nothing is boxed.
/// </summary>
public struct Remembered<T>
{
    T _value;
    bool _known;

    /// <summary>Starts with <paramref name="seen"/> kept, so only a different first reading counts as a change.</summary>
    public Remembered(T seen)
    {
        _value = seen;
        _known = true;
    }

    /// <summary>The value last kept (the type's default before any).</summary>
    public readonly T value => _value;

    /// <summary>Whether a value is kept (none at first and after <see cref="Forget"/>).</summary>
    public readonly bool known => _known;

    /// <summary>Keeps <paramref name="now"/>; true unless it equals the value kept before.</summary>
    public bool Changed(T now)
    {
        if (Holds(now)) return false;
        _value = now;
        _known = true;
        return true;
    }

    /// <summary>Whether <paramref name="now"/> equals the value kept; keeps nothing.</summary>
    public readonly bool Holds(T now) => _known && EqualityComparer<T>.Default.Equals(_value, now);

    /// <summary>Forgets the value, so the next reading counts as a change.</summary>
    public void Forget() => _known = false;
}
