namespace Orix.Lua;

/// <summary>
/// Where require and DoFile get script bytes. The default looks for plain files on the search paths
/// ("?.lua" patterns); a host replaces the process-wide <see cref="Instance"/> with its own reader
/// (a derived class, or <see cref="FromFunc"/>). The search-path list is shared by every state and thread.
/// </summary>
public class LuaFileReader : IDisposable
{
    static LuaFileReader? s_instance;
    static readonly object s_lock = new();
    static string[] s_searchPaths = [];

    public static LuaFileReader Instance
    {
        get
        {
            var r = Volatile.Read(ref s_instance);
            if (r != null) return r;
            lock (s_lock) return s_instance ??= new LuaFileReader();
        }
    }

    /// <summary>Installs this reader as the process-wide one, disposing the previous reader.</summary>
    protected LuaFileReader(bool install)
    {
        if (!install) return;
        LuaFileReader? old;
        lock (s_lock)
        {
            old = s_instance;
            s_instance = this;
        }
        if (old != null && old != this) old.Dispose();
    }

    public LuaFileReader() : this(false) { }

    public static bool HasInstance => Volatile.Read(ref s_instance) != null;

    /// <summary>Makes r the process-wide reader; returns the previous one (not disposed).</summary>
    public static LuaFileReader? Replace(LuaFileReader? r)
    {
        lock (s_lock)
        {
            var old = s_instance;
            s_instance = r;
            return old;
        }
    }

    /// <summary>A reader over a function; null from it means not found.</summary>
    public static LuaFileReader FromFunc(Func<string, byte[]?> read) => new FuncReader(read);

    public static IReadOnlyList<string> SearchPaths => Volatile.Read(ref s_searchPaths);

    /// <summary>Adds a folder (full path) or a "?.lua"-style pattern to the shared search paths.</summary>
    public static void AddSearchPath(string path)
    {
        string folder = path.Contains('?') ? Path.GetDirectoryName(path) ?? path : path;
        if (!Path.IsPathRooted(folder)) throw new ArgumentException($"{folder} is not a full path");
        string pattern = path.Contains('?') ? path : Path.Combine(path, "?.lua");
        lock (s_lock)
        {
            if (s_searchPaths.Contains(pattern)) return;
            s_searchPaths = [.. s_searchPaths, pattern];
        }
    }

    public static void RemoveSearchPath(string path)
    {
        string pattern = path.Contains('?') ? path : Path.Combine(path, "?.lua");
        lock (s_lock) s_searchPaths = s_searchPaths.Where(p => p != pattern).ToArray();
    }

    /// <summary>The first existing file for name on the search paths (a name with ".lua" matches too), or null.</summary>
    public static string? FindFile(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        string bare = name.EndsWith(".lua", StringComparison.Ordinal) ? name[..^4] : name;
        foreach (var p in SearchPaths)
        {
            string full = p.Replace("?", bare);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The bytes of a script, or null when it does not exist. Called on the thread of the asking state.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        string? path = FindFile(fileName);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The text of the not-found error for name.</summary>
    public virtual string NotFound(string fileName)
        => $"cannot open {fileName}: no such script (search paths: {string.Join(";", SearchPaths)})";

    public virtual void Dispose()
    {
        lock (s_lock) if (s_instance == this) s_instance = null;
    }

    sealed class FuncReader(Func<string, byte[]?> read) : LuaFileReader
    {
        public override byte[]? ReadFile(string fileName) => read(fileName);
        public override string NotFound(string fileName) => $"cannot open {fileName}: no such script";
    }
}
