/*
 * Draws the source widget's geometry once per unit, each time moved, turned, scaled and tinted by
 * that unit. The copy setter and OnInit hook OnCopyFill to the source, which records the buffer
 * offset and flags a redraw. OnFill builds one matrix per unit from the unit's values and, if
 * asked, the source's rotation and scale. Material, texture and shader come from the source.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A multi-widget whose every unit draws another widget's geometry under its own transform.</summary>
public class NUIMultiCopy : NUIMultiWidget
{
    [SavedField("mCopy")] protected UIWidget? _copy;
    [SavedField("mFollowRotation")] protected bool _followRotation;
    [SavedField("mFollowScale")] protected bool _followScale;
    protected int _offset;

    public bool followRotation { get => _followRotation; set => _followRotation = value; }
    public bool followScale { get => _followScale; set => _followScale = value; }

    public UIWidget? copy
    {
        get => _copy;
        set
        {
            // The widget can't be its own source, as OnFill would then read the geometry it is
            // meant to produce.
            if (value == this) return;
            if (WidgetSource.Follow(ref _copy, value, OnCopyFill) && _copy != null) enabled = true;
        }
    }

    protected override void OnInit()
    {
        WidgetSource.FollowOnce(_copy, OnCopyFill);
    }

    protected override void OnDestroyed()
    {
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
        // Flags a redraw on each update, so changes to the source's transform are picked up too;
        // without a source the widget disables itself until the setter enables it.
        if (_copy != null) mChanged = true;
        else enabled = false;
    }

    protected override void OnFrame()
    {
        // Joins a panel again when it left one (the widget's own step does not run).
        if (panel == null && isActiveAndEnabled) CreatePanel();
    }

    public override Material? material { get => _copy != null ? _copy.material : null; set => base.material = value; }
    public override Texture? mainTexture { get => _copy != null ? _copy.mainTexture : null; set => base.mainTexture = value; }
    public override Shader? shader { get => _copy != null ? _copy.shader : null; set => base.shader = value; }

    /// <summary>a / b per component (0 where b is 0); (1, 1, 1) for equal scales.</summary>
    public static Vector3 ScaleR(Vector3 a, Vector3 b)
    {
        // Equal scales return early, so two zero scales give (1, 1, 1) and not zeros. Otherwise
        // (2, 4, 1) over (1, 0, 2) gives (2, 0, 0.5).
        if (a == b) return Vector3.one;
        return new Vector3(b.x == 0f ? 0f : a.x / b.x, b.y == 0f ? 0f : a.y / b.y, b.z == 0f ? 0f : a.z / b.z);
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null || _copy == null || !_copy.geometry.hasVertices || _units.Count == 0) return;
        int start = verts.Count;
        var g = _copy.geometry;
        var r = _followRotation ? -_copy.transform.eulerAngles : Vector3.zero;
        // Dividing by this widget's own scale cancels it out: with the source at 2 and this widget
        // at 4, k is 0.5, and 0.5 times 4 shows the unit at 2.
        var k = ScaleR(_copy.transform.lossyScale, transform.lossyScale);
        // An all-zero ratio would collapse each unit to a point, so the unit's own scale is used
        // alone.
        bool scaled = _followScale && k != Vector3.zero;
        foreach (var u in _units)
        {
            if (u == null) continue;
            var s = scaled ? Vector3.Scale(u.scale, k) : u.scale;
            // Each vertex is scaled, then rotated, then moved. With followRotation off, r is zero
            // and only the unit's own angle turns it.
            var m = Matrix4x4.TRS(u.pos, Quaternion.Euler(r.x, r.y, r.z - u.rotate), s);
            // Every unit repeats the same range: 3 units over 8 vertices with offset 4 add 12
            // vertices. The offset is kept for later fills until the source reports a new one.
            for (int i = Math.Min(_offset, g.verts.Count); i < g.verts.Count; i++)
            {
                verts.Add(m.MultiplyPoint3x4(g.verts[i]));
                uvs.Add(g.uvs[i]);
                cols.Add((Color)g.cols[i] * u.color);
            }
        }
        // Runs once for all units, with start marking the first vertex added by this fill.
        CallPostFill(start, verts, uvs, cols);
    }
}
