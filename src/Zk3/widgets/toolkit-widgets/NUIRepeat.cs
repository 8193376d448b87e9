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

    [SavedField] Orix.Engine.Toolkit.UIAtlas? mAtlas;
    [SavedField] string mBackSpriteName = "", mFrontSpriteName = "", mExtendSpriteName = "";
    [SavedField] Color mBackColor = Color.white, mFrontColor = Color.white, mExtendColor = Color.white;
    [SavedField] Arrangement mArrangement = Arrangement.Horizontal;
    [SavedField] int mCurCount;
    [SavedField] int mExtendCount;
    [SavedField] int mTotalCount = 1;
    [SavedField] float mSpacing;
    bool mUpdateUV;
    Rect mBackUV, mFrontUV, mExtendUV;
    float XV, YV, sXV, sYV, bXV, bYV, eXV, eYV;

    void Flags()
    {
        mUpdateUV = true;
        mChanged = true;
    }

    public Orix.Engine.Toolkit.UIAtlas? atlas
    {
        get => mAtlas != null ? mAtlas : null;
        set
        {
            if (mAtlas == value) return;
            RemoveFromPanel();
            mAtlas = value;
            Flags();
        }
    }

    public Arrangement arrangement { get => mArrangement; set { if (mArrangement != value) { mArrangement = value; Flags(); } } }
    public float Spacing { get => mSpacing; set { if (mSpacing != value) { mSpacing = value; Flags(); } } }
    public string backSpriteName { get => mBackSpriteName; set { value ??= ""; if (mBackSpriteName != value) { mBackSpriteName = value; Flags(); } } }
    public string frontSpriteName { get => mFrontSpriteName; set { value ??= ""; if (mFrontSpriteName != value) { mFrontSpriteName = value; Flags(); } } }
    public string extendSpriteName { get => mExtendSpriteName; set { value ??= ""; if (mExtendSpriteName != value) { mExtendSpriteName = value; Flags(); } } }
    public Color backColor { get => mBackColor; set { mBackColor = value; Flags(); } }
    public Color frontColor { get => mFrontColor; set { mFrontColor = value; Flags(); } }
    public Color extendColor { get => mExtendColor; set { mExtendColor = value; Flags(); } }

    public int Count
    {
        get => mCurCount;
        set { int v = Math.Clamp(value, 0, Math.Max(0, mTotalCount - mExtendCount)); if (v != mCurCount) { mCurCount = v; Flags(); } }
    }

    public int ExtendCount
    {
        get => mExtendCount;
        set { int v = Math.Clamp(value, 0, Math.Max(0, mTotalCount - mCurCount)); if (v != mExtendCount) { mExtendCount = v; Flags(); } }
    }

    public int TotalCount
    {
        get => mTotalCount;
        set
        {
            int v = Math.Max(0, value);
            if (v == mTotalCount) return;
            mExtendCount = 0;
            if (mCurCount > v) mCurCount = v;
            mTotalCount = v;
            Flags();
        }
    }

    public void UVChange() => Flags();

    public override Material? material => mMaterial != null ? mMaterial : mAtlas != null ? mAtlas.spriteMaterial : null;

    public override Texture? mainTexture
    {
        get => mAtlas != null && mAtlas.spriteMaterial != null ? mAtlas.spriteMaterial.mainTexture : null;
        set => base.mainTexture = value;
    }

    public override bool premultipliedAlpha => mAtlas != null && mAtlas.premultipliedAlpha;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        if (mAtlas != null) Flags();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (mChanged || mUpdateUV) UpdateUVs();
    }

    static Rect Texel(UISpriteData? s) => s == null ? default : new Rect(s.x, s.y, s.width, s.height);

    /// <summary>Largest texel width and height among the named sprites (missing ones count as zero).</summary>
    (float w, float h, Rect back, Rect front, Rect extend) Sprites()
    {
        var back = mBackSpriteName.Length > 0 ? Texel(mAtlas!.GetSprite(mBackSpriteName)) : default;
        var front = mFrontSpriteName.Length > 0 ? Texel(mAtlas!.GetSprite(mFrontSpriteName)) : default;
        var extend = mExtendSpriteName.Length > 0 ? Texel(mAtlas!.GetSprite(mExtendSpriteName)) : default;
        return (MathF.Max(back.width, MathF.Max(front.width, extend.width)), MathF.Max(back.height, MathF.Max(front.height, extend.height)), back, front, extend);
    }

    void UpdateUVs()
    {
        if (mAtlas == null) return;
        mUpdateUV = false;
        var (W, H, back, front, extend) = Sprites();
        // No sprite named or found: nothing to scale by, so the layout keeps its last values.
        if (W <= 0f || H <= 0f) return;
        float c;
        if (mArrangement == Arrangement.Horizontal)
        {
            int h = Math.Max(minHeight, mHeight);
            height = h;
            YV = 0f;
            c = h / H;
            XV = mSpacing + W * c;
            width = Math.Max(minWidth, (int)MathF.Round(W * c * mTotalCount + mSpacing * (mTotalCount - 1), MidpointRounding.ToEven));
        }
        else
        {
            int w = Math.Max(minWidth, mWidth);
            width = w;
            XV = 0f;
            c = w / W;
            YV = mSpacing + H * c;
            height = Math.Max(minHeight, (int)MathF.Round(H * c * mTotalCount + mSpacing * (mTotalCount - 1), MidpointRounding.ToEven));
        }
        sXV = c * front.width; sYV = c * front.height;
        if (mBackSpriteName.Length > 0) { bXV = c * back.width; bYV = c * back.height; }
        if (mExtendSpriteName.Length > 0) { eXV = c * extend.width; eYV = c * extend.height; }
        var tex = mainTexture;
        int tw = tex != null ? tex.width : 0, th = tex != null ? tex.height : 0;
        mBackUV = UITools.ConvertToTexCoords(back, tw, th);
        mFrontUV = UITools.ConvertToTexCoords(front, tw, th);
        mExtendUV = UITools.ConvertToTexCoords(extend, tw, th);
        mChanged = true;
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mAtlas == null) return;
        var (W, H, _, _, _) = Sprites();
        float run = (mArrangement == Arrangement.Horizontal ? W : H) * mTotalCount + mSpacing * (mTotalCount - 1);
        if (mArrangement == Arrangement.Horizontal)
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
        c.a *= finalAlpha;
        return premultipliedAlpha ? UITools.ApplyPMA(c) : c;
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null) return;
        var d = drawingDimensions;
        int start = verts.Count;
        Group(verts, uvs, cols, d, 0, mCurCount, sXV, sYV, mFrontUV, GroupColor(mFrontColor));
        Group(verts, uvs, cols, d, mCurCount, mTotalCount - mExtendCount, bXV, bYV, mBackUV, GroupColor(mBackColor));
        Group(verts, uvs, cols, d, mTotalCount - mExtendCount, mTotalCount, eXV, eYV, mExtendUV, GroupColor(mExtendColor));
        CallPostFill(start, verts, uvs, cols);
    }

    void Group(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 d, int from, int to, float w, float h, Rect uv, Color32 c)
    {
        for (int i = from; i < to; i++)
        {
            float x = d.x + XV * i, y = d.y + YV * i;
            NUISpriteUV.Quad(verts, uvs, cols, x, y, x + w, y + h, uv.xMin, uv.yMin, uv.xMax, uv.yMax, c);
        }
    }

    public string assetFieldName => AssetLinkTkit.FIELD_TKIT_SPRITE;

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<Orix.Engine.Toolkit.UIAtlas>(field, AssetLinkTkit.FIELD_TKIT_SPRITE, ref from, to, () => atlas, a => atlas = a)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => base.material = m);
}
