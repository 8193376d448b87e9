using Orix.Engine;

// The catalogue: one name→record table per sub set, the selected sub set and the merged view.
public sealed partial class AssetManager
{
    static string[]? _InPaths;
    static string[]? _Subs;
    static Dictionary<string, AssetMeta>[]? _AssetMetas;
    static int _baseAssetVersion;
    static Texture2D? _defaultTexture;
    static Texture2D? _defaultAvatar;
    static Texture2D? _loadingTexture;
    static Shader? _commonShader;
    static Font? _mainFont;
    static string _SubName = "";
    static string _SubDir = "";
    static int _SubDirIdx;

    static readonly (string prefix, string folder)[] s_InDirs =
    {
        ("tex_", "Texture/"), ("dat_", "Data/"), ("mat_", "Material/"), ("ef_", "Effect/"), ("atlas_", "Atlas/"),
        ("anim_", "Animation/"), ("bgm_", "BGM/"), ("soe_", "SOE/"), ("bg_", "Background/"), ("font_", "Font/"),
        ("mesh_", "Mesh/"), ("map_", "Map/"), ("efr_", "Effect/Res"),
    };

    public static string subName => _SubName;
    public static string subDir => _SubDir;

    public static int subDirIndex
    {
        get => _SubDirIdx;
        private set
        {
            if (_SubDirIdx == value) return;
            _SubDirIdx = value;
            CheckAssetSub();
        }
    }

    public static int baseAssetVersion => _baseAssetVersion;
    public static Texture2D? defaultTexture => _defaultTexture;
    public static Texture2D? defaultAvatar => _defaultAvatar;
    public static Texture2D? loadingTexture => _loadingTexture;
    public static Shader? commonShader => _commonShader;

    public static Font? mainFont
    {
        get => _mainFont;
        set => _mainFont = value;
    }

    static bool NotInit
    {
        get
        {
            if (_Subs == null || _AssetMetas == null)
            {
                EngineLog.LogWarning("you must call AssetManager.Init first");
                return true;
            }
            if (_Subs.Length < 1)
            {
                EngineLog.LogError("SubDirs.Length less than 1");
                return true;
            }
            if (_Subs.Length != _AssetMetas.Length)
            {
                EngineLog.LogError("SubDirs.Length not match AssetSubMetas.Length");
                return true;
            }
            return false;
        }
    }

    static void LoadAssetTree()
    {
        if (_InPaths != null) return;
        var tree = PackagedResources.Load<AssetTree>(AssetTree.ResourcePath);
        if (tree == null) return;
        _InPaths = tree.paths is { Length: > 0 } p ? p : new[] { "" };
        _Subs = tree.subs is { Length: > 0 } s ? s : new[] { "" };
        _baseAssetVersion = tree.version;
        _defaultTexture = tree.defaultTexture;
        _defaultAvatar = tree.defaultAvatar;
        _loadingTexture = tree.loadingTexture;
        _mainFont = tree.mainFont;
        _commonShader = tree.commonShader;
        _AssetMetas = new Dictionary<string, AssetMeta>[_Subs.Length];
        for (int i = 0; i < _AssetMetas.Length; i++)
            _AssetMetas[i] = new Dictionary<string, AssetMeta>(i == 0 ? 2048 : 128, StringComparer.Ordinal);
        foreach (var meta in tree.assets ?? Array.Empty<AssetMeta>())
        {
            if (meta == null || string.IsNullOrEmpty(meta.name)) continue;
            if (meta.sub < 0 || meta.sub >= _Subs.Length)
            {
                EngineLog.LogError("unkown sub id [" + meta.sub + "]");
                continue;
            }
            _AssetMetas[meta.sub][meta.name] = meta;
        }
        if (!string.IsNullOrEmpty(tree.preferredSub) && _SubName.Length == 0) SetSub(tree.preferredSub);
        PackagedResources.Unload(tree);
    }

