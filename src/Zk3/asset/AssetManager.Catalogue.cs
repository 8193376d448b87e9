/*
 * Fills one record table per sub set from the packaged asset tree and answers name lookups against
 * them, with the results kept in the shared s_state. LoadAssetTree has to succeed before SetSub
 * accepts a non-empty name, because SetSub checks the tables through NotInit. SetSub stores the
 * name and folder first and the index last, since a changed index makes live assets look their
 * records up again. GetAssetMeta and MergedView follow the same rule: the selected table wins, and
 * table 0, the base set, fills the gaps.
 */
using Orix.Engine;

// The catalogue: one name→record table per sub set, the selected sub set and the merged view.
public sealed partial class AssetManager
{

    /// <summary>
    /// Name prefixes and the packaged folder each one implies, used by InferInDir when no record
    /// gives a folder. No prefix is the start of another, so their order does not affect the
    /// result. A folder may lack its final slash, because JoinPath adds one.
    /// </summary>
    static readonly (string prefix, string folder)[] s_inDirs =
    {
        ("tex_", "Texture/"), ("dat_", "Data/"), ("mat_", "Material/"), ("ef_", "Effect/"), ("atlas_", "Atlas/"),
        ("anim_", "Animation/"), ("bgm_", "BGM/"), ("soe_", "SOE/"), ("bg_", "Background/"), ("font_", "Font/"),
        ("mesh_", "Mesh/"), ("map_", "Map/"), ("efr_", "Effect/Res"),
    };

    public static string subName => s_state.subName;
    public static string subDir => s_state.subDir;

    /// <summary>
    /// Index into both subs and assetMetas; 0 is the base set.
    /// </summary>
    public static int subDirIndex
    {
        get => s_state.subDirIndex;
        private set
        {
            // An unchanged index returns early and spares live assets a needless lookup.
            if (s_state.subDirIndex == value) return;
            s_state.subDirIndex = value;
            CheckAssetSub();
        }
    }

    public static int baseAssetVersion => s_state.baseAssetVersion;
    public static Texture2D? defaultTexture => s_state.defaultTexture;
    public static Texture2D? defaultAvatar => s_state.defaultAvatar;
    public static Texture2D? loadingTexture => s_state.loadingTexture;
    public static Shader? commonShader => s_state.commonShader;

    public static Font? mainFont
    {
        get => s_state.mainFont;
        set => s_state.mainFont = value;
    }

    /// <summary>
    /// Reading this property also logs the reason when it is true. Past it, subs and assetMetas are
    /// non-null, non-empty and equally long, so one index is valid in both.
    /// </summary>
    static bool NotInit
    {
        get
        {
            if (s_state.subs == null || s_state.assetMetas == null)
            {
                EngineLog.LogWarning("you must call AssetManager.Init first");
                return true;
            }
            if (s_state.subs.Length < 1)
            {
                EngineLog.LogError("SubDirs.Length less than 1");
                return true;
            }
            if (s_state.subs.Length != s_state.assetMetas.Length)
            {
                EngineLog.LogError("SubDirs.Length not match AssetSubMetas.Length");
                return true;
            }
            return false;
        }
    }

    static void LoadAssetTree()
    {
        // A non-null inPaths marks the tree as loaded, so repeated calls do nothing. When the tree
        // resource is missing it stays null, and a later call tries again.
        if (s_state.inPaths != null) return;
        var tree = PackagedResources.Load<AssetTree>(AssetTree.ResourcePath);
        if (tree == null) return;
        // An empty list becomes one empty entry, so path id 0 and the base set exist even in a
        // bare tree.
        s_state.inPaths = tree.paths is { Length: > 0 } p ? p : new[] { "" };
        s_state.subs = tree.subs is { Length: > 0 } s ? s : new[] { "" };
        s_state.baseAssetVersion = tree.version;
        s_state.defaultTexture = tree.defaultTexture;
        s_state.defaultAvatar = tree.defaultAvatar;
        s_state.loadingTexture = tree.loadingTexture;
        s_state.mainFont = tree.mainFont;
        s_state.commonShader = tree.commonShader;
        s_state.assetMetas = new Dictionary<string, AssetMeta>[s_state.subs.Length];
        // Ordinal keys make asset names case-sensitive. The first table gets the larger starting
        // capacity because it holds the base set.
        for (int i = 0; i < s_state.assetMetas.Length; i++)
            s_state.assetMetas[i] = new Dictionary<string, AssetMeta>(i == 0 ? 2048 : 128, StringComparer.Ordinal);
        foreach (var meta in tree.assets ?? Array.Empty<AssetMeta>())
        {
            if (meta == null || string.IsNullOrEmpty(meta.name)) continue;
            if (meta.sub < 0 || meta.sub >= s_state.subs.Length)
            {
                EngineLog.LogError("unkown sub id [" + meta.sub + "]");
                continue;
            }
            // A name repeated within one sub set keeps the last record; the same name in different
            // sub sets is kept in both.
            s_state.assetMetas[meta.sub][meta.name] = meta;
        }
        // Runs after the tables are filled, because SetSub needs them to find the index. A name
        // already selected is not replaced by the tree's preference.
        if (!string.IsNullOrEmpty(tree.preferredSub) && s_state.subName.Length == 0) SetSub(tree.preferredSub);
        PackagedResources.Unload(tree);
    }

