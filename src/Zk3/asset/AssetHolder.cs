using System.Runtime.CompilerServices;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Keeps a loaded template's asset alive while copies of that template live: each copy's holder is
/// a loader of the asset from the copy's creation until its destruction, so a release that is not
/// forced keeps the asset. Templates are data here: the asset notes which templates are its own
/// (<see cref="SetAssetHolder"/>), and every copy made from such a template gets its holders as
/// it is built, before its components wake.
/// </summary>
public sealed class AssetHolder : Behaviour, IAssetLoader
{
    static readonly ConditionalWeakTable<ObjectTemplate, string> s_templateAsset = new();

    [SavedField("mAssetName")] string _assetName = "";
    [SavedField("mRes"), KeepReference] EngineObject? _res;
    Asset? _asset;

    public string assetName => _assetName;
    public EngineObject? res => _res;
    internal Asset? heldAsset => _asset;

    static AssetHolder() => Hook();

    /// <summary>Installs the copy hook (again after an engine reset dropped it).</summary>
    internal static void Hook()
    {
        ObjectTemplate.instantiated -= OnInstantiated;
        ObjectTemplate.instantiated += OnInstantiated;
    }

    /// <summary>Marks a loaded template as the object of <paramref name="assetName"/>; run-time templates are left alone.</summary>
    public static void SetAssetHolder(EngineObject? res, string assetName)
    {
        if (res == null || res.instanceId < 0) return;
        switch (res)
        {
            case ObjectTemplate t:
                s_templateAsset.AddOrUpdate(t, assetName ?? "");
                break;
            case SceneObject so:
                SetOn(so, so, assetName);
                break;
        }
    }

    static void OnInstantiated(ObjectTemplate template, SceneObject copy)
    {
        if (!s_templateAsset.TryGetValue(template, out var name) || string.IsNullOrEmpty(name)) return;
        SetOn(copy, template, name);
    }

    static void SetOn(SceneObject root, EngineObject template, string assetName)
    {
        var holder = root.GetComponent<AssetHolder>() ?? root.AddComponent<AssetHolder>();
        holder.SetAsset(assetName, template);
        // Templates nested inside count for the outer one's asset.
        foreach (var nested in root.GetComponentsInChildren<AssetHolder>(true))
            if (!ReferenceEquals(nested, holder)) nested.SetAsset(assetName, template);
    }

    public void SetAsset(string assetName, EngineObject? res)
    {
        _assetName = assetName ?? "";
        _res = res;
        // A holder on an object that has not woken yet registers when it wakes.
        if (_awoken) CheckHolder();
    }

    bool _awoken;

    protected override void OnAwake()
    {
        _awoken = true;
        CheckHolder();
    }

    protected override void OnDestroyed() => Release();

    void Release()
    {
        _asset?.RemoveLoader(this);
        _asset = null;
    }

    /// <summary>Registers with the asset whose template this copy came from; holds nothing when that is no longer so.</summary>
    public void CheckHolder()
    {
        if (_res == null || ReferenceEquals(_res, this) || instanceId > 0 || string.IsNullOrEmpty(_assetName)) return;
        Release();
        var asset = AssetManager.GetAsset(_assetName);
        if (asset == null) return;
        if (asset.res != _res && asset.GetAsset(_res.name, _res.GetType()) != _res) return;
        _asset = asset;
        asset.AddLoader(this);
    }

    public bool Contains(Asset asset) => ReferenceEquals(_asset, asset);
    public void OnAssetAdd(Asset asset) { }
    public void OnAssetComplete(Asset asset) { }
}
