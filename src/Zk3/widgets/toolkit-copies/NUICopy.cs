using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A widget that draws again what another widget filled last (in this widget's space).</summary>
public class NUICopy : UIWidget
{
    [SavedField] protected UIWidget? mCopy;
    protected int offset;

    public UIWidget? copy
    {
        get => mCopy;
        set
        {
            if (WidgetSource.Follow(ref mCopy, value, OnCopyFill) && mCopy != null) enabled = true;
        }
    }

    protected override void OnInit()
    {
        WidgetSource.FollowOnce(mCopy, OnCopyFill);
        base.OnInit();
    }

    protected override void OnDestroyed()
    {
        copy = null;
        base.OnDestroyed();
    }

    void OnCopyFill(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        offset = bufferOffset;
        mChanged = true;
    }

    public override void OnUpdate()
    {
        if (mCopy == null) { enabled = false; return; }
        if (mCopy.panel != null)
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

    public override Material? material { get => mCopy != null ? mCopy.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => mCopy != null ? mCopy.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => mCopy != null ? mCopy.shader : null; set => base.shader = value; }

    // The hook runs only when something was copied in.
    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture != null && mCopy != null && mCopy.geometry.hasVertices)
        {
            int start = verts.Count;
            var g = mCopy.geometry;
            for (int i = Math.Min(offset, g.verts.Count); i < g.verts.Count; i++)
            {
                verts.Add(g.verts[i]);
                uvs.Add(g.uvs[i]);
                cols.Add(g.cols[i]);
            }
            CallPostFill(start, verts, uvs, cols);
        }
        offset = 0;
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
            var w = t.GetChild(i).GetComponent<UIWidget>();
            if (w != null) Copy(w, c.sceneObject);
        }
        return c;
    }
}
