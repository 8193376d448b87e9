/*
 * Fixes the device folders and server addresses in s_state and reads, checks and deletes files
 * beneath them. SetFolders has to run before downloaded data can be found; until then the path
 * properties are empty and ReadUnder returns null. LoadData and LoadExtData try the selected sub
 * set's folder and then the base one through ReadUnder, which compares the bytes with the
 * checksums recorded by SetDataCrc. LoadData alone goes on to the packaged copy through
 * LoadInData. The rest builds packaged paths, reads the trailer of asset files and estimates
 * memory use.
 */
using System.Buffers.Binary;
using Durnel.IO;
using Durnel.Util;
using Orix.Engine;

// Device folders, content-server addresses and the small file services on top of them.
public sealed partial class AssetManager
{

    /// <summary>
    /// These path properties turn an unset folder into an empty string, so callers can concatenate
    /// or test the length without a null check.
    /// </summary>
    public static string rootPath => s_state.rootPath ?? "";
    public static string userPath => s_state.userPath ?? "";
    public static string userRecPath => s_state.userRecPath ?? "";
    public static string svrPath => s_state.svrPath ?? "";
    public static string datPath => s_state.datPath ?? "";
    public static string tempPath => s_state.tempPath ?? "";
    public static string resPath => s_state.resPath ?? "";
    public static string voicePath => s_state.voicePath ?? "";
    public static string streamPath => s_state.streamPath ?? "";

    public static string? rootUrl => s_state.rootUrl;
    public static string? svrUrl => s_state.svrUrl;
    public static string? datUrl => s_state.datUrl;
    public static string? resUrl => s_state.resUrl;

    /// <summary>Whether the device reaches the network over a carrier's mobile data; the desktop has none unless a test says so.</summary>
    public static Func<bool> dataNetProbe { get => s_state.dataNetProbe; set => s_state.dataNetProbe = value; }

    /// <summary>
    /// Depends on the root address alone: the other addresses are non-null after ApplyUrl even when
    /// the root is null.
    /// </summary>
    public static bool hasWebAsset => !string.IsNullOrEmpty(s_state.rootUrl);

    public static bool isDataNet => dataNetProbe();

    /// <summary>
    /// Folders ending in a slash are joined to file names by plain concatenation, as ReadUnder
    /// does, so the slash must stay. rootPath, userRecPath, svrPath and streamPath have none added,
    /// and a caller must supply it.
    /// </summary>
    static void SetFolders()
    {
        string s = Application.streamingAssetsPath, p = Application.persistentDataPath, c = Application.temporaryCachePath;
        s_state.streamPath = s;
        s_state.rootPath = p;
        s_state.userPath = p + "/usr/";
        s_state.userRecPath = p + "/ur";
        s_state.svrPath = p + "/svr";
        s_state.datPath = p + "/crc/";
        s_state.tempPath = p + "/tmp/";
        s_state.resPath = p + "/res/";
        s_state.voicePath = c + "/voice/";
    }

    static void CreateFolders()
    {
        foreach (var dir in new[] { s_state.userPath, s_state.datPath, s_state.tempPath, s_state.resPath, s_state.voicePath }) CreateFolder(dir);
    }

