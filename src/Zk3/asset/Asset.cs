using Durnel.Collections;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// One loadable asset, shared per name: its record, where its load stands, the bundle and main
/// object the load produced, the loaders that want it (held weakly) and one-shot callbacks.
/// No failure raises an error to the caller.
/// </summary>
public sealed partial class Asset : IProgress
{
    /// <summary>Where a load stands; its number is what an asset's text shows.</summary>
    internal enum LoadStatus : byte { Idle, Loading, Done, Failed }

    /// <summary>The player's answer to downloading over mobile data, asked once per load.</summary>
    internal enum DataNetPermission : byte { Unasked, Granted, Refused }

    public delegate void AssetRequest(Asset asset);

    // the settings scripts set live in the asset system's state, so its reset restores them
    public static AssetRequest? requestDataNetPerm { get => AssetManager.state.requestDataNetPerm; set => AssetManager.state.requestDataNetPerm = value; }
    public static int aysncDownSize { get => AssetManager.state.aysncDownSize; set => AssetManager.state.aysncDownSize = value; }
    public static int quickDownSize { get => AssetManager.state.quickDownSize; set => AssetManager.state.quickDownSize = value; }
    public static int dataBlockSize { get => AssetManager.state.dataBlockSize; set => AssetManager.state.dataBlockSize = value; }

    /// <summary>Orders assets for the memory release: lower use counts first; equal counts compare equal.</summary>
    public static Comparison<Asset> weightComp { get => AssetManager.state.weightComp; set => AssetManager.state.weightComp = value; }

    internal static int DefaultWeightComp(Asset x, Asset y) => x.mUseCount.CompareTo(y.mUseCount);

    readonly string mName;
    int mUseCount;
    internal LoadStatus mStatus;
    float mExpiredTime;
    float mPercent;
    Bundle? mBundle;
    EngineObject? mRes;
    AssetMeta mMeta;
    DataNetPermission mDataNetPerm;
    IEnumerator<object?>? mLoadCoroutine;
    IEnumerator<object?>? mRunning;
    WeakHashSet<IAssetLoader>? mLoaders;
    List<AssetRequest>? mCallback;
    public string processMsg { get; set; } = "";

    public Asset(AssetMeta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        mName = meta.name;
        mMeta = meta;
    }

    public Asset(string name)
    {
        mName = name ?? "";
        mMeta = new AssetMeta { name = mName, path = -1 };
    }

    public string name => mName;
    public AssetMeta meta => mMeta;
    public EngineObject? res => mRes;
    public int size => mMeta.size;
    public int useCount => mUseCount;
    public float process => Math.Clamp(mPercent, 0f, 1f);

    static float Now => Time.realtimeSinceStartup;

    public bool isTimeOut => mStatus == LoadStatus.Loading && Now > mExpiredTime;
    public bool isDone => mStatus is LoadStatus.Done or LoadStatus.Failed || isTimeOut;
    public bool isExternal => mMeta.HasTag(AssetMetaTag.IsExt) && mMeta.crc != 0;
    public bool isInvalid => mBundle == null && mRes == null && isDone;

    public bool doneAndProcess(out float process)
    {
        process = this.process;
        return isDone;
    }

    public bool needDownload => isExternal && GetExtPath(AssetManager.resPath, mName + AssetManager.BundleExt) is { } p && !CheckBundle(p);

    // The set's count includes entries whose loader has died: only a live one counts.
    public bool hasLoader
    {
        get
        {
            if (mLoaders == null || mLoaders.Count == 0) return false;
            foreach (var l in mLoaders)
                if (ObjectExtend.NotNull(l)) return true;
            return false;
        }
    }
    public bool hasCallback => mCallback != null && mCallback.Count > 0;
    public bool hasRefer => hasLoader || hasCallback;

    public bool IsAsync(int size) => size > aysncDownSize || mMeta.HasTag(AssetMetaTag.Async);

    // ---- paths ----

    /// <summary>
    /// The file of this asset under <paramref name="exPath"/> (with its own sub set's folder for a
    /// sub-set record); null when the name would lead outside that folder.
    /// </summary>
    public string? GetExtPath(string exPath, string exName)
    {
        CheckSub(false);
        if (!AssetNames.IsPlainName(mName))
        {
            EngineLog.LogError("asset [" + mName + "] has no plain name; it has no file");
            return null;
        }
        string sub = AssetManager.SubDirOf(mMeta.sub);
        if (string.IsNullOrEmpty(exPath)) return sub + exName;
        return AssetNames.UnderBase(exPath, Path.Join(exPath, sub, exName));
    }

