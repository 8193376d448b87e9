namespace Orix.Engine.Tween;

/// <summary>
/// Shakes position, rotation or scale about the value at start by up to <see cref="amount"/> per
/// axis, fading out over the duration, and puts the value back when it ends. The shake comes from
/// its own seeded generator, so a seed gives the same shake every time.
/// </summary>
public sealed class ShakeTween : Tween
{
    Vector3 _origin;
    RandomSource _random = new(1);

    public ShakeTween() => ease = Ease.Linear;

    /// <summary>Position, local position, scale, rotation or local rotation.</summary>
    public TransformProperty property { get; set; } = TransformProperty.LocalPosition;

    public Vector3 amount { get; set; } = Vector3.one;

    public int seed { set => _random.Reseed(value); }

    Vector3 Read() => TransformValues.Read(transform, property);

    void Write(Vector3 v) => TransformValues.Write(transform, property, v);

    /// <summary>The value it shakes about.</summary>
    public Vector3 origin => _origin;

    protected override void Begin() => _origin = Read();

    protected override void Apply(float t)
    {
        float strength = 1f - EngineMath.Clamp01(t);
        if (strength <= 0f) { Write(_origin); return; }
        var a = amount;
        Write(_origin + new Vector3(Rand() * a.x, Rand() * a.y, Rand() * a.z) * strength);
    }

    float Rand() => _random.Range(-1f, 1f);

    protected override void End() => Write(_origin);
}
