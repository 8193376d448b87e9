using System.Text;
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// A scene-object tree kept as data: names, layers, tags, active flags, transform values and
/// components with their saved fields. Instantiating builds live objects; it never throws on bad
/// content but logs a message naming the template and the place inside it, and gives none.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    /// <summary>
    /// Finds assets named by {"$asset": name} references (the asset system sets this); bundle
    /// entries first look in their own bundle.
    /// </summary>
    public static Func<string, Type, EngineObject?>? assetResolver;

    /// <summary>
    /// Told of every copy after its fields are set and before it activates (its components have
    /// not woken yet), so owners of a template can add what copies need.
    /// </summary>
    public static Action<ObjectTemplate, SceneObject>? instantiated;

    readonly JsonDocument _doc;
    internal readonly TemplateNode _root;
    readonly Func<string, Type, EngineObject?>? _localAssets;

    ObjectTemplate(string name, JsonDocument doc, TemplateNode root, Func<string, Type, EngineObject?>? localAssets)
    {
        this.name = name;
        _doc = doc;
        this._root = root;
        _localAssets = localAssets;
    }

    /// <summary>The template as JSON text (as stored or as captured).</summary>
    public string ToJson() => JsonSerializer.Serialize(_doc.RootElement, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Reads a template; none with <paramref name="error"/> naming the template and the place.</summary>
    public static ObjectTemplate? Parse(string json, string templateName, out string? error)
        => Parse(Encoding.UTF8.GetBytes(json ?? ""), templateName, null, out error);

    public static ObjectTemplate? Parse(string json, string templateName)
    {
        var t = Parse(json, templateName, out var error);
        if (t == null) EngineLog.LogError(error);
        return t;
    }

    internal static ObjectTemplate? Parse(byte[] json, string templateName, Func<string, Type, EngineObject?>? localAssets, out string? error)
    {
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonLimits.Options); }
        catch (JsonException e)
        {
            error = $"Template '{templateName}': bad JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}";
            return null;
        }
        var errors = new List<string>();
        var node = TemplateParser.Parse(doc.RootElement, errors);
        if (node is null || errors.Count > 0)
        {
            doc.Dispose();
            error = $"Template '{templateName}': {string.Join("; ", errors)}";
            return null;
        }
        return new ObjectTemplate(templateName, doc, node, localAssets);
    }

    /// <summary>Captures a live tree: references into it become paths, others asset names.</summary>
    public static ObjectTemplate FromSceneObject(SceneObject rootObject, string? templateName = null)
    {
        if (rootObject == null) throw new ArgumentNullException(nameof(rootObject));
        byte[] json = TemplateWriter.Write(rootObject);
        return Parse(json, templateName ?? rootObject.name, null, out var error)
            ?? throw new InvalidOperationException(error);   // our own output always reads back
    }

    /// <summary>Builds the tree under <paramref name="parent"/> (or at the top); its components wake as the tree activates.</summary>
    public static SceneObject? Instantiate(ObjectTemplate template, Transform? parent = null, string? name = null)
    {
        if (template == null) { EngineLog.LogError("Instantiate: the template is none."); return null; }
        return TemplateBuilder.Build(template, parent, name ?? template._root.name + CloneSuffix);
    }

    /// <summary>
    /// The same, for callers that report the failure themselves (a script's call raises it as its error):
    /// none with <paramref name="error"/> naming the template and the places, which is not logged.
    /// </summary>
    public static SceneObject? Instantiate(ObjectTemplate template, Transform? parent, string? name, out string? error)
    {
        if (template == null) { error = "Instantiate: the template is none."; return null; }
        return TemplateBuilder.Build(template, parent, name ?? template._root.name + CloneSuffix, false, out error);
    }

    internal EngineObject? ResolveAsset(string assetName, Type type)
    {
        var o = _localAssets is null ? null : _localAssets(assetName, type);
        if (o != null) return o;
        var r = assetResolver;
        return r is null ? null : r(assetName, type);
    }

    internal static EngineObject? Decode(AssetDecodeContext ctx)
    {
        var t = Parse(ctx.bytes, ctx.name, ctx.ResolveAsset, out var error);
        if (t == null) ctx.Fail(error ?? "bad template");
        else t.name = AssetDecoders.LastSegment(ctx.name);
        return t;
    }

    protected override void OnObjectDestroyed() => _doc.Dispose();
}
