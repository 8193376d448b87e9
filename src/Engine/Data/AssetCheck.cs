using System.Text.Json;
using NVorbis;

namespace Orix.Engine;

/// <summary>
/// Decodes a payload as a game would load it, without making engine objects (so it may run on any
/// thread, with or without a window): what the content tool runs on every image, sound and template,
/// so a file the game could never load stops the pack instead of failing on a player's screen.
/// </summary>
public static class AssetCheck
{
    /// <summary>
    /// Everything that would stop the payload from loading, each naming the place inside it (a
    /// template's object, component and key); empty when it loads. Kinds without a check give none.
    /// </summary>
    public static List<string> Problems(string kind, byte[] bytes, string name)
    {
        var problems = new List<string>();
        try
        {
            switch (kind)
            {
                case AssetKind.Texture:
                    if (!ImageCodec.TryDecode(bytes, out _, out var why)) problems.Add(why);
                    break;
                case AssetKind.Sound:
                    Sound(bytes, name, problems);
                    break;
                case AssetKind.Template:
                    Template(bytes, name, problems);
                    break;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException or IOException)
        {
            problems.Add(e.Message);
        }
        return problems;
    }

    // A WAV is read whole at load; an OGG's samples only at its first play, so every packet is decoded here.
    static void Sound(byte[] bytes, string name, List<string> problems)
    {
        if (!bytes.AsSpan().StartsWith("OggS"u8))
        {
            WavReader.Read(name, bytes);
            return;
        }
        var clip = AudioClip.FromOgg(name, bytes);
        using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
        var buf = new float[4096 * reader.Channels];
        long read = 0;
        int n;
        while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0) read += n;
        long want = (long)clip.samples * clip.channels;
        if (read < want) problems.Add($"OGG '{name}': the stream ends after {read / clip.channels} of {clip.samples} samples (cut?)");
    }

    static void Template(byte[] bytes, string name, List<string> problems)
    {
        LoadComponentAssemblies();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, JsonLimits.Options); }
        catch (JsonException e)
        {
            problems.Add($"Template '{name}': bad JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            return;
        }
        using (doc)
        {
            var errors = new List<string>();
            var root = TemplateParser.Parse(doc.RootElement, errors);
            if (root != null && errors.Count == 0) Node(root, errors);
            foreach (var e in errors) problems.Add($"Template '{name}': {e}");
        }
    }

    static int s_loaded;

    // Component classes are found among the loaded assemblies; a tool run may not have touched those
    // of the widgets yet, so everything the program references is loaded first, once.
    static void LoadComponentAssemblies()
    {
        if (Interlocked.Exchange(ref s_loaded, 1) != 0) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<System.Reflection.Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Append(System.Reflection.Assembly.GetEntryAssembly()))
            if (a != null && !a.IsDynamic && a.GetName().Name is { } n && seen.Add(n)) open.Push(a);
        while (open.Count > 0)
        {
            foreach (var r in open.Pop().GetReferencedAssemblies())
            {
                if (r.Name is null || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || r.Name is "netstandard" or "mscorlib" || !seen.Add(r.Name)) continue;
                try { open.Push(System.Reflection.Assembly.Load(r)); }
                catch (Exception e) when (e is IOException or BadImageFormatException) { }
            }
        }
    }

    static void Node(TemplateNode node, List<string> errors)
    {
        if (node.transform is { } tv) TransformValues.Check(tv, node.rect, $"{node.path}.{(node.rect ? "rectTransform" : "transform")}", errors);
        foreach (var c in node.components)
        {
            if (c.fields is not { } fields) continue;
            var byName = FieldModel.SavedFieldsByName(c.type);
            foreach (var p in fields.EnumerateObject())
                // an unknown name is only a warning when the template is made
                if (byName.TryGetValue(p.Name, out var f))
                    FieldModel.TryRead(p.Value, f.FieldType, ShapeOnly.Instance, $"{c.path}.{p.Name}", errors, 0, out _);
        }
        foreach (var child in node.children) Node(child, errors);
    }

    // References are checked for their form; what they name exists only once the tree and the assets do.
    sealed class ShapeOnly : IFieldReferences
    {
        public static readonly ShapeOnly Instance = new();

        public void Write(Utf8JsonWriter w, EngineObject target) => w.WriteNullValue();

        public EngineObject? Read(JsonElement e, Type fieldType, out string? error)
        {
            error = null;
            if (e.ValueKind != JsonValueKind.Object) error = "expected a reference object or null";
            else if (e.TryGetProperty(TemplateReferences.AssetKey, out var an)) { if (an.ValueKind != JsonValueKind.String) error = "\"$asset\" must be a name"; }
            else if (!e.TryGetProperty(TemplateReferences.RefKey, out var rp) || rp.ValueKind != JsonValueKind.String)
                error = "expected {\"$ref\": path} or {\"$asset\": name}";
            return null;
        }
    }
}
