using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>The visible area of a list view's panel, in the list view's own space.</summary>
public static class WrapPanelView
{
    /// <summary>
    /// The panel's clip rectangle (or, without clipping, the region it shows), with the clip offset
    /// when <paramref name="scrolled"/>, carried through <paramref name="panelToLocal"/> unless the
    /// view sits on the panel's own object.
    /// </summary>
    public static void Rect(UIPanel p, Matrix4x4 panelToLocal, bool onPanelObject, bool scrolled, out Vector2 min, out Vector2 max)
    {
        Vector2 c, size;
        if (p.hasClipping)
        {
            var r = p.baseClipRegion;
            c = new Vector2(r.x, r.y);
            size = new Vector2(r.z, r.w);
        }
        else
        {
            c = Vector2.zero;
            size = new Vector2(p.width, p.height);
        }
        if (scrolled) c += p.clipOffset;
        Vector3 a = c - size * 0.5f, b = c + size * 0.5f;
        if (!onPanelObject)
        {
            a = panelToLocal.MultiplyPoint3x4(a);
            b = panelToLocal.MultiplyPoint3x4(b);
        }
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    /// <summary>
    /// How far the view moves over the content (world units) before a scroll view's momentum rests:
    /// the content travels the other way. Zero when it is still.
    /// </summary>
    public static Vector3 MomentumTravel(UIScrollView? sv)
    {
        if (sv == null || sv.currentMomentum.magnitude <= 0.0001f) return Vector3.zero;
        return sv.currentMomentum * (0.06f / MathF.Log(1f - UISpring.ClampDampen(sv.dampenStrength) * 0.001f));
    }
}
