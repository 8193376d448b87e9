/*
 * Draws a second image of a source widget by reusing the vertices, UVs and colours that the source
 * has already built. Setting copy, or OnInit for a source held in the saved field, hooks
 * OnCopyFill to the source. That callback notes where the source's part of the buffer starts and
 * flags a redraw, and OnFill then copies from there. Material, texture and shader are read from
 * the source. The static Copy builds a whole tree of such widgets.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A widget that draws again what another widget filled last (in this widget's space).</summary>
public class NUICopy : UIWidget
{
    [SavedField("mCopy")] protected UIWidget? _copy;
    protected int _offset;

    public UIWidget? copy
    {
        get => _copy;
        set
        {
            // Turns the widget back on, because OnUpdate disables it while there is no source.
            if (WidgetSource.Follow(ref _copy, value, OnCopyFill) && _copy != null) enabled = true;
        }
    }

    protected override void OnInit()
    {
        // A source held in the saved field has not passed through the setter, so its callback is
        // attached here.
        WidgetSource.FollowOnce(_copy, OnCopyFill);
        base.OnInit();
    }

    protected override void OnDestroyed()
    {
        // Goes through the setter so that Follow handles letting go of the source, not just the
        // field.
        copy = null;
        base.OnDestroyed();
    }

    void OnCopyFill(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        _offset = bufferOffset;
        mChanged = true;
    }

    public override void OnUpdate()
    {
        if (_copy == null) { enabled = false; return; }
        // The copy shows only while its source is in a panel: it is flagged for redraw on each
        // update then, and leaves its own panel once the source has none.
        if (_copy.panel != null)
        {
            base.OnUpdate();
            mChanged = true;
        }
        else if (panel != null)
        {
            RemoveFromPanel();
            mChanged = true;
        }
    }

    public override Material? material { get => _copy != null ? _copy.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => _copy != null ? _copy.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => _copy != null ? _copy.shader : null; set => base.shader = value; }

    // The hook runs only when something was copied in.
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture != null && _copy != null && _copy.geometry.hasVertices)
        {
            int start = verts.Count;
            var g = _copy.geometry;
            // Math.Min makes an offset past the end copy nothing. With offset 4 and 12 vertices,
            // vertices 4 to 11 are added.
            for (int i = Math.Min(_offset, g.verts.Count); i < g.verts.Count; i++)
            {
                verts.Add(g.verts[i]);
                uvs.Add(g.uvs[i]);
                cols.Add(g.cols[i]);
            }
            CallPostFill(start, verts, uvs, cols);
        }
        // The offset serves one fill only; until the source reports another, the next fill starts
        // from 0.
        _offset = 0;
    }

    /// <summary>Mirrors the widget and every widget below it (through widget children only) as copies under parent.</summary>
    public static NUICopy? Copy(UIWidget? widget, SceneObject? parent)
    {
        if (widget == null || parent == null) return null;
        // A parent inside the copied tree would copy its own copies for ever.
        if (parent.transform == widget.transform || parent.transform.IsChildOf(widget.transform)) return null;
        var c = TkitExtend.AddWidget<NUICopy>(parent, widget.sceneObject.name)!;
        c.copy = widget;
        c.transform.localPosition = widget.transform.localPosition;
        c.transform.localScale = widget.transform.localScale;
        c.depth = widget.depth;
        var t = widget.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            // A child without a widget is skipped together with everything below it.
            var w = t.GetChild(i).GetComponent<UIWidget>();
            if (w != null) Copy(w, c.sceneObject);
        }
        return c;
    }
}
