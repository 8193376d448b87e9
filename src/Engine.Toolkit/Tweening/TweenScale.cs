/*
 * Animates the local scale of the object through its transform, blending each axis separately.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : UIValueTweener<Vector3>
{
    public TweenScale()
    {
        // With both ends at one, a tween left unconfigured holds normal size.
        from = Vector3.one;
        to = Vector3.one;
    }

    public override Vector3 value
    {
        get => transform.localScale;
        set { transform.localScale = value; }
    }

    protected override Vector3 Blend(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 to) => BeginTo<TweenScale>(go, duration, to);
}
