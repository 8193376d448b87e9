namespace Orix.Engine;

/// <summary>
/// The application's packaged resources, addressed by path without extension ("Data/dat_local",
/// "Lua/&lt;md5&gt;", "Prefab/AssetManager"), from mounted folders (development) or container files.
/// A loaded object is kept and handed out again until it is unloaded.
/// </summary>
public static class PackagedResources
{
    static readonly List<ResourceSource> s_sources = new();
    static readonly Dictionary<string, List<EngineObject>> s_loaded = new(StringComparer.Ordinal);
    static readonly HashSet<EngineObject> s_released = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds a folder or a container file; earlier mounts are searched first.</summary>
    public static bool Mount(string path)
    {
        if (string.IsNullOrEmpty(path)) { EngineLog.LogError("Packaged resources: no path to mount."); return false; }
        ResourceSource source;
        if (Directory.Exists(path)) source = new FolderResourceSource(path);
        else
        {
            try { source = new ContainerResourceSource(BundleFile.Open(path)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineLog.LogError($"Packaged resources: cannot mount '{path}': {e.Message}");
                return false;
            }
        }
        lock (s_sources) s_sources.Add(source);
        return true;
    }

    /// <summary>Forgets every mount and every loaded object (they are destroyed).</summary>
    public static void UnmountAll()
    {
        lock (s_sources) s_sources.Clear();
        foreach (var list in s_loaded.Values)
            foreach (var o in list)
                if (o != null) o.DestroyNow();
        s_loaded.Clear();
        s_released.Clear();
        s_kindOf.Clear();
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The object at <paramref name="path"/> that fits <paramref name="type"/> (any object for EngineObject); none when absent.</summary>
    public static EngineObject? Load(string path, Type? type = null)
    {
        type ??= typeof(EngineObject);
        if (type == typeof(object)) type = typeof(EngineObject);
        string? key = Normalise(path);
        if (key is null) return null;

        if (s_loaded.TryGetValue(key, out var have))
        {
            have.RemoveAll(o => o == null);
            foreach (var o in have)
                if (type.IsInstanceOfType(o)) { s_released.Remove(o); return o; }
        }
        foreach (var source in Sources())
        {
            foreach (var (kind, read) in source.Find(key, type))
            {
                byte[] bytes;
                try { bytes = read(); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    EngineLog.LogError($"Packaged resource '{key}' in '{source.root}': {e.Message}");
                    continue;
                }
                if (have is not null && have.Any(o => KindMatches(o, kind))) continue;   // already loaded, as another type
                string typeName = (source as ContainerResourceSource)?.TypeNameOf(key, kind) ?? "";
                var ctx = new AssetDecodeContext(source.root, key, kind, typeName, bytes, type, ResolveFromResources);
                var obj = AssetDecoders.Decode(ctx);
                if (obj == null) continue;
                if (!s_loaded.TryGetValue(key, out have)) s_loaded[key] = have = new List<EngineObject>();
                have.Add(obj);
                s_kindOf[obj] = kind;
                if (type.IsInstanceOfType(obj)) return obj;
            }
        }
        return null;
    }

    static readonly Dictionary<EngineObject, string> s_kindOf = new(ReferenceEqualityComparer.Instance);

    static bool KindMatches(EngineObject o, string kind) => s_kindOf.TryGetValue(o, out var k) && k == kind;

    public static AssetLoadOperation LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public static AssetLoadOperation LoadAsync(string path, Type? type = null)
    {
        var op = new AssetLoadOperation(() => Load(path, type));
        Engine.PollEachFrame(op);
        return op;
    }

    /// <summary>The stored bytes of the first candidate at <paramref name="path"/>, unchanged; none when absent.</summary>
    public static byte[]? LoadBytes(string path)
    {
        string? key = Normalise(path);
        if (key is null) return null;
        foreach (var source in Sources())
            foreach (var (_, read) in source.Find(key, typeof(EngineObject)))
            {
                try { return read(); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    EngineLog.LogError($"Packaged resource '{key}' in '{source.root}': {e.Message}");
                }
            }
        return null;
    }

    /// <summary>Destroys one loaded object; a later load of its path reads it again. Objects it refers to stay.</summary>
    public static void Unload(EngineObject? obj)
    {
        if (obj == null) return;
        foreach (var list in s_loaded.Values)
            if (list.Remove(obj)) break;
        s_released.Remove(obj);
        s_kindOf.Remove(obj);
        obj.DestroyNow();
    }

    /// <summary>
    /// Marks a loaded object as no longer used by its caller: the next <see cref="UnloadUnusedAssets"/>
    /// destroys it unless it is loaded again first.
    /// </summary>
    public static void Release(EngineObject? obj)
    {
        if (obj == null) return;
        if (s_loaded.Values.Any(l => l.Contains(obj))) s_released.Add(obj);
    }

    /// <summary>
    /// Destroys released objects and forgets destroyed ones. Always completes: at the next poll,
    /// which the frame loop makes at the latest in the next frame.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AssetLoadOperation(() =>
        {
            foreach (var o in s_released.ToArray()) Unload(o);
            foreach (var key in s_loaded.Keys.ToArray())
            {
                s_loaded[key].RemoveAll(o => o == null);
                if (s_loaded[key].Count == 0) s_loaded.Remove(key);
            }
            foreach (var o in s_kindOf.Keys.Where(o => o == null).ToArray()) s_kindOf.Remove(o);
            return null;
        });
        Engine.PollEachFrame(op);
        return op;
    }

    /// <summary>Paths are keys: "/"-separated, no extension, never rooted and never climbing with "..".</summary>
    internal static string? Normalise(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) { EngineLog.LogError("Packaged resources: empty path."); return null; }
        string p = path.Trim();
        if (p.Contains('\\') || p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains('\0'))
        {
            EngineLog.LogError($"Packaged resources: '{path}' is not a resource path (use '/' between folders, no leading '/').");
            return null;
        }
        foreach (var seg in p.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == "..")
            {
                EngineLog.LogError($"Packaged resources: '{path}' is not a resource path (empty, '.' or '..' part).");
                return null;
            }
        return p;
    }

    static ResourceSource[] Sources()
    {
        lock (s_sources) return s_sources.ToArray();
    }

    static EngineObject? ResolveFromResources(string name, Type type) => Normalise(name) is null ? null : Load(name, type);
}
