using System.Globalization;
using Durnel.IO;
using Durnel.Util;
using Orix.Engine;

// The asynchronous load road: stored download, fresh download (whole or ranged), packaged
// bundle, packaged resource, then the object out of the bundle. Stepped once per frame by the
// manager through Loading. Each road is its own routine; a road that needs a web request owns it
// with one `using`, so however the load ends or is dropped (the outer routine's disposal reaches
// the road being run) the request and the file it writes are released.
public sealed partial class Asset
{
    /// <summary>Lengths a content server may announce for one bundle; anything else is refused.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    internal void ResetExpiredTime() => _expiredTime = Now + AssetManager.TIME_OUT;

    /// <summary>The scripts' answer to the mobile-data question.</summary>
    public void SetDataNetPerm(bool refuse) => _dataNetPerm = refuse ? DataNetPermission.Refused : DataNetPermission.Granted;

    /// <summary>Makes a failed or overdue load idle again, so it can be retried.</summary>
    public void InterruptRecovery()
    {
        if (_status == LoadStatus.Failed || isTimeOut) ResetToIdle();
    }

    static string Range(long from, long to) => string.Create(CultureInfo.InvariantCulture, $"bytes={from}-{to}");

    /// <summary>What the roads of one load share: the size that decides sync or async, and whether something went wrong.</summary>
    sealed class LoadState
    {
        public int size;
        public bool interrupt;
    }

    IEnumerator<object?> OnLoad()
    {
        if (_status != LoadStatus.Idle) yield break;
        if (_res != null) { Done(false); yield break; }
        if (_bundle != null && !hasRefer) { Done(true); yield break; }
        _percent = 0f;
        _status = LoadStatus.Loading;
        _namedError = null;
        ResetExpiredTime();
        var st = new LoadState { size = _meta.bundleSize };
        string exName = _name + AssetManager.BundleExt;

        string? stored = null;
        if (_bundle == null && isExternal && GetExtPath(AssetManager.resPath, exName) is { } exPath)
        {
            if (CheckBundle(exPath))
            {
                foreach (var step in LoadStored(exPath)) yield return step;
                if (_bundle != null) stored = exPath;
            }
            if (_bundle == null && AssetManager.hasWebAsset)
                foreach (var step in Download(exPath, exName, st)) yield return step;
        }
        if (_bundle == null)
            foreach (var step in LoadPackagedBundle(exName, st)) yield return step;
        if (_bundle != null)
        {
            bool taken = false;
            var bundle = _bundle;
            foreach (var step in TakeObject(st, () => taken = true)) yield return step;
            if (taken) yield break;
            // A stored download whose entry fails its check (its trailer still matching) is
            // deleted and fetched again, once per request; otherwise every start would fail.
            if (stored != null && bundle.damaged && AssetManager.hasWebAsset)
            {
                EngineLog.LogWarning("dl [" + _name + "] the stored bundle is damaged: downloading it again");
                KFile.Delete(stored);
                DeleteUnFinishedInfo(stored);
                st.interrupt = false;
                foreach (var step in Download(stored, exName, st)) yield return step;
                if (_bundle == null)
                    foreach (var step in LoadPackagedBundle(exName, st)) yield return step;
                if (_bundle != null)
                {
                    foreach (var step in TakeObject(st, () => taken = true)) yield return step;
                    if (taken) yield break;
                }
            }
        }
        foreach (var step in LoadPackagedResource(st)) yield return step;
    }

    /// <summary>The stored download that passed the bundle check.</summary>
    IEnumerable<object?> LoadStored(string exPath)
    {
        ResetExpiredTime();
        if (IsAsync(_meta.bundleSize))
        {
            var op = Bundle.LoadFromFileAsync(exPath);
            while (!op.isDone) yield return null;
            _bundle = op.bundle;
        }
        else _bundle = Bundle.LoadFromFile(exPath);
        if (_bundle == null) _bundle = AssetManager.FindAssetBundle(_name);
    }

