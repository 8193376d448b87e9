using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The asset loader of a script component: keeps the records it asked for by name and reports each
/// completion to a method of its <see cref="LuaCmp"/>'s table.
/// </summary>
public class LuaAssetLoader : AssetLoader
{
    /// <summary>The component whose table hears of completions; the first one beside it by default.</summary>
    public LuaCmp? lua;

    /// <summary>When true the loader passes itself before the record.</summary>
    public bool transferSelf;

    /// <summary>The table method called on each completion; empty means none.</summary>
    public string onLuaAssetLoad = "";

    readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

    protected override void OnAwake()
    {
        if (lua == null) lua = GetComponent<LuaCmp>();
    }

    public Asset? Load(string? assetName) => string.IsNullOrEmpty(assetName) ? null : AssetManager.LoadAsset(assetName, this);

    public Asset? LoadAsync(string? assetName) => string.IsNullOrEmpty(assetName) ? null : AssetManager.LoadAssetAsync(assetName, this);

    /// <summary>Forgets the name and detaches from its record, without disposing it.</summary>
    public void Remove(string? assetName)
    {
        if (assetName == null) return;
        if (_assets.Remove(assetName, out var asset)) RemoveAsset(asset, false);
        else RemoveAsset(AssetManager.GetAsset(assetName), false);
    }

    public override bool Contains(Asset asset) => asset != null && _assets.ContainsKey(asset.name);

    public override void OnAssetAdd(Asset asset)
    {
        if (asset == null) return;
        _assets.TryAdd(asset.name, asset);
    }

    public override void OnAssetComplete(Asset asset)
    {
        if (lua != null && !string.IsNullOrEmpty(onLuaAssetLoad))
        {
            if (transferSelf) lua.CallFunction(onLuaAssetLoad, this, asset);
            else lua.CallFunction(onLuaAssetLoad, asset);
        }
        base.OnAssetComplete(asset);
    }

    public override void Dispose() => Dispose(false);

    /// <summary>Detaches from every kept record; with dispose true each record is asked to release itself.</summary>
    public void Dispose(bool dispose)
    {
        if (_assets.Count == 0) return;
        var all = _assets.Values.ToArray();
        _assets.Clear();
        RemoveAsset(all, dispose);
    }

    public void Dispose(string? assetName, bool dispose)
    {
        if (assetName == null || !_assets.Remove(assetName, out var asset)) return;
        RemoveAsset(asset, dispose);
    }

    public EngineObject? LoadAsset(string? assetName, Type? type)
    {
        var asset = Load(assetName);
        return asset == null ? null : asset.GetAsset(type);
    }

    public Asset? GetAsset(string? assetName)
        => string.IsNullOrEmpty(assetName) ? null : _assets.GetValueOrDefault(assetName);

    public EngineObject? GetAsset(string? assetName, Type? type)
    {
        if (type == null || string.IsNullOrEmpty(assetName)) return null;
        return _assets.TryGetValue(assetName, out var a) && a.isDone ? a.GetAsset(type) : null;
    }

    public EngineObject? GetAsset(string? assetName, string? typeName) => GetAsset(assetName, TypeUtil.GetType(typeName, false));

    /// <summary>The mean progress of the kept records, and whether all of them are done.</summary>
    public bool doneAndProcess(out float progress)
    {
        progress = 0f;
        if (_assets.Count == 0) return true;
        bool done = true;
        foreach (var a in _assets.Values)
        {
            progress += a.process;
            done &= a.isDone;
        }
        progress /= _assets.Count;
        return done;
    }

    public override float process
    {
        get
        {
            doneAndProcess(out float p);
            return p;
        }
    }

    public override bool isDone => doneAndProcess(out _);

    public override bool isTimeOut => false;
}
