using Orix.Engine;

/// <summary>Reports the completions of another asset loader on the same object to a table method.</summary>
public class LuaOnAssetLoad : Behaviour
{
    public LuaCmp? lua;

    /// <summary>When true this component is passed before the record.</summary>
    public bool transferLoader;

    public string onLuaAssetLoad = "";

    [NotSaved] public AssetLoader? loader;

    protected override void OnAwake()
    {
        loader = GetComponent<AssetLoader>();
        if (loader != null) loader.onAssetLoad += OnLoaded;
    }

    protected override void OnDestroyed()
    {
        if (loader != null) loader.onAssetLoad -= OnLoaded;
    }

    void OnLoaded(AssetLoader source, Asset asset)
    {
        if (lua == null || string.IsNullOrEmpty(onLuaAssetLoad)) return;
        if (transferLoader) lua.CallFunction(onLuaAssetLoad, this, asset);
        else lua.CallFunction(onLuaAssetLoad, asset);
    }
}
