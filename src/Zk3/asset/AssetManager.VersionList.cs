using Durnel.Json;
using Durnel.Util;
using Orix.Engine;

// The content server's version list: new or higher-version entries update the catalogue.
public sealed partial class AssetManager
{
    public static void SyncFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || NotInit) return;
        var table = new JsonTable(json);
        for (int i = 0; i < table.ArrayCount; i++)
        {
            if (table[i] is not JsonTable item) continue;
            if (item.GetString("file") is { Length: > 0 } file)
            {
                SetDataCrc(file, item.GetString("crc"));
                continue;
            }
            string? name = item.GetString("name");
            if (string.IsNullOrEmpty(name)) continue;
            InternalSetAssetMeta(name, item.GetString("sub"), item.GetInt("ver"), KConvert.Base16ToInt32(item.GetString("crc")),
                item.GetInt("size"), item.GetInt("tag"), item.GetInt("mark"));
        }
    }

    public static AssetMeta? SetAssetMeta(string? name, int ver, string? crc, int bsize, int tag, string? sub, int mark)
    {
        if (string.IsNullOrEmpty(name) || NotInit) return null;
        return InternalSetAssetMeta(name, sub, ver, KConvert.Base16ToInt32(crc), bsize, tag, mark);
    }

    static AssetMeta? InternalSetAssetMeta(string? name, string? sub, int ver, int crc, int bsize, int tag, int mark)
    {
        if (string.IsNullOrEmpty(name) || crc == 0) return null;
        // Names from the list become file names and address parts: only plain names get in.
        if (!AssetNames.IsPlainName(name))
        {
            EngineLog.LogWarning("version list entry [" + name + "] refused: not a plain asset name");
            return null;
        }
        int idx = 0;
        string subName = (sub ?? "").Trim().Replace('\\', '/').Trim('/');
        if (subName.Length > 0)
        {
            if (!AssetNames.IsPlainName(subName))
            {
                EngineLog.LogWarning("version list entry [" + name + "] refused: sub set [" + subName + "] is not a plain name");
                return null;
            }
            idx = Array.IndexOf(s_state.subs!, subName);
            if (idx < 0)
            {
                idx = s_state.subs!.Length;
                s_state.subs = s_state.subs.Append(subName).ToArray();
                s_state.assetMetas = s_state.assetMetas!.Append(new Dictionary<string, AssetMeta>(128, StringComparer.Ordinal)).ToArray();
            }
        }
        var table = s_state.assetMetas![idx];
        if (!table.TryGetValue(name, out var meta))
        {
            meta = new AssetMeta { name = name, path = -1, size = 0, sub = idx };
            table[name] = meta;
        }
        else if (meta.ver >= ver)
        {
            // Nothing newer, but the list may still show the name in a sub set: that must re-bind.
            MarkHasSub(name, idx, meta);
            return meta;
        }
        meta.crc = crc;
        meta.ver = ver;
        meta.bundleSize = bsize;
        meta.mark = mark;
        meta.tag = (meta.tag | (AssetMetaTag)tag | AssetMetaTag.IsExt) & ~AssetMetaTag.CrcChecked;
        MarkHasSub(name, idx, meta);
        if (s_state.assetDic.TryGetValue(name, out var live))
        {
            // An asset made before its record existed binds to it, or the new version would never load.
            live.CheckMeta(false);
            live.Reload();
        }
        return meta;
    }

    /// <summary>A name with records in the base set and another sub set: both carry <see cref="AssetMetaTag.HasSub"/>.</summary>
    static void MarkHasSub(string name, int idx, AssetMeta meta)
    {
        if (idx == 0)
        {
            for (int i = 1; i < s_state.assetMetas!.Length; i++)
            {
                if (!s_state.assetMetas[i].ContainsKey(name)) continue;
                meta.AddTag(AssetMetaTag.HasSub);
                break;
            }
        }
        else
        {
            meta.AddTag(AssetMetaTag.HasSub);
            if (s_state.assetMetas![0].TryGetValue(name, out var baseMeta)) baseMeta.AddTag(AssetMetaTag.HasSub);
        }
    }
}
