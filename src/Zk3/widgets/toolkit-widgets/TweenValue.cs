/*
 * Runs a number from one end to the other and hands each step to onTween. The end arrives by
 * message: OnAwake makes the object its own receiver and registers a handler that passes
 * FinishMessage on to onTweenFinished.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Tweens a plain number handed to a callback.</summary>
public sealed class TweenValue : UITweener
{
    const string FinishMessage = "OnTweenValueFinished";

    public float from;
    public float to = 1f;
    public Action<float>? onTween;
    public Action<TweenValue>? onTweenFinished;
    float _val;

    public float value => _val;

    protected override void OnAwake()
    {
        _val = from;
        eventReceiver = sceneObject;
        callWhenFinished = FinishMessage;
        OnMessage(FinishMessage, () => onTweenFinished?.Invoke(this));
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From 10 to 20 at factor 0.25 gives 12.5. The result is stored before the callback, so a
        // handler that reads value sees the number it was given.
        _val = (1f - factor) * from + factor * to;
        onTween?.Invoke(_val);
    }

    public static TweenValue Begin(SceneObject go, float duration, float from, float to, AnimationCurve? curve)
    {
        var tw = Begin<TweenValue>(go, duration);
        tw.animationCurve = curve;
        tw.from = from;
        tw.to = to;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }

    public override void SetStartToCurrentValue() => from = _val;

    public override void SetEndToCurrentValue() => to = _val;
}
