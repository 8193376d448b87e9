using Durnel.Util;
using Orix.Engine;

/// <summary>Loads one named asset, at start or when asked.</summary>
public class SingleAssetLoader : AssetLoader
{
    [SavedField] protected string mAssetName = "";
    public bool async;
    [NotSaved] protected Asset? mAsset;

    protected override void OnStart()
    {
        if (mAsset != null) return;
        enabled = false;
        if (string.IsNullOrEmpty(mAssetName)) return;
        if (async) LoadAsync(mAssetName);
        else Load(mAssetName);
    }

    public void Load(string assetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        mAssetName = assetName;
        AssetManager.LoadAsset(assetName, this);
    }

    public void LoadAsync(string assetName)
    {
        Dispose();
        if (string.IsNullOrEmpty(assetName)) return;
        mAssetName = assetName;
        AssetManager.LoadAssetAsync(assetName, this);
    }

    public override void OnAssetAdd(Asset asset)
    {
        if (asset.name == mAssetName && mAsset == null) mAsset = asset;
    }

    public override bool Contains(Asset asset) => mAsset != null && ReferenceEquals(asset, mAsset);

    public override void Dispose()
    {
        RemoveAsset(mAsset, false);
        mAsset = null;
    }

    Asset? Finished => mAsset != null && mAsset.isDone ? mAsset : null;

    public T? GetAsset<T>() where T : EngineObject => Finished?.GetAsset<T>();
    public T? GetAsset<T>(string resName) where T : EngineObject => Finished?.GetAsset<T>(resName);
    public EngineObject? GetAsset(string typeName) => Finished?.GetAsset(typeName);
    public EngineObject? GetAsset(Type type) => Finished?.GetAsset(type);
    public EngineObject? GetAsset(string resName, string typeName) => Finished?.GetAsset(resName, typeName);
    public EngineObject? GetAsset(string resName, Type type) => Finished?.GetAsset(resName, type);

    public override float process => mAsset?.process ?? 0f;
    public override bool isDone => mAsset?.isDone ?? false;
    public override bool isTimeOut => mAsset?.isTimeOut ?? false;

    public override string processMsg
    {
        get => mAsset?.processMsg ?? "";
        set => base.processMsg = value;
    }
}
