using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The module through which scripts, loaders and other modules ask for assets by name. It keeps
/// one shared <see cref="Asset"/> per name and a load queue, of which the first
/// <see cref="maxParallelCount"/> entries advance one step every frame. All state is static.
/// </summary>
public sealed partial class AssetManager : CoreModule<AssetManager>
{
    // every mutable static of the asset system: a reset is one new state
    static AssetState s_state = new();

    /// <summary>The asset system's state, for <see cref="Asset"/> and tests.</summary>
    internal static AssetState state => s_state;

    public const string BundleExt = ".orix3d";
    public const string ResumeExt = ".zk3l";

    public static int TIME_OUT { get => s_state.timeOut; set => s_state.timeOut = value; }
    public const float MEM_RELEASE_THRESHOLD = 0.35f;
    public const int MEM_APP_THRESHOLD = 1000;
    public const int ASSET_RELEASE_THRESHOLD = 80;
    public static float checkMemInterval { get => s_state.checkMemInterval; set => s_state.checkMemInterval = value; }
    public static Texture2D? _blankTexture { get => s_state.blankTexture; set => s_state.blankTexture = value; }

    /// <summary>Keeps an asset wanted without doing anything on completion.</summary>
    public static readonly Asset.AssetRequest defaultCallback = static _ => { };

    public static int maxParallelCount
    {
        get => s_state.maxParallelCount;
        set => s_state.maxParallelCount = value < 2 ? 1 : value;
    }

    public static Texture2D? blankTexture => _blankTexture;

    public static bool inBackground => s_state.inBackground;

    /// <summary>The packaged template of a module, as a live copy: what the singleton modules are made from.</summary>
    public static SceneObject? LoadModuleTemplate(string name)
    {
        // Most modules have no template: not finding one is no failure to report.
        Asset.s_quietMiss = true;
        ObjectTemplate? template;
        try { template = LoadPrefab(name); }
        finally { Asset.s_quietMiss = false; }
        return template == null ? null : ObjectTemplate.Instantiate(template);
    }

    protected override void OnInit()
    {
        SetFolders();
        // The device bridge answers stream lengths for the folder fixed here.
        ENV.SetStreamAssetPath(s_state.streamPath);
        int total = ReadMemory().totalMem;
        s_state.appMemThreshold = total > 0 ? Math.Min(MEM_APP_THRESHOLD, total >> 1) : MEM_APP_THRESHOLD;
        CreateFolders();
        if (_blankTexture == null)
        {
            var blank = new Texture2D(8, 8, TextureFormat.RGBA32, false) { name = "temp_texture", wrapMode = TextureWrapMode.Clamp };
            blank.SetPixels32(new Color32[64]);
            blank.Apply(false, false);
            _blankTexture = blank;
        }
        LoadAssetTree();
        PackTexture.RegisterShaders();
        // The toolkit's texture widgets pack through the runtime atlas.
        Orix.Engine.Toolkit.UITexture.packer ??= TkitTexturePacker.Instance;
        ObjectTemplate.assetResolver ??= ResolveTemplateAsset;
        // Loaders fill toolkit widgets through their setters, not by raw field writes.
        AssetLinkTkit.Register();
        // Toolkit draw calls without a texture draw the shared blank one.
        Orix.Engine.Toolkit.UIDrawCall.blankTextureProvider ??= () => _blankTexture;
    }

    // Asset references inside templates and data objects name assets of this system.
    // One being loaded is not found yet: the asset naming it waits for that load to end.
    static EngineObject? ResolveTemplateAsset(string name, Type type)
    {
        if (GetAsset(name) is { isBusy: true }) return null;
        var asset = LoadAsset(name);
        return asset.GetAsset(type);
    }

    protected override void OnFrame()
    {
        StepQueue();
        WatchMemory();
    }

