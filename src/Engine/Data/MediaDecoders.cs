using System.Text.Json;
using static Orix.Engine.MediaJson;

namespace Orix.Engine;

/// <summary>
/// Decoders of the media kinds. Each comment gives the stored form; <see cref="MediaPayloads"/>
/// writes exactly these. Vectors, colours and rectangles are arrays of numbers; assets are named by
/// asset name and looked up in the same container first, then through the template asset resolver.
/// A payload that does not fit throws <see cref="InvalidDataException"/>, which the decode entry
/// point logs with the container and the entry.
/// </summary>
internal static class MediaDecoders
{
    /// <summary>A PNG or JPEG image as a texture; none when the bytes are no image.</summary>
    public static Texture2D? Image(string name, byte[] bytes, bool nonReadable)
    {
        var t = new Texture2D(2, 2) { name = name };
        if (t.LoadImage(bytes, nonReadable)) return t;
        t.DestroyNow();
        return null;
    }

    /// <summary>A sound chosen by its first bytes: "OggS" is Ogg Vorbis, anything else must be a 16-bit PCM WAV.</summary>
    public static AudioClip Sound(string name, byte[] bytes) =>
        bytes.AsSpan().StartsWith("OggS"u8) ? AudioClip.FromOgg(name, bytes) : AudioClip.FromWav(name, bytes);

    public static EngineObject? DecodeSound(AssetDecodeContext ctx) => Sound(AssetDecoders.LastSegment(ctx.name), ctx.bytes);

    /// <summary>
    /// {"shader": "Unlit/Transparent Colored", "name": "button", "mainTexture": "ui_atlas",
    ///  "color": [r, g, b, a], "renderQueue": 3000, "floats": {"_Cutoff": 0.5},
    ///  "colors": {"_TintColor": [r, g, b, a]}, "vectors": {"_ClipRect": [x, y, z, w]},
    ///  "textures": {"_AlphaTex": "ui_alpha"}} — only "shader" is required; it must be registered.
    /// </summary>
    public static EngineObject? DecodeMaterial(AssetDecodeContext ctx)
    {
        using var doc = ParseObject(ctx.bytes);
        var root = doc.RootElement;
        string shaderName = RequiredString(root, MediaJson.Shader);
        var shader = Shader.Find(shaderName);
        if (shader == null) throw Bad($"unknown shader '{shaderName}'");
        var m = new Material(shader) { name = OptionalString(root, Name) ?? AssetDecoders.LastSegment(ctx.name) };
        if (OptionalString(root, MainTexture) is { } main) m.mainTexture = Find<Texture>(ctx, main, MainTexture);
        if (Has(root, MediaJson.Color, out var c)) m.color = ColorValue(c, MediaJson.Color);
        if (OptionalInt(root, RenderQueue) is int queue) m.renderQueue = queue;
        foreach (var (key, f) in Members(root, Floats, Number)) m.SetFloat(key, f);
        foreach (var (key, col) in Members(root, Colors, ColorValue)) m.SetColor(key, col);
        foreach (var (key, v) in Members(root, Vectors, Vec4)) m.SetVector(key, v);
        foreach (var (key, tex) in Members(root, Textures, StringValue)) m.SetTexture(key, Find<Texture>(ctx, tex, $"{Textures}.{key}"));
        return m;
    }

    /// <summary>
    /// {"name": "quad", "vertices": [[x, y, z], ...], "uv": [[u, v], ...], "normals": [[x, y, z], ...],
    ///  "colors32": [[r, g, b, a], ...] (0..255) or "colors": [[r, g, b, a], ...] (0..1),
    ///  "triangles": [i0, i1, i2, ...]} — "vertices" is required; every channel given has one item
    ///  per vertex, and every index names a vertex.
    /// </summary>
    public static EngineObject? DecodeMesh(AssetDecodeContext ctx)
    {
        using var doc = ParseObject(ctx.bytes);
        var root = doc.RootElement;
        var vertices = Items(root, Vertices, Vec3) ?? throw Bad($"'{Vertices}' is missing");
        var uv = Items(root, Uv, Vec2);
        var normals = Items(root, Normals, Vec3);
        var colors32 = Items(root, Colors32, Color32Value);
        var colors = Items(root, Colors, ColorValue);
        if (colors32 is not null && colors is not null) throw Bad($"give '{Colors32}' or '{Colors}', not both");
        var triangles = Items(root, Triangles, (v, what) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad($"'{what}' must be a whole number"))
            ?? System.Array.Empty<int>();

        CheckChannel(Uv, uv, vertices.Length);
        CheckChannel(Normals, normals, vertices.Length);
        CheckChannel(Colors32, colors32, vertices.Length);
        CheckChannel(Colors, colors, vertices.Length);
        if (triangles.Length % 3 != 0) throw Bad($"'{Triangles}' holds {triangles.Length} indices, not whole triangles");
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw Bad($"'{Triangles}[{i}]' is {triangles[i]}, outside {vertices.Length} vertices");

        var mesh = new Mesh { name = OptionalString(root, Name) ?? AssetDecoders.LastSegment(ctx.name) };
        mesh.vertices = vertices;
        if (uv is not null) mesh.uv = uv;
        if (normals is not null) mesh.normals = normals;
        if (colors32 is not null) mesh.colors32 = colors32;
        if (colors is not null) mesh.colors = colors;
        mesh.triangles = triangles;
        return mesh;
    }

