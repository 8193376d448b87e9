namespace Orix.Engine.Toolkit;

/// <summary>
/// The last value seen of something read every frame. <see cref="Changed"/> keeps the new value and
/// answers whether it differs, so the work that depends on it runs only when it moved.
/// </summary>
internal struct Remembered<T>
{
    T _value;
    bool _known;

    public T value => _value;

    public bool Changed(T now)
    {
        if (_known && EqualityComparer<T>.Default.Equals(_value, now)) return false;
        _value = now;
        _known = true;
        return true;
    }

    /// <summary>Forgets the value, so the next reading counts as a change.</summary>
    public void Forget() => _known = false;
}
