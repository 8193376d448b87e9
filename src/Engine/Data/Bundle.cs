namespace Orix.Engine;

/// <summary>
/// A loaded bundle file: named objects decoded on demand and kept until the bundle is unloaded.
/// Loading never throws; a missing, foreign, truncated or damaged file gives none and a log line.
/// </summary>
public sealed class Bundle : EngineObject
{
    static readonly List<Bundle> s_loaded = new();

    readonly BundleFile _file;
    readonly string? _fullPath;   // none for bundles read from memory
    readonly EngineObject?[] _objects;
    readonly bool[] _tried;
    readonly List<string>?[] _missing;

    Bundle(BundleFile file, string? fullPath)
    {
        _file = file;
        _fullPath = fullPath;
        _objects = new EngineObject?[file.entries.Count];
        _tried = new bool[file.entries.Count];
        _missing = new List<string>?[file.entries.Count];
        name = "";
        MarkLoaded();
    }

    /// <summary>The file this bundle was read from (the given name for one read from memory).</summary>
    public string path => _file.source;
    public int assetVersion => _file.assetVersion;
    public int checksum => _file.checksum;

    public static Bundle[] GetAllLoadedBundles()
    {
        lock (s_loaded) return s_loaded.ToArray();
    }

    public static Bundle? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path)) { EngineLog.LogError("Bundle load: no path given."); return null; }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) { EngineLog.LogError($"Bundle '{path}': bad path: {e.Message}"); return null; }
        if (FindLoaded(full) is { } already)
        {
            EngineLog.LogError($"Bundle '{path}' is already loaded{(already.name.Length > 0 ? $" as '{already.name}'" : "")}.");
            return null;
        }
        BundleFile file;
        try { file = BundleFile.Open(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError(e is FileNotFoundException ? $"Bundle '{path}': no such file." : e.Message);
            return null;
        }
        var b = new Bundle(file, full);
        lock (s_loaded) s_loaded.Add(b);
        return b;
    }

    /// <summary>
    /// A bundle from bytes already in memory, checked like a file; <paramref name="name"/> names it in
    /// messages. The bytes are kept, not copied: payloads are CRC-checked when read, so later changes
    /// to the array are refused rather than decoded.
    /// </summary>
    public static Bundle? LoadFromMemory(byte[] binary, string? name = null)
    {
        if (binary is null) { EngineLog.LogError("Bundle load: no data given."); return null; }
        try { return OpenMemory(binary, name, 0, 0); }
        catch (InvalidDataException e) { EngineLog.LogError(e.Message); return null; }
    }

    /// <summary>
    /// Opens bytes as a bundle; a non-zero <paramref name="crc"/> or <paramref name="version"/> must
    /// equal the checksum or asset version in the bundle's trailer. Refusals throw
    /// <see cref="InvalidDataException"/> naming the bundle.
    /// </summary>
    internal static Bundle OpenMemory(byte[] binary, string? name, uint crc, uint version)
    {
        var file = BundleFile.Open(binary, string.IsNullOrEmpty(name) ? "(memory)" : name);
        if (crc != 0 && (uint)file.checksum != crc)
            throw BundleFile.Bad(file.source, $"checksum 0x{(uint)file.checksum:X8} does not match the expected 0x{crc:X8}");
        if (version != 0 && (uint)file.assetVersion != version)
            throw BundleFile.Bad(file.source, $"asset version {(uint)file.assetVersion} does not match the expected {version}");
        var b = new Bundle(file, null);
        lock (s_loaded) s_loaded.Add(b);
        return b;
    }

    /// <summary>Loads at the next poll (the frame loop polls once a frame); the result is in <see cref="BundleLoadOperation.bundle"/>.</summary>
    public static BundleLoadOperation LoadFromFileAsync(string path)
    {
        var op = new BundleLoadOperation(path);
        Engine.PollEachFrame(op);
        return op;
    }

    static Bundle? FindLoaded(string fullPath)
    {
        lock (s_loaded)
            foreach (var b in s_loaded)
                if (string.Equals(b._fullPath, fullPath, StringComparison.Ordinal)) return b;
        return null;
    }

    /// <summary>True once an entry failed to read or its checksum: the file is not what was stored.</summary>
    public bool damaged { get; private set; }

    public bool Contains(string assetName) => IndexesOf(assetName).Any();

    public string[] GetAllAssetNames() => _file.entries.Select(e => e.name).Distinct(StringComparer.Ordinal).ToArray();

    public T? LoadAsset<T>(string assetName) where T : EngineObject => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>
    /// The object of that name whose class fits <paramref name="type"/> (any object for
    /// <see cref="EngineObject"/> or <see cref="object"/>); several entries may share a name.
    /// </summary>
    public EngineObject? LoadAsset(string assetName, Type? type = null)
    {
        if (!IsAlive || string.IsNullOrEmpty(assetName)) return null;
        type ??= typeof(EngineObject);
        foreach (int i in IndexesOf(assetName))
        {
            var o = Get(i, type);
            if (o != null && type.IsInstanceOfType(o)) return o;
        }
        return null;
    }

    public AssetLoadOperation LoadAssetAsync(string assetName, Type? type = null)
    {
        var op = new AssetLoadOperation(() => LoadAsset(assetName, type));
        Engine.PollEachFrame(op);
        return op;
    }

    public AssetLoadOperation LoadAssetAsync<T>(string assetName) where T : EngineObject => LoadAssetAsync(assetName, typeof(T));

    public EngineObject[] LoadAllAssets(Type? type = null)
    {
        if (!IsAlive) return Array.Empty<EngineObject>();
        type ??= typeof(EngineObject);
        var all = new List<EngineObject>();
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = Get(i, type);
            if (o != null && type.IsInstanceOfType(o)) all.Add(o);
        }
        return all.ToArray();
    }

    /// <summary>Forgets the bundle; with <paramref name="unloadAllLoadedObjects"/> its decoded objects are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive) return;
        lock (s_loaded) s_loaded.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var o in _objects)
                if (o != null) o.DestroyNow();
        Array.Clear(_objects);
        DestroyNow();
    }

    IEnumerable<int> IndexesOf(string assetName)
    {
        var entries = _file.entries;
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].name, assetName, StringComparison.Ordinal)) yield return i;
    }

    EngineObject? Get(int i, Type requested)
    {
        if (_objects[i] is { } held)
        {
            if (held != null) return held;
            // Unloaded on its own (the bundle stays): decode it again when asked.
            _objects[i] = null;
            _tried[i] = false;
        }
        if (_tried[i]) return null;      // refused once: don't log the same damage on every request
        _tried[i] = true;
        var entry = _file.entries[i];
        byte[] data;
        try { data = _file.ReadPayload(entry); }
        catch (InvalidDataException e)
        {
            damaged = true;
            EngineLog.LogError(e.Message);
            return null;
        }
        var ctx = new AssetDecodeContext(_file.source, entry.name, entry.kind, entry.typeName, data, requested, ResolveSibling);
        var decoded = _objects[i] = AssetDecoders.Decode(ctx);
        _missing[i] = decoded == null ? ctx.missing : null;
        // A refusal for want of another asset may pass once that asset is loaded: let it be asked again.
        if (_missing[i] != null) _tried[i] = false;
        return decoded;
    }

    /// <summary>
    /// The other assets an entry named that were not found when it last failed to decode; none when
    /// it decoded or failed for another reason. Their owner can load them and ask again.
    /// </summary>
    public IReadOnlyList<string>? MissingFor(string assetName)
    {
        foreach (int i in IndexesOf(assetName))
            if (_missing[i] is { Count: > 0 } m) return m;
        return null;
    }

    // References between entries of one bundle (a sprite naming its texture).
    EngineObject? ResolveSibling(string assetName, Type type) => LoadAsset(assetName, type);

    public override string ToString() => $"{(name.Length > 0 ? name : Path.GetFileName(path))} (Bundle)";
}