    /// <summary>The record that applies now: the selected sub set's, else the base set's.</summary>
    public static AssetMeta? GetAssetMeta(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName) || _AssetMetas == null) return null;
        int idx = _SubDirIdx < _AssetMetas.Length ? _SubDirIdx : 0;
        if (_AssetMetas[idx].TryGetValue(assetName, out var meta)) return meta;
        if (idx != 0 && _AssetMetas[0].TryGetValue(assetName, out meta)) return meta;
        return null;
    }

    /// <summary>Selects a sub set by name; the empty name selects the base set.</summary>
    public static void SetSub(string? subName)
    {
        if (string.IsNullOrEmpty(subName))
        {
            _SubName = "";
            _SubDir = "";
            subDirIndex = 0;
            return;
        }
        if (NotInit)
        {
            EngineLog.LogWarning("you must call AssetManager.Init first");
            return;
        }
        if (subName.IndexOfAny(new[] { '/', '\\' }) >= 0)
        {
            EngineLog.LogError("AssetManager.SetSub(subName); arg subName can not be a path");
            return;
        }
        // "." and ".." are no path characters but would still climb out of the data folders.
        if (!AssetNames.IsPlainName(subName) || subName.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            EngineLog.LogError("AssetManager.SetSub(subName); arg subName can not contains invalid path chars");
            return;
        }
        _SubName = subName;
        _SubDir = "_s/" + subName + "/";
        CreateFolder(datPath + _SubDir);
        CreateFolder(resPath + _SubDir);
        for (int i = 1; i < _Subs!.Length; i++)
        {
            if (string.Equals(_Subs[i], subName, StringComparison.Ordinal))
            {
                subDirIndex = i;
                return;
            }
        }
        subDirIndex = 0;
        EngineLog.LogWarning("no res in sub [" + _SubDir + "], will use default res");
    }

    /// <summary>Makes every live asset look its record up again.</summary>
    public static void CheckAssetSub()
    {
        foreach (var asset in _assetDic.Values.ToArray()) asset.CheckSub(true);
    }

    /// <summary>The folder part ("_s/" + name + "/") of a sub set by index; empty for the base set.</summary>
    internal static string SubDirOf(int sub)
    {
        if (sub <= 0 || _Subs == null || sub >= _Subs.Length) return "";
        return "_s/" + _Subs[sub] + "/";
    }

    /// <summary>The name of a sub set by index; empty for the base set or an unknown index.</summary>
    internal static string SubNameOf(int sub) => sub <= 0 || _Subs == null || sub >= _Subs.Length ? "" : _Subs[sub];

    public static string InferInDir(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return "Prefab/";
        foreach (var (prefix, folder) in s_InDirs)
            if (assetName.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return folder;
        return "Prefab/";
    }

    /// <summary>The selected sub set's records, then the base records whose names it lacks.</summary>
    internal static IEnumerable<AssetMeta> MergedView()
    {
        if (_AssetMetas == null) yield break;
        int idx = _SubDirIdx < _AssetMetas.Length ? _SubDirIdx : 0;
        var selected = _AssetMetas[idx];
        foreach (var m in selected.Values) yield return m;
        if (idx == 0) yield break;
        foreach (var m in _AssetMetas[0].Values)
            if (!selected.ContainsKey(m.name)) yield return m;
    }

    public static AssetMeta[] FindMetaByTag(AssetMetaTag tag) => FindMeta(m => m.HasTag(tag));

    public static AssetMeta[] FindMetaByAnyTag(AssetMetaTag tag) => FindMeta(m => m.AnyTag(tag));

    public static AssetMeta[] FindMetaByMark(int mark) => FindMeta(m => m.mark == mark);

    static AssetMeta[] FindMeta(Func<AssetMeta, bool> test)
    {
        var list = new List<AssetMeta>(32);
        foreach (var m in MergedView())
            if (test(m)) list.Add(m);
        return list.ToArray();
    }
}