    /// <summary>A fresh download: the length first, then whole or in ranges.</summary>
    IEnumerable<object?> Download(string exPath, string exName, LoadState st)
    {
        ResetExpiredTime();
        string url = GetExtUrl(exName);
        EngineLog.Log("dl [" + _name + "] begin");
        st.size = 0;
        // The file is about to change: the next check must read it again.
        _meta.RemoveTag(AssetMetaTag.CrcChecked);
        bool refused = false;
        _failure = null;
        processMsg = _name;
        try
        {
            foreach (var step in AskLength(url, st, () => refused = true)) yield return step;
            if (refused) yield break;
            ResetExpiredTime();
            var road = st.size >= quickDownSize ? RangedDownload(exPath, url, st) : WholeDownload(exPath, url, st);
            foreach (var step in road) yield return step;
        }
        finally
        {
            // One line for each failed download: the asset, the cause (status, error, length) and the address.
            if (_bundle == null && _failure != null) EngineLog.LogWarning("dl [" + _name + "] failed: " + _failure + " (" + url + ")");
            _failure = null;
            processMsg = "";
        }
    }

    /// <summary>Why the download under way failed; the first cause found is the one reported.</summary>
    string? _failure;

    void Failed(string why) => _failure ??= why;

    // "tex_a 12 KiB / 40 KiB": the bundle a slow start waits for is named where progress is shown.
    void ShowProgress(long received, long total) =>
        processMsg = total > 0 ? _name + " " + DownloadPace.KiB(received) + " / " + DownloadPace.KiB(total) : _name + " " + DownloadPace.KiB(received);

    /// <summary>True (the cause noted) once a request started at <paramref name="startedAt"/> runs slower than the lowest rate.</summary>
    bool TooSlow(float startedAt, long received)
    {
        if (!DownloadPace.TooSlow(startedAt, received, Now)) return false;
        Failed("too slow: " + received + " bytes in " + ((int)(Now - startedAt)).ToString(CultureInfo.InvariantCulture) + " s, below "
            + DownloadPace.minBytesPerSecond.ToString(CultureInfo.InvariantCulture) + " bytes/s");
        return true;
    }

    /// <summary>HEAD for "Content-Length"; a 404 is no error, an absurd length refuses the download.</summary>
    IEnumerable<object?> AskLength(string url, LoadState st, Action refuse)
    {
        using var www = WebRequest.Head(Url.Dynamic(url));
        www.Send();
        while (!www.isDone) yield return null;
        if (string.IsNullOrEmpty(www.error))
        {
            long.TryParse(www.GetResponseHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out long announced);
            if (announced > MaxBundleBytes)
            {
                Failed("refused: the server announces " + announced + " bytes");
                st.interrupt = true;
                refuse();
                yield break;
            }
            st.size = (int)announced;
        }
        else if (OrixExtend.Is404NotFound(www)) Failed(www.error);
        else
        {
            st.interrupt = true;
            Failed("HEAD " + www.error);
        }
    }

