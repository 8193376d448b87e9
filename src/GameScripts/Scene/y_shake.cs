using Orix.Engine;

/// <summary>After a delay, shakes its object along a curve, on top of wherever else it moves.</summary>
public class y_shake : Behaviour
{
    public float startTime = 1f;
    public Vector3 directionStrength = new(0f, 1f, 0f);
    public float Speed = 1f;
    public AnimationCurve curve = new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.13f, 0.4f, 0f, 0f), new Keyframe(0.33f, -0.33f, 0f, 0f),
        new Keyframe(0.5f, 0.17f, 0f, 0f), new Keyframe(0.71f, -0.12f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>Counts the delay, then stays as the time base of the curve.</summary>
    public float timer;
    [NotSaved] public Vector3 thisPosition;
    [NotSaved] public Vector3 shakePosition;

    // The offset actually added to the position; during the wait the computed one is not applied,
    // and taking it off would shift the object for good.
    Vector3 _applied;

    protected override void OnFixedStep()
    {
        var t = transform;
        thisPosition = t.position - _applied;
        float v = curve.Evaluate((Time.fixedTime - timer) * Speed);
        shakePosition = v * directionStrength;
        if (timer >= startTime)
        {
            t.position = thisPosition + shakePosition;
            _applied = shakePosition;
        }
        else timer += Time.fixedDeltaTime;
    }
}
