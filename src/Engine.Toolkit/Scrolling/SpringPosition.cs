namespace Orix.Engine.Toolkit;

/// <summary>Springs an object's position (local or world) towards a target; disables itself on arrival.</summary>
public class SpringPosition : Behaviour
{
    /// <summary>The spring whose finish callback is running.</summary>
    public static SpringPosition? current;

    public Vector3 target = Vector3.zero;
    public float strength = 10f;
    public bool worldSpace;
    public bool ignoreTimeScale;
    public Action? onFinished;

    float _threshold;

    protected override void OnEnable() => _threshold = 0f;

    protected override void OnFrame()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = transform;
        var pos = worldSpace ? t.position : t.localPosition;
        // Arrival is relative to the distance at the start, so long and short moves settle alike.
        if (_threshold == 0f) _threshold = MathF.Max((target - pos).sqrMagnitude * 0.00001f, 1e-8f);
        pos = UISpring.Lerp(pos, target, strength, dt);
        bool done = (target - pos).sqrMagnitude <= _threshold;
        if (done) pos = target;
        if (worldSpace) t.position = pos; else t.localPosition = pos;
        if (!done) return;
        enabled = false;
        var before = current;
        current = this;
        try { onFinished?.Invoke(); }
        finally { current = before; }
    }

    /// <summary>Starts (or retargets) the spring on <paramref name="go"/>, in local space; the finish callback is cleared.</summary>
    public static SpringPosition Begin(SceneObject go, Vector3 pos, float strength)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        if (!sp.enabled) sp.enabled = true;
        else sp._threshold = 0f;
        return sp;
    }
}
