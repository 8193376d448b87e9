using Orix.Engine;

/// <summary>
/// Guards for names that come from outside (the version list, scripts) and end up in file paths
/// and addresses: a plain name never climbs out of, or reaches beside, the folder it is meant for.
/// </summary>
internal static class AssetNames
{
    static readonly char[] s_invalid = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':', '?', '#', '*', '"', '<', '>', '|' }).Distinct().ToArray();

    /// <summary>A single file-name part: not empty, not "." or "..", no separator, control or reserved character.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        if (name.Trim().Length != name.Length) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return name.IndexOfAny(s_invalid) < 0;
    }

    /// <summary>
    /// The full form of <paramref name="path"/> when it lies under <paramref name="baseFolder"/>;
    /// null, with an error naming both, when it does not.
    /// </summary>
    public static string? UnderBase(string? baseFolder, string path)
    {
        if (string.IsNullOrEmpty(baseFolder)) return path;
        return UnderOneOf(path, baseFolder);
    }

    /// <summary>
    /// The full form of <paramref name="path"/> when it lies under one of <paramref name="folders"/>
    /// (empty ones are skipped); null, with an error naming the path and the folders, otherwise.
    /// </summary>
    public static string? UnderOneOf(string path, params string?[] folders)
    {
        string full;
        var roots = new List<string>();
        try
        {
            full = Path.GetFullPath(path);
            foreach (var f in folders)
                if (!string.IsNullOrEmpty(f)) roots.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(f)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.LogError("asset path [" + path + "] is refused: " + e.Message);
            return null;
        }
        foreach (var root in roots)
            if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        EngineLog.LogError("asset path [" + path + "] lies outside its folder [" + string.Join("], [", roots) + "]");
        return null;
    }
}
