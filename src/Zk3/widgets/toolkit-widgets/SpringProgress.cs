using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Springs the toolkit progress bar on its object to a target value, then reports and stops.</summary>
public sealed class SpringProgress : Behaviour
{
    public Action<SpringProgress>? onUpdate;
    public Action<SpringProgress>? onFinished;
    UIProgressBar? mProgress;
    public float target;
    public float strength = 10f;
    public bool ignoreTimeScale;
    float value;
    float mThreshold;

    public float Value => value;

    public static SpringProgress Begin(SceneObject go, float target, float strength, Action<SpringProgress>? onUpdate, Action<SpringProgress>? onFinished)
    {
        var sp = go.GetComponent<SpringProgress>();
        if (sp == null) sp = go.AddComponent<SpringProgress>();
        sp.target = Math.Clamp(target, 0f, 1f);
        sp.strength = strength;
        sp.onUpdate = onUpdate;
        sp.onFinished = onFinished;
        if (!sp.enabled)
        {
            sp.mThreshold = 0f;
            sp.enabled = true;
        }
        return sp;
    }

    protected override void OnStart()
    {
        mProgress = GetComponent<UIProgressBar>();
        if (mProgress != null) value = mProgress.value;
    }

    protected override void OnFrame()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (mThreshold == 0f) mThreshold = MathF.Abs(target - value) * 0.001f;
        value = UIMath.SpringLerp(value, target, strength, dt);
        if (mProgress != null) mProgress.value = value;
        onUpdate?.Invoke(this);
        if (MathF.Abs(target - value) <= mThreshold)
        {
            value = target;
            if (mProgress != null) mProgress.value = target;
            onFinished?.Invoke(this);
            enabled = false;
        }
    }
}
