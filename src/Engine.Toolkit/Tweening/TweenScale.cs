namespace Orix.Engine.Toolkit;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;

    public Vector3 value
    {
        get => transform.localScale;
        set { transform.localScale = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 to)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }
}
