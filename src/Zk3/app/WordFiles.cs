using Durnel.IO;
using Orix.Engine;

/// <summary>
/// Where the fixed words of a language are read from: the downloaded "dat_local.dat" in the data
/// folder (the language's sub-set folder first), else the packaged "Data/dat_local" (the sub set's
/// copy first). Read as plain bytes.
/// </summary>
internal static class WordFiles
{
    public const string ExtName = "dat_local.dat";
    public const string InName = "Data/dat_local";

    public static byte[]? Load(string language)
    {
        string sub = SubDir(language);
        string datPath = Application.persistentDataPath + "/crc/";
        return ReadExt(datPath, sub) ?? ReadIn(sub);
    }

    static string SubDir(string language)
    {
        if (string.IsNullOrEmpty(language)) return "";
        if (language.IndexOfAny(new[] { '/', '\\' }) >= 0 || language.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            EngineLog.LogError("L.Load; language [" + language + "] can not be a path");
            return "";
        }
        return "_s/" + language + "/";
    }

    static byte[]? ReadExt(string datPath, string sub)
    {
        byte[]? bytes = null;
        if (sub.Length > 0) bytes = ReadIfExists(datPath + sub + ExtName);
        return bytes ?? ReadIfExists(datPath + ExtName);
    }

    static byte[]? ReadIfExists(string path) => File.Exists(path) ? KFile.ReadFile(path) : null;

    static byte[]? ReadIn(string sub)
    {
        TextAsset? asset = null;
        if (sub.Length > 0) asset = PackagedResources.Load<TextAsset>(sub + InName);
        if (asset == null) asset = PackagedResources.Load<TextAsset>(InName);
        if (asset == null) return null;
        var bytes = asset.bytes;
        PackagedResources.Unload(asset);
        return bytes;
    }
}
