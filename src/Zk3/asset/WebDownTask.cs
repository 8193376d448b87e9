using System.Globalization;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// One resumable download of one file to one local path, in ranged requests. It runs only while
/// somebody reads <see cref="isDone"/>: each read advances it one step, so only one reader (the
/// <see cref="WebDown"/> driver or one script poll) should read it per frame.
/// </summary>
public sealed class WebDownTask : IProgress
{
    public const int DefaultBlock = 204800;

    /// <summary>Smallest block a task asks for per range.</summary>
    public const int MinBlock = 1024;

    /// <summary>Lengths a server may announce for one file; anything above is refused.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024 * 1024;

    string mUrl;
    string mPath;
    float mPro;
    long mSize;
    int mBlock;
    bool mErr;
    IEnumerator<object?>? mOnDown;
    bool _finished;

    public string processMsg { get; set; } = "";

    public WebDownTask(string url, string path) : this(url, path, DefaultBlock) { }

    public WebDownTask(string url, string path, int block)
    {
        mUrl = url;
        mPath = path;
        mBlock = Math.Max(MinBlock, block);
        mOnDown = OnDown();
    }

    public string url
    {
        get => mUrl;
        set => mUrl = value;
    }

    public string path
    {
        get => mPath;
        set => mPath = value;
    }

    /// <summary>Bytes per range; a change applies from the next range.</summary>
    public int block
    {
        get => mBlock;
        set => mBlock = Math.Max(MinBlock, value);
    }

    public float process => mPro;

    public long size => mSize;

    /// <summary>The announced length in whole KiB.</summary>
    public double sizekb => mSize / 1024;

    public bool error => mErr;

    bool mSlow;

    /// <summary>True once the task was given up because its server sent slower than the lowest rate (<see cref="DownloadPace"/>).</summary>
    public bool isTimeOut => mSlow;

    /// <summary>Advances the download one step; true once it has ended (complete, failed or stopped).</summary>
    public bool isDone
    {
        get
        {
            if (_finished) return true;
            try
            {
                if (mOnDown != null && mOnDown.MoveNext()) return false;
            }
            catch (Exception e)
            {
                EngineLog.LogError("download [" + mUrl + "] failed: " + e);
                mErr = true;
            }
            Finish();
            return true;
        }
    }

    /// <summary>Advances a running task one step; a task that has ended becomes idle and starts again from its file's length.</summary>
    public void Reset()
    {
        if (!isDone) return;
        mOnDown = OnDown();
        _finished = false;
    }

    // Disposing the routine runs its finally, which releases a request still held.
    void Finish()
    {
        _finished = true;
        var routine = mOnDown;
        mOnDown = null;
        routine?.Dispose();
    }

    static string Range(long from, long to) => string.Create(CultureInfo.InvariantCulture, $"bytes={from}-{to}");

    static long FileLength(string file) => new FileInfo(file).Length;

