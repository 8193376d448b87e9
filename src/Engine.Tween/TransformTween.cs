namespace Orix.Engine.Tween;

/// <summary>
/// Moves, scales or rotates (euler angles, component by component, so turns beyond 360 work) its
/// object's transform from the value at start to <see cref="to"/>, or from <see cref="from"/> back
/// to the start value when <see cref="isFrom"/> is set.
/// </summary>
public sealed class TransformTween : Tween
{
    Vector3 _start, _end;

    public TransformProperty property { get; set; }

    /// <summary>The end value (an offset when relative).</summary>
    public Vector3 to { get; set; }

    /// <summary>For a "from" tween: where the object jumps at start, before moving back to where it was.</summary>
    public Vector3 from { get; set; }

    public bool isFrom { get; set; }

    public Vector3 Read() => TransformValues.Read(transform, property);

    void Write(Vector3 v) => TransformValues.Write(transform, property, v);

    protected override void Begin()
    {
        var current = Read();
        if (isFrom)
        {
            _end = current;
            _start = relative ? current + from : from;
            Write(_start);
        }
        else
        {
            _start = current;
            _end = relative ? current + to : to;
        }
    }

    protected override void Apply(float t) => Write(Vector3.LerpUnclamped(_start, _end, t));
}
