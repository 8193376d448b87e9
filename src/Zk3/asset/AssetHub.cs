using Orix.Engine;

/// <summary>
/// A loader set up with a list of asset names, each with the component fields that receive the
/// loaded object; it loads them all when created and fills the fields as each load ends.
/// </summary>
public sealed class AssetHub : AssetLoader
{
    [Serializable]
    public sealed class AssetEntry
    {
        public string name = "";
        public string type = "";
        public CmpRef[]? refs;
        [NotSaved] public Asset? asset;
    }

    [Serializable]
    public struct CmpRef
    {
        public Component? cmp;
        public string path;
        [NotSaved] public EngineObject? res;
    }

    [SavedField] AssetEntry[]? mAssets;
    Dictionary<string, AssetEntry>? mAssetDic;

    protected override void OnAwake()
    {
        if (mAssets == null || mAssets.Length == 0) return;
        mAssetDic = new Dictionary<string, AssetEntry>(mAssets.Length, StringComparer.Ordinal);
        foreach (var e in mAssets)
        {
            if (e == null) continue;
            mAssetDic[e.name ?? ""] = e;
            AssetManager.LoadAsset(e.name ?? "", this);
        }
        mAssets = null;
    }

    public override bool Contains(Asset asset) => mAssetDic is { Count: > 0 } && mAssetDic.ContainsKey(asset.name);

    public override void OnAssetAdd(Asset asset)
    {
        if (mAssetDic != null && mAssetDic.TryGetValue(asset.name, out var e)) e.asset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (mAssetDic == null || !mAssetDic.TryGetValue(asset.name, out var e) || e.refs == null) return;
        var to = AssetLink.GetAssetByTypeId(asset, e.type);
        if (to == null) return;
        for (int i = 0; i < e.refs.Length; i++)
        {
            var r = e.refs[i];
            AssetLink.ApplyAsset(r.cmp, r.path, ref r.res, to);
            e.refs[i] = r;
        }
    }
}
