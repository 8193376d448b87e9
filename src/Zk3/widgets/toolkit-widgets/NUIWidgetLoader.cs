/*
 * Puts a loaded asset into whichever field suits the widget type, then its material, and drives
 * the fade. SetAsset picks the field and asset type and hands both to AssetLink. OnEnable hooks
 * OnFade into the widget's fill, OnFrame steps _fadeValue and forces a refill, and OnFade
 * multiplies that value into the vertex colours. DisposeAsset either starts a fade or clears the
 * field at once.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Fills the asset field of the toolkit widget on its object with an asset loaded by name (a
/// sprite's atlas, a texture widget's texture, a label's font, or the field a widget names), and
/// optionally its material. Shows the loading spinner for loads longer than half a second, the
/// default texture where none came, and fades the widget out and in around a change.
/// </summary>
public sealed class NUIWidgetLoader : NamedAssetLoader<UIWidget>
{
    OnPostFillCallback? _onFade;

    public UIWidget? target => _target != null ? _target : null;

    public static bool ValidWidget(UIWidget? w) => w is UISprite or UITexture or UILabel or IAssetApplySpecify;

    /// <summary>
    /// The interface arm comes first, so a sprite, texture or label that names its own field wins
    /// over the type defaults. A label with no type given gets the true-type field only when it has
    /// no bitmapFont.
    /// </summary>
    public static string? GetWidgetField(UIWidget? w, string? typeId) => w switch
    {
        IAssetApplySpecify s => s.assetFieldName,
        UISprite => AssetLinkTkit.FIELD_TKIT_SPRITE,
        UITexture => AssetLinkTkit.FIELD_TKIT_TEXTURE,
        UILabel l => typeId == AssetLink.ASSET_TYPE_FONT || (typeId == null && l.bitmapFont == null) ? AssetLinkTkit.FIELD_TKIT_LABEL_TRUETYPE : AssetLinkTkit.FIELD_TKIT_LABEL,
        _ => null,
    };

    public static string? GetAssetType(UIWidget? w) => w switch
    {
        UISprite => AssetLink.ASSET_TYPE_SCRIPTABLE_OBJECT,
        UITexture => AssetLink.ASSET_TYPE_TEXTURE,
        UILabel => AssetLink.ASSET_TYPE_FONT,
        _ => null,
    };

    protected override string targetKind => "widget";

    protected override void OnAwake()
    {
        AssetLinkTkit.Register();
        base.OnAwake();
    }

    protected override void AddLoadingAnim()
    {
        if (showLoading && _asset != null && !_asset.isDone) NUIAssetLoadAnim.Creat(_target, _asset, true);
    }

    protected override void SetAsset()
    {
        if (_target == null) return;
        string field = GetWidgetField(_target, _assetType.Length > 0 ? _assetType : null) ?? "";
        if (field.Length == 0)
        {
            EngineLog.LogWarning(_target is IAssetApplySpecify
                ? _target + ".assetFieldName is null or empty"
                : "NUIWidgetLoader need a UISprite / UITexture / UILabel or a widget that names its asset field (IAssetApplySpecify)");
            return;
        }
        // Filled in after the field is chosen: for a label with a bitmapFont, an empty type picks
        // FIELD_TKIT_LABEL, while ASSET_TYPE_FONT would pick the true-type field.
        if (_assetType.Length == 0) _assetType = GetAssetType(_target) ?? "";
        var obj = AssetLink.GetAssetByTypeId(_asset, _assetType);
        // The default texture waits for isDone, so it does not appear while the real texture is
        // still loading.
        if (obj == null && showDefault && _asset != null && _assetType == AssetLink.ASSET_TYPE_TEXTURE && _asset.isDone) obj = AssetManager.defaultTexture;
        AssetLink.ApplyAsset(_target, field, ref _res, obj);
    }

    protected override void SetMaterial()
    {
        if (_target == null) return;
        var m = material;
        // A widget type whose material accessor throws one of these two exceptions is left as it
        // is; other exceptions pass through.
        try
        {
            // With no material to set, the widget's material is cleared only if its name equals
            // _matName, so one with another name survives.
            if (m != null) _target.material = m;
            else if (_target.material != null && _target.material.name == _matName) _target.material = null;
        }
        catch (Exception e) when (e is NotImplementedException or NotSupportedException) { }
    }

    protected override void OnEnable()
    {
        if (smoothly && _target != null && _onFade == null)
        {
            // The delegate is kept so that OnDisable removes the same one; the null test above
            // prevents a second subscription.
            _onFade = OnFade;
            _target.onPostFill += _onFade;
        }
    }

    protected override void OnDisable()
    {
        if (_onFade == null) return;
        if (_target != null)
        {
            _target.onPostFill -= _onFade;
            // Forces a refill now that OnFade is unhooked, so the colours are rebuilt without the
            // fade factor.
            _target.MarkAsChanged();
        }
        _onFade = null;
    }

    void OnFade(UIWidget w, int first, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) =>
        TkitFade.MultiplyAlpha(cols, first, _fadeValue);

    protected override void OnFrame()
    {
        if (!smoothly || _target == null) { enabled = false; return; }
        StepFade(_asset != null && _asset.isDone, _target.finalAlpha > 0f);
        _target.MarkAsChanged();
    }

    protected override void DisposeAsset()
    {
        _asset?.RemoveLoader(this);
        _asset = null;
        if (_target != null)
        {
            // With a texture showing on an active object, the old picture stays in place and the
            // frame loop is enabled to fade it. Otherwise SetAsset runs at once; _asset is already
            // null there, so the default texture is not used.
            if (smoothly && sceneObject.activeInHierarchy && _target.mainTexture != null)
            {
                if (_fadeValue <= 0f) _fadeValue = 1f;
                enabled = true;
            }
            else
            {
                _fadeValue = 0f;
                SetAsset();
            }
        }
        _assetName = "";
        NUIAssetLoadAnim.Delete(sceneObject);
    }

}
