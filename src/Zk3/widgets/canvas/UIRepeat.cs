using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A row, column or arc of equal icon slots from one atlas: the first <see cref="count"/> show the
/// front sprite, the last <see cref="extend"/> the extend sprite and the rest the back sprite.
/// </summary>
public class UIRepeat : MaskableGraphic, IAtlasHolder, IAssetApplySpecify
{
    [SavedField] UIAtlas? mAtlas;
    [SavedField] string? mFrontSpriteName;
    [SavedField] string? mExtendSpriteName;
    [SavedField] string? mBackSpriteName;
    [SavedField] Color mBackColor = Color.white;
    [SavedField] Color mFrontColor = Color.white;
    [SavedField] Color mExtendColor = Color.white;
    [SavedField] int mLayout;
    [SavedField] Vector2 mSize;
    [SavedField] float mPadding;
    [SavedField] int mCount;
    [SavedField] int mExtend;
    [SavedField] int mTotal = 1;
    Sprite? mFrontSprite, mExtendSprite, mBackSprite;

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

    public void UpdateAtlasSprite()
    {
        mFrontSprite = Find(mFrontSpriteName);
        mExtendSprite = Find(mExtendSpriteName);
        mBackSprite = Find(mBackSpriteName);
    }

    Sprite? Find(string? name) => mAtlas != null ? mAtlas.GetSprite(name) : null;

    public string? frontSpriteName { get => mFrontSpriteName; set { if (mFrontSpriteName == value) return; mFrontSpriteName = value; mFrontSprite = Find(value); SetVerticesDirty(); } }
    public string? backSpriteName { get => mBackSpriteName; set { if (mBackSpriteName == value) return; mBackSpriteName = value; mBackSprite = Find(value); SetVerticesDirty(); } }
    public string? extendSpriteName { get => mExtendSpriteName; set { if (mExtendSpriteName == value) return; mExtendSpriteName = value; mExtendSprite = Find(value); SetVerticesDirty(); } }

    public Color frontColor { get => mFrontColor; set { mFrontColor = value; SetVerticesDirty(); } }
    public Color backColor { get => mBackColor; set { mBackColor = value; SetVerticesDirty(); } }
    public Color extendColor { get => mExtendColor; set { mExtendColor = value; SetVerticesDirty(); } }

    /// <summary>0 horizontal, 1 vertical, 2 arc of 90 degrees, 3 arc of 180, 4 full circle.</summary>
    public int layout { get => mLayout; set { if (mLayout == value) return; mLayout = value; SetVerticesDirty(); } }

    /// <summary>Gap between icons in a row or column; start angle in degrees on an arc.</summary>
    public float padding { get => mPadding; set { if (mPadding == value) return; mPadding = value; SetVerticesDirty(); } }

    public Vector2 size { get => mSize; set { if (mSize == value) return; mSize = value; SetVerticesDirty(); } }

    public int count
    {
        get => mCount;
        set
        {
            value = Math.Clamp(value, 0, Math.Max(0, mTotal - mExtend));
            if (mCount == value) return;
            mCount = value;
            SetVerticesDirty();
        }
    }

    public int extend
    {
        get => mExtend;
        set
        {
            value = Math.Clamp(value, 0, Math.Max(0, mTotal - mCount));
            if (mExtend == value) return;
            mExtend = value;
            SetVerticesDirty();
        }
    }

    /// <summary>All slots, at least 0; a new total drops the extend slots and cuts the front ones.</summary>
    public int total
    {
        get => mTotal;
        set
        {
            value = Math.Max(0, value);
            if (mTotal == value) return;
            mExtend = 0;
            if (mCount > value) mCount = value;
            mTotal = value;
            SetVerticesDirty();
        }
    }

    public override Texture mainTexture
    {
        get
        {
            if (mFrontSprite != null) return mFrontSprite.texture;
            if (mBackSprite != null) return mBackSprite.texture;
            if (mExtendSprite != null) return mExtendSprite.texture;
            return null!;
        }
    }

    public override void SetVerticesDirty()
    {
        // Rows and columns size their rectangle to the icons.
        if (mLayout is 0 or 1)
        {
            float pad = mTotal >= 2 ? mPadding * (mTotal - 1) : 0f;
            var rt = rectTransform;
            if (rt != null)
                rt.sizeDelta = mLayout == 0 ? new Vector2(mSize.x * mTotal + pad, mSize.y) : new Vector2(mSize.x, mSize.y * mTotal + pad);
        }
        base.SetVerticesDirty();
    }

    public override void SetNativeSize()
    {
        if (mFrontSprite == null && mBackSprite == null && mExtendSprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        float w = float.MaxValue, h = float.MaxValue;
        foreach (var s in new[] { mFrontSprite, mBackSprite, mExtendSprite })
        {
            if (s == null) continue;
            w = MathF.Min(w, s.rect.width);
            h = MathF.Min(h, s.rect.height);
        }
        mSize = new Vector2(w, h);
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
        mFrontSprite = mExtendSprite = mBackSprite = null;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (mTotal <= 0 || (mFrontSprite == null && mBackSprite == null && mExtendSprite == null)) return;
        if (mLayout is < 0 or > 4) return;
        var r = GetPixelAdjustedRect();
        var c = color;
        var main = mainTexture;
        if (mFrontSprite != null && mCount > 0)
            Slots(vh, r, 0, mCount, mFrontColor * c, mFrontSprite.outerUV);
        if (mBackSprite != null && mCount + mExtend < mTotal && mBackSprite.texture == main)
            Slots(vh, r, mCount, mTotal - mExtend, mBackColor * c, mBackSprite.outerUV);
        if (mExtendSprite != null && mExtend > 0 && mCount < mTotal && mExtendSprite.texture == main)
            Slots(vh, r, Math.Max(mCount, mTotal - mExtend), mTotal, mExtendColor * c, mExtendSprite.outerUV);
    }

    void Slots(VertexHelper vh, Rect r, int from, int to, Color color, Vector4 uv)
    {
        for (int i = from; i < to; i++)
        {
            var p = Corner(r, i);
            vh.AddQuad(p, p + mSize, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w), color);
        }
    }

    Vector2 Corner(Rect r, int i)
    {
        switch (mLayout)
        {
            case 0: return new Vector2(r.x + i * (mSize.x + mPadding), r.y);
            case 1: return new Vector2(r.x, r.y + i * (mSize.y + mPadding));
            default:
            {
                float sweep = mLayout == 2 ? MathF.PI / 2f : mLayout == 3 ? MathF.PI : 2f * MathF.PI;
                float a = mPadding * MathF.PI / 180f + i * sweep / mTotal;
                float radius = MathF.Min(r.width, r.height) / 2f;
                return r.center + radius * new Vector2(MathF.Sin(a), MathF.Cos(a));
            }
        }
    }

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => mAtlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
