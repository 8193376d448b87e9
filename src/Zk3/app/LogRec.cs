using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Orix.Engine;

/// <summary>
/// Records the engine log's warnings, errors, assertions and exceptions into daily files
/// ("yyyyMMdd.log", then "yyyyMMdd-001.log" ... once a file reaches <see cref="singleSize"/>).
/// Lines logged on the main thread are written in order by one background writer, so a frame never
/// waits for the disk; <see cref="Stop"/> writes whatever is still queued before closing.
/// </summary>
public static class LogRec
{
    const int MinSingleSize = 1048576;
    static readonly bool[] _Filter = { false, false, false, true, false };
    static readonly string[] _Tag = { "ERROR", "ASSERT", "WARNING", "I", "EXCEPTION" };
    static readonly UTF8Encoding Utf8 = new(false);
    // Only the recorder's own files: other "*.log" files in the folder are never touched.
    static readonly Regex OwnName = new(@"^(\d{8})(-\d{3})?\.log$", RegexOptions.CultureInvariant);

    static readonly object _FileLock = new();
    static readonly object _DrainLock = new();
    static readonly ConcurrentQueue<byte[]> _Pending = new();
    static int _Draining;
    static FileStream? _FileStream;
    static string? _recDir;
    static int _SingleSize = 33554432;

    /// <summary>Local time now; tests replace it.</summary>
    internal static Func<DateTime> clock = static () => DateTime.Now;

    /// <summary>The folder of the log files, ending with a separator.</summary>
    public static string recDir
    {
        get => _recDir ?? Application.persistentDataPath + "/ulog/";
        set => _recDir = value;
    }

    /// <summary>Age in days at which log files are deleted after a file change.</summary>
    public static int keepDay { get; set; } = 7;

    /// <summary>Size at which the current file is closed and the next one opened; never below 1 MiB.</summary>
    public static int singleSize
    {
        get => _SingleSize;
        set => _SingleSize = value < MinSingleSize ? MinSingleSize : value;
    }

    internal static bool isRecording => Volatile.Read(ref _FileStream) != null;

    /// <summary>Begins recording into today's file; raises when the file cannot be opened.</summary>
    public static void Start()
    {
        EngineLog.messageLoggedThreaded -= OnLog;
        EngineLog.messageLoggedThreaded += OnLog;
        try
        {
            Directory.CreateDirectory(recDir);
            if (Volatile.Read(ref _FileStream) != null) return;
            lock (_FileLock)
            {
                if (_FileStream == null) _FileStream = Open(reuse: true);
            }
        }
        catch
        {
            EngineLog.messageLoggedThreaded -= OnLog;
            throw;
        }
    }

    /// <summary>Ends recording after writing what is still queued; safe when not recording.</summary>
    public static void Stop()
    {
        EngineLog.messageLoggedThreaded -= OnLog;
        Drain();
        FileStream? fs;
        lock (_FileLock)
        {
            fs = _FileStream;
            _FileStream = null;
        }
        CloseQuietly(fs);
    }

    /// <summary>Deletes the recorder's files aged <paramref name="expDay"/> days or more.</summary>
    public static void Clear(int expDay) => Clear(expDay, keepOpen: null);

