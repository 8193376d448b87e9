using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Durnel.Util;
using Orix.Engine;

namespace Orix.Tools;

/// <summary>
/// The content tool: turns a game folder (game.json, assets/, lua/, words/) into the packaged
/// resources, the packaged bundles, and the content server's folder with its version list.
/// <code>
/// out/game.json                      the game's settings, as read
/// out/app/resources.orix3d           packaged resources: Data/dat_asset_tree, Lua/&lt;md5&gt;, Data/dat_local
/// out/app/stream/&lt;name&gt;.orix3d        packaged bundles: those game.json's "packaged" names (sub sets under _s/&lt;sub&gt;/)
/// out/app/stream/…                   the game's "stream/" files, as they are
/// out/server/server.dat              the server file
/// out/server/dat/                    data files: scripts by MD5, dat_local.dat per language
/// out/server/res/adr/&lt;name&gt;.orix3d   bundles (sub sets under _s/&lt;sub&gt;/)
/// out/server/version.json            the version list
/// out/server/scripts.json            the scripts' store keys and SHA-256 digests
/// out/server/…                       the game's "served/" files, as they are
/// </code>
/// </summary>
public static class ContentPacker
{
    public const string ResourcesFile = "resources.orix3d";
    public const string VersionListFile = "version.json";
    const string StampFile = ".pack-stamp";

    // Longer suffixes first, so "x.template.json" is a template and not plain JSON.
    static readonly (string suffix, string kind)[] s_kinds =
    {
        (".template.json", AssetKind.Template), (".data.json", AssetKind.Data), (".material.json", AssetKind.Material),
        (".mesh.json", AssetKind.Mesh), (".sprite.json", AssetKind.Sprite), (".atlas.json", AssetKind.Atlas),
        (".anim.json", AssetKind.Clip), (".controller.json", AssetKind.Controller),
        (".png", AssetKind.Texture), (".jpg", AssetKind.Texture), (".jpeg", AssetKind.Texture),
        (".ttf", AssetKind.Font), (".otf", AssetKind.Font), (".wav", AssetKind.Sound), (".ogg", AssetKind.Sound),
        (".json", AssetKind.Text), (".txt", AssetKind.Text), (".bytes", AssetKind.Text),
    };

