namespace Orix.Engine.Toolkit;

/// <summary>Called after a widget filled its geometry: the widget, where its vertices start, and the three lists.</summary>
public delegate void OnPostFillCallback(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols);

/// <summary>
/// The base widget: a rectangle with depth, pivot, size and colour that fills quads into its
/// geometry buffer when changed. Its panel batches the geometry into draw calls.
/// </summary>
public class UIWidget : UIRect
{
    static readonly Vector2[] s_pivotOffsets =
    {
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
    };

    [SavedField("mColor")] protected Color _color = Color.white;
    [SavedField("mPivot")] protected UIPivot _pivot = UIPivot.Center;
    [SavedField("mWidth")] protected int _width = 100;
    [SavedField("mHeight")] protected int _height = 100;
    [SavedField("mDepth")] protected int _depth;
    [SavedField("mMaterial")] protected Material? _material;

    /// <summary>Orders widgets of equal depth and different materials: larger first.</summary>
    public int secondDepth;

    /// <summary>Receives press, click, drag and the other pointer notifications (the widget acts as a collider).</summary>
    public bool boxCollider;

    /// <summary>The part of the rectangle drawn, (x0, y0, x1, y1) as fractions of it; (0, 0, 1, 1) draws all of it.</summary>
    [SavedField("mDrawRegion")] protected Vector4 _drawRegion = new(0f, 0f, 1f, 1f);

    public readonly UIGeometry geometry = new();
    public OnPostFillCallback? onPostFill;

    [NotSaved] public UIPanel? panel;
    [NotSaved] public UIDrawCall? drawCall;
    internal int _drawCallOffset = -1;
    internal int _drawCallVertexCount;
    internal long _changedRound; // the panel's round of changed widgets this one was listed in

    bool _changed = true;

    /// <summary>Set when the widget needs a new fill; setting it tells the panel it has work.</summary>
    protected bool mChanged
    {
        get => _changed;
        set { _changed = value; if (value) panel?.WidgetChanged(this); }
    }
    bool _matrixKnown;
    Matrix4x4 _localToPanel;
    readonly Vector3[] _corners = new Vector3[4];
    Remembered<float> _seenAlpha;

    static readonly List<UIWidget> s_orphans = new();

    /// <summary>Widgets that left their panel while live find one again.</summary>
    internal static void AdoptOrphans()
    {
        if (s_orphans.Count == 0) return;
        var list = s_orphans.ToArray();
        s_orphans.Clear();
        foreach (var w in list)
            if (w != null && w.panel == null && w.isActiveAndEnabled) w.CreatePanel();
    }

    public virtual int minWidth => 2;
    public virtual int minHeight => 2;

