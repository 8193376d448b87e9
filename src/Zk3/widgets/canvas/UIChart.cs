using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A radar chart: a polygon of <see cref="count"/> corners spread clockwise from the top of its
/// rectangle, each pulled toward the centre by its value in 0..1, filled with an atlas sprite.
/// </summary>
public class UIChart : MaskableGraphic, IAtlasHolder, IAssetApplySpecify, ILayoutElement
{
    [SavedField] UIAtlas? mAtlas;
    [SavedField] string? mSpriteName;
    [SavedField] int mCount = 3;
    [SavedField] float[]? mValues;
    [SavedField] bool mStretchUV;
    Sprite? mSprite;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (mAtlas == value) return;
            if (mAtlas != null) mAtlas.UnRegister(this);
            mAtlas = value;
            if (mAtlas != null && isActiveAndEnabled) mAtlas.Register(this);
            UpdateAtlasSprite();
            SetAllDirty();
        }
    }

    public string? spriteName
    {
        get => mSpriteName;
        set
        {
            if (mSpriteName == value) return;
            mSpriteName = value;
            UpdateAtlasSprite();
            SetAllDirty();
        }
    }

    public Sprite? sprite => mSprite;

    public void UpdateAtlasSprite() => mSprite = mAtlas != null ? mAtlas.GetSprite(mSpriteName) : null;

    /// <summary>Corners, at least 3.</summary>
    public int count
    {
        get => mCount;
        set
        {
            value = Math.Max(3, value);
            if (mCount == value) return;
            mCount = value;
            SetVerticesDirty();
        }
    }

    public bool stretchUV
    {
        get => mStretchUV;
        set
        {
            if (mStretchUV == value) return;
            mStretchUV = value;
            SetVerticesDirty();
        }
    }

    /// <summary>One value per corner; grown or cut to <see cref="count"/>, new corners at 1 (a full polygon).</summary>
    public float[] values
    {
        get
        {
            if (mValues == null || mValues.Length != mCount)
            {
                int old = mValues?.Length ?? 0;
                Array.Resize(ref mValues, mCount);
                for (int i = old; i < mCount; i++) mValues[i] = 1f;
            }
            return mValues;
        }
    }

    /// <summary>Stores the values (missing corners 0), each clamped to 0..1.</summary>
    public void SetValues(float[]? v)
    {
        if (v == null) return;
        var stored = new float[mCount];
        for (int i = 0; i < mCount && i < v.Length; i++) stored[i] = Math.Clamp(v[i], 0f, 1f);
        mValues = stored;
        SetVerticesDirty();
    }

    public void SetValue(int idx, float value)
    {
        if (idx < 0 || idx >= mCount) return;
        var v = values;
        value = Math.Clamp(value, 0f, 1f);
        if (v[idx] == value) return;
        v[idx] = value;
        SetVerticesDirty();
    }

    public float GetValue(int idx) => idx >= 0 && idx < mCount ? values[idx] : 0f;

    public override Texture mainTexture => (mSprite != null ? mSprite.texture : null)!;

    public override void SetNativeSize()
    {
        if (mSprite == null) return;
        float f = mSprite.pixelsPerUnit / referencePixelsPerUnit;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(mSprite.rect.width / f, mSprite.rect.height / f);
        SetAllDirty();
    }

    protected override void OnEnable()
    {
        UpdateAtlasSprite();
        base.OnEnable();
        if (mAtlas != null) mAtlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mAtlas != null) mAtlas.UnRegister(this);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (mCount < 3 || mSprite == null) return;
        var v = values;     // read through the resizing getter: an editor-set array may be short
        var r = GetPixelAdjustedRect();
        var c = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        float radius = MathF.Min(r.width, r.height) / 2f;
        var o = mSprite.outerUV;
        var cu = new Vector2(o.x + (o.z - o.x) / 2f, o.y + (o.w - o.y) / 2f);
        float ru = MathF.Min((o.z - o.x) / 2f, (o.w - o.y) / 2f);
        Color32 col = color;
        for (int i = 0; i < mCount; i++)
        {
            float a = 2f * MathF.PI * i / mCount;
            float s = MathF.Sin(a), co = MathF.Cos(a);
            float e = mStretchUV ? ru : ru * v[i];
            vh.AddVert(new Vector3(c.x + s * radius * v[i], c.y + co * radius * v[i], 0f), col, new Vector2(cu.x + s * e, cu.y + co * e));
        }
        if (mCount == 3) vh.AddTriangle(0, 1, 2);
        else if (mCount == 4)
        {
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(2, 3, 0);
        }
        else
        {
            vh.AddVert(new Vector3(c.x, c.y, 0f), col, cu);
            for (int i = 1; i < mCount; i++) vh.AddTriangle(mCount, i - 1, i);
            vh.AddTriangle(mCount, mCount - 1, 0);
        }
    }

    // ---- layout element ----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => mSprite != null ? mSprite.rect.width / mSprite.pixelsPerUnit : 0f;
    public float preferredHeight => mSprite != null ? mSprite.rect.height / mSprite.pixelsPerUnit : 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => mAtlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
