/*
 * Holds at most one asset, requested by name from AssetManager. Load and LoadAsync drop the held
 * asset, record the new name and hand this loader to the manager; OnAssetAdd then keeps the asset
 * whose name matches. The typed getters give null until that asset is done, and progress reads 0
 * while none is held.
 */
using Durnel.Util;
using Orix.Engine;

/// <summary>Loads one named asset, at start or when asked.</summary>
public class SingleAssetLoader : AssetLoader
{
    [SavedField("mAssetName")] protected string _assetName = "";
    public bool async;
    [NotSaved] protected Asset? _asset;

    protected override void OnStart()
    {
        // An asset already held when the component starts is kept, and the component is left
        // enabled.
        if (_asset != null) return;
        enabled = false;
        if (string.IsNullOrEmpty(_assetName)) return;
        if (async) LoadAsync(_assetName);
        else Load(_assetName);
    }

    public void Load(string assetName)
    {
        // OnAssetAdd refuses a new asset while one is held, so the old one goes first; an empty
        // name therefore only drops it.
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        // Must be set before the request, because OnAssetAdd compares against it.
        _assetName = assetName;
        AssetManager.LoadAsset(assetName, this);
    }

    public void LoadAsync(string assetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        _assetName = assetName;
        AssetManager.LoadAssetAsync(assetName, this);
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (asset.name == _assetName && _asset == null) _asset = asset;
    }

    public override bool Contains(Asset asset) => _asset != null && ReferenceEquals(asset, _asset);

    public override void Dispose()
    {
        RemoveAsset(_asset, false);
        _asset = null;
    }

    Asset? Finished => _asset != null && _asset.isDone ? _asset : null;

    public T? GetAsset<T>() where T : EngineObject => Finished?.GetAsset<T>();
    public T? GetAsset<T>(string resName) where T : EngineObject => Finished?.GetAsset<T>(resName);
    public EngineObject? GetAsset(string typeName) => Finished?.GetAsset(typeName);
    public EngineObject? GetAsset(Type type) => Finished?.GetAsset(type);
    public EngineObject? GetAsset(string resName, string typeName) => Finished?.GetAsset(resName, typeName);
    public EngineObject? GetAsset(string resName, Type type) => Finished?.GetAsset(resName, type);

    public override float process => _asset?.process ?? 0f;
    public override bool isDone => _asset?.isDone ?? false;
    public override bool isTimeOut => _asset?.isTimeOut ?? false;

    public override string processMsg
    {
        get => _asset?.processMsg ?? "";
        set => base.processMsg = value;
    }
}
