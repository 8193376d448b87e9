namespace Orix.Engine.Tween;

/// <summary>
/// A tween of one value: from the value at start to <see cref="to"/> (an offset when relative), or,
/// with <see cref="isFrom"/>, from <see cref="from"/> back to the value it started at.
/// </summary>
public abstract class ValueTween<T> : Tween
{
    T _start = default!, _end = default!;

    /// <summary>The end value (an offset when relative).</summary>
    public T to { get; set; } = default!;

    /// <summary>For a "from" tween: where the value jumps at start, before moving back.</summary>
    public T from { get; set; } = default!;

    public bool isFrom { get; set; }

    protected abstract T ReadValue();

    protected abstract void WriteValue(T value);

    protected abstract T Add(T a, T b);

    protected abstract T Lerp(T a, T b, float t);

    protected override void Begin()
    {
        var current = ReadValue();
        if (isFrom)
        {
            _end = current;
            _start = relative ? Add(current, from) : from;
            WriteValue(_start);
        }
        else
        {
            _start = current;
            _end = relative ? Add(current, to) : to;
        }
    }

    protected override void Apply(float t) => WriteValue(Lerp(_start, _end, t));
}
