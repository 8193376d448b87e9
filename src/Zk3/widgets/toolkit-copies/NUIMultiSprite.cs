/*
 * Gives each unit of a multi-widget the UV rectangle of a named atlas sprite. The names are the
 * lasting data; _sprites is a cache, parallel to them by index, that OnGetUV fills on demand.
 * Methods that change names or the atlas must keep that cache in step or clear it. The texture
 * size needed for the UVs is cached at start and again when the atlas changes.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using TkAtlas = Orix.Engine.Toolkit.UIAtlas;

/// <summary>A multi-widget whose units draw sprites of one toolkit atlas: one name for all, or one per unit.</summary>
public class NUIMultiSprite : NUIMultiWidget, IAssetApplySpecify
{
    [SavedField("mAtlas")] protected TkAtlas? _atlas;
    [SavedField("mMulti")] protected bool _multi;
    [SavedField("mSpriteNames")] protected string?[]? _spriteNames;
    protected UISpriteData?[]? _sprites;
    protected int _texWidth, _texHeight;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        CacheTexSize();
    }

    void CacheTexSize()
    {
        var tex = mainTexture;
        // Without a texture the last known size stays in place.
        if (tex != null) { _texWidth = tex.width; _texHeight = tex.height; }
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
        // A material set on the widget itself wins over the atlas's, and mainTexture follows this
        // choice.
        get => _material != null ? _material : _atlas != null ? _atlas.spriteMaterial : null;
        set => base.material = value;
    }

    public override bool premultipliedAlpha => _atlas != null && _atlas.premultipliedAlpha;

    public TkAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            RemoveFromPanel();
            // Cached sprites belong to the old atlas, while the names stay and are looked up again
            // in the new one. The size is cached after _atlas is assigned because mainTexture may
            // read through it.
            if (_sprites != null) Array.Clear(_sprites);
            _atlas = value;
            CacheTexSize();
            MarkAsChanged();
        }
    }

    public bool isMulti { get => _multi; set { _multi = value; FlagChanged(); } }

    public override int unitCount
    {
        get => base.unitCount;
        set
        {
            base.unitCount = value;
            // Names that still fit are kept and new slots are null. A cache that doesn't exist yet
            // is left for OnGetUV to create.
            if (value <= 0) { _spriteNames = null; _sprites = null; return; }
            Array.Resize(ref _spriteNames, value);
            if (_sprites != null) Array.Resize(ref _sprites, value);
        }
    }

    /// <summary>
    /// Adds an empty name so that the name array grows along with the units.
    /// </summary>
    protected override void OnUnitAdded() => AddSprite(null);

    public override void RemoveUnit(int idx)
    {
        base.RemoveUnit(idx);
        RemoveSprite(idx);
    }

    public override void ClearUnit()
    {
        base.ClearUnit();
        _spriteNames = null;
        _sprites = null;
    }

    public string? GetSprite(int idx)
    {
        if (_spriteNames == null || _spriteNames.Length == 0) return null;
        // In single mode slot 0 serves all units: with names "a" and "b", index 5 gives "a", while
        // in multi mode it gives null.
        if (!_multi) return _spriteNames[0];
        return idx >= 0 && idx < _spriteNames.Length ? _spriteNames[idx] : null;
    }

    public void SetSprite(int idx, string? spriteName)
    {
        if (_spriteNames == null || idx < 0 || idx >= _spriteNames.Length || _spriteNames[idx] == spriteName) return;
        _spriteNames[idx] = spriteName;
        // Drops only this slot's cached sprite, so the next OnGetUV looks up the new name.
        if (_sprites != null && idx < _sprites.Length) _sprites[idx] = null;
        FlagChanged();
    }

    public void AddSprite(string? spriteName)
    {
        if (_spriteNames == null) _spriteNames = new[] { spriteName };
        else { Array.Resize(ref _spriteNames, _spriteNames.Length + 1); _spriteNames[^1] = spriteName; }
        if (_sprites != null) Array.Resize(ref _sprites, _spriteNames.Length);
        FlagChanged();
    }

    public void RemoveSprite(int idx)
    {
        if (_spriteNames == null || idx < 0 || idx >= _spriteNames.Length) return;
        // A cache of another length no longer lines up with the names, and removing at idx could
        // fail or shift the wrong entries, so it is dropped and rebuilt later.
        if (_sprites != null && _sprites.Length != _spriteNames.Length) _sprites = null;
        var names = new List<string?>(_spriteNames);
        names.RemoveAt(idx);
        _spriteNames = names.ToArray();
        if (_sprites != null)
        {
            var cache = new List<UISpriteData?>(_sprites);
            cache.RemoveAt(idx);
            _sprites = cache.ToArray();
        }
        FlagChanged();
    }

    /// <summary>
    /// Forces a fresh lookup in the atlas on the next OnGetUV; neither overload flags the widget as
    /// changed.
    /// </summary>
    public void ClearCache() => _sprites = null;

    public void ClearCache(int idx)
    {
        if (_sprites != null && idx >= 0 && idx < _sprites.Length) _sprites[idx] = null;
    }

    public override Rect OnGetUV(int idx)
    {
        if (_atlas == null || _spriteNames == null || _spriteNames.Length == 0) return default;
        int at = _multi ? idx : 0;
        if (at < 0 || at >= _spriteNames.Length) return default;
        // Created here on first use, and again whenever its length differs from the names.
        if (_sprites == null || _sprites.Length != _spriteNames.Length) _sprites = new UISpriteData?[_spriteNames.Length];
        var name = _spriteNames[at];
        if (string.IsNullOrEmpty(name)) return default;
        // A name the atlas doesn't have leaves null in the slot, so it is looked up again on each
        // call and yields an empty rectangle.
        var sp = _sprites[at] ??= _atlas.GetSprite(name);
        if (sp == null) return default;
        return UITools.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), _texWidth, _texHeight);
    }

    public string assetFieldName => "mAtlas";

    /// <summary>
    /// Tries the atlas first and the material only if that call returns false. It reads _material
    /// and not the property, so the atlas's material isn't taken for the widget's own.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<TkAtlas>(field, "mAtlas", ref from, to, () => _atlas, a => atlas = a)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => _material, m => material = m);
}