    public string GetInPath()
    {
        CheckSub(false);
        string inPath = AssetManager.GetInPath(mMeta);
        return mMeta.sub > 0 ? AssetManager.JoinPath(AssetManager.SubDirOf(mMeta.sub), inPath) : inPath;
    }

    /// <summary>The bundle's address; a sub-set address carries two slashes before the file name.</summary>
    public string GetExtUrl(string extName)
    {
        CheckSub(false);
        string file = Uri.EscapeDataString(extName);
        if (mMeta.sub <= 0) return AssetManager.resUrl + file;
        return AssetManager.resUrl + "_s/" + Uri.EscapeDataString(AssetManager.SubNameOf(mMeta.sub)) + "/" + "/" + file;
    }

    // ---- objects ----

    public T? GetAsset<T>() where T : EngineObject => GetAsset(typeof(T)) as T;

    public EngineObject? GetAsset(string? typeName) => TypeUtil.GetType(typeName, false) is { } t ? GetAsset(t) : null;

    public EngineObject? GetAsset(Type? type)
    {
        if (type == null) return null;
        if (mRes != null && type.IsInstanceOfType(mRes)) return mRes;
        if (mRes is ObjectTemplate template && typeof(Component).IsAssignableFrom(type)) return TemplateComponent(template, type);
        if (mBundle != null) return mBundle.LoadAsset(mName, type);
        if (mMeta.HasTag(AssetMetaTag.IsExt)) return null;
        return PackagedResources.Load(GetInPath(), type);
    }

    /// <summary>
    /// A template is data; its components live on one dormant copy kept for this asset (under an
    /// inactive root, so nothing in it wakes), the same object on every call, gone with the object.
    /// </summary>
    SceneObject? mDormant;

    static SceneObject? s_dormantRoot;

    Component? TemplateComponent(ObjectTemplate template, Type type)
    {
        if (mDormant == null)
        {
            if (s_dormantRoot == null)
            {
                s_dormantRoot = new SceneObject("__TemplateComponents__");
                s_dormantRoot.SetActive(false);
                SceneObject.KeepAcrossScenes(s_dormantRoot);
            }
            mDormant = ObjectTemplate.Instantiate(template, s_dormantRoot.transform, template.name);
            if (mDormant == null) return null;
        }
        return mDormant.GetComponent(type);
    }

    void DropDormant()
    {
        var d = mDormant;
        mDormant = null;
        if (d != null) EngineObject.Destroy(d);
    }

    public T? GetAsset<T>(string? assetName) where T : EngineObject => GetAsset(assetName, typeof(T)) as T;

    public EngineObject? GetAsset(string? assetName, string? typeName) =>
        TypeUtil.GetType(typeName, false) is { } t ? GetAsset(assetName, t) : null;

    public EngineObject? GetAsset(string? assetName, Type? type)
    {
        if (string.IsNullOrEmpty(assetName) || assetName == mName) return GetAsset(type);
        if (type == null || mBundle == null) return null;
        var obj = mBundle.LoadAsset(assetName, type);
        if (obj is ObjectTemplate or SceneObject) RestoreAndHold(obj);
        return obj;
    }

    // A template's copies restore their stripped references and hold this asset while they live.
    void RestoreAndHold(EngineObject template)
    {
        AssetStripper.RestoreGo(template);
        if (!mMeta.HasTag(AssetMetaTag.Fixed)) AssetHolder.SetAssetHolder(template, mName);
    }

    public ObjectTemplate? prefab => GetAsset<ObjectTemplate>();
    public Texture? texture => GetAsset<Texture>();
    public Material? material => GetAsset<Material>();
    public AudioClip? audio => GetAsset<AudioClip>();
    public TextAsset? text => GetAsset<TextAsset>();

    // ---- loaders and callbacks ----

    public void AddLoader(IAssetLoader? loader)
    {
        if (!ObjectExtend.NotNull(loader)) return;
        if (!loader!.Contains(this))
        {
            loader.OnAssetAdd(this);
            if (!loader.Contains(this)) return;
        }
        mLoaders ??= new WeakHashSet<IAssetLoader>();
        if (!mLoaders.Add(loader)) return;
        if (isDone) Notify(loader);
        mUseCount++;
    }

