/*
 * Animates a widget's height in whole units; without a widget, reads give 0 and writes do nothing.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the height of the widget on the object.</summary>
public sealed class TweenHeight : UIValueTweener<int>
{
    public TweenHeight()
    {
        from = 100;
        to = 100;
    }

    public override int value
    {
        get => Widget() is { } w ? w.height : 0;
        set { if (Widget() is { } w) w.height = value; }
    }

    /// <summary>
    /// Halves round to the even number: 100 to 105 at factor 0.5 is 102.5, giving 102.
    /// </summary>
    protected override int Blend(int a, int b, float factor) => (int)MathF.Round(a + (b - a) * factor);

    public static TweenHeight Begin(SceneObject go, float duration, int to) => BeginTo<TweenHeight>(go, duration, to);

    UIWidget? Widget() { var w = GetComponent<UIWidget>(); return w != null ? w : null; }
}
