namespace Orix.Engine.Toolkit;

/// <summary>Tweens the width of the widget on the object.</summary>
public sealed class TweenWidth : UITweener
{
    public int from = 100;
    public int to = 100;

    public int value
    {
        get => Widget() is { } w ? w.width : 0;
        set { if (Widget() is { } w) w.width = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from + (to - from) * factor);

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenWidth Begin(SceneObject go, float duration, int to)
    {
        var comp = Begin<TweenWidth>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }

    UIWidget? Widget() { var w = GetComponent<UIWidget>(); return w != null ? w : null; }
}