    /// <summary>The record that applies now: the selected sub set's, else the base set's.</summary>
    public static AssetMeta? GetAssetMeta(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName) || s_state.assetMetas == null) return null;
        // An index beyond the tables falls back to the base set instead of throwing.
        int idx = s_state.subDirIndex < s_state.assetMetas.Length ? s_state.subDirIndex : 0;
        if (s_state.assetMetas[idx].TryGetValue(assetName, out var meta)) return meta;
        // With sub set 2 selected, a name missing from table 2 is tried in table 0; the other sub
        // sets are not searched.
        if (idx != 0 && s_state.assetMetas[0].TryGetValue(assetName, out meta)) return meta;
        return null;
    }

    /// <summary>Selects a sub set by name; the empty name selects the base set.</summary>
    public static void SetSub(string? subName)
    {
        if (string.IsNullOrEmpty(subName))
        {
            // Name and folder are cleared before the index, because the index setter may make live
            // assets look up again and they must see the new selection.
            s_state.subName = "";
            s_state.subDir = "";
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
        s_state.subName = subName;
        s_state.subDir = "_s/" + subName + "/";
        CreateFolder(datPath + s_state.subDir);
        CreateFolder(resPath + s_state.subDir);
        // Starts at 1 because slot 0 is the base set, which is selected by the empty name.
        for (int i = 1; i < s_state.subs!.Length; i++)
        {
            if (string.Equals(s_state.subs[i], subName, StringComparison.Ordinal))
            {
                subDirIndex = i;
                return;
            }
        }
        // With no table for the name, records come from the base set, but subName and subDir stay
        // set, so data file reads still try that sub folder first.
        subDirIndex = 0;
        EngineLog.LogWarning("no res in sub [" + s_state.subDir + "], will use default res");
    }

    /// <summary>Makes every live asset look its record up again.</summary>
    public static void CheckAssetSub()
    {
        // Iterates over a copy, so an asset that adds or removes entries in assetDic during
        // CheckSub cannot break the loop.
        foreach (var asset in s_state.assetDic.Values.ToArray()) asset.CheckSub(true);
    }

    /// <summary>The folder part ("_s/" + name + "/") of a sub set by index; empty for the base set.</summary>
    internal static string SubDirOf(int sub)
    {
        if (sub <= 0 || s_state.subs == null || sub >= s_state.subs.Length) return "";
        return "_s/" + s_state.subs[sub] + "/";
    }

    /// <summary>The name of a sub set by index; empty for the base set or an unknown index.</summary>
    internal static string SubNameOf(int sub) => sub <= 0 || s_state.subs == null || sub >= s_state.subs.Length ? "" : s_state.subs[sub];

    /// <summary>
    /// Guesses the packaged folder from the name's prefix, ignoring case: "TEX_icon" gives
    /// "Texture/", and a name with no known prefix gives "Prefab/".
    /// </summary>
    public static string InferInDir(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return "Prefab/";
        foreach (var (prefix, folder) in s_inDirs)
            if (assetName.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return folder;
        return "Prefab/";
    }

    /// <summary>The selected sub set's records, then the base records whose names it lacks.</summary>
    internal static IEnumerable<AssetMeta> MergedView()
    {
        if (s_state.assetMetas == null) yield break;
        int idx = s_state.subDirIndex < s_state.assetMetas.Length ? s_state.subDirIndex : 0;
        var selected = s_state.assetMetas[idx];
        foreach (var m in selected.Values) yield return m;
        if (idx == 0) yield break;
        // If the selected set holds a and b and the base set a and c, the result is the selected a
        // and b, then the base c.
        foreach (var m in s_state.assetMetas[0].Values)
            if (!selected.ContainsKey(m.name)) yield return m;
    }

    public static AssetMeta[] FindMetaByTag(AssetMetaTag tag) => FindMeta(m => m.HasTag(tag));

    public static AssetMeta[] FindMetaByAnyTag(AssetMetaTag tag) => FindMeta(m => m.AnyTag(tag));

    public static AssetMeta[] FindMetaByMark(int mark) => FindMeta(m => m.mark == mark);

    /// <summary>
    /// Copies the matches into an array, so callers hold a snapshot that a later change of sub set
    /// does not alter. Before the tree is loaded it is empty.
    /// </summary>
    static AssetMeta[] FindMeta(Func<AssetMeta, bool> test)
    {
        var list = new List<AssetMeta>(32);
        foreach (var m in MergedView())
            if (test(m)) list.Add(m);
        return list.ToArray();
    }
}
