/*
 * Turns a name list into parallel name and slot arrays and requests each name with itself as
 * loader. OnAssetAdd fills the slots as assets are offered; the getters and progress members only
 * read them. Each load disposes the previous set first, so names and slots are replaced together.
 */
using Durnel.Util;
using Orix.Engine;

/// <summary>Loads a list of named assets and reports their combined progress; slot i holds the asset of kept name i.</summary>
public class MultiAssetLoader : AssetLoader
{
    [SavedField("mAssetNames")] protected string[]? _assetNames;
    public bool async;
    [SavedField("mDisposeRes")] protected bool _disposeRes;
    [NotSaved] protected Asset?[]? _assets;

    protected override void OnStart()
    {
        // Slots that already exist mean a load was made before start, and it wins over the saved
        // names.
        if (_assetNames == null || _assets != null) return;
        if (async) LoadAsync(_assetNames);
        else Load(_assetNames);
    }

    public void Load(string[]? assetNames) => Load(assetNames, false);

    public void LoadAsync(string[]? assetNames) => Load(assetNames, true);

    void Load(string[]? assetNames, bool queued)
    {
        // This nulls the name field, but the parameter still refers to the array that OnStart
        // passed in.
        Dispose();
        // Dropping empty names shifts the indexes: "a", "", "b" puts b in slot 1.
        var kept = (assetNames ?? Array.Empty<string>()).Where(n => !string.IsNullOrEmpty(n)).ToArray();
        if (kept.Length == 0) return;
        _assetNames = kept;
        // The slots must exist before the requests, because OnAssetAdd ignores assets while they
        // are null.
        _assets = new Asset?[kept.Length];
        foreach (var name in kept)
        {
            if (queued) AssetManager.LoadAssetAsync(name, this);
            else AssetManager.LoadAsset(name, this);
        }
    }

    // A repeated name fills every slot of that name, so later names keep their own slots.
    public override void OnAssetAdd(Asset asset)
    {
        if (_assetNames == null || _assets == null) return;
        for (int i = 0; i < _assetNames.Length; i++)
            if (_assetNames[i] == asset.name && _assets[i] == null) _assets[i] = asset;
    }

    public override bool Contains(Asset asset) => _assets != null && Array.IndexOf(_assets, asset) >= 0;

    public override void Dispose()
    {
        _assetNames = null;
        var held = _assets;
        // Cleared before the release, so Contains already answers false during it; Distinct passes
        // an asset held in several slots once.
        _assets = null;
        if (held != null) RemoveAsset(held.Distinct(), _disposeRes);
    }

    Asset? Slot(int index) =>
        _assets != null && index >= 0 && index < _assets.Length && _assets[index] is { } a && a.isDone ? a : null;

    public T? GetAsset<T>(int index) where T : EngineObject => Slot(index)?.GetAsset<T>();
    public EngineObject? GetAsset(int index, Type? type) => type == null ? null : Slot(index)?.GetAsset(type);
    public EngineObject? GetAsset(int index, string typeName) => GetAsset(index, TypeUtil.GetType(typeName, false));

    public bool doneAndProcess(out float process)
    {
        if (_assets == null || _assets.Length == 0)
        {
            process = 0f;
            return true;
        }
        float sum = 0f;
        bool all = true;
        foreach (var a in _assets)
        {
            // An empty slot adds nothing but still counts in the divisor: processes 1 and 0.5
            // beside one empty slot give 0.5 and false.
            if (a == null) { all = false; continue; }
            sum += a.process;
            if (!a.isDone) all = false;
        }
        process = sum / _assets.Length;
        return all;
    }

    public override float process
    {
        get
        {
            doneAndProcess(out float p);
            return _assets == null || _assets.Length == 0 ? 0f : p;
        }
    }

    /// <summary>
    /// Empty slots are passed over here, while doneAndProcess reports false for them.
    /// </summary>
    public override bool isDone => _assets == null || _assets.All(a => a == null || a.isDone);
    public override bool isTimeOut => false;

    public override string processMsg
    {
        get => "";
        set => base.processMsg = value;
    }
}
