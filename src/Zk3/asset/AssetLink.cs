/*
 * Objects reach component fields along a chain. ApplyAsset asks the component's own hook, then the
 * handler registered for its nearest class, then ReflectApply, which walks a dotted path through
 * fields and lists; the first step that claims the field ends the chain, even when it writes
 * nothing. The expected old value travels by reference and becomes the new object after a write,
 * so a caller keeps it for the next replacement. A second group of methods maps kind ids to types
 * and fetches an asset's object as that type, and a third converts between two spellings of a
 * field path.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Puts a loaded object into a named field of a component: through the component's own hook,
/// a handler registered for its class, or by name through its fields and lists. A field is only
/// replaced when the caller's expected old value is still in it, unless the force marker is passed.
/// </summary>
public static partial class AssetLink
{
    /// <summary>
    /// A kind id is matched as a whole string; GetTypeById and GetAssetByTypeId read a string that
    /// matches none of these as a type name.
    /// </summary>
    public const string ASSET_TYPE_TEXTURE = "1";
    public const string ASSET_TYPE_GAME_OBJECT = "2";
    public const string ASSET_TYPE_SCRIPTABLE_OBJECT = "3";
    public const string ASSET_TYPE_FONT = "4";
    public const string ASSET_TYPE_ANIMATOR_CONTROLLER = "5";
    public const string ASSET_TYPE_ANIMATOR_SPRITE_ATLAS = "6";
    public const string ASSET_TYPE_AUDIO_CLIP = "7";
    public const string ASSET_TYPE_MATERIAL = "8";
    public const string ASSET_TYPE_MESH = "9";
    public const string ASSET_TYPE_TEXT = "10";
    public const string ASSET_TYPE_SPRITE = "11";

    /// <summary>
    /// The trailing dot makes this a prefix: the slot number follows it, so "m_Materials.2" is slot
    /// 2. The names below are compared whole, including the dot in the font's.
    /// </summary>
    public const string FIELD_RENDERER_MAT = "m_Materials.";
    public const string FIELD_ANIMATOR_CONTROLLER = "m_Controller";
    public const string FIELD_UI_GRAPHIC_MAT = "m_Material";
    public const string FIELD_UI_IMAGE_SPRITE = "m_Sprite";
    public const string FIELD_UI_IMAGE_TEXTURE = "m_Texture";
    public const string FIELD_UI_TEXT_FONT = "m_FontData.m_Font";

    /// <summary>Instance fields, public and non-public: static fields are never written.</summary>
    public const BindingFlags FIELD_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// True means the field was dealt with, including when the replace rule left it alone; false
    /// passes it on to the next step. A handler that writes must also set from to what it wrote.
    /// </summary>
    public delegate bool OnApplyAsset(Component cmp, string field, ref EngineObject? from, EngineObject? to);

    /// <summary>
    /// The marker derives from an engine object type so that it fits the from parameter; it is
    /// recognised by reference, not by its name.
    /// </summary>
    sealed class ForceMarker : DataObject { }

    /// <summary>Passed as the expected old value: replace whatever the field holds.</summary>
    public static readonly EngineObject FORCE_APPLY_FROM = new ForceMarker { name = "FORCE_APPLY_FROM" };

    // Filled with the canvas graphics' stock handlers before any other use; other subsystems add theirs.
    static readonly Dictionary<Type, OnApplyAsset> s_assetApply = StockHandlers();

    // Kinds by id.
    static readonly (string id, Type? type)[] s_kinds =
    {
        (ASSET_TYPE_TEXTURE, typeof(Texture)), (ASSET_TYPE_GAME_OBJECT, typeof(ObjectTemplate)),
        (ASSET_TYPE_SCRIPTABLE_OBJECT, typeof(DataObject)), (ASSET_TYPE_FONT, typeof(Font)),
        (ASSET_TYPE_ANIMATOR_CONTROLLER, typeof(RuntimeAnimatorController)), (ASSET_TYPE_ANIMATOR_SPRITE_ATLAS, typeof(SpriteAtlas)),
        (ASSET_TYPE_AUDIO_CLIP, typeof(AudioClip)), (ASSET_TYPE_MATERIAL, typeof(Material)),
        (ASSET_TYPE_MESH, typeof(Mesh)), (ASSET_TYPE_TEXT, typeof(TextAsset)), (ASSET_TYPE_SPRITE, typeof(Sprite)),
    };

    /// <summary>
    /// Ends a walk up the base types: fields and handlers of these general classes are not looked
    /// at. Null covers a chain that runs out.
    /// </summary>
    static bool IsStopType(Type? t) =>
        t == null || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject) || t == typeof(object);

    public static void ApplyAsset(Component? cmp, string? field, ref EngineObject? from, EngineObject? to)
    {
        if (cmp == null || string.IsNullOrEmpty(field)) return;
        if (cmp is IAssetApply hook && hook.OnApplyAsset(field, ref from, to)) return;
        var handler = GetAssetApply(cmp.GetType());
        // A handler that returns false, such as ApplyImage for a field other than its sprite or
        // material, leaves the field to reflection.
        if (handler != null && handler(cmp, field, ref from, to)) return;
        ReflectApply(cmp, field, ref from, to);
    }

    public static OnApplyAsset? GetAssetApply(Type? type)
    {
        // The nearest class wins and its bases are not asked afterwards, so a handler for a
        // derived class must cover inherited fields itself, as ApplyImage does by calling
        // ApplyGraphic.
        for (var t = type; !IsStopType(t); t = t!.BaseType)
            if (s_assetApply.TryGetValue(t!, out var h)) return h;
        return null;
    }

    public static void SetAssetApply(Type? type, OnApplyAsset? handler)
    {
        // Unsuitable arguments are ignored silently. Interfaces are refused because the lookup
        // climbs base classes and would not reach them.
        if (type == null || handler == null || !type.IsClass || !typeof(Component).IsAssignableFrom(type)) return;
        s_assetApply[type] = handler;
    }

    /// <summary>
    /// Searches one class at a time from the most derived, so a redeclared name resolves to the
    /// derived field. The stop test is the caller's: ReflectApply halts at the engine's base
    /// classes, ReflectType only at object.
    /// </summary>
    static FieldInfo? FindField(Type? type, string name, Func<Type?, bool> stop)
    {
        for (var t = type; !stop(t); t = t!.BaseType)
            // stored paths name saved fields as files do, under their stored names
            if (FieldModel.FindDeclared(t!, name) is { } f) return f;
        return null;
    }

    /// <summary>
    /// Walks one segment at a time, with holder as the object reached so far. For "items.2.icon" it
    /// reads the field items, takes element 2 of that list, then replaces the field icon in that
    /// element. A step that fails logs and returns with from unchanged.
    /// </summary>
    public static void ReflectApply(Component? cmp, string? path, ref EngineObject? from, EngineObject? to)
    {
        if (cmp == null || string.IsNullOrEmpty(path) || IsStopType(cmp.GetType())) return;
        string[] segs = path.Split('.');
        object holder = cmp;
        for (int i = 0; i < segs.Length; i++)
        {
            bool last = i == segs.Length - 1;
            string seg = segs[i];
            // The path walked so far, for the warnings: in "a.b.c" the second step shows "a.b".
            string shown = last || segs.Length == 1 ? path : string.Join('.', segs, 0, i + 1);
            if (holder is IList list)
            {
                // NumberStyles.None accepts digits only, so "-1" fails to parse and only the upper
                // bound needs checking.
                if (!int.TryParse(seg, NumberStyles.None, CultureInfo.InvariantCulture, out int idx) || idx >= list.Count)
                {
                    EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] IList index invalid", cmp, seg));
                    return;
                }
                if (!last)
                {
                    holder = list[idx] ?? null!;
                    if (holder == null) { ValueIsNull(cmp, segs, i); return; }
                    continue;
                }
                // The slot's declared type is needed, not the type of its present content, which
                // may be null.
                var elementType = list.GetType().IsArray ? list.GetType().GetElementType()! : ListElementType(list);
                if (!Replace(cmp, path, list[idx], ref from, to, elementType)) return;
                list[idx] = to;
                from = to;
                return;
            }
            var field = FindField(holder.GetType(), seg, IsStopType);
            if (field == null)
            {
                EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] error : can not get FieldInfo", cmp, i == 0 ? seg : shown));
                return;
            }
            if (!last)
            {
                // Writing through a copied value would be lost: paths only go through reference holders.
                if (field.FieldType.IsValueType)
                {
                    EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] error : value is not a reference", cmp, shown));
                    return;
                }
                var next = field.GetValue(holder);
                // The second test compares as an EngineObject, so a reference that its own
                // equality treats as null ends the walk too.
                if (next == null || (next is EngineObject eo && eo == null)) { ValueIsNull(cmp, segs, i); return; }
                holder = next;
                continue;
            }
            if (!Replace(cmp, path, field.GetValue(holder), ref from, to, field.FieldType)) return;
            field.SetValue(holder, to);
            // The caller's expected value now matches the field, so its next call may replace this
            // object.
            from = to;
        }
    }

    /// <summary>
    /// A List&lt;Material&gt; gives Material. A non-generic list gives object, which Replace
    /// refuses.
    /// </summary>
    static Type ListElementType(IList list)
    {
        var t = list.GetType();
        return t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
    }

    /// <summary>
    /// Names the part of the path from the failing segment on: for "a.b.c" stopped at index 1 it
    /// shows "b.c".
    /// </summary>
    static void ValueIsNull(Component cmp, string[] segs, int i) =>
        EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] error : value is null", cmp, string.Join('.', segs, i, segs.Length - i)));

    // The replace rule plus a kind check: an object the field cannot hold changes nothing.
    static bool Replace(Component cmp, string path, object? current, ref EngineObject? from, EngineObject? to, Type declared)
    {
        // Paths stored in content reach engine-object slots only, never other state.
        if (!typeof(EngineObject).IsAssignableFrom(declared))
        {
            EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] error : {2} is no engine-object field", cmp, path, declared.Name));
            return false;
        }
        if (!ReferenceEquals(from, FORCE_APPLY_FROM))
        {
            // The cast makes the comparison one between engine objects. With from null only an
            // empty field matches, so an occupied one is kept.
            var cur = current as EngineObject;
            if (cur != from)
            {
                EngineLog.Log(string.Format("AssetLink.ApplyAsset {0}[{1}] error : res[{2}] exists", cmp, path, current));
                return false;
            }
        }
        // Null skips the kind check, since clearing a slot fits every engine-object type.
        if (to is not null && !declared.IsInstanceOfType(to))
        {
            EngineLog.LogWarning(string.Format("AssetLink.ApplyAsset {0}[{1}] error : {2} does not fit a field of {3}", cmp, path, to.GetType().Name, declared.Name));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Follows declared types only, without an instance. An index step needs an array: if icons is
    /// a Sprite[], "icons.0" gives Sprite, while an index after any other type gives null, as does
    /// an unknown field.
    /// </summary>
    public static Type? ReflectType(Type? type, string? path)
    {
        if (type == null || string.IsNullOrEmpty(path)) return null;
        static bool Stop(Type? t) => t == null || t == typeof(object);
        var t = type;
        foreach (var seg in path.Split('.'))
        {
            if (t == null) return null;
            if (int.TryParse(seg, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                t = t.IsArray ? t.GetElementType() : null;
                continue;
            }
            t = FindField(t, seg, Stop)?.FieldType;
        }
        return t;
    }

    /// <summary>
    /// Turns "a.Array.data[3].b" into "a.3.b", the form ReflectApply walks. Here the marker is
    /// found at 1, the number starts at 13 and the bracket closes at 14, so copying resumes at 15
    /// with ".b".
    /// </summary>
    public static string PropertyToFieldPath(string pp)
    {
        const string marker = ".Array.data[";
        var sb = new System.Text.StringBuilder(pp.Length);
        int pos = 0;
        while (true)
        {
            int at = pp.IndexOf(marker, pos, StringComparison.Ordinal);
            if (at < 0) { sb.Append(pp, pos, pp.Length - pos); break; }
            sb.Append(pp, pos, at - pos);
            int start = at + marker.Length;
            int close = pp.IndexOf(']', start);
            int dot = pp.IndexOf('.', start);
            // A dot ahead of the closing bracket means the bracket belongs to a later segment, so
            // this index is unclosed. A non-numeric index also throws, from int.Parse.
            if (close < 0 || (dot >= 0 && dot < close))
                throw new FormatException("propertyPath : " + pp + "  wrap error : array idx parse failed");
            int idx = int.Parse(pp.AsSpan(start, close - start), NumberStyles.Integer, CultureInfo.InvariantCulture);
            sb.Append('.').Append(idx.ToString(CultureInfo.InvariantCulture));
            pos = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The reverse of PropertyToFieldPath: "a.3.b" becomes "a.Array.data[3].b". A path with no dot,
    /// or starting with one, comes back unchanged.
    /// </summary>
    public static string FieldToPropertyPath(string path)
    {
        if (string.IsNullOrEmpty(path) || !path.Contains('.') || path[0] == '.') return path;
        var segs = path.Split('.');
        // The first character must be a digit, which keeps "-1" as it is; a name such as "2nd"
        // passes that test but fails to parse, so it stays too.
        for (int i = 0; i < segs.Length; i++)
            if (segs[i].Length > 0 && segs[i][0] is >= '0' and <= '9' && int.TryParse(segs[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                segs[i] = "Array.data[" + n.ToString(CultureInfo.InvariantCulture) + "]";
        return string.Join('.', segs);
    }

    /// <summary>
    /// A SceneObject shares the id that the table pairs with ObjectTemplate, so GetTypeById does
    /// not give SceneObject back. Components have no id and yield a type name; an object of no
    /// listed kind yields null.
    /// </summary>
    public static string? GetTypeId(EngineObject? obj)
    {
        if (obj == null) return null;
        if (obj is Texture) return ASSET_TYPE_TEXTURE;
        if (obj is SceneObject) return ASSET_TYPE_GAME_OBJECT;
        if (obj is DataObject) return ASSET_TYPE_SCRIPTABLE_OBJECT;
        if (obj is Component) return GetTypeName(obj.GetType());
        foreach (var (id, type) in s_kinds)
            if (type != null && type.IsInstanceOfType(obj)) return id;
        return null;
    }

    /// <summary>
    /// Falls back to EngineObject for an empty or unresolvable id, so the result is not null.
    /// </summary>
    public static Type GetTypeById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return typeof(EngineObject);
        foreach (var (kid, type) in s_kinds)
            if (kid == id) return type ?? typeof(EngineObject);
        return TypeUtil.GetType(id, false) ?? typeof(EngineObject);
    }

    /// <summary>
    /// An empty id gives the asset's main object; otherwise Asset.GetAsset may load the wanted type
    /// from the bundle when the main object is of another type. Unlike GetTypeById, an unresolvable
    /// name gives null, and AssetHub then leaves its fields alone.
    /// </summary>
    public static EngineObject? GetAssetByTypeId(Asset? asset, string? typeId)
    {
        if (asset == null || asset.isInvalid) return null;
        if (string.IsNullOrEmpty(typeId)) return asset.res;
        foreach (var (kid, type) in s_kinds)
            if (kid == typeId) return type == null ? null : asset.GetAsset(type);
        var t = TypeUtil.GetType(typeId, false);
        return t == null ? null : asset.GetAsset(t);
    }

    /// <summary>
    /// Builds "Full.Name,Assembly", cutting the assembly's full name at its first comma to drop
    /// version and key. Types from assemblies whose name starts with GameScripts keep the bare full
    /// name.
    /// </summary>
    static string GetTypeName(Type type)
    {
        string module = (type.Assembly.FullName ?? "").Trim();
        string full = type.FullName ?? type.Name;
        if (module.StartsWith("GameScripts", StringComparison.Ordinal)) return full;
        int comma = module.IndexOf(',');
        if (comma >= 0) module = module[..comma];
        return module.Length == 0 ? full : full + "," + module;
    }
}
