/*
 * Animates the object's position relative to its parent, through its transform.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : UIValueTweener<Vector3>
{
    public override Vector3 value
    {
        get => transform.localPosition;
        set { transform.localPosition = value; }
    }

    /// <summary>
    /// Not clamped: 10 to 20 at factor 1.5 gives 25.
    /// </summary>
    protected override Vector3 Blend(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 to) => BeginTo<TweenPosition>(go, duration, to);
}
