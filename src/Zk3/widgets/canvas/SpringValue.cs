/*
 * Moves a value toward its target frame by frame, then snaps onto it, reports arrival and disables
 * itself. Begin reuses the spring already on the object, and enabling it starts the frames again.
 */
using Orix.Engine;

/// <summary>A float that springs from a start value to a target, with a call on every step and one on arrival.</summary>
public class SpringValue : Behaviour
{
    public Action<SpringValue>? onUpdate;
    public Action<SpringValue>? onFinished;
    [SavedField] public float from;
    [SavedField] public float to;
    [SavedField] public float strength = 10f;
    [SavedField] public bool ignoreTimeScale;
    public float value;
    float _threshold;

    public float Value => value;

    public static SpringValue? Begin(SceneObject? obj, float from, float to, float strength, Action<SpringValue>? onUpdate, Action<SpringValue>? onFinished)
    {
        if (obj == null) return null;
        var s = obj.GetComponent<SpringValue>();
        bool running = s != null && s.enabled;
        s ??= obj.AddComponent<SpringValue>();
        // A spring still running keeps its saved start and arrival threshold; only its current
        // value jumps to the new start.
        if (!running) s.from = from;
        s.value = from;
        s.to = to;
        s.strength = strength;
        s.onUpdate = onUpdate;
        s.onFinished = onFinished;
        if (!running)
        {
            s._threshold = 0f;
            s.enabled = true;
        }
        return s;
    }

    protected override void OnStart() => value = from;

    protected override void OnFrame()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // Measured once per run, on its first step: going from 0 to 100 gives 0.1, so arrival
        // counts within 0.1 of the target.
        if (_threshold == 0f) _threshold = MathF.Abs(to - value) * 0.001f;
        value = UIMath.SpringLerp(value, to, strength, dt);
        onUpdate?.Invoke(this);
        if (MathF.Abs(to - value) > _threshold) return;
        value = to;
        onFinished?.Invoke(this);
        enabled = false;
    }
}
