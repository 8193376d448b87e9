namespace Orix.Engine.Toolkit;

/// <summary>Tweens the alpha of the widget or panel on the object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to;

    public float value
    {
        get => Rect() is { } r ? r.alpha : 1f;
        set { if (Rect() is { } r) r.alpha = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha Begin(SceneObject go, float duration, float to)
    {
        var comp = Begin<TweenAlpha>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }

    UIRect? Rect() { var r = GetComponent<UIRect>(); return r != null ? r : null; }
}
