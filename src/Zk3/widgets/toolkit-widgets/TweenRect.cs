/*
 * Animates the uvRect of a UITexture or NUISpriteUV. Find settles which of the two the object has,
 * and the value property goes through it on each access, so Begin can read the current rectangle
 * before OnStart has run. OnUpdate then blends from that rectangle towards the one given to Begin.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Tweens the texture rectangle of a texture widget or a UV sprite (scrolling or zooming its picture).</summary>
public sealed class TweenRect : UITweener
{
    public Rect from;
    public Rect to;
    public UIWidget? widget;
    public UITexture? utex;
    public NUISpriteUV? sprite;

    /// <summary>
    /// The casts leave both fields null for a widget of another type; reading then gives an empty
    /// rectangle and writing does nothing. Once either field is set, a later change of widget is
    /// ignored.
    /// </summary>
    void Find()
    {
        if (utex != null || sprite != null) return;
        if (widget == null) widget = GetComponent<UIWidget>();
        utex = widget as UITexture;
        sprite = widget as NUISpriteUV;
    }

    protected override void OnStart() => Find();

    public Rect value
    {
        get
        {
            Find();
            return utex != null ? utex.uvRect : sprite != null ? sprite.uvRect : default;
        }
        set
        {
            Find();
            if (utex != null) utex.uvRect = value;
            if (sprite != null) sprite.uvRect = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Position and size are blended separately: at factor 0.25, a width going from 1 to 0.5 is
        // 0.875.
        float a = 1f - factor;
        value = new Rect(from.x * a + to.x * factor, from.y * a + to.y * factor, from.width * a + to.width * factor, from.height * a + to.height * factor);
    }

    public static TweenRect Begin(SceneObject go, float duration, Rect rect)
    {
        var tw = Begin<TweenRect>(go, duration);
        tw.from = tw.value;
        tw.to = rect;
        if (duration <= 0f)
        {
            tw.Sample(1f, true);
            tw.enabled = false;
        }
        return tw;
    }

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
