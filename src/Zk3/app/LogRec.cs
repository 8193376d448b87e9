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
    static readonly bool[] s_filter = { false, false, false, true, false };
    static readonly string[] s_tag = { "ERROR", "ASSERT", "WARNING", "I", "EXCEPTION" };
    static readonly UTF8Encoding s_utf8 = new(false);
    // Only the recorder's own files: other "*.log" files in the folder are never touched.
    static readonly Regex s_ownName = new(@"^(\d{8})(-\d{3})?\.log$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Every mutable static of the recorder, each with its starting value: a reset is a new one. The
    /// locks travel with what they guard, and each state listens to the log with a handler of its own,
    /// so a line logged while a reset happens goes to the old state (its file or nowhere), never to the new.
    /// </summary>
    sealed class State
    {
        public readonly EngineLog.LogHandler onLog;
        public readonly object fileLock = new();
        public readonly object drainLock = new();
        public readonly ConcurrentQueue<byte[]> pending = new();
        public int draining;
        // guarded by fileLock
        public FileStream? fileStream;
        public string? recDir;
        public int keepDay = 7;
        public int singleSize = 33554432;
        public Func<DateTime> clock = static () => DateTime.Now;

        public State() => onLog = (message, stackTrace, type) => OnLog(this, message, stackTrace, type);

        public string RecDir => recDir ?? Application.persistentDataPath + "/ulog/";

        /// <summary>Stops listening, writes what is still queued, then closes the file.</summary>
        public void Close()
        {
            EngineLog.messageLoggedThreaded -= onLog;
            Drain(this);
            FileStream? fs;
            lock (fileLock)
            {
                fs = fileStream;
                fileStream = null;
            }
            CloseQuietly(fs);
        }
    }

    static State s_state = new();

    static State Current => Volatile.Read(ref s_state);

    /// <summary>Local time now; tests replace it.</summary>
    internal static Func<DateTime> clock { get => Current.clock; set => Current.clock = value; }

    /// <summary>The folder of the log files, ending with a separator.</summary>
    public static string recDir
    {
        get => Current.RecDir;
        set => Current.recDir = value;
    }

    /// <summary>Age in days at which log files are deleted after a file change.</summary>
    public static int keepDay { get => Current.keepDay; set => Current.keepDay = value; }

    /// <summary>Size at which the current file is closed and the next one opened; never below 1 MiB.</summary>
    public static int singleSize
    {
        get => Current.singleSize;
        set => Current.singleSize = value < MinSingleSize ? MinSingleSize : value;
    }

    internal static bool isRecording => Volatile.Read(ref Current.fileStream) != null;

    /// <summary>Begins recording into today's file; raises when the file cannot be opened.</summary>
    public static void Start()
    {
        var st = Current;
        EngineLog.messageLoggedThreaded -= st.onLog;
        EngineLog.messageLoggedThreaded += st.onLog;
        try
        {
            Directory.CreateDirectory(st.RecDir);
            if (Volatile.Read(ref st.fileStream) != null) return;
            lock (st.fileLock)
            {
                if (st.fileStream == null) st.fileStream = Open(st, reuse: true);
            }
        }
        catch
        {
            EngineLog.messageLoggedThreaded -= st.onLog;
            throw;
        }
    }

    /// <summary>Ends recording after writing what is still queued; safe when not recording.</summary>
    public static void Stop() => Current.Close();

    /// <summary>Deletes the recorder's files aged <paramref name="expDay"/> days or more.</summary>
    public static void Clear(int expDay) => Clear(Current, expDay, keepOpen: null);

    public static bool Exists(int day)
    {
        var st = Current;
        foreach (var file in OwnFiles(st))
        {
            try
            {
                if (WholeDays(st, file) == day) return true;
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }
        return false;
    }

    /// <summary>The files of that age joined into one in-memory stream (a gzip member when compressing), positioned at its end.</summary>
    public static Stream? GetStream(int day, bool compress)
    {
        var st = Current;
        var files = new List<string>();
        long total = 0;
        foreach (var file in OwnFiles(st))
        {
            try
            {
                if (WholeDays(st, file) != day) continue;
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

    static void OnLog(State st, string message, string stackTrace, LogType type)
    {
        int t = (int)type;
        if ((uint)t >= (uint)s_filter.Length || s_filter[t]) return;
        var record = s_utf8.GetBytes(s_tag[t] + "    " + st.clock().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            + "    " + message + "\n" + stackTrace + "\n\r");
        if (!ThreadManager.onMainThread)
        {
            Write(st, record);
            return;
        }
        st.pending.Enqueue(record);
        if (Interlocked.CompareExchange(ref st.draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(static st => DrainWork(st), st, preferLocal: false);
    }

    static void DrainWork(State st)
    {
        while (true)
        {
            Drain(st);
            Volatile.Write(ref st.draining, 0);
            if (st.pending.IsEmpty || Interlocked.CompareExchange(ref st.draining, 1, 0) != 0) return;
        }
    }

    static void Drain(State st)
    {
        lock (st.drainLock)
        {
            while (st.pending.TryDequeue(out var record)) Write(st, record);
        }
    }

    static void Write(State st, byte[] record)
    {
        bool changed = false;
        string? openPath = null;
        Exception? failure = null;
        lock (st.fileLock)
        {
            var fs = st.fileStream;
            if (fs == null) return;
            try
            {
                fs.Write(record, 0, record.Length);
                fs.Flush();
                if (fs.Length >= st.singleSize)
                {
                    st.fileStream = null;
                    fs.Dispose();
                    st.fileStream = Open(st, reuse: false);
                    changed = true;
                    openPath = st.fileStream.Name;
                }
            }
            catch (Exception e)
            {
                failure = e;
                CloseQuietly(st.fileStream);
                st.fileStream = null;
            }
        }
        if (failure != null)
        {
            // Recording ends; the handler is gone before the line is logged, so it is not recorded.
            EngineLog.messageLoggedThreaded -= st.onLog;
            EngineLog.LogError("LogRec stopped, can not write " + st.RecDir + " : " + failure.Message);
            return;
        }
        if (changed)
        {
            try { Clear(st, Math.Max(1, st.keepDay), openPath); }
            catch (Exception) { /* a folder that vanished is noticed by the next write */ }
        }
    }

    static void Clear(State st, int expDay, string? keepOpen)
    {
        var now = st.clock();
        foreach (var file in OwnFiles(st))
        {
            try
            {
                if ((now - CreatedAt(file)).TotalDays < expDay) continue;
                if (IsOpenFile(st, file, keepOpen)) continue;
                File.Delete(file);
            }
            catch (Exception) { /* passed over */ }
        }
    }

    static bool IsOpenFile(State st, string file, string? known)
    {
        string full = Path.GetFullPath(file);
        if (known != null && full == Path.GetFullPath(known)) return true;
        var fs = Volatile.Read(ref st.fileStream);
        return fs != null && full == Path.GetFullPath(fs.Name);
    }

    static IEnumerable<string> OwnFiles(State st)
    {
        foreach (var file in Directory.GetFiles(st.RecDir, "*.log"))
            if (s_ownName.IsMatch(Path.GetFileName(file))) yield return file;
    }

    static int WholeDays(State st, string file) => (int)(st.clock() - CreatedAt(file)).TotalDays;

    // The day in the name is when the file was started; the file system of this platform keeps no
    // birth time, and its stand-in moves with every append.
    static DateTime CreatedAt(string file)
    {
        var m = s_ownName.Match(Path.GetFileName(file));
        if (m.Success && DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return day;
        return File.GetCreationTime(file);
    }

    static FileStream Open(State st, bool reuse)
    {
        string dir = st.RecDir;
        string day = st.clock().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string first = dir + day + ".log";
        if (!File.Exists(first)) return Create(first);
        string last = first;
        int n = 1;
        while (File.Exists(Numbered(dir, day, n))) last = Numbered(dir, day, n++);
        if (reuse && new FileInfo(last).Length < st.singleSize)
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

    /// <summary>
    /// Ends recording and restores every setting (a fresh process, for tests): the old state stops
    /// listening and writes what it still holds to its own file, which closes.
    /// </summary>
    internal static void ResetForTests() => Interlocked.Exchange(ref s_state, new State()).Close();
}
