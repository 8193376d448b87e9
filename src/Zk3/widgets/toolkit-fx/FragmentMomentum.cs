using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Flies a piece along a direction, spinning about an axis, with a momentum that decays every
/// millisecond; the widget fades once the momentum falls under a twentieth of its start.
/// </summary>
public sealed class FragmentMomentum : Behaviour
{
    public Action<SceneObject>? onFinished;
    float momentum, Imomentum;
    Vector3 drect, axis;
    bool action;

    public float Momentum
    {
        get => momentum;
        set { momentum = Imomentum = value; action = true; }
    }

    public void ApplyData(float momentum, Vector3 direction, Vector3 axis, Action<SceneObject>? finished)
    {
        drect = direction;
        this.axis = axis;
        onFinished = finished;
        Momentum = momentum;
    }

    protected override void OnFrame()
    {
        if (!action) return;
        if (MathF.Abs(momentum) > 0.01f)
        {
            int n = (int)Math.Round(Math.Min(Math.Min(Time.deltaTime, 0.04f), 1f) * 1000.0, MidpointRounding.ToEven);
            float d = 0f, a = 0f;
            for (int i = 0; i < n; i++)
            {
                d += 0.05f * momentum;
                a += 0.05f * momentum;
                momentum *= 0.995f;
            }
            var t = transform;
            t.localPosition += drect * d;
            t.localRotation = t.localRotation * Quaternion.AngleAxis(3f * a, axis);
            var w = GetComponent<UIWidget>();
            if (w != null) w.alpha = EngineMath.Clamp01(20f * momentum / Imomentum);
            return;
        }
        momentum = 0f;
        action = false;
        if (onFinished != null) onFinished(sceneObject);
        else Destroy(sceneObject);
    }
}
