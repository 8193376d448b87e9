/*
 * Drops a clone at the widget's place when it has moved since the last one and the interval has
 * passed; each clone fades out and is destroyed after FADE seconds. Cast attaches and sets up the
 * component; without a widget given, OnStart takes the one on its own object. OnLateFrame runs
 * both the interval timer and the component's own lifetime.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Leaves a trail of fading clones behind a moving widget.</summary>
public class WidgetShadow : Behaviour
{
    public const float FADE = 0.3f;

    public float interval;
    public float lifeTime;
    public UIWidget? widget;
    public float delta;

    protected override void OnStart()
    {
        if (widget == null) widget = GetComponent<UIWidget>();
    }

    protected override void OnLateFrame()
    {
        if (widget != null)
        {
            if (delta > interval)
            {
                // The timer restarts even if the widget stood still, so movement is next looked at
                // a full interval later.
                delta = 0f;
                var t = widget.transform;
                if (t.hasChanged && t.parent != null) CastClone(widget);
            }
            else delta += Time.deltaTime;
        }
        // A lifeTime that starts at zero or below never counts down, so the shadow stays until
        // removed elsewhere.
        if (lifeTime > 0f)
        {
            lifeTime -= Time.deltaTime;
            if (lifeTime <= 0f) Destroy(this);
        }
    }

    static void CastClone(UIWidget w)
    {
        var t = w.transform;
        var obj = OrixExtend.AddChild(t.parent!.sceneObject, "WidgetClone", false)!;
        var clone = obj.AddComponent<NUIClone>();
        clone.Widget = w;
        clone.depth = w.depth;
        clone.width = w.width;
        clone.height = w.height;
        obj.transform.localPosition = t.localPosition;
        obj.transform.localScale = t.localScale;
        obj.transform.localEulerAngles = t.localEulerAngles;
        TweenAlpha.Begin(obj, FADE, 0f);
        Destroy(obj, FADE);
        // Cleared so that the next clone needs a new movement.
        t.hasChanged = false;
    }

    /// <summary>A new shadow on the widget's object; none without a widget.</summary>
    public static WidgetShadow? Cast(UIWidget? widget, float interval, float lifeTime)
    {
        if (widget == null) return null;
        var s = widget.sceneObject.AddComponent<WidgetShadow>();
        s.widget = widget;
        s.interval = interval;
        s.lifeTime = lifeTime;
        return s;
    }
}
