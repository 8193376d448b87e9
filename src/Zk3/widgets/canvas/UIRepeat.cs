/*
 * Draws a run of equally sized quads whose sprites are looked up by name in one atlas. The layout
 * and count setters store a value and call SetVerticesDirty, which resizes the rectangle for rows
 * and columns; OnPopulateMesh then splits the slots into three index ranges, and Slots and Corner
 * place one quad per index. The sprite fields are a cache that OnEnable fills before registering
 * with the atlas and OnDisable empties after unregistering. The setters keep count plus extend
 * within total, so total has to be set before the other two.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A row, column or arc of equal icon slots from one atlas: the first <see cref="count"/> show the
/// front sprite, the last <see cref="extend"/> the extend sprite and the rest the back sprite.
/// </summary>
public class UIRepeat : MaskableGraphic, IAtlasHolder, IAssetApplySpecify
{
    [SavedField("mAtlas")] UIAtlas? _atlas;
    [SavedField("mFrontSpriteName")] string? _frontSpriteName;
    [SavedField("mExtendSpriteName")] string? _extendSpriteName;
    [SavedField("mBackSpriteName")] string? _backSpriteName;
    [SavedField("mBackColor")] Color _backColor = Color.white;
    [SavedField("mFrontColor")] Color _frontColor = Color.white;
    [SavedField("mExtendColor")] Color _extendColor = Color.white;
    [SavedField("mLayout")] int _layout;
    [SavedField("mSize")] Vector2 _size;
    [SavedField("mPadding")] float _padding;
    [SavedField("mCount")] int _count;
    [SavedField("mExtend")] int _extend;
    [SavedField("mTotal")] int _total = 1;
    Sprite? _frontSprite, _extendSprite, _backSprite;

    public UIAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            if (_atlas != null) _atlas.UnRegister(this);
            _atlas = value;
            // While inactive the widget only stores the atlas; OnEnable registers it later,
            // matching the UnRegister in OnDisable.
            if (_atlas != null && isActiveAndEnabled) _atlas.Register(this);
            UpdateAtlasSprite();
            SetAllDirty();
        }
    }

    public void UpdateAtlasSprite()
    {
        _frontSprite = Find(_frontSpriteName);
        _extendSprite = Find(_extendSpriteName);
        _backSprite = Find(_backSpriteName);
    }

    /// <summary>
    /// Without an atlas the result is null, and OnPopulateMesh then leaves that sprite's slots
    /// empty.
    /// </summary>
    Sprite? Find(string? name) => _atlas != null ? _atlas.GetSprite(name) : null;

    public string? frontSpriteName { get => _frontSpriteName; set { if (_frontSpriteName == value) return; _frontSpriteName = value; _frontSprite = Find(value); SetVerticesDirty(); } }
    public string? backSpriteName { get => _backSpriteName; set { if (_backSpriteName == value) return; _backSpriteName = value; _backSprite = Find(value); SetVerticesDirty(); } }
    public string? extendSpriteName { get => _extendSpriteName; set { if (_extendSpriteName == value) return; _extendSpriteName = value; _extendSprite = Find(value); SetVerticesDirty(); } }

    public Color frontColor { get => _frontColor; set { _frontColor = value; SetVerticesDirty(); } }
    public Color backColor { get => _backColor; set { _backColor = value; SetVerticesDirty(); } }
    public Color extendColor { get => _extendColor; set { _extendColor = value; SetVerticesDirty(); } }

    /// <summary>0 horizontal, 1 vertical, 2 arc of 90 degrees, 3 arc of 180, 4 full circle.</summary>
    public int layout { get => _layout; set { if (_layout == value) return; _layout = value; SetVerticesDirty(); } }

    /// <summary>Gap between icons in a row or column; start angle in degrees on an arc.</summary>
    public float padding { get => _padding; set { if (_padding == value) return; _padding = value; SetVerticesDirty(); } }

    public Vector2 size { get => _size; set { if (_size == value) return; _size = value; SetVerticesDirty(); } }

    public int count
    {
        get => _count;
        set
        {
            // Front slots may only take what the extend slots leave: with total 5 and extend 2, a
            // request for 4 becomes 3. The inner Max keeps the upper bound from going below 0,
            // where Clamp would throw.
            value = Math.Clamp(value, 0, Math.Max(0, _total - _extend));
            if (_count == value) return;
            _count = value;
            SetVerticesDirty();
        }
    }

    public int extend
    {
        get => _extend;
        set
        {
            // The mirror of the count rule: with total 5 and count 4, a request for 3 becomes 1.
            value = Math.Clamp(value, 0, Math.Max(0, _total - _count));
            if (_extend == value) return;
            _extend = value;
            SetVerticesDirty();
        }
    }

    /// <summary>All slots, at least 0; a new total drops the extend slots and cuts the front ones.</summary>
    public int total
    {
        get => _total;
        set
        {
            value = Math.Max(0, value);
            if (_total == value) return;
            // Callers that want extend slots must set them again after this. Going from total 5,
            // count 4 and extend 1 to a total of 3 leaves count 3 and extend 0.
            _extend = 0;
            if (_count > value) _count = value;
            _total = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// The first sprite found, in the order front, back, extend, decides the texture of the whole
    /// mesh. OnPopulateMesh compares the other sprites with it and leaves out those on a different
    /// texture.
    /// </summary>
    public override Texture mainTexture
    {
        get
        {
            if (_frontSprite != null) return _frontSprite.texture;
            if (_backSprite != null) return _backSprite.texture;
            if (_extendSprite != null) return _extendSprite.texture;
            return null!;
        }
    }

    public override void SetVerticesDirty()
    {
        // Rows and columns size their rectangle to the icons.
        if (_layout is 0 or 1)
        {
            // Gaps lie only between slots, so four slots of width 20 with padding 5 need 4 * 20 +
            // 3 * 5 = 95. The test for two slots keeps a total of 0 from adding a negative gap.
            float pad = _total >= 2 ? _padding * (_total - 1) : 0f;
            var rt = rectTransform;
            if (rt != null)
                rt.sizeDelta = _layout == 0 ? new Vector2(_size.x * _total + pad, _size.y) : new Vector2(_size.x, _size.y * _total + pad);
        }
        base.SetVerticesDirty();
    }

    public override void SetNativeSize()
    {
        if (_frontSprite == null && _backSprite == null && _extendSprite == null) return;
        var rt = rectTransform;
        // With both anchors at one point, the size delta is the full size and no longer a
        // difference from the parent's size.
        rt.anchorMax = rt.anchorMin;
        // Width and height are minimised separately, so sprites of 20 by 30 and 24 by 16 give
        // slots of 20 by 16.
        float w = float.MaxValue, h = float.MaxValue;
        foreach (var s in new[] { _frontSprite, _backSprite, _extendSprite })
        {
            if (s == null) continue;
            w = MathF.Min(w, s.rect.width);
            h = MathF.Min(h, s.rect.height);
        }
        _size = new Vector2(w, h);
        SetAllDirty();
    }

    protected override void OnEnable()
    {
        UpdateAtlasSprite();
        base.OnEnable();
        if (_atlas != null) _atlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_atlas != null) _atlas.UnRegister(this);
        _frontSprite = _extendSprite = _backSprite = null;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_total <= 0 || (_frontSprite == null && _backSprite == null && _extendSprite == null)) return;
        if (_layout is < 0 or > 4) return;
        var r = GetPixelAdjustedRect();
        var c = color;
        var main = mainTexture;
        // The ranges meet without overlap: total 5, count 2 and extend 1 give front slots 0 and 1,
        // back slots 2 and 3, and extend slot 4.
        if (_frontSprite != null && _count > 0)
            Slots(vh, r, 0, _count, _frontColor * c, _frontSprite.outerUV);
        if (_backSprite != null && _count + _extend < _total && _backSprite.texture == main)
            Slots(vh, r, _count, _total - _extend, _backColor * c, _backSprite.outerUV);
        // Saved fields do not pass through the setters, so count and extend can overlap here. Max
        // lets the front slots win: total 5, count 4 and extend 3 draw the extend sprite at slot 4
        // only.
        if (_extendSprite != null && _extend > 0 && _count < _total && _extendSprite.texture == main)
            Slots(vh, r, Math.Max(_count, _total - _extend), _total, _extendColor * c, _extendSprite.outerUV);
    }

    void Slots(VertexHelper vh, Rect r, int from, int to, Color color, Vector4 uv)
    {
        for (int i = from; i < to; i++)
        {
            var p = Corner(r, i);
            vh.AddQuad(p, p + _size, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w), color);
        }
    }

    /// <summary>
    /// Returns the minimum corner of slot i, to which Slots adds the size. Columns therefore fill
    /// upwards from the bottom of the rectangle.
    /// </summary>
    Vector2 Corner(Rect r, int i)
    {
        switch (_layout)
        {
            case 0: return new Vector2(r.x + i * (_size.x + _padding), r.y);
            case 1: return new Vector2(r.x, r.y + i * (_size.y + _padding));
            default:
            {
                float sweep = _layout == 2 ? MathF.PI / 2f : _layout == 3 ? MathF.PI : 2f * MathF.PI;
                // Angle 0 points up and angles grow clockwise, since sine feeds x and cosine y.
                // Dividing by total keeps the last slot of a full circle off the first: four slots
                // with padding 0 stand at 0, 90, 180 and 270 degrees.
                float a = _padding * MathF.PI / 180f + i * sweep / _total;
                float radius = MathF.Min(r.width, r.height) / 2f;
                return r.center + radius * new Vector2(MathF.Sin(a), MathF.Cos(a));
            }
        }
    }

    public string assetFieldName => "mAtlas";

    /// <summary>
    /// The atlas is assigned through its property so that registration and sprites follow. The
    /// material is tried only when the atlas call returns false.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => _atlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
