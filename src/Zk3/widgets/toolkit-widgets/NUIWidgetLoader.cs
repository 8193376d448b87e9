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
    OnPostFillCallback? mOnFade;

    public UIWidget? target => mTarget != null ? mTarget : null;

    public static bool ValidWidget(UIWidget? w) => w is UISprite or UITexture or UILabel or IAssetApplySpecify;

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
        if (showLoading && mAsset != null && !mAsset.isDone) NUIAssetLoadAnim.Creat(mTarget, mAsset, true);
    }

    protected override void SetAsset()
    {
        if (mTarget == null) return;
        string field = GetWidgetField(mTarget, mAssetType.Length > 0 ? mAssetType : null) ?? "";
        if (field.Length == 0)
        {
            EngineLog.LogWarning(mTarget is IAssetApplySpecify
                ? mTarget + ".assetFieldName is null or empty"
                : "NUIWidgetLoader need a UISprite / UITexture / UILabel or a widget that names its asset field (IAssetApplySpecify)");
            return;
        }
        if (mAssetType.Length == 0) mAssetType = GetAssetType(mTarget) ?? "";
        var obj = AssetLink.GetAssetByTypeId(mAsset, mAssetType);
        if (obj == null && showDefault && mAsset != null && mAssetType == AssetLink.ASSET_TYPE_TEXTURE && mAsset.isDone) obj = AssetManager.defaultTexture;
        AssetLink.ApplyAsset(mTarget, field, ref mRes, obj);
    }

    protected override void SetMaterial()
    {
        if (mTarget == null) return;
        var m = material;
        try
        {
            if (m != null) mTarget.material = m;
            else if (mTarget.material != null && mTarget.material.name == mMatName) mTarget.material = null;
        }
        catch (Exception e) when (e is NotImplementedException or NotSupportedException) { }
    }

    protected override void OnEnable()
    {
        if (smoothly && mTarget != null && mOnFade == null)
        {
            mOnFade = OnFade;
            mTarget.onPostFill += mOnFade;
        }
    }

    protected override void OnDisable()
    {
        if (mOnFade == null) return;
        if (mTarget != null)
        {
            mTarget.onPostFill -= mOnFade;
            mTarget.MarkAsChanged();
        }
        mOnFade = null;
    }

    void OnFade(UIWidget w, int first, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols) =>
        TkitFade.MultiplyAlpha(cols, first, mFadeValue);

    protected override void OnFrame()
    {
        if (!smoothly || mTarget == null) { enabled = false; return; }
        StepFade(mAsset != null && mAsset.isDone, mTarget.finalAlpha > 0f);
        mTarget.MarkAsChanged();
    }

    protected override void DisposeAsset()
    {
        mAsset?.RemoveLoader(this);
        mAsset = null;
        if (mTarget != null)
        {
            if (smoothly && sceneObject.activeInHierarchy && mTarget.mainTexture != null)
            {
                if (mFadeValue <= 0f) mFadeValue = 1f;
                enabled = true;
            }
            else
            {
                mFadeValue = 0f;
                SetAsset();
            }
        }
        mAssetName = "";
        NUIAssetLoadAnim.Delete(sceneObject);
    }

}
