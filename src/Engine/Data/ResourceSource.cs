namespace Orix.Engine;

/// <summary>One mounted place packaged resources come from: a folder or a container file.</summary>
internal abstract class ResourceSource
{
    public abstract string root { get; }

    /// <summary>The stored candidates for a resource path (without extension), each with its kind.</summary>
    public abstract IEnumerable<(string kind, Func<byte[]> read)> Find(string path, Type requested);
}

/// <summary>Development form: files by resource path, the extension telling the kind.</summary>
internal sealed class FolderResourceSource(string folder) : ResourceSource
{
    readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    // Longer suffixes first, so "x.template.json" is a template and not plain JSON.
    static readonly (string suffix, string kind)[] s_kinds =
    {
        ("template.json", AssetKind.Template), ("data.json", AssetKind.Data), ("material.json", AssetKind.Material),
        ("mesh.json", AssetKind.Mesh), ("sprite.json", AssetKind.Sprite), ("atlas.json", AssetKind.Atlas),
        ("png", AssetKind.Texture), ("jpg", AssetKind.Texture), ("jpeg", AssetKind.Texture),
        ("ttf", AssetKind.Font), ("otf", AssetKind.Font), ("wav", AssetKind.Sound), ("ogg", AssetKind.Sound),
    };

    public override string root => _root;

    public override IEnumerable<(string kind, Func<byte[]> read)> Find(string path, Type requested)
    {
        string full = Path.GetFullPath(Path.Combine(_root, path));
        string? dir = Path.GetDirectoryName(full);
        // The path was already refused if it climbs out; this keeps the promise for odd cases too.
        if (dir is null || !(dir + Path.DirectorySeparatorChar).StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !Directory.Exists(dir))
            yield break;
        string stem = Path.GetFileName(full);
        var files = Directory.EnumerateFiles(dir)
            .Where(f => { var n = Path.GetFileName(f); return n == stem || n.StartsWith(stem + ".", StringComparison.Ordinal); })
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var f in files)
        {
            string ext = Path.GetFileName(f).Length == stem.Length ? "" : Path.GetFileName(f)[(stem.Length + 1)..].ToLowerInvariant();
            string file = f;
            yield return (KindOf(ext, file, requested), () => File.ReadAllBytes(file));
        }
    }

    static string KindOf(string ext, string file, Type requested)
    {
        foreach (var (suffix, kind) in s_kinds)
            if (ext == suffix || ext.EndsWith("." + suffix, StringComparison.Ordinal)) return kind;
        if (ext == "json" || ext.EndsWith(".json", StringComparison.Ordinal)) return JsonKind(file, requested);
        return AssetKind.Text;
    }

    // Plain ".json": the requested type decides, else the document's shape does.
    static string JsonKind(string file, Type requested)
    {
        if (typeof(ObjectTemplate).IsAssignableFrom(requested)) return AssetKind.Template;
        if (typeof(DataObject).IsAssignableFrom(requested)) return AssetKind.Data;
        if (requested == typeof(TextAsset)) return AssetKind.Text;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), JsonLimits.Options);
            var r = doc.RootElement;
            if (r.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                if (r.TryGetProperty("root", out _)) return AssetKind.Template;
                if (r.TryGetProperty("fields", out _) && r.TryGetProperty("type", out _)) return AssetKind.Data;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException) { }
        return AssetKind.Text;
    }
}

/// <summary>Shipped form: one container whose entry names are the resource paths.</summary>
internal sealed class ContainerResourceSource(BundleFile file) : ResourceSource
{
    public override string root => file.source;

    public override IEnumerable<(string kind, Func<byte[]> read)> Find(string path, Type requested)
    {
        foreach (var e in file.entries)
        {
            if (!string.Equals(e.name, path, StringComparison.Ordinal)) continue;
            var entry = e;
            yield return (entry.kind, () => file.ReadPayload(entry));
        }
    }

    public string? TypeNameOf(string path, string kind)
        => file.entries.FirstOrDefault(e => e.name == path && e.kind == kind)?.typeName;
}