    IEnumerator<object?> OnDown()
    {
        WebRequest? www = null;
        string? file = null;
        bool created = false;
        try
        {
            mPro = 0f;
            mSize = 0;
            mErr = false;
            mSlow = false;
            yield return null;

            // Scripts may pass paths built from server data: the file stays in the game's own folders.
            string address = mUrl;
            file = string.IsNullOrEmpty(mPath) ? null
                : AssetNames.UnderOneOf(mPath, Application.persistentDataPath, Application.temporaryCachePath);
            if (string.IsNullOrEmpty(address) || file == null)
            {
                EngineLog.LogError("download [" + address + "] to [" + mPath + "] is refused");
                mErr = true;
                yield break;
            }

            www = WebRequest.Head(Url.Dynamic(address));
            www.Send();
            while (!www.isDone) yield return null;
            // A missing file is a failure like any other: no file is made for it.
            if (!string.IsNullOrEmpty(www.error))
            {
                EngineLog.LogError("download [" + address + "] failed: " + www.error);
                mErr = true;
                yield break;
            }
            string? announced = www.GetResponseHeader("Content-Length");
            www.Dispose();
            www = null;
            if (!long.TryParse(announced, NumberStyles.None, CultureInfo.InvariantCulture, out long total) || total > MaxFileBytes)
            {
                EngineLog.LogError("download [" + address + "] refused: the server announces the length [" + announced + "]");
                mErr = true;
                yield break;
            }
            mSize = total;

            long index;
            try
            {
                if (File.Exists(file))
                {
                    index = FileLength(file);
                    // Longer than the file can be: not a part of it, start again.
                    if (index > mSize)
                    {
                        using (new FileStream(file, FileMode.Truncate, FileAccess.Write)) { }
                        index = 0;
                    }
                }
                else
                {
                    if (Path.GetDirectoryName(file) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
                    using (new FileStream(file, FileMode.Create, FileAccess.Write)) { }
                    created = true;
                    index = 0;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError("download [" + address + "] can not prepare [" + file + "]: " + e.Message);
                mErr = true;
                yield break;
            }

            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "download app current {0}/{1} ", index, mSize));
            if (index >= mSize)
            {
                mPro = 1f;
                yield break;
            }
            mPro = (float)index / mSize;

            while (!mErr)
            {
                long end;
                if (index <= 0)
                {
                    index = 0;
                    end = 0;
                }
                else end = index + mBlock >= mSize ? mSize - 1 : index + mBlock;
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "download app bytes={0}-{1}", index, end));
                // A 206 is appended only where the file ends; a 200 (the range was ignored)
                // replaces the file with the whole body once it has all arrived.
                www = new WebRequest(Url.Dynamic(address), "GET") { downloadHandler = new DownloadHandlerFile(file, append: true) };
                www.SetRequestHeader("Range", Range(index, end));
                var op = www.Send();
                float started = Time.realtimeSinceStartup;
                while (!op.isDone)
                {
                    EngineLog.Log(mPro.ToString(CultureInfo.InvariantCulture));
                    mPro = Math.Max(mPro, (op.progress * (end - index) + index) / mSize);
                    if (DownloadPace.TooSlow(started, www.downloadedBytes, Time.realtimeSinceStartup))
                    {
                        EngineLog.LogError("download [" + address + "] is too slow: " + www.downloadedBytes + " bytes of range " + Range(index, end)
                            + " in " + (int)(Time.realtimeSinceStartup - started) + " s");
                        mSlow = mErr = true;
                        yield break;
                    }
                    yield return null;
                }
                if (!string.IsNullOrEmpty(www.error))
                {
                    // What arrived of a range stays in the file; Reset continues from there.
                    mErr = true;
                    if (www.result == WebRequestResult.DataProcessingError) EngineLog.LogError(www.error);
                    else EngineLog.Log(www.error);
                    break;
                }
                long before = index;
                long now = FileLength(file);
                bool whole = www.responseCode != 206;
                www.Dispose();
                www = null;
                if (whole ? now != mSize : now <= before || now > end + 1 || now > mSize)
                {
                    // An empty answer, or one longer than asked for or than the announced length:
                    // what it appended is cut off, so the part stays good to continue.
                    EngineLog.LogError("download [" + address + "] range " + Range(before, end) + " answered with " + (now - before) + " bytes");
                    if (!whole && now > before) PartFile.Truncate(file, before);
                    mErr = true;
                    break;
                }
                index = now;
                if (index >= mSize)
                {
                    mPro = 1f;
                    break;
                }
                mPro = Math.Max(mPro, (float)index / mSize);
            }
        }
        finally
        {
            www?.Dispose();
            // A file this run made and never wrote to holds nothing to continue from.
            if (created && mErr && file != null) DeleteIfEmpty(file);
        }
    }

    static void DeleteIfEmpty(string file)
    {
        try
        {
            if (File.Exists(file) && FileLength(file) == 0) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("can not delete [" + file + "]: " + e.Message);
        }
    }
}
