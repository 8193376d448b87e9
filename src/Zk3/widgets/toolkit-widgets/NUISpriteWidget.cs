using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Base of the toolkit widgets that draw one named sprite of a toolkit atlas with geometry of
/// their own: keeps the atlas, the name and the resolved record, and answers the asset fields.
/// </summary>
public abstract class NUISpriteWidget : UIWidget, IAssetApplySpecify
{
    [SavedField] protected Orix.Engine.Toolkit.UIAtlas? mAtlas;
    [SavedField] protected string mSpriteName = "";
    protected UISpriteData? mSprite;
    protected bool mSpriteSet;

    public Orix.Engine.Toolkit.UIAtlas? atlas
    {
        get => mAtlas != null ? mAtlas : null;
        set
        {
            if (mAtlas == value) return;
            RemoveFromPanel();
            string before = mSpriteName;
            mAtlas = value;
            mSpriteSet = false;
            mSprite = null;
            if (string.IsNullOrEmpty(before) && mAtlas != null && mAtlas.spriteList.Count > 0)
            {
                SetAtlasSprite(mAtlas.spriteList[0]);
                mSpriteName = mSprite?.name ?? "";
            }
            if (!string.IsNullOrEmpty(mSpriteName))
            {
                string name = mSpriteName;
                mSpriteName = "";
                spriteName = name;
                MarkAsChanged();
            }
        }
    }

    public string spriteName
    {
        get => mSpriteName;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(mSpriteName)) return;
                mSpriteName = "";
                mSprite = null;
                mChanged = true;
                mSpriteSet = false;
            }
            else if (mSpriteName != value)
            {
                mSpriteName = value;
                mSprite = null;
                mChanged = true;
                mSpriteSet = false;
            }
        }
    }

    public UISpriteData? GetAtlasSprite()
    {
        if (!mSpriteSet) mSprite = null;
        else if (mSprite != null) return mSprite;
        if (mAtlas == null) return mSprite;
        if (!string.IsNullOrEmpty(mSpriteName))
        {
            var s = mAtlas.GetSprite(mSpriteName);
            if (s == null) return null;
            SetAtlasSprite(s);
        }
        if (mSprite == null && mAtlas.spriteList.Count > 0)
        {
            var first = mAtlas.spriteList[0];
            if (first == null) return null;
            SetAtlasSprite(first);
            if (mSprite == null) return null;
            mSpriteName = mSprite.name;
            return mSprite;
        }
        return mSprite;
    }

    protected void SetAtlasSprite(UISpriteData? sp)
    {
        mChanged = true;
        mSpriteSet = true;
        if (sp != null)
        {
            mSprite = sp;
            mSpriteName = sp.name;
        }
        else
        {
            mSpriteName = mSprite != null ? mSprite.name : "";
            mSprite = null;
        }
    }

    public bool isValid => GetAtlasSprite() != null;

    public override bool premultipliedAlpha => mAtlas != null && mAtlas.premultipliedAlpha;

    public override Material? material
    {
        get => mMaterial != null ? mMaterial : mAtlas != null ? mAtlas.spriteMaterial : null;
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get => mAtlas != null && mAtlas.spriteMaterial != null ? mAtlas.spriteMaterial.mainTexture : null;
        set => base.mainTexture = value;
    }

    public override void MarkAsChanged()
    {
        mSprite = null;
        mSpriteSet = false;
        base.MarkAsChanged();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (mChanged || !mSpriteSet)
        {
            mSprite = null;
            mSpriteSet = true;
            mChanged = true;
        }
    }

    public override void MakePixelPerfect()
    {
        var sp = GetAtlasSprite();
        if (sp == null) return;
        base.MakePixelPerfect();
        if (mainTexture == null) return;
        float ps = mAtlas != null ? mAtlas.pixelSize : 1f;
        width = EvenUp(ps * (sp.width + sp.paddingLeft + sp.paddingRight));
        height = EvenUp(ps * (sp.height + sp.paddingTop + sp.paddingBottom));
    }

    /// <summary>Nearest integer (halves to even), raised by one when odd.</summary>
    internal static int EvenUp(float v)
    {
        int n = (int)MathF.Round(v, MidpointRounding.ToEven);
        return (n & 1) == 1 ? n + 1 : n;
    }

    public virtual string assetFieldName => AssetLinkTkit.FIELD_TKIT_SPRITE;

    public virtual bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<Orix.Engine.Toolkit.UIAtlas>(field, AssetLinkTkit.FIELD_TKIT_SPRITE, ref from, to, () => atlas, a => atlas = a)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => material = m);
}
