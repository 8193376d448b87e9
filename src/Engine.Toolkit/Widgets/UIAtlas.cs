namespace Orix.Engine.Toolkit;

/// <summary>
/// Sprite records over one texture (held by the sprite material). A data object: loaded from a
/// bundle or the packaged resources ("atlas_….data.json") and referenced by asset name.
/// </summary>
public class UIAtlas : DataObject
{
    [SavedField] Material? mMaterial;
    [SavedField] List<UISpriteData> mSprites = new();
    [SavedField] float mPixelSize = 1f;
    int? mPremultiplied;
    Dictionary<string, int>? mIndex;

    /// <summary>
    /// A texture asset the atlas draws from when it holds no material, named rather than referenced:
    /// it is looked up when first drawn, so the atlas's bundle may arrive before the texture's.
    /// </summary>
    [SavedField] string mTextureName = "";

    public Material? spriteMaterial
    {
        get
        {
            if (mMaterial == null && mTextureName.Length > 0) MaterialFromTextureName();
            return mMaterial;
        }
        set
        {
            if (mMaterial == value) return;
            mMaterial = value;
            mPremultiplied = null;
            MarkAsChanged();
        }
    }

    void MaterialFromTextureName()
    {
        if (ObjectTemplate.assetResolver?.Invoke(mTextureName, typeof(Texture)) is not Texture tex || tex == null) return;
        var shader = Shader.Find("Unlit/Transparent Colored");
        if (shader == null) return;
        mMaterial = new Material(shader) { name = name, mainTexture = tex };
        mPremultiplied = null;
    }

    /// <summary>An atlas made at run time, awakened as a loaded one is.</summary>
    public static UIAtlas Create(string name, Material? material, params UISpriteData[] sprites)
    {
        var a = new UIAtlas { name = name ?? "", mMaterial = material };
        a.mSprites.AddRange(sprites);
        Awaken(a);
        return a;
    }

    public Texture? texture => spriteMaterial is { } m && m != null ? m.mainTexture : null;

    public List<UISpriteData> spriteList
    {
        get => mSprites;
        set { mSprites = value ?? new(); mIndex = null; MarkAsChanged(); }
    }

    public float pixelSize
    {
        get => mPixelSize;
        set { float v = Math.Clamp(value, 0.25f, 4f); if (mPixelSize != v) { mPixelSize = v; MarkAsChanged(); } }
    }

    /// <summary>True when the material's shader draws premultiplied colours.</summary>
    public bool premultipliedAlpha
    {
        get
        {
            var m = spriteMaterial;
            mPremultiplied ??= m != null && m.shader != null && m.shader.blendMode == BlendMode.Premultiplied ? 1 : 0;
            return mPremultiplied == 1;
        }
    }

    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (mIndex is null || mIndex.Count != mSprites.Count)
        {
            mIndex = new(StringComparer.Ordinal);
            for (int i = 0; i < mSprites.Count; i++) mIndex.TryAdd(mSprites[i].name, i);
        }
        return mIndex.TryGetValue(name, out int at) && at < mSprites.Count && mSprites[at].name == name ? mSprites[at] : null;
    }

    public void AddSprite(UISpriteData sprite)
    {
        mSprites.Add(sprite);
        mIndex = null;
    }

    /// <summary>Sprite names, in atlas order.</summary>
    public List<string> GetListOfSprites() => mSprites.ConvertAll(s => s.name);

    /// <summary>Makes every sprite drawn from this atlas fill again.</summary>
    public void MarkAsChanged()
    {
        mIndex = null;
        foreach (var p in UIPanel.list)
            if (p != null) p.MarkSpritesOf(this);
    }
}
