/*
 * Gives the quads of the base class their texture rectangles by looking up sprite names in an
 * atlas. The names are the saved data; the sprites are a cache that OnGetUV fills on demand and
 * that is emptied when the atlas changes or reports an update. CheckNames fits both arrays to the
 * mode and the slot count, so the overrides call the base method first and adjust afterwards.
 */
using Orix.Engine;

/// <summary>Multi-quad widget whose units draw atlas sprites: one sprite for all, or one per unit.</summary>
public class UIMultiSprite : UIMultiGraphic, IAtlasHolder, IAssetApplySpecify
{
    [SavedField("mAtlas")] UIAtlas? _atlas;
    [SavedField("mSpriteNames")] string?[]? _spriteNames;
    [SavedField("mMulti")] bool _multi;
    /// <summary>
    /// Runs parallel to the names; a null entry means the sprite is looked up at the next OnGetUV.
    /// </summary>
    Sprite?[]? _sprites;

    public UIAtlas? atlas
    {
        get => _atlas;
        set
        {
            if (_atlas == value) return;
            _atlas = value;
            // Cached sprites came from the previous atlas, so they are dropped while the names
            // stay and are resolved against the new one.
            if (_sprites != null) Array.Clear(_sprites);
            SetAllDirty();
        }
    }

    public bool isMulti { get => _multi; set { _multi = value; SetVerticesDirty(); } }

    public void UpdateAtlasSprite()
    {
        if (_sprites != null) Array.Clear(_sprites);
        SetVerticesDirty();
    }

    public string? GetSprite(int idx)
    {
        if (_spriteNames == null) return null;
        // Single mode ignores the index and answers with the first name.
        if (_multi) return idx >= 0 && idx < _spriteNames.Length ? _spriteNames[idx] : null;
        return _spriteNames.Length > 0 ? _spriteNames[0] : null;
    }

    public void SetSprite(int idx, string? spriteName)
    {
        if (_spriteNames == null || idx < 0 || idx >= _spriteNames.Length || _spriteNames[idx] == spriteName) return;
        _spriteNames[idx] = spriteName;
        // Forces a fresh lookup under the new name.
        if (_sprites != null && idx < _sprites.Length) _sprites[idx] = null;
        SetVerticesDirty();
    }

    protected override void SetUnitCount(int n)
    {
        base.SetUnitCount(n);
        CheckNames();
    }

    public override Unit AddUnit(Vector2 pos, Vector2 size, Color color, float rotate)
    {
        var u = base.AddUnit(pos, size, color, rotate);
        CheckNames();
        return u;
    }

    public override void RemoveUnit(int idx)
    {
        // Read before the base call lowers the count; the loop below needs the old last index.
        int last = _unitCount - 1;
        if (idx < 0 || idx > last) return;
        base.RemoveUnit(idx);
        CheckNames();
        if (!_multi || _spriteNames == null) return;
        // Names and cached sprites shift down with their units. With a, b, c live and index 0
        // removed, the first two slots become b and c, and the cache entry of the third is
        // cleared.
        for (int i = idx; i < last && i + 1 < _spriteNames.Length; i++)
        {
            _spriteNames[i] = _spriteNames[i + 1];
            if (_sprites != null && i + 1 < _sprites.Length) _sprites[i] = _sprites[i + 1];
        }
        if (_sprites != null && last < _sprites.Length) _sprites[last] = null;
    }

    // One name in single mode; one per slot in multi mode.
    void CheckNames()
    {
        // With no live units the per-slot names are left as they are.
        if (_multi && _unitCount == 0) return;
        int n = _multi ? slotCount : 1;
        if (_spriteNames == null || _spriteNames.Length != n) Array.Resize(ref _spriteNames, n);
        if (_sprites != null && _sprites.Length != n)
        {
            // Entries past the live range are cleared, so those slots resolve their sprite again
            // when they come into use.
            Array.Resize(ref _sprites, n);
            for (int i = _unitCount; i < n; i++) _sprites[i] = null;
        }
    }

    public override Vector4 OnGetUV(int idx)
    {
        if (_atlas == null || _spriteNames == null || _spriteNames.Length == 0) return Vector4.zero;
        int slot = _multi ? idx : 0;
        if (slot < 0 || slot >= _spriteNames.Length) return Vector4.zero;
        var name = _spriteNames[slot];
        // A slot without a usable sprite gets the zero rectangle, which puts all four corners on
        // one texture point.
        if (string.IsNullOrEmpty(name)) return Vector4.zero;
        if (_sprites == null || _sprites.Length != _spriteNames.Length) Array.Resize(ref _sprites, _spriteNames.Length);
        var s = _sprites[slot];
        // The name is checked as well as the null, so an entry that no longer matches its slot is
        // replaced. A failed lookup stays null and is tried again on the next call.
        if (s == null || s.name != name) _sprites[slot] = s = _atlas.GetSprite(name);
        return s != null ? s.outerUV : Vector4.zero;
    }

    public override Texture mainTexture
    {
        get
        {
            if (_sprites != null)
                foreach (var s in _sprites)
                    if (s != null) return s.texture;
            return null!;
        }
    }

    protected override void OnStart()
    {
        // The base call sets the live count that CheckNames reads.
        base.OnStart();
        CheckNames();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_atlas != null) _atlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_atlas != null) _atlas.UnRegister(this);
    }

    public string assetFieldName => "mAtlas";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, "mAtlas", ref from, to, () => _atlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
