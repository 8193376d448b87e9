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

    [SavedField("mAssets")] AssetEntry[]? _assets;
    Dictionary<string, AssetEntry>? _assetDic;

    protected override void OnAwake()
    {
        if (_assets == null || _assets.Length == 0) return;
        _assetDic = new Dictionary<string, AssetEntry>(_assets.Length, StringComparer.Ordinal);
        foreach (var e in _assets)
        {
            if (e == null) continue;
            _assetDic[e.name ?? ""] = e;
            AssetManager.LoadAsset(e.name ?? "", this);
        }
        _assets = null;
    }

    public override bool Contains(Asset asset) => _assetDic is { Count: > 0 } && _assetDic.ContainsKey(asset.name);

    public override void OnAssetAdd(Asset asset)
    {
        if (_assetDic != null && _assetDic.TryGetValue(asset.name, out var e)) e.asset = asset;
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (_assetDic == null || !_assetDic.TryGetValue(asset.name, out var e) || e.refs == null) return;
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
