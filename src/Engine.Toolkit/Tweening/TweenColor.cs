namespace Orix.Engine.Toolkit;

/// <summary>Tweens the colour of the widget on the object.</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    public Color value
    {
        get => Widget() is { } w ? w.color : Color.white;
        set { if (Widget() is { } w) w.color = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenColor Begin(SceneObject go, float duration, Color to)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }

    UIWidget? Widget() { var w = GetComponent<UIWidget>(); return w != null ? w : null; }
}