    /// <summary>
    /// Does nothing when the folder already exists. An I/O or permission failure is logged and not
    /// thrown, so callers cannot assume the folder exists afterwards.
    /// </summary>
    static void CreateFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir)) return;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.LogError("can not create folder [" + dir + "]: " + e.Message); }
    }

    /// <summary>
    /// Parts are concatenated without adding a separator, so the root must bring its own final
    /// slash: root "host/" with no dat gives "host/dat/". Empty parts take the default names.
    /// </summary>
    public static void ApplyUrl(string? rootUrl, string? svr, string? dat, string? res)
    {
        s_state.rootUrl = rootUrl;
        string root = rootUrl ?? "";
        s_state.svrUrl = root + (string.IsNullOrEmpty(svr) ? "server.dat" : svr);
        s_state.datUrl = root + (string.IsNullOrEmpty(dat) ? "dat/" : dat);
        s_state.resUrl = root + (string.IsNullOrEmpty(res) ? "res/adr/" : res);
    }

    public static string GetInPath(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return "";
        var meta = GetAssetMeta(assetName);
        // A name without a record still gets a path, guessed from its prefix: "tex_icon" gives
        // "Texture/tex_icon".
        return meta == null ? JoinPath(InferInDir(assetName), assetName) : GetInPath(meta);
    }

    public static string GetInPath(AssetMeta? meta)
    {
        if (meta == null) return "";
        // Only a null folder, meaning an id out of range, falls back to the guess. An empty folder
        // is a valid entry and yields the bare name.
        return JoinPath(GetInPath(meta.path) ?? InferInDir(meta.name), meta.name);
    }

    static string? GetInPath(int pathId) => s_state.inPaths == null || pathId < 0 || pathId >= s_state.inPaths.Length ? null : s_state.inPaths[pathId];

    internal static string JoinPath(string? folder, string name)
    {
        if (string.IsNullOrEmpty(folder)) return name;
        return folder.EndsWith('/') ? folder + name : folder + "/" + name;
    }

    /// <summary>
    /// Finds a loaded bundle by its lower-case name, or by its contents if it has no name yet.
    /// </summary>
    public static Bundle? FindAssetBundle(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string lower = name.ToLowerInvariant();
        foreach (var b in Bundle.GetAllLoadedBundles())
        {
            if (b == null) continue;
            if (b.name == lower) return b;
            if (b.name.Length == 0 && b.Contains(name))
            {
                // Naming the bundle here lets the next search for this name match on the name
                // comparison instead of searching contents again.
                b.name = lower;
                return b;
            }
        }
        return null;
    }

    /// <summary>A data file by logical name: the downloaded copy (sub set first), else the packaged one.</summary>
    public static byte[]? LoadData(string? fileName, bool inEnc)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        string logical = LogicalName(fileName);
        // Downloaded copies are stored under the MD5 of the logical name, so "ui/main.txt" and
        // "ui\main.bytes" lead to the same file.
        string key = MD5.GetMd5String(logical);
        byte[]? bytes = null;
        if (s_state.subDir.Length > 0) bytes = ReadUnder(datPath, s_state.subDir + key);
        if (bytes == null) bytes = ReadUnder(datPath, key);
        // Downloaded copies are always decompressed; inEnc describes only the packaged copy.
        if (bytes != null) return Encryption.Decompress(bytes, GameConfig.EN_SKIP);
        return LoadInData(logical, inEnc);
    }

    /// <summary>The name without its extension, with "/" between folders: the key scripts and data files are stored under.</summary>
    public static string LogicalName(string fileName)
    {
        string n = fileName.Replace('\\', '/');
        int slash = n.LastIndexOf('/');
        int dot = n.LastIndexOf('.');
        // The dot counts only after the last slash: "v1.2/list" stays whole, while "v1.2/list.txt"
        // becomes "v1.2/list".
        return dot > slash ? n[..dot] : n;
    }

    /// <summary>A downloaded data file by its plain file name (a name from a script never leaves the data folder).</summary>
    public static byte[]? LoadExtData(string? fileName, bool isEnc)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        if (!AssetNames.IsPlainName(fileName))
        {
            EngineLog.LogError("AssetManager.LoadExtData: [" + fileName + "] is not a plain file name");
            return null;
        }
        byte[]? bytes = null;
        if (s_state.subDir.Length > 0) bytes = ReadUnder(datPath, s_state.subDir + fileName);
        if (bytes == null) bytes = ReadUnder(datPath, fileName);
        if (bytes == null) return null;
        // Unlike LoadData, this uses the file name unhashed, has no packaged fallback, and leaves
        // it to the caller to say whether the bytes need decompressing.
        return isEnc ? Encryption.Decompress(bytes, GameConfig.EN_SKIP) : bytes;
    }

    /// <summary>
    /// Reads a packaged text asset, trying the selected sub set's folder before the plain path;
    /// null when neither exists.
    /// </summary>
    public static byte[]? LoadInData(string? path, bool isEnc)
    {
        if (string.IsNullOrEmpty(path)) return null;
        TextAsset? text = null;
        if (s_state.subDir.Length > 0) text = PackagedResources.Load<TextAsset>(JoinPath(s_state.subDir, path));
        if (text == null) text = PackagedResources.Load<TextAsset>(path);
        if (text == null) return null;
        // The bytes are taken before the asset is unloaded. Decompress below gets a clone, so it
        // does not work on the array obtained from the asset.
        byte[] bytes = text.bytes;
        PackagedResources.Unload(text);
        return isEnc ? Encryption.Decompress((byte[])bytes.Clone(), GameConfig.EN_SKIP) : bytes;
    }

    /// <summary>
    /// The relative path doubles as the checksum key, so it must have the form SetDataCrc stores:
    /// forward slashes and no leading one. A null result sends the caller on to its next source.
    /// </summary>
    static byte[]? ReadUnder(string folder, string relative)
    {
        // Before the folders are fixed there is no data folder, and nothing downloaded to read.
        if (folder.Length == 0) return null;
        var full = AssetNames.UnderBase(folder, folder + relative);
        if (full == null) return null;
        // A missing file returns null without reaching the deletion below; only bytes that were
        // read and fail the check are deleted.
        var bytes = KFile.ReadFile(full);
        if (bytes == null || DataMatches(relative, bytes)) return bytes;
        // Like a bundle that fails its check: never used, and deleted so it is fetched again.
        EngineLog.LogError("data file [" + relative + "] does not match the version list's checksum: deleted");
        KFile.Delete(full);
        return null;
    }

    // The version list's CRC-32 of each data file, by its path under the data folder.

    static void SetDataCrc(string file, string? crc)
    {
        // Normalised the same way as in CheckData, so "\_s\fr\a.dat" and "_s/fr/a.dat" share one
        // entry.
        string key = file.Replace('\\', '/').TrimStart('/');
        int value = KConvert.Base16ToInt32(crc);
        // Zero stands for no checksum: the entry is removed, and DataMatches then accepts any
        // content for that file.
        if (value == 0) s_state.dataCrc.Remove(key);
        else s_state.dataCrc[key] = value;
    }

    /// <summary>True unless the version list gives the data file a checksum that the bytes do not have.</summary>
    static bool DataMatches(string relative, byte[] bytes) =>
        !s_state.dataCrc.TryGetValue(relative, out int crc) || (int)CRC32.Calc(bytes, 0, bytes.Length) == crc;

    /// <summary>
    /// Whether the file at <paramref name="path"/> may be stored as the data file <paramref name="fileName"/>
    /// (its path under the data folder, as "_s/fr/dat_local.dat"): the version list names no
    /// checksum for it, or the file has that checksum.
    /// </summary>
    public static bool CheckData(string? fileName, string? path)
    {
        if (string.IsNullOrEmpty(fileName) || string.IsNullOrEmpty(path)) return false;
        var bytes = KFile.ReadFile(path);
        // An unreadable file is refused even when the list names no checksum for it.
        return bytes != null && DataMatches(fileName.Replace('\\', '/').TrimStart('/'), bytes);
    }

    /// <summary>
    /// The last eight bytes hold the version and then the checksum, both little-endian: 02 00 00 00
    /// 78 56 34 12 gives version 2 and checksum 0x12345678. Both are 0 when the tail cannot be
    /// read.
    /// </summary>
    public static int GetAssetCRCAndVer(string? assetPath, out int ver)
    {
        ver = 0;
        Span<byte> tail = stackalloc byte[8];
        if (!ReadTail(assetPath, tail)) return 0;
        ver = BinaryPrimitives.ReadInt32LittleEndian(tail);
        return BinaryPrimitives.ReadInt32LittleEndian(tail[4..]);
    }

    /// <summary>
    /// Reads the same final four bytes that GetAssetCRCAndVer returns as the checksum. It is the
    /// stored value, not one calculated from the content.
    /// </summary>
    public static int GetAssetCRC(string? assetPath)
    {
        Span<byte> tail = stackalloc byte[4];
        return ReadTail(assetPath, tail) ? BinaryPrimitives.ReadInt32LittleEndian(tail) : 0;
    }

    /// <summary>The last bytes of a file longer than them; false (a failure logged) when it cannot be read.</summary>
    static bool ReadTail(string? path, Span<byte> tail)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            // The sharing flags let the read succeed while another handle has the file open for
            // writing or deletion.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // A file no longer than the tail has no content before it, so one of exactly eight
            // bytes fails an eight-byte read. This case returns false without a log entry.
            if (f.Length <= tail.Length) return false;
            f.Seek(-tail.Length, SeekOrigin.End);
            f.ReadExactly(tail);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Log(e);
            return false;
        }
    }

    /// <summary>Deletes the downloaded bundle of a name and its resume record.</summary>
    public static void DeleteLocalAsset(string? assetName)
    {
        if (!AssetNames.IsPlainName(assetName))
        {
            if (!string.IsNullOrEmpty(assetName)) EngineLog.LogError("AssetManager.DeleteLocalAsset: [" + assetName + "] is not a plain asset name");
            return;
        }
        // Chooses one folder: the sub set's when its own table has the name, otherwise the base
        // folder. A base copy therefore stays when the sub set's copy is deleted.
        string folder = resPath;
        if (s_state.subDirIndex > 0 && s_state.assetMetas != null && s_state.subDirIndex < s_state.assetMetas.Length && s_state.assetMetas[s_state.subDirIndex].ContainsKey(assetName!))
            folder += s_state.subDir;
        foreach (var ext in new[] { BundleExt, ResumeExt })
            if (AssetNames.UnderBase(resPath, folder + assetName + ext) is { } full) KFile.Delete(full);
    }

    /// <summary>An estimate of the memory an object takes, in bytes.</summary>
    public static int GetResSize(EngineObject? res)
    {
        if (res == null) return 0;
        switch (res)
        {
            // The exact type test sends classes derived from Texture2D on to the general Texture
            // case, which counts one byte per pixel.
            case Texture2D t when t.GetType() == typeof(Texture2D):
                double px = (double)t.width * t.height * BytesPerPixel(t.format);
                // Smaller mipmap levels add about a third: 1024 x 1024 in RGBA32 is 4194304 bytes,
                // or 5578424 with mipmaps.
                return (int)(t.mipmapCount >= 2 ? px * 1.33 : px);
            case RenderTexture rt:
                // Adds the depth buffer to the colour cost per pixel. A four-byte format with
                // 24-bit depth costs 8, so 1024 x 512 takes 4194304 bytes, and four times that
                // with 4x anti-aliasing.
                double per = BytesPerPixel(rt.format) + rt.depth switch { 16 => 2, 24 => 4, _ => 0 };
                double total = (double)rt.width * rt.height * per;
                return (int)(rt.antiAliasing > 0 ? total * rt.antiAliasing : total);
            // Must stay below the two texture cases above, since it would match them as well.
            case Texture other:
                return (int)((double)other.width * other.height);
            case TextAsset text:
                return text.bytes.Length;
            case AudioClip clip:
                // Counts 4000 bytes per second of sound, rounded up: 2.5 seconds gives 10000.
                return (int)Math.Ceiling(clip.length * 4000.0);
            default:
                return 0;
        }
    }

    /// <summary>
    /// Block-compressed formats give fractions: an ASTC block is 16 bytes, so 5x5 pixels cost 16 /
    /// 25 = 0.64 each. Unlisted formats count as one byte.
    /// </summary>
    static double BytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.ARGB4444 or TextureFormat.RGB565 or TextureFormat.RGBA4444 => 2,
        TextureFormat.RGB24 => 3,
        TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.BGRA32 => 4,
        TextureFormat.DXT1 or TextureFormat.PVRTC_RGB4 or TextureFormat.PVRTC_RGBA4 or TextureFormat.ETC_RGB4
            or TextureFormat.ETC2_RGB or TextureFormat.ETC2_RGBA1 => 0.5,
        TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGBA2 or TextureFormat.ASTC_RGB_8x8 or TextureFormat.ASTC_RGBA_8x8 => 0.25,
        TextureFormat.ASTC_RGB_5x5 or TextureFormat.ASTC_RGBA_5x5 => 0.64,
        TextureFormat.ASTC_RGB_6x6 or TextureFormat.ASTC_RGBA_6x6 => 0.445,
        TextureFormat.ASTC_RGB_10x10 or TextureFormat.ASTC_RGBA_10x10 => 0.16,
        TextureFormat.ASTC_RGB_12x12 or TextureFormat.ASTC_RGBA_12x12 => 0.11125,
        _ => 1,
    };

    /// <summary>
    /// Depth gives 0 because GetResSize adds the depth buffer separately. Unlisted formats count as
    /// four bytes here, not one as in the texture overload.
    /// </summary>
    static double BytesPerPixel(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.Depth => 0,
        RenderTextureFormat.ARGBHalf or RenderTextureFormat.DefaultHDR or RenderTextureFormat.RGFloat => 8,
        RenderTextureFormat.RGB565 or RenderTextureFormat.ARGB4444 or RenderTextureFormat.ARGB1555 or RenderTextureFormat.RHalf => 2,
        RenderTextureFormat.ARGBFloat => 16,
        RenderTextureFormat.R8 or RenderTextureFormat.ARGBInt or RenderTextureFormat.RGInt or RenderTextureFormat.RInt => 1,
        _ => 4,
    };
}
