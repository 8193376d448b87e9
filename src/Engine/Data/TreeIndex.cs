/*
 * Translates between engine objects and the JSON references that templates store. The constructor
 * walks the tree once and records a path for each saved object. Write looks its target up there
 * and falls back to an asset name, while Read resolves a path through Find or an asset through the
 * given resolver. Find walks the live tree but the recorded paths are a snapshot, so a tree whose
 * names or children have changed needs a new index before writing.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// Paths of the scene objects of one tree, and the template reference form over them:
/// a segment is the child's name, or "#index" where the name is not unique among its siblings.
/// </summary>
internal sealed class TreeIndex : IFieldReferences
{
    readonly SceneObject _root;
    readonly Dictionary<SceneObject, string> _paths = new(ReferenceEqualityComparer.Instance);
    readonly Func<string, Type, EngineObject?> _assets;

    public TreeIndex(SceneObject root, Func<string, Type, EngineObject?> assets)
    {
        _root = root;
        _assets = assets;
        Walk(root, "");
    }

    void Walk(SceneObject o, string path)
    {
        _paths[o] = path;
        var kids = SavedChildren(o);
        for (int i = 0; i < kids.Count; i++)
        {
            // The root's path is empty, so its children start without a slash: "Panel", then
            // "Panel/Icon".
            string seg = Segment(kids, i);
            Walk(kids[i], path.Length == 0 ? seg : path + "/" + seg);
        }
    }

    /// <summary>Children that templates keep (not marked "not saved"), in sibling order.</summary>
    public static List<SceneObject> SavedChildren(SceneObject o)
    {
        var t = o.transform;
        var list = new List<SceneObject>(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if ((c.hideFlags & HideFlags.NotSaved) == 0) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Names that would be misread in a path give way to the position: empty ones, ones holding '/'
    /// and ones starting with '#'. Siblings "A", "B", "A" become "#0", "B", "#2". Positions count
    /// saved children alone, as Find does.
    /// </summary>
    static string Segment(List<SceneObject> siblings, int index)
    {
        string name = siblings[index].name;
        if (name.Length == 0 || name.Contains('/') || name.StartsWith('#')) return "#" + index;
        for (int k = 0; k < siblings.Count; k++)
            if (k != index && siblings[k].name == name) return "#" + index;
        return name;
    }

    public bool Contains(SceneObject o) => _paths.ContainsKey(o);

    public SceneObject? Find(string path)
    {
        var cur = _root;
        if (path.Length == 0) return cur;
        foreach (var seg in path.Split('/'))
        {
            var kids = SavedChildren(cur);
            SceneObject? next = null;
            // NumberStyles.None accepts digits alone, so "#2" is a position while "#-1" or "#x" is
            // looked up as a name. A position past the end makes Find return null.
            if (seg.StartsWith('#') && int.TryParse(seg.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i))
            {
                if (i < kids.Count) next = kids[i];
            }
            else
            {
                foreach (var k in kids)
                    if (k.name == seg) { next = k; break; }
            }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public void Write(Utf8JsonWriter w, EngineObject target)
    {
        SceneObject? owner = target as SceneObject ?? (target as Component)?.sceneObject;
        // Objects outside the tree, and those at or below a child marked not saved, have no path
        // and are written by asset name.
        if (owner == null || !_paths.TryGetValue(owner, out var path))
        {
            TemplateReferences.WriteAsset(w, target);
            return;
        }
        w.WriteStartObject();
        w.WriteString(TemplateReferences.RefKey, path);
        if (target is Component c)
        {
            w.WriteString(TemplateReferences.ComponentKey, EngineTypes.NameOf(c.GetType()));
            // Counts components of the exact class, since GetComponents may also return derived
            // ones. The first gets no "$index"; the third gets 2.
            int index = Array.IndexOf(owner.GetComponents(c.GetType()).Where(x => x.GetType() == c.GetType()).ToArray(), c);
            if (index > 0) w.WriteNumber(TemplateReferences.IndexKey, index);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Each null result comes with an error text. If both "$asset" and "$ref" are present, "$asset"
    /// wins.
    /// </summary>
    public EngineObject? Read(JsonElement e, Type fieldType, out string? error)
    {
        error = null;
        if (e.ValueKind != JsonValueKind.Object) { error = "expected a reference object or null"; return null; }
        if (e.TryGetProperty(TemplateReferences.AssetKey, out var an))
        {
            if (an.ValueKind != JsonValueKind.String) { error = "\"$asset\" must be a name"; return null; }
            return TemplateReferences.ResolveAsset(an.GetString()!, fieldType, _assets, out error);
        }
        if (!e.TryGetProperty(TemplateReferences.RefKey, out var rp) || rp.ValueKind != JsonValueKind.String)
        {
            error = "expected {\"$ref\": path} or {\"$asset\": name}";
            return null;
        }
        var obj = Find(rp.GetString()!);
        if (obj == null) { error = $"no object at path '{rp.GetString()}' in the tree"; return null; }
        EngineObject result = obj;
        if (e.TryGetProperty(TemplateReferences.ComponentKey, out var ct))
        {
            string typeName = ct.ValueKind == JsonValueKind.String ? ct.GetString()! : "";
            // A missing "$index" means 0, the counterpart of Write leaving it out for the first
            // component.
            int index = e.TryGetProperty(TemplateReferences.IndexKey, out var ix) && ix.TryGetInt32(out int n) ? n : 0;
            var matches = obj.GetComponents(typeof(Component)).Where(c => TypeNameMatches(c.GetType(), typeName)).ToArray();
            if (index < 0 || index >= matches.Length) { error = $"no component '{typeName}' #{index} at path '{rp.GetString()}'"; return null; }
            result = matches[index];
        }
        // Without "$component" the result is the scene object itself, so a field of a component
        // type fails here.
        if (!fieldType.IsInstanceOfType(result)) { error = $"'{rp.GetString()}' is a {result.GetType().Name}, not a {fieldType.Name}"; return null; }
        return result;
    }

    static bool TypeNameMatches(Type t, string name) => t.FullName == name || t.Name == name;
}
