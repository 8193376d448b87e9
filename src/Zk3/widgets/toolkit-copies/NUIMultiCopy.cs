using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A multi-widget whose every unit draws another widget's geometry under its own transform.</summary>
public class NUIMultiCopy : NUIMultiWidget
{
    [SavedField] protected UIWidget? mCopy;
    [SavedField] protected bool mFollowRotation;
    [SavedField] protected bool mFollowScale;
    protected int mOffset;

    public bool followRotation { get => mFollowRotation; set => mFollowRotation = value; }
    public bool followScale { get => mFollowScale; set => mFollowScale = value; }

    public UIWidget? copy
    {
        get => mCopy;
        set
        {
            if (value == this) return;
            if (WidgetSource.Follow(ref mCopy, value, OnCopyFill) && mCopy != null) enabled = true;
        }
    }

    protected override void OnInit()
    {
        WidgetSource.FollowOnce(mCopy, OnCopyFill);
    }

    protected override void OnDestroyed()
    {
        copy = null;
        base.OnDestroyed();
    }

    void OnCopyFill(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        mOffset = bufferOffset;
        mChanged = true;
    }

    public override void OnUpdate()
    {
        if (mCopy != null) mChanged = true;
        else enabled = false;
    }

    protected override void OnFrame()
    {
        // Joins a panel again when it left one (the widget's own step does not run).
        if (panel == null && isActiveAndEnabled) CreatePanel();
    }

    public override Material? material { get => mCopy != null ? mCopy.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => mCopy != null ? mCopy.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => mCopy != null ? mCopy.shader : null; set => base.shader = value; }

    /// <summary>a / b per component (0 where b is 0); (1, 1, 1) for equal scales.</summary>
    public static Vector3 ScaleR(Vector3 a, Vector3 b)
    {
        if (a == b) return Vector3.one;
        return new Vector3(b.x == 0f ? 0f : a.x / b.x, b.y == 0f ? 0f : a.y / b.y, b.z == 0f ? 0f : a.z / b.z);
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null || mCopy == null || !mCopy.geometry.hasVertices || mUnits.Count == 0) return;
        int start = verts.Count;
        var g = mCopy.geometry;
        var r = mFollowRotation ? -mCopy.transform.eulerAngles : Vector3.zero;
        var k = ScaleR(mCopy.transform.lossyScale, transform.lossyScale);
        bool scaled = mFollowScale && k != Vector3.zero;
        foreach (var u in mUnits)
        {
            if (u == null) continue;
            var s = scaled ? Vector3.Scale(u.scale, k) : u.scale;
            var m = Matrix4x4.TRS(u.pos, Quaternion.Euler(r.x, r.y, r.z - u.rotate), s);
            for (int i = Math.Min(mOffset, g.verts.Count); i < g.verts.Count; i++)
            {
                verts.Add(m.MultiplyPoint3x4(g.verts[i]));
                uvs.Add(g.uvs[i]);
                cols.Add((Color)g.cols[i] * u.color);
            }
        }
        CallPostFill(start, verts, uvs, cols);
    }
}
