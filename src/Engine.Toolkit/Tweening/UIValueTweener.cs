namespace Orix.Engine.Toolkit;

/// <summary>
/// A tweener of one value between <see cref="from"/> and <see cref="to"/>: each kind says how to
/// read and write its value and how to blend two of them; sampling, the current-value setters and
/// the start operation are shared.
/// </summary>
public abstract class UIValueTweener<T> : UITweener
{
    public T from = default!;
    public T to = default!;

    /// <summary>The tweened value as it is on the object now.</summary>
    public abstract T value { get; set; }

    /// <summary>The value at <paramref name="factor"/> between a and b (factor may leave 0..1 for overshooting curves).</summary>
    protected abstract T Blend(T a, T b, float factor);

    protected override void OnUpdate(float factor, bool isFinished) => value = Blend(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>Starts the tweener of this kind on the object from its current value to <paramref name="to"/>; no duration jumps there at once.</summary>
    protected static TTween BeginTo<TTween>(SceneObject go, float duration, T to) where TTween : UIValueTweener<T>
    {
        var comp = Begin<TTween>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }
}