    static void CheckChannel<T>(string prop, T[]? items, int vertexCount)
    {
        if (items is not null && items.Length != vertexCount)
            throw Bad($"'{prop}' has {items.Length} items for {vertexCount} vertices");
    }

    /// <summary>
    /// {"name": "ok_button", "texture": "ui_atlas", "rect": [x, y, width, height], "pivot": [0.5, 0.5],
    ///  "border": [left, bottom, right, top], "pixelsPerUnit": 100} — rect and border in texture
    ///  pixels with the origin at the bottom left; "texture" and "rect" are required.
    /// </summary>
    public static EngineObject? DecodeSprite(AssetDecodeContext ctx)
    {
        using var doc = ParseObject(ctx.bytes);
        var root = doc.RootElement;
        string textureName = RequiredString(root, MediaJson.Texture);
        return ReadSprite(root, Find<Texture2D>(ctx, textureName, MediaJson.Texture), AssetDecoders.LastSegment(ctx.name), "");
    }

    /// <summary>
    /// {"name": "ui", "texture": "ui_atlas", "sprites": [{"name": "ok_button", "rect": [...], ...}, ...]}
    /// — each sprite in the sprite form without "texture" (all share the atlas's); every sprite needs
    /// a name and names differ.
    /// </summary>
    public static EngineObject? DecodeAtlas(AssetDecodeContext ctx)
    {
        using var doc = ParseObject(ctx.bytes);
        var root = doc.RootElement;
        string textureName = RequiredString(root, MediaJson.Texture);
        if (!Has(root, Sprites, out var list) || list.ValueKind != JsonValueKind.Array) throw Bad($"'{Sprites}' must be an array");
        var texture = Find<Texture2D>(ctx, textureName, MediaJson.Texture);

        var sprites = new List<Sprite>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string at = $"{Sprites}[{i++}].";
            if (item.ValueKind != JsonValueKind.Object) throw Bad($"'{at[..^1]}' must be an object");
            if (OptionalString(item, MediaJson.Texture, at) is { } other && other != textureName)
                throw Bad($"'{at}{MediaJson.Texture}' is '{other}'; an atlas's sprites all use '{textureName}'");
            string name = RequiredString(item, Name, at);
            if (!names.Add(name)) throw Bad($"sprite name '{name}' appears twice");
            sprites.Add(ReadSprite(item, texture, name, at));
        }
        var atlas = new SpriteAtlas { name = OptionalString(root, Name) ?? AssetDecoders.LastSegment(ctx.name) };
        foreach (var s in sprites)
        {
            s.MarkLoaded();
            atlas.Add(s);
        }
        return atlas;
    }

    static Sprite ReadSprite(JsonElement o, Texture2D texture, string fallbackName, string path)
    {
        if (!Has(o, MediaJson.Rect, out var r)) throw Bad($"'{path}{MediaJson.Rect}' is missing");
        var rect = RectValue(r, path + MediaJson.Rect);
        var pivot = Optional(o, Pivot, DefaultPivot, Vec2, path);
        var border = Optional(o, Border, default(Vector4), Vec4, path);
        float ppu = Float(o, PixelsPerUnit, DefaultPixelsPerUnit, path);
        Sprite s;
        try { s = Sprite.Create(texture, rect, pivot, ppu, border); }
        catch (ArgumentException e) { throw Bad($"{(path.Length > 0 ? path[..^1] + ": " : "")}{e.Message}"); }
        s.name = OptionalString(o, Name, path) ?? fallbackName;
        return s;
    }

    static T Find<T>(AssetDecodeContext ctx, string assetName, string what) where T : EngineObject
    {
        var found = ctx.ResolveAsset(assetName, typeof(T)) as T;
        if (found == null) throw Bad($"'{what}' names {typeof(T).Name.ToLowerInvariant()} '{assetName}', which is not found");
        return found;
    }
}
