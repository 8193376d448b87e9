/*
 * The extension methods at the end check a graphic, find or add the loader on its scene object and
 * start it by name. The loader's overrides then act on _target: SetAsset writes the loaded object
 * into the field FieldOf picks, and SetMaterial sets or clears the material. Fading runs through
 * _fadeValue, which OnFrame steps before marking the vertices dirty, so that ModifyMesh can scale
 * their alpha. DisposeAsset lets go of the asset and either updates the graphic at once or leaves
 * it to fade.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Fills a canvas graphic with an asset loaded by name: an image's sprite, a raw image's texture,
/// a text's font, or the main field of a widget that names one; optionally a material too. Shows
/// the loading animation for loads longer than half a second, the default texture where none came,
/// and fades the graphic in and out in unscaled time.
/// </summary>
public sealed class UIGraphicLoader : NamedAssetLoader<Graphic>, IMeshModifier
{
    public Graphic? target => _target;


    public T? GetAsset<T>() where T : EngineObject
    {
        // Null means either still loading or nothing of that type, so callers that must tell them
        // apart need another check.
        if (_asset == null || !_asset.isDone) return null;
        var o = _asset.GetAsset<T>();
        // The type match is exact: asking for a subclass of Texture gets null here, not the
        // default.
        if (o == null && showDefault && typeof(T) == typeof(Texture)) return AssetManager.defaultTexture as T;
        return o;
    }

    /// <summary>
    /// Only a loaded texture counts; the default texture shown in its place does not.
    /// </summary>
    public bool isSuccess => _asset != null && _asset.isDone && _asset.texture != null;

    /// <summary>
    /// Keep in step with FieldOf: a type accepted only here ends in SetAsset's warning.
    /// </summary>
    public static bool ValidGraphic(Graphic? g) => g is RawImage or Image or Text or IAssetApplySpecify;

    protected override string targetKind => "Graphic";

    protected override void AddLoadingAnim()
    {
        if (showLoading && _asset != null && !_asset.isDone) UIAssetLoadAnim.Creat(_target, _asset, true);
    }

    /// <summary>
    /// The interface is tested first, so an Image subclass that names its own field gets that field
    /// and not the sprite.
    /// </summary>
    string FieldOf(Graphic g) => g switch
    {
        IAssetApplySpecify s => s.assetFieldName ?? "",
        Image => AssetLink.FIELD_UI_IMAGE_SPRITE,
        RawImage => AssetLink.FIELD_UI_IMAGE_TEXTURE,
        Text => AssetLink.FIELD_UI_TEXT_FONT,
        _ => "",
    };

    protected override void SetAsset()
    {
        if (_target == null) return;
        string field = FieldOf(_target);
        if (field.Length == 0)
        {
            EngineLog.LogWarning(_target is IAssetApplySpecify
                ? _target + ".assetFieldName is null or empty"
                : "UIGraphicLoader need Graphic is RawImage / Image / Text / IAssetApplySpecify");
            return;
        }
        var obj = AssetLink.GetAssetByTypeId(_asset, _assetType);
        if (obj == null && showDefault && _assetType == AssetLink.ASSET_TYPE_TEXTURE) obj = AssetManager.defaultTexture;
        AssetLink.ApplyAsset(_target, field, ref _res, obj);
    }

    protected override void SetMaterial()
    {
        if (_target == null) return;
        var m = material;
        try
        {
            // Without a material of its own, the loader clears only one whose name equals
            // _matName, so a material set by other code stays.
            if (m != null) _target.material = m;
            else if (_target.material != null && _target.material != Graphic.defaultGraphicMaterial && _target.material.name == _matName) _target.material = null!;
        }
        catch (NotImplementedException) { }
    }

    protected override void OnFrame()
    {
        if (_target == null)
        {
            enabled = false;
            return;
        }
        StepFade(texture != null, true);
        _target.SetVerticesDirty();
    }

    public void ModifyMesh(VertexHelper verts)
    {
        if (!enabled || _fadeValue >= 1f) return;
        var v = default(UIVertex);
        for (int i = 0; i < verts.currentVertCount; i++)
        {
            verts.PopulateUIVertex(ref v, i);
            // Scaling keeps the graphic's own transparency: alpha 200 at fade 0.25 becomes 50. The
            // cast drops fractions, so 255 at 0.5 gives 127.
            v.color.a = (byte)(v.color.a * _fadeValue);
            verts.SetUIVertex(v, i);
        }
    }

    public void ModifyMesh(Mesh mesh)
    {
        using var vh = new VertexHelper(mesh);
        ModifyMesh(vh);
        vh.FillMesh(mesh);
    }

    protected override void DisposeAsset()
    {
        _asset?.RemoveLoader(this);
        // Cleared before SetAsset runs below, so the released asset is not applied again.
        _asset = null;
        if (_target != null)
        {
            if (!smoothly) SetAsset();
            else if (sceneObject.activeInHierarchy && HasShownTexture(_target))
            {
                // A fade already under way goes on from its value, such as 0.4; only one at zero
                // restarts from full.
                if (_fadeValue <= 0f) _fadeValue = 1f;
                enabled = true;
            }
            else _fadeValue = 0f;
        }
        _assetName = "";
        UIAssetLoadAnim.Delete(sceneObject);
    }

    /// <summary>
    /// The engine's white and default textures count as nothing shown, so DisposeAsset starts no
    /// fade for them.
    /// </summary>
    static bool HasShownTexture(Graphic g)
    {
        var t = g.mainTexture;
        return t != null && t != Graphic.whiteTexture && t != Graphic.defaultTexture;
    }

}

/// <summary>Puts a <see cref="UIGraphicLoader"/> on a canvas graphic and starts it, or takes it off again.</summary>
public static class GrapchicAssetExtend
{
    public static UIGraphicLoader? LoadAsync(this Graphic? graphic, string name) => LoadAsync(graphic, name, false, true, true);

    public static UIGraphicLoader? LoadAsync(this Graphic? graphic, string name, bool showDefault) => LoadAsync(graphic, name, showDefault, true, true);

    public static UIGraphicLoader? LoadAsync(this Graphic? graphic, string name, bool showDefault, bool showLoading) =>
        LoadAsync(graphic, name, showDefault, showLoading, true);

    /// <summary>
    /// Returns null for a missing graphic, an empty name or an unsupported type, and then leaves
    /// any earlier load untouched; an empty name does not unload.
    /// </summary>
    public static UIGraphicLoader? LoadAsync(this Graphic? graphic, string name, bool showDefault, bool showLoading, bool smoothly)
    {
        if (graphic == null || string.IsNullOrEmpty(name) || !UIGraphicLoader.ValidGraphic(graphic)) return null;
        var loader = LoaderOf(graphic);
        loader.StartAsync(name, showDefault, showLoading, smoothly);
        return loader;
    }

    public static UIGraphicLoader? LoadSync(this Graphic? graphic, string name) => LoadSync(graphic, name, false);

    public static UIGraphicLoader? LoadSync(this Graphic? graphic, string name, bool showDefault)
    {
        if (graphic == null || string.IsNullOrEmpty(name) || !UIGraphicLoader.ValidGraphic(graphic)) return null;
        var loader = LoaderOf(graphic);
        loader.StartSync(name, showDefault);
        return loader;
    }

    public static void UnLoad(this Graphic? graphic) => NamedAssetLoader<Graphic>.UnloadFrom<UIGraphicLoader>(graphic);

    /// <summary>
    /// Reusing the component makes a second load on the same graphic restart its present loader
    /// instead of adding a rival one.
    /// </summary>
    static UIGraphicLoader LoaderOf(Graphic g) => g.sceneObject.GetComponent<UIGraphicLoader>() ?? g.sceneObject.AddComponent<UIGraphicLoader>();
}
