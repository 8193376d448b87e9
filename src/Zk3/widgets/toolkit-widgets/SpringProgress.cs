/*
 * Moves a progress bar towards a target a little each frame. Begin finds or adds the component and
 * enables it, OnStart reads the bar's current value, and OnFrame springs _value, writes it to the
 * bar and calls onUpdate until the rest is within _threshold. It then snaps to the target, calls
 * onFinished and disables itself.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Springs the toolkit progress bar on its object to a target value, then reports and stops.</summary>
public sealed class SpringProgress : Behaviour
{
    public Action<SpringProgress>? onUpdate;
    public Action<SpringProgress>? onFinished;
    UIProgressBar? _progress;
    public float target;
    public float strength = 10f;
    public bool ignoreTimeScale;
    float _value;
    float _threshold;

    public float Value => _value;

    public static SpringProgress Begin(SceneObject go, float target, float strength, Action<SpringProgress>? onUpdate, Action<SpringProgress>? onFinished)
    {
        var sp = go.GetComponent<SpringProgress>();
        if (sp == null) sp = go.AddComponent<SpringProgress>();
        sp.target = Math.Clamp(target, 0f, 1f);
        sp.strength = strength;
        sp.onUpdate = onUpdate;
        sp.onFinished = onFinished;
        // Zero asks OnFrame for a new threshold. A spring still running keeps its old one and only
        // changes target.
        if (!sp.enabled)
        {
            sp._threshold = 0f;
            sp.enabled = true;
        }
        return sp;
    }

    protected override void OnStart()
    {
        _progress = GetComponent<UIProgressBar>();
        if (_progress != null) _value = _progress.value;
    }

    protected override void OnFrame()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // A thousandth of the starting distance: from 0.2 to 0.7 the spring ends within 0.0005.
        if (_threshold == 0f) _threshold = MathF.Abs(target - _value) * 0.001f;
        _value = UIMath.SpringLerp(_value, target, strength, dt);
        if (_progress != null) _progress.value = _value;
        onUpdate?.Invoke(this);
        if (MathF.Abs(target - _value) <= _threshold)
        {
            _value = target;
            if (_progress != null) _progress.value = target;
            onFinished?.Invoke(this);
            enabled = false;
        }
    }
}
