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

    internal static int DefaultWeightComp(Asset x, Asset y) => x._useCount.CompareTo(y._useCount);

    readonly string _name;
    int _useCount;
    internal LoadStatus _status;
    float _expiredTime;
    float _percent;
    Bundle? _bundle;
    EngineObject? _res;
    AssetMeta _meta;
    DataNetPermission _dataNetPerm;
    IEnumerator<object?>? _loadCoroutine;
    IEnumerator<object?>? _running;
    WeakHashSet<IAssetLoader>? _loaders;
    List<AssetRequest>? _callback;
    public string processMsg { get; set; } = "";

    public Asset(AssetMeta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        _name = meta.name;
        _meta = meta;
    }

    public Asset(string name)
    {
        _name = name ?? "";
        _meta = new AssetMeta { name = _name, path = -1 };
    }

    public string name => _name;
    public AssetMeta meta => _meta;
    public EngineObject? res => _res;
    public int size => _meta.size;
    public int useCount => _useCount;
    public float process => Math.Clamp(_percent, 0f, 1f);

    static float Now => Time.realtimeSinceStartup;

    public bool isTimeOut => _status == LoadStatus.Loading && Now > _expiredTime;
    public bool isDone => _status is LoadStatus.Done or LoadStatus.Failed || isTimeOut;
    public bool isExternal => _meta.HasTag(AssetMetaTag.IsExt) && _meta.crc != 0;
    public bool isInvalid => _bundle == null && _res == null && isDone;

    public bool doneAndProcess(out float process)
    {
        process = this.process;
        return isDone;
    }

    public bool needDownload => isExternal && GetExtPath(AssetManager.resPath, _name + AssetManager.BundleExt) is { } p && !CheckBundle(p);

    // The set's count includes entries whose loader has died: only a live one counts.
    public bool hasLoader
    {
        get
        {
            if (_loaders == null || _loaders.Count == 0) return false;
            foreach (var l in _loaders)
                if (ObjectExtend.NotNull(l)) return true;
            return false;
        }
    }
    public bool hasCallback => _callback != null && _callback.Count > 0;
    public bool hasRefer => hasLoader || hasCallback;

    public bool IsAsync(int size) => size > aysncDownSize || _meta.HasTag(AssetMetaTag.Async);

    // ---- paths ----

    /// <summary>
    /// The file of this asset under <paramref name="exPath"/> (with its own sub set's folder for a
    /// sub-set record); null when the name would lead outside that folder.
    /// </summary>
    public string? GetExtPath(string exPath, string exName)
    {
        CheckSub(false);
        if (!AssetNames.IsPlainName(_name))
        {
            EngineLog.LogError("asset [" + _name + "] has no plain name; it has no file");
            return null;
        }
        string sub = AssetManager.SubDirOf(_meta.sub);
        if (string.IsNullOrEmpty(exPath)) return sub + exName;
        return AssetNames.UnderBase(exPath, Path.Join(exPath, sub, exName));
    }

    public string GetInPath()
    {
        CheckSub(false);
        string inPath = AssetManager.GetInPath(_meta);
        return _meta.sub > 0 ? AssetManager.JoinPath(AssetManager.SubDirOf(_meta.sub), inPath) : inPath;
    }

    /// <summary>The bundle's address; a sub-set address carries two slashes before the file name.</summary>
    public string GetExtUrl(string extName)
    {
        CheckSub(false);
        string file = Uri.EscapeDataString(extName);
        if (_meta.sub <= 0) return AssetManager.resUrl + file;
        return AssetManager.resUrl + "_s/" + Uri.EscapeDataString(AssetManager.SubNameOf(_meta.sub)) + "/" + "/" + file;
    }

    // ---- objects ----

    public T? GetAsset<T>() where T : EngineObject => GetAsset(typeof(T)) as T;

    public EngineObject? GetAsset(string? typeName) => TypeUtil.GetType(typeName, false) is { } t ? GetAsset(t) : null;

    public EngineObject? GetAsset(Type? type)
    {
        if (type == null) return null;
        if (_res != null && type.IsInstanceOfType(_res)) return _res;
        if (_res is ObjectTemplate template && typeof(Component).IsAssignableFrom(type)) return TemplateComponent(template, type);
        if (_bundle != null) return _bundle.LoadAsset(_name, type);
        if (_meta.HasTag(AssetMetaTag.IsExt)) return null;
        return PackagedResources.Load(GetInPath(), type);
    }

    /// <summary>
    /// A template is data; its components live on one dormant copy kept for this asset (under an
    /// inactive root, so nothing in it wakes), the same object on every call, gone with the object.
    /// </summary>
    SceneObject? _dormant;

    static SceneObject? s_dormantRoot;

    Component? TemplateComponent(ObjectTemplate template, Type type)
    {
        if (_dormant == null)
        {
            if (s_dormantRoot == null)
            {
                s_dormantRoot = new SceneObject("__TemplateComponents__");
                s_dormantRoot.SetActive(false);
                SceneObject.KeepAcrossScenes(s_dormantRoot);
            }
            _dormant = ObjectTemplate.Instantiate(template, s_dormantRoot.transform, template.name);
            if (_dormant == null) return null;
        }
        return _dormant.GetComponent(type);
    }

    void DropDormant()
    {
        var d = _dormant;
        _dormant = null;
        if (d != null) EngineObject.Destroy(d);
    }

    public T? GetAsset<T>(string? assetName) where T : EngineObject => GetAsset(assetName, typeof(T)) as T;

    public EngineObject? GetAsset(string? assetName, string? typeName) =>
        TypeUtil.GetType(typeName, false) is { } t ? GetAsset(assetName, t) : null;

    public EngineObject? GetAsset(string? assetName, Type? type)
    {
        if (string.IsNullOrEmpty(assetName) || assetName == _name) return GetAsset(type);
        if (type == null || _bundle == null) return null;
        var obj = _bundle.LoadAsset(assetName, type);
        if (obj is ObjectTemplate or SceneObject) RestoreAndHold(obj);
        return obj;
    }

    // A template's copies restore their stripped references and hold this asset while they live.
    void RestoreAndHold(EngineObject template)
    {
        AssetStripper.RestoreGo(template);
        if (!_meta.HasTag(AssetMetaTag.Fixed)) AssetHolder.SetAssetHolder(template, _name);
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
        _loaders ??= new WeakHashSet<IAssetLoader>();
        if (!_loaders.Add(loader)) return;
        if (isDone) Notify(loader);
        _useCount++;
    }

    public void RemoveLoader(IAssetLoader? loader)
    {
        if (loader == null || _loaders == null) return;
        _loaders.Remove(loader);
    }

    public void AddCallback(AssetRequest? request)
    {
        if (!SystemExtend.IsAvailable(request)) return;
        _useCount++;
        if (isDone)
        {
            Call(request!);
            return;
        }
        _callback ??= new List<AssetRequest>(8);
        if (!_callback.Contains(request!)) _callback.Add(request!);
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
        if (_loaders == null) return Array.Empty<IAssetLoader>();
        var live = new List<IAssetLoader>(_loaders.Count);
        var gone = new List<IAssetLoader>();
        foreach (var l in _loaders)
        {
            if (ObjectExtend.NotNull(l) && l.Contains(this)) live.Add(l);
            else gone.Add(l);
        }
        foreach (var l in gone) _loaders.Remove(l);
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
            return _status == LoadStatus.Idle;
        }
        var routine = _loadCoroutine ??= OnLoad();
        bool more;
        var outer = _running;
        _running = routine;
        try { more = routine.MoveNext(); }
        finally { _running = outer; }
        bool current = ReferenceEquals(_loadCoroutine, routine);
        if (!more || !current)
        {
            if (current) _loadCoroutine = null;
            routine.Dispose();
        }
        // A routine dropped by a reload that asked again for the asset stays queued for a fresh start.
        return current ? more : _status == LoadStatus.Idle;
    }

    /// <summary>Ends a load: done, or failed when <paramref name="interrupt"/>; tells every loader and callback.</summary>
    public void Done(bool interrupt)
    {
        if (_status is LoadStatus.Done or LoadStatus.Failed) return;
        _status = interrupt ? LoadStatus.Failed : LoadStatus.Done;
        _dataNetPerm = DataNetPermission.Unasked;
        DropRoutine();
        if (_res != null)
        {
            _percent = 1f;
            if (_res is ObjectTemplate or SceneObject) RestoreAndHold(_res);
        }
        // Notified from snapshots: a loader may unregister, or load other assets, while being told.
        if (_loaders != null)
            foreach (var l in LiveLoaders()) Notify(l);
        if (_callback != null)
        {
            var calls = _callback.ToArray();
            _callback.Clear();
            foreach (var c in calls)
                if (SystemExtend.IsAvailable(c)) Call(c);
        }
    }

    /// <summary>Loads now from what is on the device; queues itself when a download is needed.</summary>
    public void LoadImmediate()
    {
        if (isDone) return;
        string exName = _name + AssetManager.BundleExt;
        if (_bundle == null)
        {
            if (isExternal)
            {
                var path = GetExtPath(AssetManager.resPath, exName);
                if (path != null && CheckBundle(path))
                {
                    _bundle = Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(_name);
                    if (_bundle == null) Durnel.IO.KFile.Delete(path);
                }
                if (_bundle == null && AssetManager.hasWebAsset)
                {
                    AssetManager.LoadAssetAsync(_name);
                    return;
                }
            }
            if (_bundle == null) _bundle = LoadStreamBundle(exName, out _);
        }
        if (_bundle != null)
        {
            if (TakeFromBundle()) return;
            // It names assets not in yet: the queued load waits for them, with this bundle.
            if (_bundle.MissingFor(_name) != null)
            {
                AssetManager.LoadAssetAsync(_name);
                return;
            }
            UnloadBundle();
            if (isExternal && AssetManager.hasWebAsset)
            {
                AssetManager.LoadAssetAsync(_name);
                return;
            }
        }
        _res = PackagedResources.Load(GetInPath()) ?? PackagedResources.Load(_name);
        if (_res == null) LogNotFound();
        Done(_res == null);
    }

    /// <summary>Set while a lookup whose miss is normal runs (a module looking for its template).</summary>
    [ThreadStatic] internal static bool s_quietMiss;

    /// <summary>One line for a load that found its asset nowhere.</summary>
    internal void LogNotFound()
    {
        if (s_quietMiss) return;
        EngineLog.LogWarning(AssetManager.GetAssetMeta(_name) == null
            ? "asset [" + _name + "] is not in the catalogue, and no packaged resource has that name"
            : "asset [" + _name + "] was found in no bundle and no packaged resource");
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
        return Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(_name);
    }

    bool TakeFromBundle()
    {
        var bundle = _bundle!;
        bundle.name = _name.ToLowerInvariant();
        _decoding = true;
        try { _res = bundle.LoadAsset<ObjectTemplate>(_name) ?? bundle.LoadAsset(_name); }
        finally { _decoding = false; }
        if (_res == null) return false;
        Done(false);
        return true;
    }

    /// <summary>Set while this asset's object is decoded in the caller's call; what it names is then resolved without loading it again.</summary>
    bool _decoding;

    /// <summary>
    /// True while a load of this asset is under way (queued loads not yet started excepted): an
    /// object naming it must wait for that load rather than start another.
    /// </summary>
    internal bool isBusy => _decoding || _status == LoadStatus.Loading && !isTimeOut;

    void UnloadBundle()
    {
        var b = _bundle;
        _bundle = null;
        if (b != null) b.Unload(true);
    }

    /// <summary>Releases the object (the bundle stays) unless the asset is loading, fixed, or still wanted.</summary>
    public void Dispose(bool force)
    {
        if (_status == LoadStatus.Loading || _meta.HasTag(AssetMetaTag.Fixed)) return;
        _callback?.Clear();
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
        _res = null;
        _percent = 0f;
        _dataNetPerm = DataNetPermission.Unasked;
        _status = LoadStatus.Failed;
        DropRoutine();
    }

    public void Reload()
    {
        DoDispose(true);
        if (hasRefer) AssetManager.LoadAssetAsync(_name);
    }

    public void CheckMeta(bool reload)
    {
        var meta = AssetManager.GetAssetMeta(_name);
        if (meta == null || ReferenceEquals(meta, _meta)) return;
        _meta = meta;
        _meta.RemoveTag(AssetMetaTag.CrcChecked);
        if (reload) Reload();
    }

    public void CheckSub(bool reload)
    {
        if (_meta.sub == AssetManager.subDirIndex || !_meta.HasTag(AssetMetaTag.HasSub)) return;
        CheckMeta(reload);
    }

    internal void ResetToIdle()
    {
        _status = LoadStatus.Idle;
        _dataNetPerm = DataNetPermission.Unasked;
        DropRoutine();
    }

    /// <summary>
    /// Forgets the load routine; a routine that is not the one running now is disposed at once,
    /// which releases its web request and file.
    /// </summary>
    internal void DropRoutine()
    {
        var r = _loadCoroutine;
        _loadCoroutine = null;
        if (r != null && !ReferenceEquals(r, _running)) r.Dispose();
    }

    public override string ToString() => $"Asset {_name} [status {(byte)_status}, {process:0.##}]";
}