    /// <summary>
    /// One GET for a small bundle, streamed to its file (never held in memory) and capped as the
    /// bytes arrive: at the length the HEAD announced, else at the largest bundle there may be.
    /// Loaded when it arrived whole and intact.
    /// </summary>
    IEnumerable<object?> WholeDownload(string exPath, string url, LoadState st)
    {
        if (File.Exists(exPath))
        {
            KFile.Delete(exPath);
            DeleteUnFinishedInfo(exPath);
        }
        float lastPro = 0f;
        long cap = st.size > 0 ? st.size : MaxBundleBytes;
        string error;
        long got;
        using (var www = new WebRequest(Url.Dynamic(url), "GET") { downloadHandler = new DownloadHandlerFile(exPath) { maxBytes = cap } })
        {
            www.Send();
            float started = Now;
            while (!www.isDone)
            {
                if (www.downloadProgress > lastPro)
                {
                    lastPro = www.downloadProgress;
                    ResetExpiredTime();
                }
                _percent = Math.Max(_percent, www.downloadProgress);
                ShowProgress(www.downloadedBytes, st.size);
                if (TooSlow(started, www.downloadedBytes))
                {
                    st.interrupt = true;
                    yield break;
                }
                yield return null;
            }
            if (_bundle != null) yield break;
            error = www.error;
            got = www.downloadedBytes;
            if (!string.IsNullOrEmpty(error))
            {
                Failed(error);
                if (!OrixExtend.Is404NotFound(www)) st.interrupt = true;
                yield break;
            }
        }
        bool written = got > 0 && File.Exists(exPath);
        if (written)
        {
            bool intact = false;
            foreach (var step in CheckFresh(exPath, ok => intact = ok)) yield return step;
            if (intact) _bundle = Bundle.LoadFromFile(exPath);
            else written = false;
        }
        if (!written)
        {
            st.interrupt = true;
            EngineLog.Log("can not write [" + _name + "], size=" + got);
            Failed("no intact bundle in " + got + " bytes");
        }
        if (_bundle != null)
        {
            EngineLog.Log("dl [" + _name + "] success");
            yield break;
        }
        EngineLog.Log("dl [" + _name + "] not bundle");
        Failed("not a bundle");
        _bundle = AssetManager.FindAssetBundle(_name);
        if (_bundle == null)
        {
            KFile.Delete(exPath);
            st.interrupt = true;
        }
    }

