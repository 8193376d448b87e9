/*
 * Lays slots out along one axis and emits one quad for each. The setters only store a value and
 * call Flags; OnUpdate then runs UpdateUVs, which turns the atlas records into a shared scale, a
 * slot step, quad sizes and texture rectangles. OnFill reads nothing but those cached results, so
 * it depends on UpdateUVs having run since the last change. The count setters keep Count plus
 * ExtendCount within TotalCount, which stops the three index ranges in OnFill from overlapping.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// A row (or column) of equal slots from one toolkit atlas: the first <see cref="Count"/> with the
/// front sprite, the last <see cref="ExtendCount"/> with the extend sprite, the rest with the back
/// sprite. All icons share one scale, the one at which the largest sprite fills the widget across.
/// </summary>
public class NUIRepeat : UIWidget, IAssetApplySpecify
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    [SavedField("mAtlas")] Orix.Engine.Toolkit.UIAtlas? _atlas;
    [SavedField("mBackSpriteName")] string _backSpriteName = "";
    [SavedField("mFrontSpriteName")] string _frontSpriteName = "";
    [SavedField("mExtendSpriteName")] string _extendSpriteName = "";
    [SavedField("mBackColor")] Color _backColor = Color.white;
    [SavedField("mFrontColor")] Color _frontColor = Color.white;
    [SavedField("mExtendColor")] Color _extendColor = Color.white;
    [SavedField("mArrangement")] Arrangement _arrangement = Arrangement.Horizontal;
    [SavedField("mCurCount")] int _curCount;
    [SavedField("mExtendCount")] int _extendCount;
    [SavedField("mTotalCount")] int _totalCount = 1;
    [SavedField("mSpacing")] float _spacing;
    bool _updateUV;
    Rect _backUV, _frontUV, _extendUV;
    /// <summary>
    /// _xv and _yv are the step from one slot to the next, one of them being zero. The other pairs
    /// are quad sizes in widget units: _sXV and _sYV for the front sprite, _bXV and _bYV for the
    /// back, _eXV and _eYV for the extend sprite.
    /// </summary>
    float _xv, _yv, _sXV, _sYV, _bXV, _bYV, _eXV, _eYV;

    void Flags()
    {
        // _updateUV asks OnUpdate for a new layout, while mChanged marks the geometry as stale.
        _updateUV = true;
        mChanged = true;
    }

    public Orix.Engine.Toolkit.UIAtlas? atlas
    {
        get => _atlas != null ? _atlas : null;
        set
        {
            if (_atlas == value) return;
            // The widget leaves its panel while the old atlas is still assigned, because material
            // and mainTexture are derived from the atlas and change with the next line.
            RemoveFromPanel();
            _atlas = value;
            Flags();
        }
    }

    public Arrangement arrangement { get => _arrangement; set { if (_arrangement != value) { _arrangement = value; Flags(); } } }
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Flags(); } } }
    public string backSpriteName { get => _backSpriteName; set { value ??= ""; if (_backSpriteName != value) { _backSpriteName = value; Flags(); } } }
    public string frontSpriteName { get => _frontSpriteName; set { value ??= ""; if (_frontSpriteName != value) { _frontSpriteName = value; Flags(); } } }
    public string extendSpriteName { get => _extendSpriteName; set { value ??= ""; if (_extendSpriteName != value) { _extendSpriteName = value; Flags(); } } }
    /// <summary>
    /// The colour setters do not compare with the old value, so assigning the same colour again
    /// still causes a rebuild.
    /// </summary>
    public Color backColor { get => _backColor; set { _backColor = value; Flags(); } }
    public Color frontColor { get => _frontColor; set { _frontColor = value; Flags(); } }
    public Color extendColor { get => _extendColor; set { _extendColor = value; Flags(); } }

    public int Count
    {
        get => _curCount;
        // With TotalCount 10 and ExtendCount 3, assigning 9 stores 7 and assigning -1 stores 0.
        // The inner Max keeps the upper bound from going below zero, where Math.Clamp would throw.
        set { int v = Math.Clamp(value, 0, Math.Max(0, _totalCount - _extendCount)); if (v != _curCount) { _curCount = v; Flags(); } }
    }

    public int ExtendCount
    {
        get => _extendCount;
        set { int v = Math.Clamp(value, 0, Math.Max(0, _totalCount - _curCount)); if (v != _extendCount) { _extendCount = v; Flags(); } }
    }

    public int TotalCount
    {
        get => _totalCount;
        set
        {
            int v = Math.Max(0, value);
            if (v == _totalCount) return;
            // A new total drops the extend slots and cuts Count to fit: going from 10 to 5 with
            // Count 7 and ExtendCount 3 leaves 5 and 0. Callers therefore set TotalCount first and
            // ExtendCount afterwards.
            _extendCount = 0;
            if (_curCount > v) _curCount = v;
            _totalCount = v;
            Flags();
        }
    }

    public void UVChange() => Flags();

    /// <summary>
    /// A material set on the widget itself wins over the atlas's one, whereas mainTexture looks
    /// only at the atlas.
    /// </summary>
    public override Material? material => _material != null ? _material : _atlas != null ? _atlas.spriteMaterial : null;

    public override Texture? mainTexture
    {
        get => _atlas != null && _atlas.spriteMaterial != null ? _atlas.spriteMaterial.mainTexture : null;
        set => base.mainTexture = value;
    }

    public override bool premultipliedAlpha => _atlas != null && _atlas.premultipliedAlpha;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        if (_atlas != null) Flags();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (mChanged || _updateUV) UpdateUVs();
    }

    static Rect Texel(UISpriteData? s) => s == null ? default : new Rect(s.x, s.y, s.width, s.height);

    /// <summary>Largest texel width and height among the named sprites (missing ones count as zero).</summary>
    (float w, float h, Rect back, Rect front, Rect extend) Sprites()
    {
        // Both callers return on a null _atlas before coming here, which the null-forgiving
        // operator relies on. Width and height are maximised separately, so sprites of 20 by 30
        // and 40 by 10 give 40 by 30.
        var back = _backSpriteName.Length > 0 ? Texel(_atlas!.GetSprite(_backSpriteName)) : default;
        var front = _frontSpriteName.Length > 0 ? Texel(_atlas!.GetSprite(_frontSpriteName)) : default;
        var extend = _extendSpriteName.Length > 0 ? Texel(_atlas!.GetSprite(_extendSpriteName)) : default;
        return (MathF.Max(back.width, MathF.Max(front.width, extend.width)), MathF.Max(back.height, MathF.Max(front.height, extend.height)), back, front, extend);
    }

    void UpdateUVs()
    {
        if (_atlas == null) return;
        // Cleared before the size check, so a widget with no usable sprite does not keep asking
        // for a layout through this flag.
        _updateUV = false;
        var (W, H, back, front, extend) = Sprites();
        // No sprite named or found: nothing to scale by, so the layout keeps its last values.
        if (W <= 0f || H <= 0f) return;
        float c;
        if (_arrangement == Arrangement.Horizontal)
        {
            // The height is kept and sets the scale; the width follows from it. If the largest
            // sprite is 20 by 40 and the height 80, c is 2; with Spacing 5 and TotalCount 3 the
            // step is 45 and the width 40 * 3 + 5 * 2 = 130.
            int h = Math.Max(minHeight, _height);
            height = h;
            _yv = 0f;
            c = h / H;
            _xv = _spacing + W * c;
            width = Math.Max(minWidth, (int)MathF.Round(W * c * _totalCount + _spacing * (_totalCount - 1), MidpointRounding.ToEven));
        }
        else
        {
            // The same with the axes swapped: the width is kept and sets the scale, and the height
            // follows from the slot count.
            int w = Math.Max(minWidth, _width);
            width = w;
            _xv = 0f;
            c = w / W;
            _yv = _spacing + H * c;
            height = Math.Max(minHeight, (int)MathF.Round(H * c * _totalCount + _spacing * (_totalCount - 1), MidpointRounding.ToEven));
        }
        // Sprites keep their own proportions at the shared scale, so one smaller than the largest
        // fills only the bottom-left part of its slot.
        _sXV = c * front.width; _sYV = c * front.height;
        if (_backSpriteName.Length > 0) { _bXV = c * back.width; _bYV = c * back.height; }
        if (_extendSpriteName.Length > 0) { _eXV = c * extend.width; _eYV = c * extend.height; }
        var tex = mainTexture;
        int tw = tex != null ? tex.width : 0, th = tex != null ? tex.height : 0;
        _backUV = UITools.ConvertToTexCoords(back, tw, th);
        _frontUV = UITools.ConvertToTexCoords(front, tw, th);
        _extendUV = UITools.ConvertToTexCoords(extend, tw, th);
        mChanged = true;
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_atlas == null) return;
        var (W, H, _, _, _) = Sprites();
        // Here the scale is one unit per texel: three slots 20 wide with Spacing 5 need 70. With
        // TotalCount 0 the spacing term turns negative for a positive Spacing, and the Max with
        // the minimum size below absorbs it.
        float run = (_arrangement == Arrangement.Horizontal ? W : H) * _totalCount + _spacing * (_totalCount - 1);
        if (_arrangement == Arrangement.Horizontal)
        {
            width = Math.Max(minWidth, (int)MathF.Round(run, MidpointRounding.ToEven));
            height = Math.Max(minHeight, (int)MathF.Round(H, MidpointRounding.ToEven));
        }
        else
        {
            width = Math.Max(minWidth, (int)MathF.Round(W, MidpointRounding.ToEven));
            height = Math.Max(minHeight, (int)MathF.Round(run, MidpointRounding.ToEven));
        }
    }

    protected override bool callsPostFill => true;

    Color32 GroupColor(Color c)
    {
        // The alpha is scaled before ApplyPMA, because premultiplying carries it into the colour
        // channels.
        c.a *= finalAlpha;
        return premultipliedAlpha ? UITools.ApplyPMA(c) : c;
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null) return;
        var d = drawingDimensions;
        int start = verts.Count;
        // Each range excludes its end. Count 3, ExtendCount 2 and TotalCount 10 give 0 to 3 for
        // the front, 3 to 8 for the back and 8 to 10 for the extend sprite; a range with equal
        // ends adds nothing.
        Group(verts, uvs, cols, d, 0, _curCount, _sXV, _sYV, _frontUV, GroupColor(_frontColor));
        Group(verts, uvs, cols, d, _curCount, _totalCount - _extendCount, _bXV, _bYV, _backUV, GroupColor(_backColor));
        Group(verts, uvs, cols, d, _totalCount - _extendCount, _totalCount, _eXV, _eYV, _extendUV, GroupColor(_extendColor));
        CallPostFill(start, verts, uvs, cols);
    }

    void Group(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 d, int from, int to, float w, float h, Rect uv, Color32 c)
    {
        for (int i = from; i < to; i++)
        {
            // Slots are placed from the bottom-left corner of the drawing area by index alone; its
            // far edges d.z and d.w play no part.
            float x = d.x + _xv * i, y = d.y + _yv * i;
            NUISpriteUV.Quad(verts, uvs, cols, x, y, x + w, y + h, uv.xMin, uv.yMin, uv.xMax, uv.yMax, c);
        }
    }

    public string assetFieldName => AssetLinkTkit.FIELD_TKIT_SPRITE;

    /// <summary>
    /// The material is tried only if the atlas call returns false. It is written through
    /// base.material, since this class overrides just the getter.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<Orix.Engine.Toolkit.UIAtlas>(field, AssetLinkTkit.FIELD_TKIT_SPRITE, ref from, to, () => atlas, a => atlas = a)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => base.material = m);
}
