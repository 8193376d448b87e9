/*
 * Animates a widget's width in whole units; without a widget, reads give 0 and writes do nothing.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the width of the widget on the object.</summary>
public sealed class TweenWidth : UIValueTweener<int>
{
    public TweenWidth()
    {
        from = 100;
        to = 100;
    }

    public override int value
    {
        get => Widget() is { } w ? w.width : 0;
        set { if (Widget() is { } w) w.width = value; }
    }

    /// <summary>
    /// Rounding avoids truncation: 100 to 103 at factor 0.6 is 101.8, giving 102.
    /// </summary>
    protected override int Blend(int a, int b, float factor) => (int)MathF.Round(a + (b - a) * factor);

    public static TweenWidth Begin(SceneObject go, float duration, int to) => BeginTo<TweenWidth>(go, duration, to);

    UIWidget? Widget() { var w = GetComponent<UIWidget>(); return w != null ? w : null; }
}
