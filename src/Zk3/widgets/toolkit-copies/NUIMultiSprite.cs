using Orix.Engine;
using Orix.Engine.Toolkit;
using TkAtlas = Orix.Engine.Toolkit.UIAtlas;

/// <summary>A multi-widget whose units draw sprites of one toolkit atlas: one name for all, or one per unit.</summary>
public class NUIMultiSprite : NUIMultiWidget, IAssetApplySpecify
{
    [SavedField] protected TkAtlas? mAtlas;
    [SavedField] protected bool mMulti;
    [SavedField] protected string?[]? mSpriteNames;
    protected UISpriteData?[]? mSprites;
    protected int mTexWidth, mTexHeight;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        CacheTexSize();
    }

    void CacheTexSize()
    {
        var tex = mainTexture;
        if (tex != null) { mTexWidth = tex.width; mTexHeight = tex.height; }
    }

    public override Texture? mainTexture
    {
        get
        {
            var m = material;
            return m != null ? m.mainTexture : null;
        }
        set => base.mainTexture = value;
    }

    public override Material? material
    {
        get => mMaterial != null ? mMaterial : mAtlas != null ? mAtlas.spriteMaterial : null;
        set => base.material = value;
    }

    public override bool premultipliedAlpha => mAtlas != null && mAtlas.premultipliedAlpha;

    public TkAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (mAtlas == value) return;
            RemoveFromPanel();
            if (mSprites != null) Array.Clear(mSprites);
            mAtlas = value;
            CacheTexSize();
            MarkAsChanged();
        }
    }

    public bool isMulti { get => mMulti; set { mMulti = value; FlagChanged(); } }

    public override int unitCount
    {
        get => base.unitCount;
        set
        {
            base.unitCount = value;
            if (value <= 0) { mSpriteNames = null; mSprites = null; return; }
            Array.Resize(ref mSpriteNames, value);
            if (mSprites != null) Array.Resize(ref mSprites, value);
        }
    }

    protected override void OnUnitAdded() => AddSprite(null);

    public override void RemoveUnit(int idx)
    {
        base.RemoveUnit(idx);
        RemoveSprite(idx);
    }

    public override void ClearUnit()
    {
        base.ClearUnit();
        mSpriteNames = null;
        mSprites = null;
    }

    public string? GetSprite(int idx)
    {
        if (mSpriteNames == null || mSpriteNames.Length == 0) return null;
        if (!mMulti) return mSpriteNames[0];
        return idx >= 0 && idx < mSpriteNames.Length ? mSpriteNames[idx] : null;
    }

    public void SetSprite(int idx, string? spriteName)
    {
        if (mSpriteNames == null || idx < 0 || idx >= mSpriteNames.Length || mSpriteNames[idx] == spriteName) return;
        mSpriteNames[idx] = spriteName;
        if (mSprites != null && idx < mSprites.Length) mSprites[idx] = null;
        FlagChanged();
    }

    public void AddSprite(string? spriteName)
    {
        if (mSpriteNames == null) mSpriteNames = new[] { spriteName };
        else { Array.Resize(ref mSpriteNames, mSpriteNames.Length + 1); mSpriteNames[^1] = spriteName; }
        if (mSprites != null) Array.Resize(ref mSprites, mSpriteNames.Length);
        FlagChanged();
    }

    public void RemoveSprite(int idx)
    {
        if (mSpriteNames == null || idx < 0 || idx >= mSpriteNames.Length) return;
        if (mSprites != null && mSprites.Length != mSpriteNames.Length) mSprites = null;
        var names = new List<string?>(mSpriteNames);
        names.RemoveAt(idx);
        mSpriteNames = names.ToArray();
        if (mSprites != null)
        {
            var cache = new List<UISpriteData?>(mSprites);
            cache.RemoveAt(idx);
            mSprites = cache.ToArray();
        }
        FlagChanged();
    }

    public void ClearCache() => mSprites = null;

    public void ClearCache(int idx)
    {
        if (mSprites != null && idx >= 0 && idx < mSprites.Length) mSprites[idx] = null;
    }

    public override Rect OnGetUV(int idx)
    {
        if (mAtlas == null || mSpriteNames == null || mSpriteNames.Length == 0) return default;
        int at = mMulti ? idx : 0;
        if (at < 0 || at >= mSpriteNames.Length) return default;
        if (mSprites == null || mSprites.Length != mSpriteNames.Length) mSprites = new UISpriteData?[mSpriteNames.Length];
        var name = mSpriteNames[at];
        if (string.IsNullOrEmpty(name)) return default;
        var sp = mSprites[at] ??= mAtlas.GetSprite(name);
        if (sp == null) return default;
        return UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), mTexWidth, mTexHeight);
    }

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<TkAtlas>(field, "mAtlas", ref from, to, () => mAtlas, a => atlas = a)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => mMaterial, m => material = m);
}
