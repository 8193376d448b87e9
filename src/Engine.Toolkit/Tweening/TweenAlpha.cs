/*
 * Animates the alpha of the UIRect on the same object; without one, reads give 1 and writes do
 * nothing.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the alpha of the widget or panel on the object.</summary>
public sealed class TweenAlpha : UIValueTweener<float>
{
    public TweenAlpha()
    {
        from = 1f;
    }

    public override float value
    {
        get => Rect() is { } r ? r.alpha : 1f;
        set { if (Rect() is { } r) r.alpha = value; }
    }

    protected override float Blend(float a, float b, float factor) => a + (b - a) * factor;

    public static TweenAlpha Begin(SceneObject go, float duration, float to) => BeginTo<TweenAlpha>(go, duration, to);

    /// <summary>
    /// The property pattern tests only the reference, so the result of != is turned into a plain
    /// null.
    /// </summary>
    UIRect? Rect() { var r = GetComponent<UIRect>(); return r != null ? r : null; }
}
