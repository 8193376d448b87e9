using System.Text.Json;

namespace Orix.Engine;

/// <summary>The JSON forms of engine-object references inside templates and data objects.</summary>
internal static class TemplateReferences
{
    /// <summary>{"$ref": "Child/Grandchild"} names a scene object of the same tree ("" is the root).</summary>
    public const string RefKey = "$ref";
    /// <summary>Beside "$ref": the component's type name on that object, and "$index" among several.</summary>
    public const string ComponentKey = "$component";
    public const string IndexKey = "$index";
    /// <summary>{"$asset": "name"} names an asset, found by name and the field's type.</summary>
    public const string AssetKey = "$asset";

    public static void WriteAsset(Utf8JsonWriter w, EngineObject target)
    {
        w.WriteStartObject();
        w.WriteString(AssetKey, target.name);
        w.WriteEndObject();
    }

    public static EngineObject? ResolveAsset(string name, Type fieldType, Func<string, Type, EngineObject?> resolve, out string? error)
    {
        error = null;
        var o = resolve(name, fieldType);
        if (o == null) { error = $"asset '{name}' ({fieldType.Name}) not found"; return null; }
        if (!fieldType.IsInstanceOfType(o)) { error = $"asset '{name}' is a {o.GetType().Name}, not a {fieldType.Name}"; return null; }
        return o;
    }
}