    public void RemoveLoader(IAssetLoader? loader)
    {
        if (loader == null || mLoaders == null) return;
        mLoaders.Remove(loader);
    }

    public void AddCallback(AssetRequest? request)
    {
        if (!SystemExtend.IsAvailable(request)) return;
        mUseCount++;
        if (isDone)
        {
            Call(request!);
            return;
        }
        mCallback ??= new List<AssetRequest>(8);
        if (!mCallback.Contains(request!)) mCallback.Add(request!);
    }

    void Notify(IAssetLoader loader)
    {
        // One loader's failure must not keep the others from hearing of the asset.
        try { loader.OnAssetComplete(this); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    void Call(AssetRequest request)
    {
        try { request(this); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>The loaders that still want this asset; dead and declining ones are dropped.</summary>
    IAssetLoader[] LiveLoaders()
    {
        if (mLoaders == null) return Array.Empty<IAssetLoader>();
        var live = new List<IAssetLoader>(mLoaders.Count);
        var gone = new List<IAssetLoader>();
        foreach (var l in mLoaders)
        {
            if (ObjectExtend.NotNull(l) && l.Contains(this)) live.Add(l);
            else gone.Add(l);
        }
        foreach (var l in gone) mLoaders.Remove(l);
        return live.ToArray();
    }

    // ---- loading and release ----

    /// <summary>One frame step of the load; false when no further steps are needed.</summary>
    public bool Loading()
    {
        if (isDone)
        {
            if (!isTimeOut) return false;
            Done(true);
            // A loader or callback told of the failure may have asked again: it stays queued.
            return mStatus == LoadStatus.Idle;
        }
        var routine = mLoadCoroutine ??= OnLoad();
        bool more;
        var outer = mRunning;
        mRunning = routine;
        try { more = routine.MoveNext(); }
        finally { mRunning = outer; }
        bool current = ReferenceEquals(mLoadCoroutine, routine);
        if (!more || !current)
        {
            if (current) mLoadCoroutine = null;
            routine.Dispose();
        }
        // A routine dropped by a reload that asked again for the asset stays queued for a fresh start.
        return current ? more : mStatus == LoadStatus.Idle;
    }

    /// <summary>Ends a load: done, or failed when <paramref name="interrupt"/>; tells every loader and callback.</summary>
    public void Done(bool interrupt)
    {
        if (mStatus is LoadStatus.Done or LoadStatus.Failed) return;
        mStatus = interrupt ? LoadStatus.Failed : LoadStatus.Done;
        mDataNetPerm = DataNetPermission.Unasked;
        DropRoutine();
        if (mRes != null)
        {
            mPercent = 1f;
            if (mRes is ObjectTemplate or SceneObject) RestoreAndHold(mRes);
        }
        // Notified from snapshots: a loader may unregister, or load other assets, while being told.
        if (mLoaders != null)
            foreach (var l in LiveLoaders()) Notify(l);
        if (mCallback != null)
        {
            var calls = mCallback.ToArray();
            mCallback.Clear();
            foreach (var c in calls)
                if (SystemExtend.IsAvailable(c)) Call(c);
        }
    }

    /// <summary>Loads now from what is on the device; queues itself when a download is needed.</summary>
    public void LoadImmediate()
    {
        if (isDone) return;
        string exName = mName + AssetManager.BundleExt;
        if (mBundle == null)
        {
            if (isExternal)
            {
                var path = GetExtPath(AssetManager.resPath, exName);
                if (path != null && CheckBundle(path))
                {
                    mBundle = Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(mName);
                    if (mBundle == null) Durnel.IO.KFile.Delete(path);
                }
                if (mBundle == null && AssetManager.hasWebAsset)
                {
                    AssetManager.LoadAssetAsync(mName);
                    return;
                }
            }
            if (mBundle == null) mBundle = LoadStreamBundle(exName, out _);
        }
        if (mBundle != null)
        {
            if (TakeFromBundle()) return;
            // It names assets not in yet: the queued load waits for them, with this bundle.
            if (mBundle.MissingFor(mName) != null)
            {
                AssetManager.LoadAssetAsync(mName);
                return;
            }
            UnloadBundle();
            if (isExternal && AssetManager.hasWebAsset)
            {
                AssetManager.LoadAssetAsync(mName);
                return;
            }
        }
        mRes = PackagedResources.Load(GetInPath()) ?? PackagedResources.Load(mName);
        if (mRes == null) LogNotFound();
        Done(mRes == null);
    }

    /// <summary>Set while a lookup whose miss is normal runs (a module looking for its template).</summary>
    [ThreadStatic] internal static bool quietMiss;

    /// <summary>One line for a load that found its asset nowhere.</summary>
    internal void LogNotFound()
    {
        if (quietMiss) return;
        EngineLog.LogWarning(AssetManager.GetAssetMeta(mName) == null
            ? "asset [" + mName + "] is not in the catalogue, and no packaged resource has that name"
            : "asset [" + mName + "] was found in no bundle and no packaged resource");
    }

    /// <summary>The packaged bundle in the streaming folder, or an already loaded one of this name.</summary>
    Bundle? LoadStreamBundle(string exName, out int length)
    {
        length = 0;
        var rel = GetExtPath("", exName);
        if (rel == null) return null;
        length = ENV.GetStreamAssetLength(rel);
        if (length <= 0) return null;
        var path = GetExtPath(AssetManager.streamPath, exName);
        if (path == null) return null;
        return Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(mName);
    }

    bool TakeFromBundle()
    {
        var bundle = mBundle!;
        bundle.name = mName.ToLowerInvariant();
        mDecoding = true;
        try { mRes = bundle.LoadAsset<ObjectTemplate>(mName) ?? bundle.LoadAsset(mName); }
        finally { mDecoding = false; }
        if (mRes == null) return false;
        Done(false);
        return true;
    }

    /// <summary>Set while this asset's object is decoded in the caller's call; what it names is then resolved without loading it again.</summary>
    bool mDecoding;

    /// <summary>
    /// True while a load of this asset is under way (queued loads not yet started excepted): an
    /// object naming it must wait for that load rather than start another.
    /// </summary>
    internal bool isBusy => mDecoding || mStatus == LoadStatus.Loading && !isTimeOut;

    void UnloadBundle()
    {
        var b = mBundle;
        mBundle = null;
        if (b != null) b.Unload(true);
    }

    /// <summary>Releases the object (the bundle stays) unless the asset is loading, fixed, or still wanted.</summary>
    public void Dispose(bool force)
    {
        if (mStatus == LoadStatus.Loading || mMeta.HasTag(AssetMetaTag.Fixed)) return;
        mCallback?.Clear();
        bool wanted = LiveLoaders().Length > 0;
        if (!force && wanted) return;
        Drop();
    }

    public void DoDispose(bool disposeBundle)
    {
        Drop();
        if (disposeBundle) UnloadBundle();
    }

    void Drop()
    {
        DropDormant();
        mRes = null;
        mPercent = 0f;
        mDataNetPerm = DataNetPermission.Unasked;
        mStatus = LoadStatus.Failed;
        DropRoutine();
    }

    public void Reload()
    {
        DoDispose(true);
        if (hasRefer) AssetManager.LoadAssetAsync(mName);
    }

    public void CheckMeta(bool reload)
    {
        var meta = AssetManager.GetAssetMeta(mName);
        if (meta == null || ReferenceEquals(meta, mMeta)) return;
        mMeta = meta;
        mMeta.RemoveTag(AssetMetaTag.CrcChecked);
        if (reload) Reload();
    }

    public void CheckSub(bool reload)
    {
        if (mMeta.sub == AssetManager.subDirIndex || !mMeta.HasTag(AssetMetaTag.HasSub)) return;
        CheckMeta(reload);
    }

    internal void ResetToIdle()
    {
        mStatus = LoadStatus.Idle;
        mDataNetPerm = DataNetPermission.Unasked;
        DropRoutine();
    }

    /// <summary>
    /// Forgets the load routine; a routine that is not the one running now is disposed at once,
    /// which releases its web request and file.
    /// </summary>
    internal void DropRoutine()
    {
        var r = mLoadCoroutine;
        mLoadCoroutine = null;
        if (r != null && !ReferenceEquals(r, mRunning)) r.Dispose();
    }

    public override string ToString() => $"Asset {mName} [status {(byte)mStatus}, {process:0.##}]";
}
