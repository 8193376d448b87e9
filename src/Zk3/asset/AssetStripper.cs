using System.Collections;
using System.Globalization;
using System.Reflection;
using Orix.Engine;

/// <summary>
/// Puts back the asset references that the content tool took out of a template (a reference to an
/// asset in another bundle cannot be resolved when the template is read). Each record names the
/// object and field path that held the reference and the packaged path of the asset. References to
/// packaged resources and fixed assets are restored at once; the others wait: the copy's stripper
/// loads those assets, fills the fields as each load ends, and keeps them wanted while it lives.
/// </summary>
public sealed class AssetStripper : Behaviour, IAssetLoader
{
    public sealed class RefRes
    {
        public EngineObject? target;
        public string fieldPath = "";
        public string resPath = "";
        [NotSaved] public string? assetName;
        [NotSaved] public RefRes? next;

        /// <summary>Restores this reference from a completed asset, or (none) from what is there now.</summary>
        public void Restore(Asset? asset)
        {
            if (target == null || string.IsNullOrEmpty(resPath) || string.IsNullOrEmpty(fieldPath)) return;
            if (!FindSlot(out var slot)) return;
            if (slot.current is EngineObject cur && cur != null)
            {
                EngineLog.LogWarning("AssetStripper Restore Warning : val was exist " + cur);
                return;
            }
            EngineObject? value;
            if (asset != null) value = asset.GetAsset(slot.wanted);
            else
            {
                string name = LastPart(resPath);
                var meta = AssetManager.GetAssetMeta(name);
                if (meta == null || resPath != AssetManager.GetInPath(meta).Replace('\\', '/'))
                    value = PackagedResources.Load(resPath, slot.wanted);
                else if (!meta.HasTag(AssetMetaTag.Fixed))
                {
                    assetName = name;
                    return;
                }
                else value = AssetManager.Load(name, slot.wanted);
            }
            if (value == null)
            {
                EngineLog.LogWarning("AssetStripper Restore Warning : can not load assset " + (asset != null ? asset.name : resPath) + "." + slot.wanted.Name);
                return;
            }
            try
            {
                slot.Write(value);
                // Canvas graphics rebuild from their fields only when told.
                if (target is Orix.Engine.Canvas.Graphic g) g.SetAllDirty();
            }
            catch (Exception e) { EngineLog.LogException(e); }
        }

        static string LastPart(string path)
        {
            int slash = path.LastIndexOf('/');
            string last = slash >= 0 ? path[(slash + 1)..] : path;
            int dot = last.LastIndexOf('.');
            return dot > 0 ? last[..dot] : last;
        }

        /// <summary>Where the reference goes. Only instance fields are followed, only through reference holders, and only a slot of an engine-object type is taken.</summary>
        struct Slot
        {
            public object holder;
            public FieldInfo? field;
            public int index;
            public object? current;
            public Type wanted;

            public readonly void Write(EngineObject value)
            {
                if (!wanted.IsInstanceOfType(value)) throw new InvalidCastException(value.GetType().Name + " does not fit " + wanted.Name);
                if (field != null) field.SetValue(holder, value);
                else ((IList)holder)[index] = value;
            }
        }

