/*
 * Turns one value per corner into mesh corners around the rectangle's centre and maps the sprite's
 * texture onto them. The sprite is looked up by name and kept; the lookup runs again when the
 * atlas or name is set, on enable, and when the atlas notifies its holders. OnEnable registers the
 * chart with the atlas and OnDisable removes it. Count, value and stretch changes redo only the
 * vertices, while a new atlas or name dirties everything.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A radar chart: a polygon of <see cref="count"/> corners spread clockwise from the top of its
/// rectangle, each pulled toward the centre by its value in 0..1, filled with an atlas sprite.
/// </summary>
public class UIChart : MaskableGraphic, IAtlasHolder, IAssetApplySpecify, ILayoutElement
{
    [SavedField("mAtlas")] UIAtlas? _atlas;
    [SavedField("mSpriteName")] string? _spriteName;
    [SavedField("mCount")] int _count = 3;
    [SavedField("mValues")] float[]? _values;
    [SavedField("mStretchUV")] bool _stretchUV;
    Sprite? _sprite;

    public UIAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            if (_atlas != null) _atlas.UnRegister(this);
            _atlas = value;
            // An inactive chart is left out here; OnEnable registers it later.
            if (_atlas != null && isActiveAndEnabled) _atlas.Register(this);
            UpdateAtlasSprite();
            SetAllDirty();
        }
    }

    public string? spriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            UpdateAtlasSprite();
            SetAllDirty();
        }
    }

    public Sprite? sprite => _sprite;

    public void UpdateAtlasSprite() => _sprite = _atlas != null ? _atlas.GetSprite(_spriteName) : null;

    /// <summary>Corners, at least 3.</summary>
    public int count
    {
        get => _count;
        set
        {
            value = Math.Max(3, value);
            if (_count == value) return;
            _count = value;
            SetVerticesDirty();
        }
    }

    public bool stretchUV
    {
        get => _stretchUV;
        set
        {
            if (_stretchUV == value) return;
            _stretchUV = value;
            SetVerticesDirty();
        }
    }

    /// <summary>One value per corner; grown or cut to <see cref="count"/>, new corners at 1 (a full polygon).</summary>
    public float[] values
    {
        // Hands out the stored array itself, so writing into it changes the chart without marking
        // the vertices dirty; SetValue does both. Going from 3 corners to 5 keeps the three values
        // and appends 1, 1.
        get
        {
            if (_values == null || _values.Length != _count)
            {
                int old = _values?.Length ?? 0;
                Array.Resize(ref _values, _count);
                for (int i = old; i < _count; i++) _values[i] = 1f;
            }
            return _values;
        }
    }

    /// <summary>Stores the values (missing corners 0), each clamped to 0..1.</summary>
    public void SetValues(float[]? v)
    {
        if (v == null) return;
        // A fresh array keeps the caller's later edits out of the chart. With 5 corners, { 0.5, 2
        // } is stored as 0.5, 1, 0, 0, 0; surplus input is ignored.
        var stored = new float[_count];
        for (int i = 0; i < _count && i < v.Length; i++) stored[i] = Math.Clamp(v[i], 0f, 1f);
        _values = stored;
        SetVerticesDirty();
    }

    public void SetValue(int idx, float value)
    {
        if (idx < 0 || idx >= _count) return;
        var v = values;
        value = Math.Clamp(value, 0f, 1f);
        if (v[idx] == value) return;
        v[idx] = value;
        SetVerticesDirty();
    }

    public float GetValue(int idx) => idx >= 0 && idx < _count ? values[idx] : 0f;

    public override Texture mainTexture => (_sprite != null ? _sprite.texture : null)!;

    public override void SetNativeSize()
    {
        if (_sprite == null) return;
        float f = _sprite.pixelsPerUnit / referencePixelsPerUnit;
        var rt = rectTransform;
        // With both anchors at one point, sizeDelta is the size itself rather than an offset from
        // the parent's size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_sprite.rect.width / f, _sprite.rect.height / f);
        SetAllDirty();
    }

    protected override void OnEnable()
    {
        // Looks the sprite up afresh, since an unregistered chart gets no notice of an atlas
        // replacement while disabled.
        UpdateAtlasSprite();
        base.OnEnable();
        if (_atlas != null) _atlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_atlas != null) _atlas.UnRegister(this);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_count < 3 || _sprite == null) return;
        var v = values;     // read through the resizing getter: an editor-set array may be short
        var r = GetPixelAdjustedRect();
        var c = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        float radius = MathF.Min(r.width, r.height) / 2f;
        var o = _sprite.outerUV;
        // Centre of the sprite's UV cell, whose x, y are the minimum and z, w the maximum; ru is
        // half its shorter UV side, so the sampled circle stays inside the cell.
        var cu = new Vector2(o.x + (o.z - o.x) / 2f, o.y + (o.w - o.y) / 2f);
        float ru = MathF.Min((o.z - o.x) / 2f, (o.w - o.y) / 2f);
        Color32 col = color;
        for (int i = 0; i < _count; i++)
        {
            // Sine drives x and cosine y, so corner 0 points up and the rest follow clockwise:
            // with 4 corners, corner 1 is at a quarter turn, pointing right.
            float a = 2f * MathF.PI * i / _count;
            float s = MathF.Sin(a), co = MathF.Cos(a);
            // Stretched, a corner samples the full UV circle whatever its value, so the picture
            // shrinks with it; otherwise the UV moves inward as well and the picture is cropped.
            float e = _stretchUV ? ru : ru * v[i];
            vh.AddVert(new Vector3(c.x + s * radius * v[i], c.y + co * radius * v[i], 0f), col, new Vector2(cu.x + s * e, cu.y + co * e));
        }
        if (_count == 3) vh.AddTriangle(0, 1, 2);
        else if (_count == 4)
        {
            // Corners 0 and 2 lie on the vertical line through the centre, so splitting there
            // keeps the shape right without a centre vertex.
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
        }
        else
        {
            // The centre goes in after the corners and so has index _count. For 5 corners the fan
            // is (5,0,1) to (5,3,4), and the last triangle (5,4,0) closes it.
            vh.AddVert(new Vector3(c.x, c.y, 0f), col, cu);
            for (int i = 1; i < _count; i++) vh.AddTriangle(_count, i - 1, i);
            vh.AddTriangle(_count, _count - 1, 0);
        }
    }

    // ---- layout element ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => _sprite != null ? _sprite.rect.width / _sprite.pixelsPerUnit : 0f;
    public float preferredHeight => _sprite != null ? _sprite.rect.height / _sprite.pixelsPerUnit : 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => _atlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
