using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Flies its object away: moves along a direction and spins about an axis with a momentum that
/// decays every millisecond, fades its widget as the momentum runs out, then hands the object to a
/// callback or destroys it.
/// </summary>
public sealed class MomentumMove : Behaviour
{
    public Action<SceneObject>? onFinished;
    Transform? _trans;
    UIWidget? _widget;
    public float momentum;
    public float Imomentum;
    public Vector3 drect;
    public Vector3 axis;
    public bool action;

    public float Momentum
    {
        get => momentum;
        set { momentum = Imomentum = value; action = true; }
    }

    public void ApplyData(float momentum, Vector3 direction, Vector3 axis, Action<SceneObject>? onFinished)
    {
        drect = direction;
        this.axis = axis;
        this.onFinished = onFinished;
        Momentum = momentum;
    }

    protected override void OnStart()
    {
        _trans = transform;
        _widget = GetComponent<UIWidget>();
    }

    /// <summary>The per-millisecond decay over <paramref name="dt"/>: distance and angle travelled; the momentum is left decayed.</summary>
    internal static (float d, float a) Step(ref float momentum, float dt)
    {
        int n = UIMath.WholeMillis(dt);
        float d = 0f, a = 0f;
        for (int i = 0; i < n; i++)
        {
            d += 0.05f * momentum;
            a += 0.05f * momentum;
            momentum *= 0.995f;
        }
        return (d, a);
    }

    protected override void OnFrame()
    {
        if (!action) return;
        _trans ??= transform;
        if (MathF.Abs(momentum) > 0.01f)
        {
            var (d, a) = Step(ref momentum, MathF.Min(Time.deltaTime, 0.04f));
            _trans.localPosition += drect * d;
            _trans.Rotate(axis, 3f * a, Space.Self);
            if (_widget != null && Imomentum != 0f) _widget.alpha = MathF.Min(1f, 20f * momentum / Imomentum);
            return;
        }
        momentum = 0f;
        action = false;
        if (onFinished != null) onFinished(sceneObject);
        else Destroy(sceneObject);
    }
}