    public static bool Exists(int day)
    {
        foreach (var file in OwnFiles())
        {
            try
            {
                if (WholeDays(file) == day) return true;
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        return false;
    }

    /// <summary>The files of that age joined into one in-memory stream (a gzip member when compressing), positioned at its end.</summary>
    public static Stream? GetStream(int day, bool compress)
    {
        var files = new List<string>();
        long total = 0;
        foreach (var file in OwnFiles())
        {
            try
            {
                if (WholeDays(file) != day) continue;
                total += new FileInfo(file).Length;
                files.Add(file);
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        if (files.Count == 0 || total == 0) return null;

        var mem = new MemoryStream((int)Math.Min(int.MaxValue, compress ? total / 2 : total));
        Stream sink = compress ? new GZipStream(mem, CompressionLevel.Optimal, leaveOpen: true) : mem;
        var buffer = new byte[4096];
        foreach (var file in files)
        {
            try
            {
                using var src = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                int n;
                while ((n = src.Read(buffer, 0, buffer.Length)) > 0) sink.Write(buffer, 0, n);
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        sink.Flush();
        if (compress)
        {
            sink.Dispose();
            StampGzipTime(mem);
        }
        // At the start, so the caller (a script packing the day's log to send it) reads it as it is.
        mem.Position = 0;
        return mem;
    }

    // The class library leaves the gzip header's time at zero; the header is not covered by the member's checksum.
    static void StampGzipTime(MemoryStream gz)
    {
        if (gz.Length < 10) return;
        uint seconds = (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var buf = gz.GetBuffer();
        for (int i = 0; i < 4; i++) buf[4 + i] = (byte)(seconds >> (8 * i));
    }

    static void OnLog(string message, string stackTrace, LogType type)
    {
        int t = (int)type;
        if ((uint)t >= (uint)_Filter.Length || _Filter[t]) return;
        var record = Utf8.GetBytes(_Tag[t] + "    " + clock().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            + "    " + message + "\n" + stackTrace + "\n\r");
        if (!ThreadManager.onMainThread)
        {
            Write(record);
            return;
        }
        _Pending.Enqueue(record);
        if (Interlocked.CompareExchange(ref _Draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(static _ => DrainWork(), null);
    }

    static void DrainWork()
    {
        while (true)
        {
            Drain();
            Volatile.Write(ref _Draining, 0);
            if (_Pending.IsEmpty || Interlocked.CompareExchange(ref _Draining, 1, 0) != 0) return;
        }
    }

    static void Drain()
    {
        lock (_DrainLock)
        {
            while (_Pending.TryDequeue(out var record)) Write(record);
        }
    }

    static void Write(byte[] record)
    {
        bool changed = false;
        string? openPath = null;
        Exception? failure = null;
        lock (_FileLock)
        {
            var fs = _FileStream;
            if (fs == null) return;
            try
            {
                fs.Write(record, 0, record.Length);
                fs.Flush();
                if (fs.Length >= _SingleSize)
                {
                    _FileStream = null;
                    fs.Dispose();
                    _FileStream = Open(reuse: false);
                    changed = true;
                    openPath = _FileStream.Name;
                }
            }
            catch (Exception e)
            {
                failure = e;
                CloseQuietly(_FileStream);
                _FileStream = null;
            }
        }
        if (failure != null)
        {
            // Recording ends; the handler is gone before the line is logged, so it is not recorded.
            EngineLog.messageLoggedThreaded -= OnLog;
            EngineLog.LogError("LogRec stopped, can not write " + recDir + " : " + failure.Message);
            return;
        }
        if (changed)
        {
            try { Clear(Math.Max(1, keepDay), openPath); }
            catch (Exception) { /* a folder that vanished is noticed by the next write */ }
        }
    }

    static void Clear(int expDay, string? keepOpen)
    {
        var now = clock();
        foreach (var file in OwnFiles())
        {
            try
            {
                if ((now - CreatedAt(file)).TotalDays < expDay) continue;
                if (IsOpenFile(file, keepOpen)) continue;
                File.Delete(file);
            }
            catch (Exception) { /* passed over */ }
        }
    }

    static bool IsOpenFile(string file, string? known)
    {
        string full = Path.GetFullPath(file);
        if (known != null && full == Path.GetFullPath(known)) return true;
        var fs = Volatile.Read(ref _FileStream);
        return fs != null && full == Path.GetFullPath(fs.Name);
    }

    static IEnumerable<string> OwnFiles()
    {
        foreach (var file in Directory.GetFiles(recDir, "*.log"))
            if (OwnName.IsMatch(Path.GetFileName(file))) yield return file;
    }

    static int WholeDays(string file) => (int)(clock() - CreatedAt(file)).TotalDays;

    // The day in the name is when the file was started; the file system of this platform keeps no
    // birth time, and its stand-in moves with every append.
    static DateTime CreatedAt(string file)
    {
        var m = OwnName.Match(Path.GetFileName(file));
        if (m.Success && DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return day;
        return File.GetCreationTime(file);
    }

    static FileStream Open(bool reuse)
    {
        string dir = recDir;
        string day = clock().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string first = dir + day + ".log";
        if (!File.Exists(first)) return Create(first);
        string last = first;
        int n = 1;
        while (File.Exists(Numbered(dir, day, n))) last = Numbered(dir, day, n++);
        if (reuse && new FileInfo(last).Length < _SingleSize)
        {
            var fs = new FileStream(last, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        return Create(Numbered(dir, day, n));
    }

    static string Numbered(string dir, string day, int n) => dir + day + "-" + n.ToString("d3", CultureInfo.InvariantCulture) + ".log";

    static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.ReadWrite, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    static void CloseQuietly(FileStream? fs)
    {
        if (fs == null) return;
        try { fs.Flush(); }
        catch (Exception) { /* closed all the same */ }
        finally { fs.Dispose(); }
    }

    internal static void ResetForTests()
    {
        Stop();
        _recDir = null;
        keepDay = 7;
        _SingleSize = 33554432;
        clock = static () => DateTime.Now;
    }
}