    public UIPivot pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkAsChanged(); } }
    }

    /// <summary>The pivot as a fraction of the size, x from the left and y from the bottom.</summary>
    public Vector2 pivotOffset => s_pivotOffsets[(int)_pivot];

    public static Vector2 GetPivotOffset(UIPivot pivot) => s_pivotOffsets[(int)pivot];

    public int width
    {
        get => _width;
        set { int v = Math.Max(value, minWidth); if (v != _width) { _width = v; MarkAsChanged(); } }
    }

    public int height
    {
        get => _height;
        set { int v = Math.Max(value, minHeight); if (v != _height) { _height = v; MarkAsChanged(); } }
    }

    public void SetDimensions(int w, int h) { width = w; height = h; }

    public int depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            if (panel != null) panel.MarkAsChanged(PanelChange.All);
            MarkAsChanged();
        }
    }

    public Color color
    {
        get => _color;
        set { if (_color != value) { _color = value; MarkAsChanged(); } }
    }

    public override float alpha
    {
        get => _color.a;
        set { if (_color.a != value) { _color.a = value; MarkAsChanged(); } }
    }

    /// <summary>Own alpha times the panel's final alpha.</summary>
    public float finalAlpha => CalculateFinalAlpha();

    public override float CalculateFinalAlpha() => panel != null ? _color.a * panel.finalAlpha : _color.a;

    public virtual Material? material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            RemoveFromPanel();
            _material = value;
            MarkAsChanged();
        }
    }

    public virtual Texture? mainTexture
    {
        get => _material != null ? _material.mainTexture : null;
        set => throw new NotSupportedException($"{GetType().Name} has no own texture; set its material instead");
    }

    public virtual Shader? shader
    {
        get => _material != null ? _material.shader : null;
        set => throw new NotSupportedException($"{GetType().Name} has no own shader; set its material instead");
    }

    public virtual bool premultipliedAlpha => false;

    public Vector4 drawRegion
    {
        get => _drawRegion;
        set
        {
            var v = new Vector4(EngineMath.Clamp01(value.x), EngineMath.Clamp01(value.y), EngineMath.Clamp01(value.z), EngineMath.Clamp01(value.w));
            if (_drawRegion != v) { _drawRegion = v; MarkAsChanged(); }
        }
    }

    /// <summary>The rectangle drawn, (x0, y0, x1, y1) in local space, narrowed by the draw region.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.x * _width, y0 = -p.y * _height;
            return ApplyDrawRegion(new Vector4(x0, y0, x0 + _width, y0 + _height));
        }
    }

    /// <summary>Narrows (x0, y0, x1, y1) to the draw region.</summary>
    protected Vector4 ApplyDrawRegion(Vector4 d)
    {
        var r = _drawRegion;
        if (r.x == 0f && r.y == 0f && r.z == 1f && r.w == 1f) return d;
        float w = d.z - d.x, h = d.w - d.y;
        return new Vector4(d.x + w * r.x, d.y + h * r.y, d.x + w * r.z, d.y + h * r.w);
    }

    /// <summary>
    /// True for widgets that call their post-fill callbacks themselves (with the vertex count at
    /// entry), or decide not to; the rebuild then leaves the call to them.
    /// </summary>
    protected virtual bool callsPostFill => false;

    /// <summary>Runs the post-fill callbacks over the vertices from <paramref name="start"/> on.</summary>
    protected void CallPostFill(int start, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) =>
        onPostFill?.Invoke(this, start, verts, uvs, cols);

    public override Vector3[] localCorners
    {
        get
        {
            var p = pivotOffset;
            float x0 = -p.x * _width, y0 = -p.y * _height, x1 = x0 + _width, y1 = y0 + _height;
            return new[] { new Vector3(x0, y0, 0f), new Vector3(x0, y1, 0f), new Vector3(x1, y1, 0f), new Vector3(x1, y0, 0f) };
        }
    }

    public override Vector3[] worldCorners
    {
        get
        {
            var c = localCorners;
            var t = transform;
            for (int i = 0; i < 4; i++) c[i] = t.TransformPoint(c[i]);
            return c;
        }
    }

    public bool hasVertices => geometry.hasVertices;

    /// <summary>True when its draw call holds this widget alone.</summary>
    public bool isOnlyWidgetInDrawCall => drawCall != null && drawCall.widgetCount == 1;

    /// <summary>Asks for a new fill in the next rebuild.</summary>
    public virtual void MarkAsChanged()
    {
        // The panel's next rebuild refills every widget marked changed.
        mChanged = true;
    }

    /// <summary>Marks this widget and every widget below it.</summary>
    public void MarkAsChangedIncludingChildren()
    {
        foreach (var w in GetComponentsInChildren<UIWidget>(true)) w.MarkAsChanged();
    }

    public bool isChanged => mChanged;

    // Life cycle.

    protected override void OnEnable()
    {
        mChanged = true;
        _matrixKnown = false;
        JoinParentRect();
        OnInit();
    }

    /// <summary>Enabling step: joins the panel above it (made when there is none).</summary>
    protected virtual void OnInit()
    {
        RemoveFromPanel();
        CreatePanel();
    }

    protected override void OnStart()
    {
        UpdateAnchors();
        OnWidgetStart();
    }

    protected virtual void OnWidgetStart() { }

    protected override void OnDisable()
    {
        LeaveParentRect();
        RemoveFromPanel();
    }

    protected override void OnDestroyed()
    {
        LeaveParentRect();
        RemoveFromPanel();
    }

    /// <summary>Per-frame step, run by the panel before it rebuilds.</summary>
    public virtual void OnUpdate() { }

    static readonly Dictionary<Type, bool> s_updates = new();

    /// <summary>Whether this widget's kind has a per-frame step of its own, which its panel then runs every frame.</summary>
    internal bool hasOwnUpdate
    {
        get
        {
            var type = GetType();
            if (!s_updates.TryGetValue(type, out bool own))
                s_updates[type] = own = type.GetMethod(nameof(OnUpdate), Type.EmptyTypes)!.DeclaringType != typeof(UIWidget);
            return own;
        }
    }

    public virtual void MakePixelPerfect()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(MathF.Round(p.x), MathF.Round(p.y), p.z);
        var s = transform.localScale;
        transform.localScale = new Vector3(MathF.Round(s.x) == 0 ? s.x : MathF.Round(s.x), MathF.Round(s.y) == 0 ? s.y : MathF.Round(s.y), 1f);
    }

    /// <summary>Finds the panel above this widget, or makes one on the top object, and joins it.</summary>
    public UIPanel? CreatePanel()
    {
        if (panel != null || !isActiveAndEnabled) return panel;
        var found = UIPanel.Find(transform, true);
        if (found != null) found.AddWidget(this);
        return panel;
    }

    /// <summary>Leaves the panel so that the next rebuild places it again.</summary>
    public void RemoveFromPanel()
    {
        if (panel != null) panel.RemoveWidget(this);
        // A live widget taken out of its panel joins one again before the next rebuild.
        if (isActiveAndEnabled && !s_orphans.Contains(this)) s_orphans.Add(this);
        panel = null;
        drawCall = null;
        _drawCallOffset = -1;
        _matrixKnown = false;
    }

    /// <summary>Panel-relative layer test: a widget on another layer than its panel is moved to the panel's layer.</summary>
    public void CheckLayer()
    {
        if (panel != null && panel.sceneObject.layer != sceneObject.layer) sceneObject.layer = panel.sceneObject.layer;
    }

    protected override void OnAnchor(float left, float bottom, float right, float top)
    {
        var p = pivotOffset;
        int w = Math.Max(minWidth, (int)MathF.Round(right - left));
        int h = Math.Max(minHeight, (int)MathF.Round(top - bottom));
        var lp = transform.localPosition;
        var s = transform.localScale;
        transform.localPosition = new Vector3(left + p.x * w * s.x, bottom + p.y * h * s.y, lp.z);
        width = w;
        height = h;
    }

    /// <summary>Fills quads (four corners each) in local space.</summary>
    public virtual void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) { }

    /// <summary>The fill colour: colour with final alpha, premultiplied when the texture is.</summary>
    protected Color32 DrawingColor()
    {
        var c = _color;
        c.a = finalAlpha;
        return premultipliedAlpha ? UITools.ApplyPMA(c) : c;
    }

    /// <summary>
    /// Refills when changed and moves the geometry into panel space when the widget moved.
    /// Answers true when the panel-space geometry is new.
    /// </summary>
    internal bool UpdateGeometry(UIPanel owner, bool forceTransform)
    {
        float a = finalAlpha;
        if (_seenAlpha.Changed(a)) _changed = true;
        bool filled = false;
        if (_changed)
        {
            _changed = false;
            geometry.Clear();
            OnFill(geometry.verts, geometry.uvs, geometry.cols);
            if (!callsPostFill) onPostFill?.Invoke(this, 0, geometry.verts, geometry.uvs, geometry.cols);
            filled = true;
        }
        var t = transform;
        if (!filled && !forceTransform && _matrixKnown && !t.hasChanged) return false;
        t.hasChanged = false;
        var m = owner.worldToLocal * t.localToWorldMatrix;
        if (!filled && _matrixKnown && m == _localToPanel) return false;
        _localToPanel = m;
        _matrixKnown = true;
        geometry.ApplyTransform(m);
        return true;
    }
}