    static void StepQueue()
    {
        if (s_state.assetList.Count == 0) return;
        int n = Math.Min(s_state.assetList.Count, s_state.maxParallelCount);
        for (int i = n - 1; i >= 0; i--)
        {
            var asset = s_state.assetList[i];
            bool more;
            // One asset's failure must not hold back the queue.
            try { more = asset.Loading(); }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                more = false;
            }
            if (!more)
            {
                int at = i < s_state.assetList.Count && ReferenceEquals(s_state.assetList[i], asset) ? i : s_state.assetList.IndexOf(asset);
                if (at >= 0) s_state.assetList.RemoveAt(at);
            }
        }
    }

    protected override void OnAppPause(bool paused) => s_state.inBackground = paused;

    // ---- shared assets and requests ----

    public static Asset? GetAsset(string? assetName) =>
        !string.IsNullOrEmpty(assetName) && s_state.assetDic.TryGetValue(assetName, out var a) ? a : null;

    static Asset CreateAsset(string assetName)
    {
        if (s_state.assetDic.TryGetValue(assetName, out var asset))
        {
            if (asset._status == Asset.LoadStatus.Failed || asset.isTimeOut) asset.ResetToIdle();
            return asset;
        }
        var meta = GetAssetMeta(assetName);
        asset = meta != null ? new Asset(meta) : new Asset(assetName);
        s_state.assetDic[assetName] = asset;
        return asset;
    }

    public static Asset LoadAsset(string assetName) => LoadAsset(assetName, null);

    public static Asset LoadAsset(string assetName, IAssetLoader? loader)
    {
        var asset = CreateAsset(assetName ?? "");
        if (loader != null) asset.AddLoader(loader);
        asset.LoadImmediate();
        return asset;
    }

    /// <summary>Moves a queued load that another load waits for into the loads stepped each frame.</summary>
    internal static void StepSoon(Asset asset)
    {
        int at = s_state.assetList.IndexOf(asset);
        if (at < s_state.maxParallelCount) return;
        s_state.assetList.RemoveAt(at);
        s_state.assetList.Insert(0, asset);
    }

    internal static int assetCount => s_state.assetDic.Count;

    public static Asset LoadAssetAsync(string assetName) => LoadAssetAsync(assetName, (IAssetLoader?)null);

    public static Asset LoadAssetAsync(string assetName, IAssetLoader? loader)
    {
        var asset = Enqueue(assetName);
        if (loader != null) asset.AddLoader(loader);
        return asset;
    }

    public static Asset LoadAssetAsync(string assetName, Asset.AssetRequest? callback)
    {
        var asset = Enqueue(assetName);
        if (callback != null) asset.AddCallback(callback);
        return asset;
    }

    static Asset Enqueue(string assetName)
    {
        var asset = CreateAsset(assetName ?? "");
        if (asset._status != Asset.LoadStatus.Done && !s_state.assetList.Contains(asset)) s_state.assetList.Add(asset);
        return asset;
    }

    public static void LoadAssetByTag(AssetMetaTag tag, IAssetLoader? loader) => LoadByTest(m => m.HasTag(tag), loader);

    public static void LoadAssetByAnyTag(AssetMetaTag tag, IAssetLoader? loader) => LoadByTest(m => m.AnyTag(tag), loader);

    public static Asset[]? LoadAssetByTag(AssetMetaTag tag) => LoadByTest(m => m.HasTag(tag), null);

    public static Asset[]? LoadAssetByAnyTag(AssetMetaTag tag) => LoadByTest(m => m.AnyTag(tag), null);

    static Asset[]? LoadByTest(Func<AssetMeta, bool> test, IAssetLoader? loader)
    {
        if (NotInit) return null;
        var list = new List<Asset>(32);
        foreach (var m in MergedView().ToArray())
            if (test(m)) list.Add(LoadAssetAsync(m.name, loader));
        return list.ToArray();
    }

    public static Asset[] FindAssetByTag(AssetMetaTag tag)
    {
        var list = new List<Asset>(32);
        foreach (var m in MergedView().ToArray())
            if (m.HasTag(tag)) list.Add(CreateAsset(m.name));
        return list.ToArray();
    }

    // ---- typed loads ----

    public static T? Load<T>(string resName) where T : EngineObject => Load(resName, typeof(T)) as T;

    public static EngineObject? Load(string resName, Type? type)
    {
        if (string.IsNullOrEmpty(resName) || type == null) return null;
        return LoadAsset(resName).GetAsset(type);
    }

    public static EngineObject? Load(string resName, string typeName)
    {
        var type = TypeUtil.GetType(typeName, false);
        return type == null ? null : Load(resName, type);
    }

    public static Texture? LoadTexture(string resName) => LoadTexture(resName, true);

    public static Texture? LoadTexture(string resName, bool loadDefault)
    {
        var t = Load<Texture>(resName);
        if (t == null && loadDefault) return s_state.defaultTexture;
        return t;
    }

    public static Material? LoadMaterial(string resName) => Load<Material>(resName);
    public static TextAsset? LoadTextAsset(string resName) => Load<TextAsset>(resName);
    public static ObjectTemplate? LoadPrefab(string resName) => Load<ObjectTemplate>(resName);
    public static AudioClip? LoadAudioClip(string resName) => Load<AudioClip>(resName);

    public static string? LoadText(string resName, bool unLoad)
    {
        var text = LoadTextAsset(resName);
        string? result = text == null ? null : text.text;
        if (unLoad) UnLoadAsset(resName);
        return result;
    }

    public static byte[]? LoadBytes(string resName, bool unLoad)
    {
        var text = LoadTextAsset(resName);
        byte[]? result = text == null ? null : text.bytes;
        if (unLoad) UnLoadAsset(resName);
        return result;
    }

    public static void UnLoadAsset(string assetName) => UnLoadAsset(assetName, false);

    public static void UnLoadAsset(string assetName, bool force)
    {
        if (GetAsset(assetName) is { } a) a.Dispose(force);
    }

    // ---- progress ----

    public static int loadingCount => s_state.assetList.Count;

    public static float loadingProgress
    {
        get
        {
            if (s_state.assetList.Count == 0) return 0f;
            float sum = 0f;
            foreach (var a in s_state.assetList) sum += a.isDone ? 1f : a.process;
            return sum / s_state.assetList.Count;
        }
    }

    public static float GetLoadingProgress(int total)
    {
        int n = s_state.assetList.Count;
        if (n == 0) return 1f;
        if (total < n) return 0f;
        float sum = total - n;
        foreach (var a in s_state.assetList) sum += a.isDone ? 1f : a.process;
        return sum / total;
    }

    public static bool GetLoadingProgress(Asset?[]? assets, out float pro)
    {
        pro = 1f;
        if (assets == null || assets.Length == 0) return true;
        float sum = 0f, weight = 0f;
        bool finished = true;
        foreach (var a in assets)
        {
            if (a == null) continue;
            // An invalid asset ends the group at once; its share is reported as complete, not as raw bytes.
            if (a.isInvalid)
            {
                pro = 1f;
                return true;
            }
            float size = a.meta.bundleSize;
            weight += size;
            if (a.isDone) sum += size;
            else
            {
                sum += a.process * size;
                finished = false;
            }
        }
        pro = weight > 0 && sum > 0 ? sum / weight : 0f;
        return finished;
    }

    public static List<Asset> GetAvailableAssets()
    {
        var list = new List<Asset>(8);
        foreach (var a in s_state.assetDic.Values)
            if (a.isDone && !a.isInvalid) list.Add(a);
        return list;
    }

    /// <summary>Forgets every asset, the queue, the catalogue, folders, addresses and settings (a fresh process, for tests).</summary>
    internal static void ResetForTests()
    {
        Interlocked.Exchange(ref s_state, new AssetState()).Dispose();
        ObjectTemplate.assetResolver = null;
        PackTexture.ResetForTests();
        s_instance = null;
    }
}
