using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// Maps entry kinds to the code that turns a payload into an engine object. Text, data objects
/// and templates are decoded here; the media kinds are registered by <see cref="DecoderRegistration"/>.
/// Every decoded object is marked as loaded, so its id is positive.
/// </summary>
public static class AssetDecoders
{
    static readonly Dictionary<string, Func<AssetDecodeContext, EngineObject?>> s_decoders = new(StringComparer.Ordinal);

    static AssetDecoders()
    {
        s_decoders[AssetKind.Text] = DecodeText;
        s_decoders[AssetKind.Data] = DecodeData;
        s_decoders[AssetKind.Template] = ObjectTemplate.Decode;
    }

    public static void Register(string kind, Func<AssetDecodeContext, EngineObject?> decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(decoder);
        lock (s_decoders) s_decoders[kind] = decoder;
    }

    public static bool IsRegistered(string kind)
    {
        lock (s_decoders) return s_decoders.ContainsKey(kind);
    }

    /// <summary>Decodes one payload; none (with the reason logged) when the kind is unknown or the payload is refused.</summary>
    public static EngineObject? Decode(AssetDecodeContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        Func<AssetDecodeContext, EngineObject?>? decoder;
        lock (s_decoders) s_decoders.TryGetValue(ctx.kind, out decoder);
        if (decoder is null)
        {
            EngineLog.LogError($"{ctx.where}: no decoder for kind '{ctx.kind}'.");
            return null;
        }
        EngineObject? o;
        string? fault = null;
        try { o = decoder(ctx); }
        catch (Exception e) { o = null; fault = e.Message; }
        if (o == null)
        {
            // Wanting an asset the resolver may still load is not damage: its owner loads that one, asks again and says so if it fails.
            if (ctx.missing is { Count: > 0 } m && ObjectTemplate.assetResolver != null)
                EngineLog.Log($"{ctx.where}: {ctx.kind} waits for {string.Join(", ", m.Select(n => "'" + n + "'"))}, not loaded yet.");
            else if (fault != null)
                EngineLog.LogError($"{ctx.where}: cannot decode {ctx.kind}: {fault}");
            else
                EngineLog.LogError($"{ctx.where}: cannot decode {ctx.kind}: {ctx.error ?? "the decoder gave nothing"}.");
            return null;
        }
        if (o.name.Length == 0) o.name = ctx.name;
        o.MarkLoaded();
        return o;
    }

    static EngineObject? DecodeText(AssetDecodeContext ctx) => new TextAsset(ctx.bytes, LastSegment(ctx.name));

    /// <summary>Data payload: {"type": "class name", "fields": {...}}; the entry's type name wins over "type".</summary>
    static EngineObject? DecodeData(AssetDecodeContext ctx)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(ctx.bytes, JsonLimits.Options); }
        catch (JsonException e) { ctx.Fail($"bad JSON: {e.Message}"); return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { ctx.Fail("a data object must be a JSON object"); return null; }
            string typeName = ctx.typeName;
            if (typeName.Length == 0 && root.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String) typeName = tn.GetString()!;
            Type? type = EngineTypes.Find(typeName, typeof(DataObject));
            if (type is null && typeName.Length == 0 && ctx.requestedType != typeof(DataObject) && typeof(DataObject).IsAssignableFrom(ctx.requestedType) && !ctx.requestedType.IsAbstract)
                type = ctx.requestedType;
            if (type is null) { ctx.Fail($"unknown data object type '{typeName}'"); return null; }
            var obj = DataObject.Create(type);
            if (obj is null) { ctx.Fail($"cannot create data object {type.FullName}"); return null; }
            obj.name = LastSegment(ctx.name);
            if (root.TryGetProperty("fields", out var fields))
            {
                var errors = new List<string>();
                var warnings = new List<string>();
                FieldModel.ReadFields(fields, obj, new AssetOnlyReferences(ctx), "fields", errors, warnings);
                foreach (var w in warnings) EngineLog.LogWarning($"{ctx.where}: {w}.");
                if (errors.Count > 0) { ctx.Fail(string.Join("; ", errors)); return null; }
            }
            DataObject.Awaken(obj);
            return obj;
        }
    }

    internal static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
