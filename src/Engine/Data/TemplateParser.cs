/*
 * Turns a template's JSON into the TemplateNode and TemplateComponent objects that TemplateBuilder
 * builds from. Parse finds the root, Node recurses through the children, and Component resolves
 * class names through EngineTypes. Problems go into one shared error list and parsing carries on,
 * so a single run can report many of them. A returned tree can therefore be incomplete, and the
 * caller has to check the list as well as the result.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>Checks the shape of a template document and resolves its component classes.</summary>
internal static class TemplateParser
{
    /// <summary>
    /// Compared by exact case, so "Name" is reported as unknown. A new node key must be added here
    /// as well as read in Node.
    /// </summary>
    static readonly HashSet<string> s_nodeKeys = new(StringComparer.Ordinal)
        { "name", "layer", "tag", "active", "transform", "rectTransform", "components", "children" };

    /// <summary>
    /// The root is depth 0, so a node at depth 64 is accepted and one at 65 is refused, which
    /// bounds the recursion in Node.
    /// </summary>
    const int MaxTreeDepth = 64;

    public static TemplateNode? Parse(JsonElement doc, List<string> errors)
    {
        if (doc.ValueKind != JsonValueKind.Object || !doc.TryGetProperty("root", out var root))
        {
            errors.Add("expected an object with a \"root\" node");
            return null;
        }
        return Node(root, "root", errors, 0);
    }

    /// <summary>
    /// Gives null only for a node that is no object or sits too deep; a wrong value inside a node
    /// adds an error and leaves that field at its default.
    /// </summary>
    static TemplateNode? Node(JsonElement e, string path, List<string> errors, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add($"{path}: a node must be an object"); return null; }
        if (depth > MaxTreeDepth) { errors.Add($"{path}: nested deeper than {MaxTreeDepth} levels"); return null; }
        var n = new TemplateNode { path = path };
        foreach (var p in e.EnumerateObject())
            if (!s_nodeKeys.Contains(p.Name)) errors.Add($"{path}: unknown key '{p.Name}'");

        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) n.name = name.GetString()!;
            else errors.Add($"{path}: \"name\" must be a string");
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            if (layer.TryGetInt32(out int l) && l is >= 0 and <= 31) n.layer = l;
            else errors.Add($"{path}: \"layer\" must be 0..31");
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) n.tag = tag.GetString()!;
            else errors.Add($"{path}: \"tag\" must be a string");
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) n.active = active.GetBoolean();
            else errors.Add($"{path}: \"active\" must be true or false");
        }
        bool hasPlain = e.TryGetProperty("transform", out var tr);
        bool hasRect = e.TryGetProperty("rectTransform", out var rt);
        if (hasPlain && hasRect) errors.Add($"{path}: give \"transform\" or \"rectTransform\", not both");
        n.rect = hasRect;
        // The JSON is stored unread and applied later by TemplateBuilder through
        // TransformValues.Read. The JsonDocument behind it must stay undisposed until then, and
        // the same holds for a component's fields.
        if (hasRect) n.transform = rt;
        else if (hasPlain) n.transform = tr;

        string named = n.name.Length > 0 ? $"{path}" : path;
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) errors.Add($"{named}: \"components\" must be an array");
            else
            {
                int i = 0;
                foreach (var c in comps.EnumerateArray()) Component(c, $"{named}.components[{i++}]", n, errors);
            }
        }
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) errors.Add($"{named}: \"children\" must be an array");
            else
            {
                int i = 0;
                foreach (var k in kids.EnumerateArray())
                {
                    // The name is read ahead of the child's own parse so that messages can carry
                    // it. An unnamed third child of the root gets "root/#2"; i also advances past
                    // refused children, so the number stays the position in the array.
                    string childName = k.ValueKind == JsonValueKind.Object && k.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "";
                    var child = Node(k, $"{path}/{(childName.Length > 0 ? childName : "#" + i)}", errors, depth + 1);
                    if (child is not null) n.children.Add(child);
                    i++;
                }
            }
        }
        return n;
    }

    static void Component(JsonElement c, string path, TemplateNode n, List<string> errors)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{path}: a component needs a \"type\" name");
            return;
        }
        string typeName = tn.GetString()!;
        var type = EngineTypes.Find(typeName, typeof(Component));
        if (type is null) { errors.Add($"{path}: unknown component type '{typeName}'"); return; }
        // TemplateBuilder takes the transform from the scene object, or adds a RectTransform when
        // the node's rect flag is set, so the pose has its own key and its values are read by
        // TransformValues.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            errors.Add($"{path}: the transform is given by \"transform\" or \"rectTransform\", not as a component");
            return;
        }
        // Stays null when the key is absent, and TemplateBuilder then leaves the component's
        // enabled state alone.
        bool? enabled = null;
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) enabled = en.GetBoolean();
            else errors.Add($"{path}: \"enabled\" must be true or false");
        }
        JsonElement? fields = null;
        if (c.TryGetProperty("fields", out var f))
        {
            if (f.ValueKind == JsonValueKind.Object) fields = f;
            else errors.Add($"{path}: \"fields\" must be an object");
        }
        n.components.Add(new TemplateComponent { type = type, enabled = enabled, fields = fields, path = $"{n.path} ({type.Name})" });
    }
}
