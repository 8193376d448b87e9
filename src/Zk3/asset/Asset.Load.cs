using System.Globalization;
using Durnel.IO;
using Durnel.Util;
using Orix.Engine;

// The asynchronous load road: stored download, fresh download (whole or ranged), packaged
// bundle, packaged resource. Stepped once per frame by the manager through Loading.
public sealed partial class Asset
{
    /// <summary>Lengths a content server may announce for one bundle; anything else is refused.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    internal void ResetExpiredTime() => mExpiredTime = Now + AssetManager.TIME_OUT;

    /// <summary>The scripts' answer to the mobile-data question.</summary>
    public void SetDataNetPerm(bool refuse) => mDataNetPerm = refuse ? (byte)2 : (byte)1;

    /// <summary>Makes a failed or overdue load idle again, so it can be retried.</summary>
    public void InterruptRecovery()
    {
        if (mStatus == FAILED || isTimeOut) ResetToIdle();
    }

    static string Range(long from, long to) => string.Create(CultureInfo.InvariantCulture, $"bytes={from}-{to}");

    // The routine owns its web request: however it ends or is dropped, the finally releases it
    // (and with it the file a ranged answer is being written to).
    IEnumerator<object?> OnLoad()
    {
        WebRequest? www = null;
        try
        {
            if (mStatus != IDLE) yield break;
            if (mRes != null) { Done(false); yield break; }
            if (mBundle != null && !hasRefer) { Done(true); yield break; }
            mPercent = 0f;
            mStatus = LOADING;
            ResetExpiredTime();
            int size = mMeta.bundleSize;
            bool interrupt = false;
            string exName = mName + AssetManager.BundleExt;
            string? exPath = null;
            string url = "";
            float lastPro;
            long index;

            if (mBundle != null) goto G;
            if (!isExternal) goto F;
            exPath = GetExtPath(AssetManager.resPath, exName);
            if (exPath == null) goto F;
            if (!CheckBundle(exPath)) goto B;
            ResetExpiredTime();
            if (IsAsync(size))
            {
                var op = Bundle.LoadFromFileAsync(exPath);
                while (!op.isDone) yield return null;
                mBundle = op.bundle;
            }
            else mBundle = Bundle.LoadFromFile(exPath);
            if (mBundle == null) mBundle = AssetManager.FindAssetBundle(mName);
            if (mBundle == null) goto B;
            goto G;

        B:
            if (!AssetManager.hasWebAsset) goto F;
            ResetExpiredTime();
            url = GetExtUrl(exName);
            EngineLog.Log("dl [" + mName + "] begin");
            size = 0;
            // The file is about to change: the next check must read it again.
            mMeta.RemoveTag(AssetMetaTag.CrcChecked);
            www = WebRequest.Head(Url.Dynamic(url));
            www.Send();
            while (!www.isDone) yield return null;
            if (string.IsNullOrEmpty(www.error))
            {
                long.TryParse(www.GetResponseHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out long announced);
                if (announced > MaxBundleBytes)
                {
                    EngineLog.LogError("dl [" + mName + "] refused: the server announces " + announced + " bytes");
                    interrupt = true;
                    www.Dispose();
                    www = null;
                    goto E;
                }
                size = (int)announced;
            }
            else if (!OrixExtend.Is404NotFound(www)) interrupt = true;
            www.Dispose();
            www = null;
            ResetExpiredTime();
            if (size >= quickDownSize) goto D;

            // C: whole download.
            if (File.Exists(exPath))
            {
                KFile.Delete(exPath);
                DeleteUnFinishedInfo(exPath);
            }
            lastPro = 0f;
            www = WebRequest.Get(Url.Dynamic(url));
            www.Send();
            while (!www.isDone)
            {
                if (www.downloadProgress > lastPro)
                {
                    lastPro = www.downloadProgress;
                    ResetExpiredTime();
                }
                mPercent = Math.Max(mPercent, www.downloadProgress);
                yield return null;
            }
            if (mBundle != null)
            {
                www.Dispose();
                www = null;
                goto G;
            }
            if (!string.IsNullOrEmpty(www.error))
            {
                if (!OrixExtend.Is404NotFound(www)) interrupt = true;
                www.Dispose();
                www = null;
                goto E;
            }
            byte[]? data = www.downloadHandler?.data;
            bool written = data is { Length: > 0 } && KFile.WriteFile(exPath, data);
            if (written)
            {
                if (FreshBundleIntact(exPath)) mBundle = Bundle.LoadFromFile(exPath);
                else written = false;
            }
            if (!written)
            {
                interrupt = true;
                EngineLog.Log("can not write [" + mName + "], size=" + (data?.Length ?? 0));
            }
            if (mBundle != null) EngineLog.Log("dl [" + mName + "] success");
            else
            {
                EngineLog.Log("dl [" + mName + "] not bundle");
                mBundle = AssetManager.FindAssetBundle(mName);
                if (mBundle == null)
                {
                    KFile.Delete(exPath);
                    interrupt = true;
                    www.Dispose();
                    www = null;
                    goto E;
                }
            }
            www.Dispose();
            www = null;
            goto G;

        D:
            // Ranged download of a large bundle, resumable across runs through the resume record.
            index = 0;
            try
            {
                if (!CheckUnFinishedInfo(exPath, size)) WriteUnFinishedInfo(exPath, size, mMeta.ver, mMeta.crc);
                if (!File.Exists(exPath)) File.Create(exPath).Dispose();
                index = FileLength(exPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // As a failed block write: give up this download and fall back.
                EngineLog.LogError("dl [" + mName + "] can not prepare [" + exPath + "]: " + e.Message);
                interrupt = true;
            }
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "big res load {0}/{1} ", index, size));
            if (!interrupt && index < size)
            {
                mPercent = (float)index / size;
                if (AssetManager.isDataNet && size - index > quickDownSize)
                {
                    if (mDataNetPerm == 0 && requestDataNetPerm is { } ask)
                    {
                        Call(ask);
                        // The deadline is not pushed: the player has until then to answer.
                        while (mDataNetPerm == 0) yield return null;
                    }
                    if (mDataNetPerm == 2) interrupt = true;
                }
                while (!interrupt)
                {
                    long end = index < 1 ? 0 : Math.Min(index + dataBlockSize, size - 1);
                    if (index < 1) index = 0;
                    EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "big res loading {0}-{1}", index, end));
                    lastPro = 0f;
                    // A 206 is appended only when it starts at the file's length; a 200 (the range
                    // was ignored) replaces the file with the whole body once it has all arrived.
                    www = new WebRequest(Url.Dynamic(url), "GET") { downloadHandler = new DownloadHandlerFile(exPath, append: true) };
                    www.SetRequestHeader("Range", Range(index, end));
                    var op = www.Send();
                    while (!op.isDone)
                    {
                        if (www.downloadProgress > lastPro)
                        {
                            lastPro = www.downloadProgress;
                            ResetExpiredTime();
                        }
                        mPercent = Math.Max(mPercent, (op.progress * (end - index) + index) / size);
                        yield return null;
                    }
                    long before = index;
                    long now = FileLength(exPath);
                    string error = www.error;
                    www.Dispose();
                    www = null;
                    if (!string.IsNullOrEmpty(error))
                    {
                        interrupt = true;
                        EngineLog.Log(error);
                        break;
                    }
                    if (now <= before || now > size)
                    {
                        // An empty answer, or more than the bundle holds: nothing to trust.
                        EngineLog.Log("dl [" + mName + "] range " + Range(before, end) + " answered with " + (now - before) + " bytes");
                        interrupt = true;
                        break;
                    }
                    index = now;
                    if (index >= size)
                    {
                        mPercent = 1f;
                        break;
                    }
                }
            }
            DeleteUnFinishedInfo(exPath);
            if (!File.Exists(exPath)) goto E;
            // Only a complete and intact download is loaded.
            if (interrupt || FileLength(exPath) != size)
            {
                interrupt = true;
                goto E;
            }
            if (!FreshBundleIntact(exPath))
            {
                KFile.Delete(exPath);
                interrupt = true;
                goto E;
            }
            ResetExpiredTime();
            {
                var op = Bundle.LoadFromFileAsync(exPath);
                while (!op.isDone) yield return null;
                mBundle = op.bundle ?? AssetManager.FindAssetBundle(mName);
            }
            if (mBundle != null) goto G;

        E:
            if (mBundle != null) goto G;

        F:
            {
                string? path = GetExtPath(AssetManager.streamPath, exName);
                string? rel = GetExtPath("", exName);
                size = rel == null ? 0 : ENV.GetStreamAssetLength(rel);
                if (size > 0 && path != null)
                {
                    if (mMeta.bundleSize == 0) mMeta.bundleSize = size;
                    if (IsAsync(size))
                    {
                        var op = Bundle.LoadFromFileAsync(path);
                        while (!op.isDone) yield return null;
                        mBundle = op.bundle ?? AssetManager.FindAssetBundle(mName);
                        if (mBundle == null) goto H;
                        goto G;
                    }
                    mBundle = Bundle.LoadFromFile(path) ?? AssetManager.FindAssetBundle(mName);
                }
                if (mBundle == null) goto H;
            }

        G:
            mBundle!.name = mName.ToLowerInvariant();
            if (mRes != null) { Done(false); yield break; }
            if (!hasRefer) { Done(true); yield break; }
            if (!IsAsync(size))
            {
                mRes = mBundle.LoadAsset<ObjectTemplate>(mName);
                if (mRes != null) { Done(false); yield break; }
                mRes = mBundle.LoadAsset(mName);
            }
            else
            {
                ResetExpiredTime();
                var op = mBundle.LoadAssetAsync(mName, typeof(ObjectTemplate));
                while (!op.isDone) yield return null;
                mRes = op.asset;
                if (mRes != null) { Done(false); yield break; }
                var any = mBundle.LoadAssetAsync(mName);
                while (!any.isDone) yield return null;
                mRes = any.asset;
            }
            if (mRes != null) { Done(false); yield break; }
            interrupt = true;
            UnloadBundle();

        H:
            if (!IsAsync(size)) mRes = PackagedResources.Load(GetInPath());
            else
            {
                ResetExpiredTime();
                var op = PackagedResources.LoadAsync(GetInPath());
                while (!op.isDone) yield return null;
                mRes = op.asset;
            }
            Done(mRes == null && interrupt);
        }
        finally
        {
            www?.Dispose();
        }
    }
}
