/*
 * Turns a sprite name into its atlas record on demand and caches it for a drawing subclass such as
 * NUISpriteUV. The setters, MarkAsChanged and OnUpdate drop the cached record, and the next
 * GetAtlasSprite looks it up by name again. SetAtlasSprite stores a found record together with its
 * name and marks the widget changed.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Base of the toolkit widgets that draw one named sprite of a toolkit atlas with geometry of
/// their own: keeps the atlas, the name and the resolved record, and answers the asset fields.
/// </summary>
public abstract class NUISpriteWidget : UIWidget, IAssetApplySpecify
{
    [SavedField("mAtlas")] protected Orix.Engine.Toolkit.UIAtlas? _atlas;
    [SavedField("mSpriteName")] protected string _spriteName = "";
    protected UISpriteData? _sprite;
    /// <summary>
    /// True with a null _sprite is a normal state, left by OnUpdate, so a reader has to test both
    /// fields before using the record.
    /// </summary>
    protected bool _spriteSet;

    public Orix.Engine.Toolkit.UIAtlas? atlas
    {
        get => _atlas != null ? _atlas : null;
        set
        {
            if (_atlas == value) return;
            RemoveFromPanel();
            string before = _spriteName;
            _atlas = value;
            _spriteSet = false;
            _sprite = null;
            // Only a widget that had no name adopts the first sprite of the new atlas; an existing
            // name is kept and looked up there.
            if (string.IsNullOrEmpty(before) && _atlas != null && _atlas.spriteList.Count > 0)
            {
                SetAtlasSprite(_atlas.spriteList[0]);
                _spriteName = _sprite?.name ?? "";
            }
            if (!string.IsNullOrEmpty(_spriteName))
            {
                string name = _spriteName;
                // The name is blanked first because the spriteName setter ignores an equal value,
                // and would then neither drop the record nor mark a change.
                _spriteName = "";
                spriteName = name;
                MarkAsChanged();
            }
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            // Null and empty both clear the name. No lookup happens in this setter; it is left to
            // GetAtlasSprite.
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(_spriteName)) return;
                _spriteName = "";
                _sprite = null;
                mChanged = true;
                _spriteSet = false;
            }
            else if (_spriteName != value)
            {
                _spriteName = value;
                _sprite = null;
                mChanged = true;
                _spriteSet = false;
            }
        }
    }

    public UISpriteData? GetAtlasSprite()
    {
        if (!_spriteSet) _sprite = null;
        else if (_sprite != null) return _sprite;
        if (_atlas == null) return _sprite;
        if (!string.IsNullOrEmpty(_spriteName))
        {
            var s = _atlas.GetSprite(_spriteName);
            // A name that the atlas lacks gives null and stays as it is. Only an empty name falls
            // through to the first sprite, whose name is then written to _spriteName.
            if (s == null) return null;
            SetAtlasSprite(s);
        }
        if (_sprite == null && _atlas.spriteList.Count > 0)
        {
            var first = _atlas.spriteList[0];
            if (first == null) return null;
            SetAtlasSprite(first);
            if (_sprite == null) return null;
            _spriteName = _sprite.name;
            return _sprite;
        }
        return _sprite;
    }

    protected void SetAtlasSprite(UISpriteData? sp)
    {
        mChanged = true;
        _spriteSet = true;
        if (sp != null)
        {
            _sprite = sp;
            _spriteName = sp.name;
        }
        else
        {
            // With a null record the name falls back to that of the previous one, so it must be
            // read before _sprite is cleared.
            _spriteName = _sprite != null ? _sprite.name : "";
            _sprite = null;
        }
    }

    public bool isValid => GetAtlasSprite() != null;

    public override bool premultipliedAlpha => _atlas != null && _atlas.premultipliedAlpha;

    public override Material? material
    {
        get => _material != null ? _material : _atlas != null ? _atlas.spriteMaterial : null;
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get => _atlas != null && _atlas.spriteMaterial != null ? _atlas.spriteMaterial.mainTexture : null;
        set => base.mainTexture = value;
    }

    public override void MarkAsChanged()
    {
        _sprite = null;
        _spriteSet = false;
        base.MarkAsChanged();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (mChanged || !_spriteSet)
        {
            // The record is dropped but the flag is set, so the next GetAtlasSprite fetches it
            // afresh, and an unset flag alone does not bring the code back here on the next
            // update.
            _sprite = null;
            _spriteSet = true;
            mChanged = true;
        }
    }

    public override void MakePixelPerfect()
    {
        var sp = GetAtlasSprite();
        if (sp == null) return;
        base.MakePixelPerfect();
        if (mainTexture == null) return;
        float ps = _atlas != null ? _atlas.pixelSize : 1f;
        // Padding counts towards the size: 61 texels with 2 on each side at pixelSize 1 make 65,
        // which EvenUp turns into 66.
        width = EvenUp(ps * (sp.width + sp.paddingLeft + sp.paddingRight));
        height = EvenUp(ps * (sp.height + sp.paddingTop + sp.paddingBottom));
    }

    /// <summary>Nearest integer (halves to even), raised by one when odd.</summary>
    internal static int EvenUp(float v)
    {
        // 2.5 rounds to 2 and stays, 3.5 rounds to 4, and 3.2 rounds to 3 and is raised to 4.
        int n = (int)MathF.Round(v, MidpointRounding.ToEven);
        return (n & 1) == 1 ? n + 1 : n;
    }

    public virtual string assetFieldName => AssetLinkTkit.FIELD_TKIT_SPRITE;

    public virtual bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        TkitAssetField.Apply<Orix.Engine.Toolkit.UIAtlas>(field, AssetLinkTkit.FIELD_TKIT_SPRITE, ref from, to, () => atlas, a => atlas = a)
        || TkitAssetField.Apply<Material>(field, AssetLinkTkit.FIELD_TKIT_MAT, ref from, to, () => material, m => material = m);
}
