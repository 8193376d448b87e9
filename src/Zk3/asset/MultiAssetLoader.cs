using Durnel.Util;
using Orix.Engine;

/// <summary>Loads a list of named assets and reports their combined progress; slot i holds the asset of kept name i.</summary>
public class MultiAssetLoader : AssetLoader
{
    [SavedField] protected string[]? mAssetNames;
    public bool async;
    [SavedField] protected bool mDisposeRes;
    [NotSaved] protected Asset?[]? mAssets;

    protected override void OnStart()
    {
        if (mAssetNames == null || mAssets != null) return;
        if (async) LoadAsync(mAssetNames);
        else Load(mAssetNames);
    }

    public void Load(string[]? assetNames) => Load(assetNames, false);

    public void LoadAsync(string[]? assetNames) => Load(assetNames, true);

    void Load(string[]? assetNames, bool queued)
    {
        Dispose();
        var kept = (assetNames ?? Array.Empty<string>()).Where(n => !string.IsNullOrEmpty(n)).ToArray();
        if (kept.Length == 0) return;
        mAssetNames = kept;
        mAssets = new Asset?[kept.Length];
        foreach (var name in kept)
        {
            if (queued) AssetManager.LoadAssetAsync(name, this);
            else AssetManager.LoadAsset(name, this);
        }
    }

    // A repeated name fills every slot of that name, so later names keep their own slots.
    public override void OnAssetAdd(Asset asset)
    {
        if (mAssetNames == null || mAssets == null) return;
        for (int i = 0; i < mAssetNames.Length; i++)
            if (mAssetNames[i] == asset.name && mAssets[i] == null) mAssets[i] = asset;
    }

    public override bool Contains(Asset asset) => mAssets != null && Array.IndexOf(mAssets, asset) >= 0;

    public override void Dispose()
    {
        mAssetNames = null;
        var held = mAssets;
        mAssets = null;
        if (held != null) RemoveAsset(held.Distinct(), mDisposeRes);
    }

    Asset? Slot(int index) =>
        mAssets != null && index >= 0 && index < mAssets.Length && mAssets[index] is { } a && a.isDone ? a : null;

    public T? GetAsset<T>(int index) where T : EngineObject => Slot(index)?.GetAsset<T>();
    public EngineObject? GetAsset(int index, Type? type) => type == null ? null : Slot(index)?.GetAsset(type);
    public EngineObject? GetAsset(int index, string typeName) => GetAsset(index, TypeUtil.GetType(typeName, false));

    public bool doneAndProcess(out float process)
    {
        if (mAssets == null || mAssets.Length == 0)
        {
            process = 0f;
            return true;
        }
        float sum = 0f;
        bool all = true;
        foreach (var a in mAssets)
        {
            if (a == null) { all = false; continue; }
            sum += a.process;
            if (!a.isDone) all = false;
        }
        process = sum / mAssets.Length;
        return all;
    }

    public override float process
    {
        get
        {
            doneAndProcess(out float p);
            return mAssets == null || mAssets.Length == 0 ? 0f : p;
        }
    }

    public override bool isDone => mAssets == null || mAssets.All(a => a == null || a.isDone);
    public override bool isTimeOut => false;

    public override string processMsg
    {
        get => "";
        set => base.processMsg = value;
    }
}
