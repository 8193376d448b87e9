using System.Security.Cryptography;
using System.Text.Json;
using Durnel.IO;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The one way downloaded scripts reach the downloaded-data folder. The scrambled form carries no
/// check of its own and the script loader runs what it finds there first, so a script is stored only
/// when its bytes match the SHA-256 the content server's script list gives for its key.
/// </summary>
public static class LuaScriptStore
{
    /// <summary>The content server's list of scripts: [{ "name": key, "sha256": hex }, ...].</summary>
    public const string ListFile = "scripts.json";

    /// <summary>Reads the script list; entries with a malformed key or digest are dropped with a warning.</summary>
    public static Dictionary<string, string> ParseList(string? json)
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return list;
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string? key = e.TryGetProperty("name", out var n) ? n.GetString() : null;
                string? sha = e.TryGetProperty("sha256", out var h) ? h.GetString() : null;
                if (IsHex(key, 32) && IsHex(sha, 64)) list[key!] = sha!;
                else EngineLog.LogWarning("script list entry [" + key + "] refused: bad name or digest");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.LogError("script list: " + e.Message);
        }
        return list;
    }

    /// <summary>The digest the list wants for the stored (scrambled) bytes of a script.</summary>
    public static string Digest(byte[] stored) => Convert.ToHexStringLower(SHA256.HashData(stored));

    /// <summary>
    /// Stores downloaded script data under its key (in a sub set's folder when sub is given) when its
    /// digest is the expected one and it decodes; anything else is refused and logged, and the folder
    /// keeps what it had.
    /// </summary>
    public static bool Save(string? key, byte[]? stored, string? expectedSha256, string? sub = null)
    {
        string what = "script [" + key + "]";
        if (!IsHex(key, 32)) return Refuse(what, "the name is not a store key");
        if (stored == null || stored.Length == 0) return Refuse(what, "no data");
        if (!IsHex(expectedSha256, 64)) return Refuse(what, "no digest in the script list");
        if (!string.Equals(Digest(stored), expectedSha256, StringComparison.OrdinalIgnoreCase)) return Refuse(what, "the data does not match its digest");
        if (Encryption.Decompress((byte[])stored.Clone(), GameConfig.EN_SKIP) is not { Length: > 0 }) return Refuse(what, "the data does not decode");
        string folder = AssetManager.datPath;
        if (!string.IsNullOrEmpty(sub))
        {
            if (!AssetNames.IsPlainName(sub)) return Refuse(what, "the sub set [" + sub + "] is not a plain name");
            folder += "_s/" + sub + "/";
        }
        if (folder.Length == 0) return Refuse(what, "the data folder is not set");
        return KFile.WriteFile(folder + key, stored) || Refuse(what, "the write failed");
    }

    static bool Refuse(string what, string why)
    {
        EngineLog.LogError("LuaScriptStore: " + what + " refused: " + why);
        return false;
    }

    static bool IsHex(string? s, int length)
    {
        if (s == null || s.Length != length) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
