namespace Orix.Engine.Tween;

/// <summary>
/// Moves, scales or rotates (euler angles, component by component, so turns beyond 360 work) its
/// object's transform from the value at start to <see cref="to"/>, or from <see cref="from"/> back
/// to the start value when <see cref="isFrom"/> is set.
/// </summary>
public sealed class TransformTween : ValueTween<Vector3>
{
    public TransformProperty property { get; set; }

    public Vector3 Read() => TransformValues.Read(transform, property);

    protected override Vector3 ReadValue() => Read();

    protected override void WriteValue(Vector3 v) => TransformValues.Write(transform, property, v);

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.LerpUnclamped(a, b, t);
}
