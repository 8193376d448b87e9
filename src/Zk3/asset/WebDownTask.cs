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

    string _url;
    string _path;
    float _pro;
    long _size;
    int _block;
    bool _err;
    IEnumerator<object?>? _onDown;
    bool _finished;

    public string processMsg { get; set; } = "";

    public WebDownTask(string url, string path) : this(url, path, DefaultBlock) { }

    public WebDownTask(string url, string path, int block)
    {
        _url = url;
        _path = path;
        _block = Math.Max(MinBlock, block);
        _onDown = OnDown();
    }

    public string url
    {
        get => _url;
        set => _url = value;
    }

    public string path
    {
        get => _path;
        set => _path = value;
    }

    /// <summary>Bytes per range; a change applies from the next range.</summary>
    public int block
    {
        get => _block;
        set => _block = Math.Max(MinBlock, value);
    }

    public float process => _pro;

    public long size => _size;

    /// <summary>The announced length in whole KiB.</summary>
    public double sizekb => _size / 1024;

    public bool error => _err;

    bool _slow;

    /// <summary>True once the task was given up because its server sent slower than the lowest rate (<see cref="DownloadPace"/>).</summary>
    public bool isTimeOut => _slow;

    /// <summary>Advances the download one step; true once it has ended (complete, failed or stopped).</summary>
    public bool isDone
    {
        get
        {
            if (_finished) return true;
            try
            {
                if (_onDown != null && _onDown.MoveNext()) return false;
            }
            catch (Exception e)
            {
                EngineLog.LogError("download [" + _url + "] failed: " + e);
                _err = true;
            }
            Finish();
            return true;
        }
    }

    /// <summary>Advances a running task one step; a task that has ended becomes idle and starts again from its file's length.</summary>
    public void Reset()
    {
        if (!isDone) return;
        _onDown = OnDown();
        _finished = false;
    }

    // Disposing the routine runs its finally, which releases a request still held.
    void Finish()
    {
        _finished = true;
        var routine = _onDown;
        _onDown = null;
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
            _pro = 0f;
            _size = 0;
            _err = false;
            _slow = false;
            yield return null;

            // Scripts may pass paths built from server data: the file stays in the game's own folders.
            string address = _url;
            file = string.IsNullOrEmpty(_path) ? null
                : AssetNames.UnderOneOf(_path, Application.persistentDataPath, Application.temporaryCachePath);
            if (string.IsNullOrEmpty(address) || file == null)
            {
                EngineLog.LogError("download [" + address + "] to [" + _path + "] is refused");
                _err = true;
                yield break;
            }

            www = WebRequest.Head(Url.Dynamic(address));
            www.Send();
            while (!www.isDone) yield return null;
            // A missing file is a failure like any other: no file is made for it.
            if (!string.IsNullOrEmpty(www.error))
            {
                EngineLog.LogError("download [" + address + "] failed: " + www.error);
                _err = true;
                yield break;
            }
            string? announced = www.GetResponseHeader("Content-Length");
            www.Dispose();
            www = null;
            if (!long.TryParse(announced, NumberStyles.None, CultureInfo.InvariantCulture, out long total) || total > MaxFileBytes)
            {
                EngineLog.LogError("download [" + address + "] refused: the server announces the length [" + announced + "]");
                _err = true;
                yield break;
            }
            _size = total;

            long index;
            try
            {
                if (File.Exists(file))
                {
                    index = FileLength(file);
                    // Longer than the file can be: not a part of it, start again.
                    if (index > _size)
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
                _err = true;
                yield break;
            }

            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "download app current {0}/{1} ", index, _size));
            if (index >= _size)
            {
                _pro = 1f;
                yield break;
            }
            _pro = (float)index / _size;

            while (!_err)
            {
                long end;
                if (index <= 0)
                {
                    index = 0;
                    end = 0;
                }
                else end = index + _block >= _size ? _size - 1 : index + _block;
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "download app bytes={0}-{1}", index, end));
                // A 206 is appended only where the file ends; a 200 (the range was ignored)
                // replaces the file with the whole body once it has all arrived.
                www = new WebRequest(Url.Dynamic(address), "GET") { downloadHandler = new DownloadHandlerFile(file, append: true) };
                www.SetRequestHeader("Range", Range(index, end));
                var op = www.Send();
                float started = Time.realtimeSinceStartup;
                while (!op.isDone)
                {
                    EngineLog.Log(_pro.ToString(CultureInfo.InvariantCulture));
                    _pro = Math.Max(_pro, (op.progress * (end - index) + index) / _size);
                    if (DownloadPace.TooSlow(started, www.downloadedBytes, Time.realtimeSinceStartup))
                    {
                        EngineLog.LogError("download [" + address + "] is too slow: " + www.downloadedBytes + " bytes of range " + Range(index, end)
                            + " in " + (int)(Time.realtimeSinceStartup - started) + " s");
                        _slow = _err = true;
                        yield break;
                    }
                    yield return null;
                }
                if (!string.IsNullOrEmpty(www.error))
                {
                    // What arrived of a range stays in the file; Reset continues from there.
                    _err = true;
                    if (www.result == WebRequestResult.DataProcessingError) EngineLog.LogError(www.error);
                    else EngineLog.Log(www.error);
                    break;
                }
                long before = index;
                long now = FileLength(file);
                bool whole = www.responseCode != 206;
                www.Dispose();
                www = null;
                if (whole ? now != _size : now <= before || now > end + 1 || now > _size)
                {
                    // An empty answer, or one longer than asked for or than the announced length:
                    // what it appended is cut off, so the part stays good to continue.
                    EngineLog.LogError("download [" + address + "] range " + Range(before, end) + " answered with " + (now - before) + " bytes");
                    if (!whole && now > before) PartFile.Truncate(file, before);
                    _err = true;
                    break;
                }
                index = now;
                if (index >= _size)
                {
                    _pro = 1f;
                    break;
                }
                _pro = Math.Max(_pro, (float)index / _size);
            }
        }
        finally
        {
            www?.Dispose();
            // A file this run made and never wrote to holds nothing to continue from.
            if (created && _err && file != null) DeleteIfEmpty(file);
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