    /// <summary>Refuses, in one line naming it, a folder that is missing or holds no game.json.</summary>
    public static void CheckGameFolder(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"game folder '{folder}' does not exist");
        if (!File.Exists(Path.Combine(folder, GameConfig.FileName)))
            throw new FileNotFoundException($"game folder '{folder}' has no {GameConfig.FileName}");
    }

    /// <summary>Packs <paramref name="gameFolder"/> into <paramref name="outFolder"/> (default: its "build" folder).</summary>
    public static PackResult Pack(string gameFolder, string? outFolder = null, TextWriter? log = null, bool onlyWhenChanged = false)
    {
        log ??= TextWriter.Null;
        gameFolder = Path.GetFullPath(gameFolder);
        CheckGameFolder(gameFolder);
        var config = GameConfig.Load(Path.Combine(gameFolder, GameConfig.FileName));
        string outDir = Path.GetFullPath(outFolder ?? Path.Combine(gameFolder, "build"));
        if (IsUnder(outDir, Path.Combine(gameFolder, "assets")) || IsUnder(outDir, Path.Combine(gameFolder, "lua")) || IsUnder(outDir, Path.Combine(gameFolder, "words")))
            throw new ArgumentException($"the output folder '{outDir}' lies inside the game's inputs");

        // Two runs of one game may start at once: one packs while the other waits for its result.
        using var packLock = LockFolder(outDir);
        var assets = CollectAssets(gameFolder);
        foreach (var name in config.packaged)
            if (!assets.Any(a => a.name == name))
                throw new InvalidDataException($"{Path.Combine(gameFolder, GameConfig.FileName)}: \"packaged\" names \"{name}\", which is no asset in {Path.Combine(gameFolder, "assets")}");
        var scripts = Files(Path.Combine(gameFolder, "lua"), "*.lua");
        var words = Files(Path.Combine(gameFolder, "words"), "*.txt");
        // Files a content server publishes as they are (pictures fetched by address), under "served/".
        string servedDir = Path.Combine(gameFolder, "served");
        var served = Files(servedDir, "*");
        // Files the app ships as they are beside its packaged bundles (a splash video), under "stream/".
        string streamDir = Path.Combine(gameFolder, "stream");
        var streamed = Files(streamDir, "*");
        string stamp = Stamp(gameFolder, assets.Select(a => a.file).Concat(scripts).Concat(words).Concat(served).Concat(streamed).Append(Path.Combine(gameFolder, GameConfig.FileName)));

        string app = Path.Combine(outDir, "app"), server = Path.Combine(outDir, "server");
        var result = new PackResult(outDir, app, Path.Combine(app, ResourcesFile), server, Path.Combine(server, VersionListFile),
            assets.Count, scripts.Count, words.Count, 0, false);
        string stampPath = Path.Combine(outDir, StampFile);
        if (onlyWhenChanged && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp && File.Exists(result.resourcesFile))
        {
            log.WriteLine($"pack: {config.name} is up to date in {outDir}");
            return result with { upToDate = true };
        }
        // before anything is written: a refused pack leaves the last good one in place
        PackCheck.Assets(assets.Select(a => (a.file, a.kind, a.name)));

        if (Directory.Exists(app)) Directory.Delete(app, true);
        if (Directory.Exists(server)) Directory.Delete(server, true);
        Directory.CreateDirectory(Path.Combine(app, "stream"));
        Directory.CreateDirectory(Path.Combine(server, "dat"));
        Directory.CreateDirectory(Path.Combine(server, "res", "adr"));
        foreach (var f in served) WriteFile(Path.Combine(server, Path.GetRelativePath(servedDir, f)), File.ReadAllBytes(f));
        foreach (var f in streamed) WriteFile(Path.Combine(app, "stream", Path.GetRelativePath(streamDir, f)), File.ReadAllBytes(f));

        int steps = assets.Count + scripts.Count + words.Count + 1, step = 0;
        void Progress(string what) => log.WriteLine($"pack [{++step}/{steps}] {what}");
        long bytes = 0;
        int stride = config.codecStride;

        var subs = new List<string> { "" };
        foreach (var a in assets)
            if (a.sub.Length > 0 && !subs.Contains(a.sub)) subs.Add(a.sub);
        foreach (var w in words)
        {
            string lang = Path.GetFileNameWithoutExtension(w);
            if (lang != config.data.language && !subs.Contains(lang)) subs.Add(lang);
        }

        var records = new List<AssetMeta>();
        var versionList = new List<Dictionary<string, object>>();
        var waves = DownloadWaves(assets);
        foreach (var a in assets)
        {
            Progress($"bundle {SubPart(a.sub)}{a.name}");
            byte[] payload = File.ReadAllBytes(a.file);
            CheckAnimation(a, payload);
            if (a.kind == AssetKind.Template) payload = TemplateStripping.Strip(payload, a.file, out _);
            byte[] bundle = BuildBundle(a.name, a.kind, payload, config.version, out int crc);
            string rel = Path.Combine(SubPart(a.sub), a.name + AssetManager.BundleExt);
            string servedBundle = Path.Combine(server, "res", "adr", rel);
            WriteFile(servedBundle, bundle);
            bytes += bundle.Length;
            versionList.Add(new Dictionary<string, object>
            {
                ["name"] = a.name, ["sub"] = a.sub, ["ver"] = config.version,
                ["crc"] = ((uint)crc).ToString("x8", CultureInfo.InvariantCulture), ["size"] = bundle.Length, ["tag"] = 0, ["mark"] = waves[a.name],
            });
            // Only marked bundles ship with the app, and only they are in its catalogue: the version
            // list brings the others' records, and a record the catalogue has at the same version
            // would never be fetched.
            if (!config.packaged.Contains(a.name)) continue;
            // written once; the packaged copy is the file system's copy of it
            CopyFile(servedBundle, Path.Combine(app, "stream", rel));
            records.Add(new AssetMeta
            {
                name = a.name, path = -1, size = payload.Length, ver = config.version, crc = crc,
                tag = AssetMetaTag.None, sub = subs.IndexOf(a.sub), bundleSize = bundle.Length,
            });
        }

        // A name shipped in the base set and in a sub set re-binds when the sub set changes.
        foreach (var r in records)
            if (records.Any(o => o.name == r.name && o.sub != r.sub)) r.AddTag(AssetMetaTag.HasSub);

        var resources = new BundleWriter();
        var scriptList = new List<Dictionary<string, object>>();
        foreach (var s in scripts)
        {
            string logical = AssetManager.LogicalName(Path.GetRelativePath(Path.Combine(gameFolder, "lua"), s));
            Progress($"script {logical}");
            string key = Durnel.Util.MD5.GetMd5String(logical);
            byte[] stored = Encryption.Compress(File.ReadAllBytes(s), stride, 0)
                ?? throw new InvalidDataException($"{s}: could not be packed");
            resources.AddEntry("Lua/" + key, AssetKind.Text, "", stored);
            WriteFile(Path.Combine(server, "dat", key), stored);
            versionList.Add(DataEntry(key, stored));
            scriptList.Add(new Dictionary<string, object> { ["name"] = key, ["sha256"] = LuaScriptStore.Digest(stored) });
            bytes += stored.Length;
        }
        foreach (var w in words)
        {
            string lang = Path.GetFileNameWithoutExtension(w);
            Progress($"words {lang}");
            byte[] text = File.ReadAllBytes(w);
            string sub = lang == config.data.language ? "" : "_s/" + lang + "/";
            // Served languages are fetched when the game selects them; the rest ship with the app too.
            if (!config.data.servedLanguages.Contains(lang)) resources.AddEntry(sub + "Data/dat_local", AssetKind.Text, "", text);
            WriteFile(Path.Combine(server, "dat", sub, "dat_local.dat"), text);
            versionList.Add(DataEntry(sub + "dat_local.dat", text));
            bytes += text.Length;
        }

        Progress("catalogue");
        var tree = new Dictionary<string, object>
        {
            ["type"] = nameof(AssetTree),
            ["fields"] = new Dictionary<string, object>
            {
                ["preferredSub"] = config.data.preferredSub,
                ["version"] = config.version,
                ["assets"] = records.Select(r => new Dictionary<string, object>
                {
                    ["name"] = r.name, ["path"] = r.path, ["size"] = r.size, ["ver"] = r.ver, ["crc"] = r.crc,
                    ["tag"] = (int)r.tag, ["sub"] = r.sub, ["bundleSize"] = r.bundleSize, ["mark"] = r.mark,
                }).ToArray(),
                ["paths"] = Array.Empty<string>(),
                ["subs"] = subs.ToArray(),
            },
        };
        resources.AddEntry(AssetTree.ResourcePath, AssetKind.Data, nameof(AssetTree), JsonSerializer.SerializeToUtf8Bytes(tree));
        resources.SetTrailer(config.version, 0);
        byte[] packed = resources.ToArray();
        WriteFile(result.resourcesFile, packed);
        bytes += packed.Length;

        WriteFile(Path.Combine(server, "server.dat"), JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["name"] = config.name, ["ver"] = config.version,
            ["game"] = config.gameServer == null ? "" : $"{config.gameServer.host}:{config.gameServer.port.ToString(CultureInfo.InvariantCulture)}",
        }));
        WriteFile(Path.Combine(server, LuaScriptStore.ListFile), JsonSerializer.SerializeToUtf8Bytes(scriptList, new JsonSerializerOptions { WriteIndented = true }));
        WriteFile(result.versionListFile, JsonSerializer.SerializeToUtf8Bytes(versionList, new JsonSerializerOptions { WriteIndented = true }));
        File.Copy(Path.Combine(gameFolder, GameConfig.FileName), Path.Combine(outDir, GameConfig.FileName), true);
        File.WriteAllText(stampPath, stamp);
        log.WriteLine($"pack: {config.name} v{config.version}: {assets.Count} bundles, {scripts.Count} scripts, {words.Count} word files, {bytes} bytes -> {outDir}");
        return result with { bytes = bytes };
    }

    // A data file's line in the version list: its path under dat/ and the CRC-32 a stored copy must have.
    static Dictionary<string, object> DataEntry(string file, byte[] bytes) => new()
    {
        ["file"] = file, ["crc"] = CRC32.Calc(bytes, 0, bytes.Length).ToString("x8", CultureInfo.InvariantCulture), ["size"] = bytes.Length,
    };

    /// <summary>One asset in a bundle of its name; the trailer carries the version and the CRC-32 of all bytes before it.</summary>
    public static byte[] BuildBundle(string name, string kind, byte[] payload, int version, out int crc)
    {
        var w = new BundleWriter().AddEntry(name, kind, "", payload).SetTrailer(version, 0);
        byte[] bytes = w.ToArray();
        crc = (int)CRC32.Calc(bytes, 0, bytes.Length - 8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), crc);
        return bytes;
    }

    // A malformed clip or controller stops the pack with the file and key, not the game at run time.
    static void CheckAnimation(SourceAsset a, byte[] payload)
    {
        if (a.kind != AssetKind.Clip && a.kind != AssetKind.Controller) return;
        string json = System.Text.Encoding.UTF8.GetString(payload);
        try
        {
            if (a.kind == AssetKind.Clip) AnimationJson.ReadClip(json, a.file);
            else AnimationJson.ReadController(json, a.file);
        }
        catch (FormatException e) { throw new InvalidDataException(e.Message); }
    }

    sealed record SourceAsset(string file, string name, string kind, string sub);

    static List<SourceAsset> CollectAssets(string gameFolder)
    {
        string root = Path.Combine(gameFolder, "assets");
        var list = new List<SourceAsset>();
        if (!Directory.Exists(root)) return list;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/').Split('/');
            string sub = "";
            if (rel.Length == 3 && rel[0] == "_s") sub = rel[1];
            else if (rel.Length != 1) throw new InvalidDataException($"{file}: assets lie directly in assets/ or in assets/_s/<sub>/");
            string fileName = rel[^1];
            var (suffix, kind) = s_kinds.FirstOrDefault(k => fileName.EndsWith(k.suffix, StringComparison.OrdinalIgnoreCase));
            if (suffix == null) throw new InvalidDataException($"{file}: unknown asset kind (known: {string.Join(", ", s_kinds.Select(k => k.suffix))})");
            string name = fileName[..^suffix.Length];
            if (!IsPlainName(name) || (sub.Length > 0 && !IsPlainName(sub)))
                throw new InvalidDataException($"{file}: asset and sub-set names must be plain names (letters, digits, '_' and '-')");
            if (list.Any(a => a.name == name && a.sub == sub)) throw new InvalidDataException($"{file}: a second asset named '{name}'");
            list.Add(new SourceAsset(file, name, kind, sub));
        }
        return list;
    }

    /// <summary>An exclusive lock file beside the output folder, held until disposed; waits a bounded time for another pack.</summary>
    static FileStream LockFolder(string outDir)
    {
        string path = Path.TrimEndingDirectorySeparator(outDir) + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (clock.Elapsed < TimeSpan.FromSeconds(120)) { Thread.Sleep(50); }
        }
    }

    static bool IsPlainName(string s) => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    static List<string> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();

    /// <summary>
    /// Each asset's mark in the version list: 0 for an asset that names no other, else one more than
    /// the highest mark of the assets it names (any JSON text equal to another asset's name). A game
    /// that downloads wave by wave finds every asset's references loaded before it is decoded (one
    /// that does not still loads: an asset waits for what it names).
    /// </summary>
    static Dictionary<string, int> DownloadWaves(IReadOnlyList<SourceAsset> assets)
    {
        var names = assets.Select(a => a.name).ToHashSet(StringComparer.Ordinal);
        var refs = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var a in assets)
        {
            var set = refs.TryGetValue(a.name, out var known) ? known : refs[a.name] = new HashSet<string>(StringComparer.Ordinal);
            if (!a.file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            try { Texts(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(a.file)), t => { if (t != a.name && names.Contains(t)) set.Add(t); }); }
            catch (JsonException) { }
        }
        var wave = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new HashSet<string>(StringComparer.Ordinal);
        int Of(string name)
        {
            if (wave.TryGetValue(name, out int w)) return w;
            // A cycle cannot be ordered; its members count as leaves from where it closes.
            if (!open.Add(name)) return -1;
            w = 0;
            foreach (var r in refs[name]) w = Math.Max(w, Of(r) + 1);
            open.Remove(name);
            return wave[name] = w;
        }
        foreach (var name in names) Of(name);
        return wave;
    }

    static void Texts(System.Text.Json.Nodes.JsonNode? node, Action<string> found)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o: foreach (var kv in o) Texts(kv.Value, found); break;
            case System.Text.Json.Nodes.JsonArray arr: foreach (var v in arr) Texts(v, found); break;
            case System.Text.Json.Nodes.JsonValue v when v.TryGetValue(out string? t): found(t); break;
        }
    }

    static string SubPart(string sub) => sub.Length == 0 ? "" : "_s/" + sub + "/";

    // Not a hard link: the two folders are shipped and served apart, and an edit of one in place must
    // not change the other. The system's copy clones the blocks where the file system can.
    static void CopyFile(string existing, string created)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(created)!);
        File.Copy(existing, created, true);
    }

    static void WriteFile(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    static bool IsUnder(string path, string folder)
    {
        string f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return path == f || path.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // Inputs by path, length and time; a change in any of them, or in the tool, packs again.
    static string Stamp(string gameFolder, IEnumerable<string> files)
    {
        var sb = new StringBuilder(typeof(ContentPacker).Assembly.ManifestModule.ModuleVersionId.ToString());
        foreach (var f in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            var info = new FileInfo(f);
            sb.Append('\n').Append(Path.GetRelativePath(gameFolder, f)).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks);
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
