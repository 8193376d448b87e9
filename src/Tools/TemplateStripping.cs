using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orix.Tools;

/// <summary>
/// Every asset sits in a bundle of its own, so an asset reference inside a template names another
/// bundle, which may not be there (yet) when the template is read. The content tool therefore takes
/// each {"$asset": name} out of a template's component fields and lists it for the template's
/// <see cref="AssetStripper"/>: the object (a path inside the tree and the component), the field
/// path, and the asset's packaged path. Copies put the references back at run time.
/// </summary>
public static class TemplateStripping
{
    const string StripperType = nameof(AssetStripper);

    /// <summary>The template with its asset references moved into a stripper on the root; unchanged when it has none.</summary>
    public static byte[] Strip(byte[] templateJson, string where, out int stripped)
    {
        stripped = 0;
        JsonNode? doc;
        try { doc = JsonNode.Parse(templateJson, documentOptions: new JsonDocumentOptions { MaxDepth = 128 }); }
        catch (JsonException e) { throw new InvalidDataException($"{where}: bad JSON: {e.Message}"); }
        if (doc is not JsonObject top || top["root"] is not JsonObject root) return templateJson;
        var records = new JsonArray();
        Node(root, "", records);
        stripped = records.Count;
        if (stripped == 0) return templateJson;
        var components = root["components"] as JsonArray;
        if (components == null) root["components"] = components = new JsonArray();
        components.Add(new JsonObject
        {
            ["type"] = StripperType,
            ["fields"] = new JsonObject { ["mRef"] = records },
        });
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
    }

    // The packaged path the catalogue gives a record without a folder of its own.
    static string InPath(string name)
    {
        string dir = AssetManager.InferInDir(name);
        return dir.Length == 0 || dir.EndsWith('/') ? dir + name : dir + "/" + name;
    }

    static void Node(JsonObject node, string path, JsonArray records)
    {
        if (node["components"] is JsonArray comps)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var c in comps)
            {
                if (c is not JsonObject comp || comp["type"]?.GetValueKind() != JsonValueKind.String) continue;
                string type = comp["type"]!.GetValue<string>();
                int index = seen.TryGetValue(type, out int n) ? n : 0;
                seen[type] = index + 1;
                // The stripper's own records and a holder's template are not references to restore.
                if (type is StripperType or nameof(AssetHolder) || comp["fields"] is not JsonObject fields) continue;
                var target = new JsonObject { ["$ref"] = path, ["$component"] = type };
                if (index > 0) target["$index"] = index;
                foreach (var (name, value) in fields.ToArray())
                    Value(value, name, v => fields[name] = v, target, records);
            }
        }
        if (node["children"] is JsonArray kids)
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is JsonObject child) Node(child, path.Length == 0 ? "#" + i : path + "/#" + i, records);
    }

    static void Value(JsonNode? value, string fieldPath, Action<JsonNode?> replace, JsonObject target, JsonArray records)
    {
        switch (value)
        {
            case JsonObject o when o["$asset"] is JsonValue v && v.GetValueKind() == JsonValueKind.String:
                string name = v.GetValue<string>();
                records.Add(new JsonObject
                {
                    ["target"] = target.DeepClone(),
                    ["fieldPath"] = fieldPath,
                    ["resPath"] = InPath(name),
                });
                replace(null);
                break;
            case JsonObject o when o["$ref"] == null:
                foreach (var (name2, inner) in o.ToArray())
                    Value(inner, fieldPath + "." + name2, x => o[name2] = x, target, records);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    int at = i;
                    Value(a[i], fieldPath + "." + i, x => a[at] = x, target, records);
                }
                break;
        }
    }
}
