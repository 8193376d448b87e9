using Orix.Engine;

/// <summary>
/// Every mutable static of the asset system in one object, each with its starting value: a fresh state is a
/// fresh process, so no field can be left out of a reset.
/// </summary>
internal sealed class AssetState : IDisposable
{
    // the load queue: one shared asset per name, and the order they advance in
    public readonly Dictionary<string, Asset> assetDic = new(1024, StringComparer.Ordinal);
    public readonly List<Asset> assetList = new(16);
    public int maxParallelCount = 16;
    public bool inBackground;
    public int timeOut = 15;

    // the catalogue: packaged paths, sub-sets and the metas read from the asset tree
    public string[]? inPaths;
    public string[]? subs;
    public Dictionary<string, AssetMeta>[]? assetMetas;
    public int baseAssetVersion;
    public string subName = "";
    public string subDir = "";
    public int subDirIndex;

    // placeholders and shared resources
    public Texture2D? defaultTexture, defaultAvatar, loadingTexture, blankTexture;
    public Shader? commonShader;
    public Font? mainFont;
    public Transform? garbageDump;

    // folders, addresses and the checksums of data files
    public string? rootPath, userPath, userRecPath, svrPath, datPath, resPath, streamPath, voicePath, tempPath;
    public string? rootUrl, svrUrl, datUrl, resUrl;
    public Func<bool> dataNetProbe = static () => false;
    public readonly Dictionary<string, int> dataCrc = new(StringComparer.Ordinal);

    // the memory watch and release
    public float checkMemInterval = 60;
    public int appMemThreshold = AssetManager.MEM_APP_THRESHOLD;
    public float nextCheckMemTime;
    public ENV.MemoryInfo memInf;
    public AsyncOperation? releaseOpt;
    public int lastReleaseLevel;
    public int releaseLevel = -1;
    public bool releasing;
    public Func<ENV.MemoryInfo> memorySource = ENV.GetMemoryInfo;
    public Action<int>? onReleaseAsset;

    // what scripts set on Asset: the download sizes, the data-network ask and the release order
    public Asset.AssetRequest? requestDataNetPerm;
    public int aysncDownSize = 524288;
    public int quickDownSize = 1048576;
    public int dataBlockSize = 102400;
    public Comparison<Asset> weightComp = Asset.DefaultWeightComp;

    /// <summary>Stops every asset's load routine; the assets themselves are left to the collector.</summary>
    public void Dispose()
    {
        foreach (var a in assetDic.Values) a.DropRoutine();
    }
}
