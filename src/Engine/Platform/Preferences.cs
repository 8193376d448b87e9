/*
 * Keeps settings in a static dictionary that is filled from a JSON file on first use and written
 * back only by Save. Getters go through Find and setters through Put; both load the file first if
 * needed. Changes only touch memory and set s_dirty, which Save checks before writing. Changing
 * the path drops what is in memory, so unsaved changes must be saved before that.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// Small per-user settings (ints, floats, strings) kept as JSON in one file readable by the user
/// only. Saved whole (written beside it, then renamed over it), so a crash never leaves half a
/// file and two instances of a game saving at once never mix theirs.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field matching the kind carries a value; the others stay zero or null. GetString
    /// relies on s being non-null for String entries.
    /// </summary>
    readonly record struct Entry(Kind kind, long i, float f, string? s);

    /// <summary>
    /// A key holds one entry whatever its kind: SetInt("a", 1) followed by SetString("a", "x")
    /// leaves only the string, and GetInt("a") then gives its default.
    /// </summary>
    static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    static string? s_path;
    static bool s_loaded;
    static bool s_dirty;

    /// <summary>The preferences file; by default in the persistent data folder. Setting it reloads.</summary>
    public static string path
    {
        // Resolved on first use and then kept, so a later change of the data folder has no effect
        // until UseDefaultPath clears it.
        get => s_path ??= Path.Combine(Application.persistentDataPath, FileName);
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            // Made absolute so that a later change of working directory can't redirect the file.
            s_path = Path.GetFullPath(value);
            Unload();
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Find(key, Kind.Int) is { } e ? (int)e.i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Find(key, Kind.Float) is { } e ? e.f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Find(key, Kind.String) is { } e ? e.s! : defaultValue;

    public static void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return s_values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (s_values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        // The count must be tested before clearing; deleting from an empty store leaves nothing to
        // save.
        if (s_values.Count > 0) s_dirty = true;
        s_values.Clear();
    }

    /// <summary>Writes the file if anything changed; throws with the path when it can't.</summary>
    public static void Save()
    {
        if (!s_loaded || !s_dirty) return;
        var file = path;
        var dir = Path.GetDirectoryName(file)!;
        // The mode overload isn't supported on Windows. Elsewhere it gives a newly created folder
        // owner-only access; an existing folder keeps its mode.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            PrivateFile.Replace(file, Write, flushToDisk: true);
            // Cleared only after the replace succeeds, so a failed save can be tried again.
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Can't save preferences to '{file}': {e.Message}", e);
        }
    }

    /// <summary>Save at quit: a failure is logged, the quit goes on.</summary>
    internal static void SaveQuietly()
    {
        // Catching IOException also covers denied access, because Save wraps that in one.
        try { Save(); }
        catch (IOException e) { EngineLog.LogError(e.Message); }
    }

    static void Write(Stream stream)
    {
        // Disposing the writer at the end of the method pushes its buffer into the stream, before
        // PrivateFile flushes and renames.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        // One pass per kind, each writing its section even when empty. The names must match those
        // EnsureLoaded reads. Ordinal key order makes equal settings give the same text.
        foreach (var (name, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
        {
            w.WriteStartObject(name);
            foreach (var (key, e) in s_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (e.kind != kind) continue;
                switch (kind)
                {
                    case Kind.Int: w.WriteNumber(key, e.i); break;
                    case Kind.Float: w.WriteNumber(key, e.f); break;
                    default: w.WriteString(key, e.s); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    static Entry? Find(string key, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // An entry of another kind counts as missing, so the caller's default is returned instead
        // of a conversion.
        return s_values.TryGetValue(key, out var e) && e.kind == kind ? e : null;
    }

    static void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        s_values[key] = e;
        s_dirty = true;
    }

    static void EnsureLoaded()
    {
        if (s_loaded) return;
        // Set before reading, so a missing or unreadable file isn't tried again on every access;
        // the store just starts empty.
        s_loaded = true;
        s_values.Clear();
        s_dirty = false;
        var file = path;
        if (!File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            Read(doc.RootElement, "ints", Kind.Int);
            Read(doc.RootElement, "floats", Kind.Float);
            Read(doc.RootElement, "strings", Kind.String);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file for the user instead of overwriting it on the next save.
            s_values.Clear();
            var aside = file + ".bad";
            // An earlier .bad file is overwritten. An IOException from the move is ignored so that
            // loading still ends with an empty store.
            try { File.Move(file, aside, overwrite: true); } catch (IOException) { }
            EngineLog.LogError($"Preferences file '{file}' is not valid ({e.Message}); moved to '{aside}', starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Can't read preferences file '{file}': {e.Message}");
        }
    }

    static void Read(JsonElement root, string section, Kind kind)
    {
        // A missing section is skipped, but a root that isn't an object throws
        // InvalidOperationException, which EnsureLoaded treats as an invalid file.
        if (!root.TryGetProperty(section, out var obj) || obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
        {
            // A wrongly typed value, such as 1.5 or "x" under ints, throws and rejects the whole
            // file. A key repeated in a later section replaces the earlier entry.
            s_values[p.Name] = kind switch
            {
                Kind.Int => new Entry(kind, p.Value.GetInt64(), 0f, null),
                Kind.Float => new Entry(kind, 0, p.Value.GetSingle(), null),
                _ => new Entry(kind, 0, 0f, p.Value.GetString() ?? ""),
            };
        }
    }

    /// <summary>Forgets what is in memory (unsaved changes included); the next access reads the file again.</summary>
    internal static void Unload()
    {
        s_values.Clear();
        s_loaded = false;
        s_dirty = false;
    }

    /// <summary>
    /// Clearing the path makes the next access work out the default again.
    /// </summary>
    internal static void UseDefaultPath()
    {
        s_path = null;
        Unload();
    }
}
