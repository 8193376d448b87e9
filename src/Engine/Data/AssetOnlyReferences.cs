/*
 * Handles references in a data object's fields by passing asset names to the decode context, where
 * a failed lookup adds the name to ctx.missing, the list Bundle consults to let the entry be tried
 * again.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>References from data objects: asset names only, there is no tree to point into.</summary>
internal sealed class AssetOnlyReferences(AssetDecodeContext ctx) : IFieldReferences
{
    public void Write(Utf8JsonWriter w, EngineObject target) => TemplateReferences.WriteAsset(w, target);

    public EngineObject? Read(JsonElement e, Type fieldType, out string? error)
    {
        error = null;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(TemplateReferences.AssetKey, out var n) && n.ValueKind == JsonValueKind.String)
            return TemplateReferences.ResolveAsset(n.GetString()!, fieldType, ctx.ResolveAsset, out error);
        error = $"expected {{\"{TemplateReferences.AssetKey}\": name}} or null";
        return null;
    }
}