    /// <summary>A large bundle in ranges, resumable across runs through the resume record; loaded only whole and intact.</summary>
    IEnumerable<object?> RangedDownload(string exPath, string url, LoadState st)
    {
        int size = st.size;
        long index = 0;
        try
        {
            if (!CheckUnFinishedInfo(exPath, size)) WriteUnFinishedInfo(exPath, size, _meta.ver, _meta.crc);
            if (!File.Exists(exPath)) File.Create(exPath).Dispose();
            index = FileLength(exPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // As a failed block write: give up this download and fall back.
            EngineLog.LogError("dl [" + _name + "] can not prepare [" + exPath + "]: " + e.Message);
            st.interrupt = true;
        }
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "big res load {0}/{1} ", index, size));
        if (!st.interrupt && index < size)
        {
            _percent = (float)index / size;
            if (AssetManager.isDataNet && size - index > quickDownSize)
            {
                if (_dataNetPerm == DataNetPermission.Unasked && requestDataNetPerm is { } ask)
                {
                    Call(ask);
                    // The deadline is not pushed: the player has until then to answer.
                    while (_dataNetPerm == DataNetPermission.Unasked) yield return null;
                }
                if (_dataNetPerm == DataNetPermission.Refused)
                {
                    st.interrupt = true;
                    Failed("the player refused a download over mobile data");
                }
            }
            while (!st.interrupt && index < size)
            {
                bool failed = false;
                long got = index;
                foreach (var step in RangeBlock(exPath, url, index, size, n => got = n, () => failed = true)) yield return step;
                if (failed) st.interrupt = true;
                else index = got;
            }
            if (!st.interrupt) _percent = 1f;
        }
        if (!File.Exists(exPath))
        {
            DeleteUnFinishedInfo(exPath);
            yield break;
        }
        // Only a complete and intact download is loaded. A part cut short keeps its file and
        // record, so a retry in this run continues where it stopped, as the next run would.
        if (st.interrupt || FileLength(exPath) != size)
        {
            st.interrupt = true;
            yield break;
        }
        DeleteUnFinishedInfo(exPath);
        bool intact = false;
        foreach (var step in CheckFresh(exPath, ok => intact = ok)) yield return step;
        if (!intact)
        {
            KFile.Delete(exPath);
            Failed("the downloaded bundle is not intact");
            st.interrupt = true;
            yield break;
        }
        ResetExpiredTime();
        var op = Bundle.LoadFromFileAsync(exPath);
        while (!op.isDone) yield return null;
        _bundle = op.bundle ?? AssetManager.FindAssetBundle(_name);
    }

    /// <summary>
    /// One range request. A 206 is appended only when it starts at the file's length; a 200 (the
    /// range was ignored) replaces the file with the whole body once it has all arrived.
    /// </summary>
    IEnumerable<object?> RangeBlock(string exPath, string url, long index, int size, Action<long> advanced, Action fail)
    {
        long end = index < 1 ? 0 : Math.Min(index + dataBlockSize, size - 1);
        if (index < 1) index = 0;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "big res loading {0}-{1}", index, end));
        float lastPro = 0f;
        string error;
        bool whole;
        using (var www = new WebRequest(Url.Dynamic(url), "GET") { downloadHandler = new DownloadHandlerFile(exPath, append: true) })
        {
            www.SetRequestHeader("Range", Range(index, end));
            var op = www.Send();
            float started = Now;
            while (!op.isDone)
            {
                if (www.downloadProgress > lastPro)
                {
                    lastPro = www.downloadProgress;
                    ResetExpiredTime();
                }
                _percent = Math.Max(_percent, (op.progress * (end - index) + index) / size);
                ShowProgress(index + www.downloadedBytes, size);
                if (TooSlow(started, www.downloadedBytes))
                {
                    fail();
                    yield break;
                }
                yield return null;
            }
            error = www.error;
            whole = www.responseCode == 200;
        }
        if (!string.IsNullOrEmpty(error))
        {
            EngineLog.Log(error);
            Failed("range " + Range(index, end) + ": " + error);
            fail();
            yield break;
        }
        long now = FileLength(exPath);
        // A server that ignored the range sent the whole file, which replaced the part.
        if (whole ? now != size : now <= index || now > end + 1 || now > size)
        {
            // An empty answer, or more than was asked for (or than the bundle holds): nothing to
            // trust. What it appended is cut off again, so the part stays good to continue.
            Failed("range " + Range(index, end) + " answered with " + (now - index) + " bytes");
            if (!whole && now > index) PartFile.Truncate(exPath, index);
            fail();
            yield break;
        }
        advanced(now);
    }

    /// <summary>The packaged bundle in the streaming folder.</summary>
    IEnumerable<object?> LoadPackagedBundle(string exName, LoadState st)
    {
        string? path = GetExtPath(AssetManager.streamPath, exName);
        string? rel = GetExtPath("", exName);
        st.size = rel == null ? 0 : ENV.GetStreamAssetLength(rel);
        if (st.size <= 0 || path == null) yield break;
        if (_meta.bundleSize == 0) _meta.bundleSize = st.size;
        if (IsAsync(st.size))
        {
            var op = Bundle.LoadFromFileAsync(path);
            while (!op.isDone) yield return null;
            _bundle = op.bundle ?? AssetManager.FindAssetBundle(_name);
        }
        else _bundle = Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(_name);
    }

    /// <summary>The named object out of the bundle (a template first); a bundle without it is unloaded.</summary>
    IEnumerable<object?> TakeObject(LoadState st, Action taken)
    {
        _bundle!.name = _name.ToLowerInvariant();
        if (_res != null) { Done(false); taken(); yield break; }
        if (!hasRefer) { Done(true); taken(); yield break; }
        foreach (var step in DecodeObject(st)) yield return step;
        foreach (var step in AwaitNamed(st)) yield return step;
        if (_res != null) { Done(false); taken(); yield break; }
        st.interrupt = true;
        UnloadBundle();
    }

    /// <summary>
    /// An object that names assets of other bundles decodes once those are in: each named asset not
    /// found is requested (if nobody has) and waited for, then the object is decoded again. Each name
    /// is waited for once, so a name still missing after its load ended fails the object, saying which.
    /// </summary>
    IEnumerable<object?> AwaitNamed(LoadState st)
    {
        var waited = new HashSet<string>(StringComparer.Ordinal);
        while (_res == null && _bundle != null && _bundle.MissingFor(_name) is { } missing)
        {
            var fresh = new List<string>();
            foreach (var n in missing)
                if (waited.Add(n)) fresh.Add(n);
            if (fresh.Count == 0)
            {
                FailNamed(missing[0]);
                yield break;
            }
            foreach (var n in fresh)
            {
                // Wanted, so that its own load decodes it and waits in turn for what it names.
                var dep = AssetManager.LoadAssetAsync(n, AssetManager.defaultCallback);
                if (Cycle(dep) is { } cycle)
                {
                    string message = "names that close a cycle (" + cycle + ")";
                    for (var a = dep; a != null && a != this; a = a._waitingOn) a._namedError ??= message;
                    _namedError = message;
                }
                if (_namedError != null) break;
                _waitingOn = dep;
                try
                {
                    while (!dep.isDone && _namedError == null)
                    {
                        ResetExpiredTime();
                        AssetManager.StepSoon(dep);
                        yield return null;
                    }
                }
                finally { _waitingOn = null; }
                if (_namedError != null) break;
            }
            if (_namedError != null)
            {
                EngineLog.LogError(_name + ": cannot load: " + _namedError);
                yield break;
            }
            foreach (var step in DecodeObject(st)) yield return step;
        }
    }

    /// <summary>The asset this one's load waits for now; a chain of these never closes on itself.</summary>
    Asset? _waitingOn;

    /// <summary>Why a wait for named assets ended this load; set by whoever found the cycle.</summary>
    string? _namedError;

    /// <summary>"a → b → a" when waiting for <paramref name="dep"/> would close a cycle of waits; none otherwise.</summary>
    string? Cycle(Asset dep)
    {
        var path = new List<string> { _name };
        for (var a = dep; a != null; a = a._waitingOn)
        {
            path.Add(a._name);
            if (a == this) return string.Join(" → ", path);
            if (path.Count > AssetManager.assetCount + 1) break;   // a chain is never longer than the assets there are
        }
        return null;
    }

    void FailNamed(string name)
    {
        var dep = AssetManager.GetAsset(name);
        // A failed one may have been asked for again since: only a loaded one is of the wrong kind.
        string outcome = dep is { _status: LoadStatus.Done, isInvalid: false } ? "which is not of the kind it is named as" : "which did not load";
        string why = dep?._namedError is { } inner ? " (" + name + ": " + inner + ")" : "";
        _namedError = "it names '" + name + "', " + outcome + why;
        EngineLog.LogError(_name + ": cannot load: " + _namedError);
    }

    IEnumerable<object?> DecodeObject(LoadState st)
    {
        if (!IsAsync(st.size))
        {
            _res = _bundle!.LoadAsset<ObjectTemplate>(_name) ?? _bundle.LoadAsset(_name);
            yield break;
        }
        ResetExpiredTime();
        var op = _bundle!.LoadAssetAsync(_name, typeof(ObjectTemplate));
        while (!op.isDone) yield return null;
        _res = op.asset;
        if (_res == null)
        {
            var any = _bundle.LoadAssetAsync(_name);
            while (!any.isDone) yield return null;
            _res = any.asset;
        }
    }

    /// <summary>The last road: the packaged resource; nothing found is a failure only when something went wrong.</summary>
    IEnumerable<object?> LoadPackagedResource(LoadState st)
    {
        if (!IsAsync(st.size)) _res = PackagedResources.Load(GetInPath());
        else
        {
            ResetExpiredTime();
            var op = PackagedResources.LoadAsync(GetInPath());
            while (!op.isDone) yield return null;
            _res = op.asset;
        }
        if (_res == null) LogNotFound();
        Done(_res == null && st.interrupt);
    }
}