        bool FindSlot(out Slot slot)
        {
            slot = default;
            string[] parts = fieldPath.Split('.');
            object? cur = target;
            object holder = target!;
            FieldInfo? field = null;
            int index = -1;
            Type? wanted = null;
            for (int i = 0; i < parts.Length; i++)
            {
                if (cur == null || (cur is EngineObject eo && eo == null))
                {
                    EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error :obj[{2}] is null", target, fieldPath, i));
                    return false;
                }
                if (cur is IList list)
                {
                    if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int idx) || idx >= list.Count)
                    {
                        EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error[{2}] :{3}", target, fieldPath, i, "index " + parts[i] + " is not in the list of " + list.Count));
                        return false;
                    }
                    holder = list;
                    field = null;
                    index = idx;
                    var lt = list.GetType();
                    wanted = lt.IsArray ? lt.GetElementType() : lt.IsGenericType ? lt.GetGenericArguments()[0] : typeof(object);
                    cur = list[idx];
                    continue;
                }
                var f = FindField(cur.GetType(), parts[i]);
                if (f == null)
                {
                    EngineLog.LogWarning(i == 0 && parts.Length == 1
                        ? string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error :can not get FieldInfo", target, fieldPath)
                        : string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error :can not get FieldInfo[{2}]", target, fieldPath, i));
                    return false;
                }
                if (i < parts.Length - 1 && f.FieldType.IsValueType)
                {
                    // A write into a copied value would be lost.
                    EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error[{2}] :{3}", target, fieldPath, i, "value fields are not followed"));
                    return false;
                }
                holder = cur;
                field = f;
                index = -1;
                wanted = f.FieldType;
                cur = f.GetValue(cur);
            }
            if (wanted == null || !typeof(EngineObject).IsAssignableFrom(wanted))
            {
                EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "AssetStripper Restore {0}[{1}] error :{2} is no engine-object slot", target, fieldPath, wanted?.Name));
                return false;
            }
            slot = new Slot { holder = holder, field = field, index = index, current = cur, wanted = wanted };
            return true;
        }

        // Instance fields only: stored paths come with downloaded data and never reach static state.
        static FieldInfo? FindField(Type type, string name)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                if (FieldModel.FindDeclared(t, name) is { } f) return f;
            return null;
        }

        public override string ToString() => $"{target}[{fieldPath}] <- {resPath}";
    }

    [SavedField("mRef")] RefRes[]? _ref;
    Dictionary<string, RefRes>? _refDic;

    internal int waitingCount => _refDic?.Count ?? 0;

    /// <summary>Sets the records before the component wakes (what the content tool writes into templates).</summary>
    internal void SetRefs(RefRes[]? refs) => _ref = refs;

    /// <summary>Restores the stripper on a live object. Templates are data here: their copies restore themselves.</summary>
    public static void RestoreGo(EngineObject? obj)
    {
        if (obj is SceneObject so && so != null && so.GetComponent<AssetStripper>() is { } s) s.Restore();
    }

    /// <summary>Restores what can be restored now and keeps the rest waiting.</summary>
    public void Restore()
    {
        if (_ref != null)
        {
            List<RefRes>? kept = null;
            foreach (var r in _ref)
            {
                if (r == null) continue;
                r.assetName = null;
                r.Restore(null);
                if (r.assetName != null) (kept ??= new List<RefRes>()).Add(r);
            }
            _ref = kept?.ToArray();
        }
        if (instanceId <= 0 && (_ref == null || _ref.Length == 0) && _refDic is not { Count: > 0 }) EngineObject.Destroy(this);
    }

    protected override void OnAwake()
    {
        Restore();
        if (_ref == null || _ref.Length == 0) return;
        _refDic = new Dictionary<string, RefRes>(_ref.Length, StringComparer.Ordinal);
        foreach (var r in _ref)
        {
            if (_refDic.TryGetValue(r.assetName!, out var earlier)) r.next = earlier;
            _refDic[r.assetName!] = r;
        }
        _ref = null;
        foreach (var name in _refDic.Keys.ToArray()) AssetManager.LoadAsset(name, this);
    }

    public void OnAssetAdd(Asset asset) { }

    public bool Contains(Asset asset)
    {
        if (instanceId > 0)
        {
            EngineLog.Log("can not hold assset on asset");
            return false;
        }
        return _refDic != null && _refDic.ContainsKey(asset.name);
    }

    public void OnAssetComplete(Asset asset)
    {
        if (_refDic == null || !_refDic.TryGetValue(asset.name, out var r)) return;
        for (; r != null; r = r.next) r.Restore(asset);
    }
}

/// <summary>Declared beside the stripper for components that strip and restore their own references; nothing calls it.</summary>
public interface IAssetStrip
{
    bool StripAsset();
    void RestoreAsset();
}
