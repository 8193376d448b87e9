using System.Globalization;
using System.Text.Json;
using Orix.Engine;

namespace Pelnor.Zk3.Desktop;

/// <summary>
/// The device service of the desktop build, reached by name through <see cref="ENV"/>. It answers
/// from the process and the per-user folder: never a machine's own identifiers, and no installs.
/// </summary>
public static class DesktopDeviceService
{
    const string DeviceIdFile = "device_id";
    const string PersistFile = "persist.json";
    static readonly object s_lock = new();

    /// <summary>Every mutable static of the service, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public string streamPath = "";
        // read and written under s_Lock
        public Dictionary<string, JsonElement>? persist;
        public readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
        public string clipboard = "";
    }

    static State s_state = new();

    /// <summary>The application's and its main view's meta-data (set by the host from the game's settings).</summary>
    public static Dictionary<string, string> metaData => s_state.metaData;

    /// <summary>The clipboard of this process; a window backend may mirror it.</summary>
    public static string clipboard { get => s_state.clipboard; private set => s_state.clipboard = value; }

    public static void SetStreamAssetPath(string path) => s_state.streamPath = path ?? "";

    public static string GetBundleIdentifier() => "orix." + Application.gameName;

    public static string GetVersionName() => Application.version;

    /// <summary>The version name's first three numbers as one: 1.2.3 gives 10203.</summary>
    public static int GetVersionCode()
    {
        var parts = Application.version.Split('.');
        int code = 0;
        for (int i = 0; i < 3; i++)
        {
            int n = i < parts.Length && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? Math.Min(v, 99) : 0;
            code = code * 100 + n;
        }
        return code;
    }

    public static string GetApplicationMetaData(string key) => metaData.TryGetValue(key ?? "", out var v) ? v : "";

    public static string GetActivityMetaData(string key) => GetApplicationMetaData(key);

    public static string GetDownloadPath() => Application.persistentDataPath + "/download/";

    // From the locale variable ("en_US.UTF-8"): the part after "_" is the country, before it the language.
    public static string GetCountryCode()
    {
        var loc = Locale();
        int at = loc.IndexOf('_');
        return at < 0 ? "" : loc[(at + 1)..];
    }

    public static string GetLanguage()
    {
        var loc = Locale();
        int at = loc.IndexOf('_');
        var lang = at < 0 ? loc : loc[..at];
        return lang.Length == 0 || lang is "C" or "POSIX" ? "en" : lang;
    }

    static string Locale()
    {
        var v = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(v)) v = Environment.GetEnvironmentVariable("LANG") ?? "";
        int dot = v.IndexOfAny(new[] { '.', '@' });
        return dot < 0 ? v : v[..dot];
    }

    /// <summary>A random identifier made once per install and kept in the per-user folder.</summary>
    public static string GetDeviceId()
    {
        lock (s_lock)
        {
            string path = Path.Combine(Application.persistentDataPath, DeviceIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var id = File.ReadAllText(path).Trim();
                    if (id.Length > 0) return id;
                }
            }
            catch (IOException) { }
            string made = Guid.NewGuid().ToString("N");
            WritePrivate(path, made);
            return made;
        }
    }

    public static string GetPhoneNum() => "";

    public static bool GetWifiEnabled() => true;

    public static int GetBatteryLevel() => 100;

    public static long GetSystemAvailableMemory() => ProcInfo.Bytes("/proc/meminfo", "MemAvailable");

    /// <summary>Total, available and this process's resident memory in bytes, comma separated.</summary>
    public static string GetMemoryInfo() => string.Join(",",
        ProcInfo.Bytes("/proc/meminfo", "MemTotal").ToString(CultureInfo.InvariantCulture),
        ProcInfo.Bytes("/proc/meminfo", "MemAvailable").ToString(CultureInfo.InvariantCulture),
        ProcInfo.Bytes("/proc/self/status", "VmRSS").ToString(CultureInfo.InvariantCulture));

    /// <summary>Refused: the desktop build installs no downloaded packages.</summary>
    public static bool InstallAPK(string path)
    {
        EngineLog.LogWarning("InstallAPK refused on this platform: " + path);
        return false;
    }

    public static void CopyToClipboard(string txt, string tip) => clipboard = txt ?? "";

    // Packaged files of the application are its streamed files on the desktop.
    public static int GetAssetsDataLength(string fileName) => GetStreamAssetLength(fileName);

    public static byte[]? GetAssetsData(string fileName) => LoadStreamAsset(fileName);

    public static int GetFileLength(string path) => File.Exists(path) ? (int)Math.Min(int.MaxValue, new FileInfo(path).Length) : 0;

    public static byte[]? GetFileData(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public static int GetStreamAssetLength(string name)
    {
        var path = StreamFile(name);
        return path != null && File.Exists(path) ? (int)Math.Min(int.MaxValue, new FileInfo(path).Length) : 0;
    }

    public static byte[]? LoadStreamAsset(string name)
    {
        var path = StreamFile(name);
        return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    // Names stay inside the streamed folder: one that climbs out of it names nothing.
    static string? StreamFile(string name)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(s_state.streamPath)) return null;
        string root = Path.GetFullPath(s_state.streamPath);
        string full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal) ? full : null;
    }

    public static string GetPersistString(string name) => Persisted(name) is { ValueKind: JsonValueKind.String } e ? e.GetString() ?? "" : "";
    public static int GetPersistInt(string name) => Persisted(name) is { ValueKind: JsonValueKind.Number } e && e.TryGetInt32(out int v) ? v : 0;
    public static long GetPersistLong(string name) => Persisted(name) is { ValueKind: JsonValueKind.Number } e && e.TryGetInt64(out long v) ? v : 0;
    public static float GetPersistFloat(string name) => Persisted(name) is { ValueKind: JsonValueKind.Number } e && e.TryGetSingle(out float v) ? v : 0f;
    public static bool SetPersistString(string name, string value) => Persist(name, JsonSerializer.SerializeToElement(value ?? ""));
    public static bool SetPersistInt(string name, int value) => Persist(name, JsonSerializer.SerializeToElement(value));
    public static bool SetPersistLong(string name, long value) => Persist(name, JsonSerializer.SerializeToElement(value));
    public static bool SetPersistFloat(string name, float value) => Persist(name, JsonSerializer.SerializeToElement(value));

    static string PersistPath => Path.Combine(Application.persistentDataPath, PersistFile);

    static JsonElement? Persisted(string name)
    {
        lock (s_lock) return Values().TryGetValue(name ?? "", out var e) ? e : null;
    }

    static bool Persist(string name, JsonElement value)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (s_lock)
        {
            var values = Values();
            values[name] = value;
            return WritePrivate(PersistPath, JsonSerializer.Serialize(values));
        }
    }

    static Dictionary<string, JsonElement> Values()
    {
        if (s_state.persist != null) return s_state.persist;
        try
        {
            if (File.Exists(PersistPath))
                s_state.persist = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(PersistPath));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            EngineLog.LogWarning("persistent values unreadable, starting empty: " + e.Message);
        }
        return s_state.persist ??= new(StringComparer.Ordinal);
    }

    // Values may hold session data: the file is the user's alone, replaced whole.
    static bool WritePrivate(string path, string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            PrivateFile.Replace(path, s => s.Write(System.Text.Encoding.UTF8.GetBytes(text)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("can not write " + path + " : " + e.Message);
            return false;
        }
    }

    internal static void ResetForTests()
    {
        lock (s_lock) s_state = new State();
    }

    static class ProcInfo
    {
        // "/proc" lines look like "MemTotal:  16318412 kB".
        public static long Bytes(string file, string key)
        {
            try
            {
                foreach (var line in File.ReadLines(file))
                {
                    // "VmRSS:\t    1968 kB": the status file puts a tab before the figure.
                    if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
                    var parts = line[(key.Length + 1)..].Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kib))
                        return kib * 1024;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return 0;
        }
    }
}
