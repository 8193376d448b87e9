namespace Orix.Engine.Toolkit;

/// <summary>Tweens the local rotation between two sets of angles.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 value
    {
        get => transform.localEulerAngles;
        set { transform.localRotation = Quaternion.Euler(value); }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public static TweenRotation Begin(SceneObject go, float duration, Vector3 to)
    {
        var comp = Begin<TweenRotation>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        if (duration <= 0f) { comp.Sample(1f, true); comp.enabled = false; }
        return comp;
    }
}
