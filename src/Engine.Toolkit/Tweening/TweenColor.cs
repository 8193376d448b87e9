/*
 * Animates the colour of the UIWidget on the same object; without one, reads give white and writes
 * do nothing.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the colour of the widget on the object.</summary>
public sealed class TweenColor : UIValueTweener<Color>
{
    public TweenColor()
    {
        from = Color.white;
        to = Color.white;
    }

    public override Color value
    {
        get => Widget() is { } w ? w.color : Color.white;
        set { if (Widget() is { } w) w.color = value; }
    }

    /// <summary>
    /// Unclamped, so an animation curve that leaves 0 to 1 carries the colour past its ends.
    /// </summary>
    protected override Color Blend(Color a, Color b, float factor) => Color.LerpUnclamped(a, b, factor);

    public static TweenColor Begin(SceneObject go, float duration, Color to) => BeginTo<TweenColor>(go, duration, to);

    UIWidget? Widget() { var w = GetComponent<UIWidget>(); return w != null ? w : null; }
}
