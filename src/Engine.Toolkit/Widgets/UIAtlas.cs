namespace Orix.Engine.Toolkit;

/// <summary>
/// Sprite records over one texture (held by the sprite material). A data object: loaded from a
/// bundle or the packaged resources ("atlas_….data.json") and referenced by asset name.
/// </summary>
public class UIAtlas : DataObject
{
    [SavedField("mMaterial")] Material? _material;
    [SavedField("mSprites")] List<UISpriteData> _sprites = new();
    [SavedField("mPixelSize")] float _pixelSize = 1f;
    int? _premultiplied;
    Dictionary<string, int>? _index;

    /// <summary>
    /// A texture asset the atlas draws from when it holds no material, named rather than referenced:
    /// it is looked up when first drawn, so the atlas's bundle may arrive before the texture's.
    /// </summary>
    [SavedField("mTextureName")] string _textureName = "";

    public Material? spriteMaterial
    {
        get
        {
            if (_material == null && _textureName.Length > 0) MaterialFromTextureName();
            return _material;
        }
        set
        {
            if (_material == value) return;
            _material = value;
            _premultiplied = null;
            MarkAsChanged();
        }
    }

    void MaterialFromTextureName()
    {
        if (ObjectTemplate.assetResolver?.Invoke(_textureName, typeof(Texture)) is not Texture tex || tex == null) return;
        var shader = Shader.Find("Unlit/Transparent Colored");
        if (shader == null) return;
        _material = new Material(shader) { name = name, mainTexture = tex };
        _premultiplied = null;
    }

    /// <summary>An atlas made at run time, awakened as a loaded one is.</summary>
    public static UIAtlas Create(string name, Material? material, params UISpriteData[] sprites)
    {
        var a = new UIAtlas { name = name ?? "", _material = material };
        a._sprites.AddRange(sprites);
        Awaken(a);
        return a;
    }

    public Texture? texture => spriteMaterial is { } m && m != null ? m.mainTexture : null;

    public List<UISpriteData> spriteList
    {
        get => _sprites;
        set { _sprites = value ?? new(); _index = null; MarkAsChanged(); }
    }

    public float pixelSize
    {
        get => _pixelSize;
        set { float v = Math.Clamp(value, 0.25f, 4f); if (_pixelSize != v) { _pixelSize = v; MarkAsChanged(); } }
    }

    /// <summary>True when the material's shader draws premultiplied colours.</summary>
    public bool premultipliedAlpha
    {
        get
        {
            var m = spriteMaterial;
            _premultiplied ??= m != null && m.shader != null && m.shader.blendMode == BlendMode.Premultiplied ? 1 : 0;
            return _premultiplied == 1;
        }
    }

    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_index is null || _index.Count != _sprites.Count)
        {
            _index = new(StringComparer.Ordinal);
            for (int i = 0; i < _sprites.Count; i++) _index.TryAdd(_sprites[i].name, i);
        }
        return _index.TryGetValue(name, out int at) && at < _sprites.Count && _sprites[at].name == name ? _sprites[at] : null;
    }

    public void AddSprite(UISpriteData sprite)
    {
        _sprites.Add(sprite);
        _index = null;
    }

    /// <summary>Sprite names, in atlas order.</summary>
    public List<string> GetListOfSprites() => _sprites.ConvertAll(s => s.name);

    /// <summary>Makes every sprite drawn from this atlas fill again.</summary>
    public void MarkAsChanged()
    {
        _index = null;
        foreach (var p in UIPanel.list)
            if (p != null) p.MarkSpritesOf(this);
    }
}
