/*
 * Builds the JSON bytes of media assets: each public method checks its main arguments, then gives
 * MediaJson.Write a callback that emits the properties. Some values are checked only while being
 * written, so an exception can also come from inside the callback, and then no bytes are returned.
 * Sprite and Atlas share SpriteFields, which keeps a single sprite and an atlas entry in the same
 * shape. Nothing is kept between calls.
 */
using System.Text.Json;
using static Orix.Engine.MediaJson;

namespace Orix.Engine;

/// <summary>
/// Writes the stored forms of materials, sprites, atlases and meshes, for bundles and packaged
/// resources. The decoders read exactly these (the forms are described on them); assets are
/// referred to by asset name.
/// </summary>
public static class MediaPayloads
{
    /// <summary>A material of the registered shader <paramref name="shader"/>; unset values are left out.</summary>
    public static byte[] Material(string shader, string? name = null, string? mainTexture = null, Color? color = null,
        int? renderQueue = null, IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, Color>? colors = null,
        IReadOnlyDictionary<string, Vector4>? vectors = null, IReadOnlyDictionary<string, string>? textures = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        return Write(w =>
        {
            w.WriteString(MediaJson.Shader, shader);
            OptionalString(w, Name, name);
            OptionalString(w, MainTexture, mainTexture);
            // Tests only for null, so a colour with all channels zero is still stored, as is a
            // render queue of 0 below. The constant is qualified because plain Color means the
            // type here.
            if (color is Color c) { w.WritePropertyName(MediaJson.Color); ColorValue(w, c); }
            if (renderQueue is int q) w.WriteNumber(RenderQueue, q);
            Map(w, Floats, floats, Number);
            Map(w, Colors, colors, ColorValue);
            Map(w, Vectors, vectors, Vec4);
            Map(w, Textures, textures, (w, t) =>
            {
                // Runs for each entry during writing; an empty name would be refused by
                // MediaJson's string reader.
                ArgumentException.ThrowIfNullOrEmpty(t, nameof(textures));
                w.WriteStringValue(t);
            });
        });
    }

    /// <summary>A sprite over <paramref name="region"/> of the texture named <paramref name="texture"/>.</summary>
    public static byte[] Sprite(string texture, SpriteRegion region)
    {
        ArgumentException.ThrowIfNullOrEmpty(texture);
        return Write(w =>
        {
            OptionalString(w, Name, region.name);
            w.WriteString(MediaJson.Texture, texture);
            SpriteFields(w, region);
        });
    }

    /// <summary>An atlas named <paramref name="name"/> of sprites cut from one texture; sprite names must differ.</summary>
    public static byte[] Atlas(string name, string texture, IEnumerable<SpriteRegion> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(texture);
        ArgumentNullException.ThrowIfNull(sprites);
        // The sequence is walked twice, once to check and once to write, so it is copied first; a
        // lazy one could otherwise yield different sprites the second time.
        var list = sprites.ToList();
        // Ordinal comparison makes "Tree" and "tree" two different names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in list)
        {
            if (string.IsNullOrEmpty(s.name)) throw new ArgumentException($"Atlas '{name}': every sprite needs a name.", nameof(sprites));
            if (!seen.Add(s.name)) throw new ArgumentException($"Atlas '{name}': sprite name '{s.name}' appears twice.", nameof(sprites));
        }
        return Write(w =>
        {
            w.WriteString(Name, name);
            w.WriteString(MediaJson.Texture, texture);
            w.WritePropertyName(Sprites);
            w.WriteStartArray();
            foreach (var s in list)
            {
                w.WriteStartObject();
                w.WriteString(Name, s.name);
                SpriteFields(w, s);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The vertices, texture coordinates, normals, colours and triangles of <paramref name="mesh"/>.</summary>
    public static byte[] Mesh(Mesh mesh)
    {
        if (mesh == null) throw new ArgumentNullException(nameof(mesh));
        return Write(w =>
        {
            OptionalString(w, Name, mesh.name);
            // Written by hand rather than through MediaJson.Array, so the property is present even
            // for a mesh without vertices, as []. The lists below are left out when empty.
            w.WritePropertyName(Vertices);
            w.WriteStartArray();
            foreach (var v in mesh.vertices) Vec3(w, v);
            w.WriteEndArray();
            MediaJson.Array(w, Uv, mesh.uv, Vec2);
            MediaJson.Array(w, Normals, mesh.normals, Vec3);
            MediaJson.Array(w, Colors32, mesh.colors32, Color32Value);
            MediaJson.Array(w, Triangles, mesh.triangles, (w, i) => w.WriteNumberValue(i));
        });
    }

    /// <summary>
    /// Expects an object to be open already: the root for a single sprite, the array entry for an
    /// atlas. The name is left to the caller, since only an atlas insists on one.
    /// </summary>
    static void SpriteFields(Utf8JsonWriter w, SpriteRegion s)
    {
        w.WritePropertyName(MediaJson.Rect);
        RectValue(w, s.rect);
        w.WritePropertyName(Pivot);
        Vec2(w, s.pivot);
        // A default border is left out, while pivot and pixels per unit are stored even when they
        // equal the defaults.
        if (s.border != default) { w.WritePropertyName(Border); Vec4(w, s.border); }
        w.WriteNumber(PixelsPerUnit, s.pixelsPerUnit);
    }

    static void OptionalString(Utf8JsonWriter w, string prop, string? value)
    {
        // Null and "" are both dropped, because the string readers refuse an empty value but
        // accept a missing one.
        if (!string.IsNullOrEmpty(value)) w.WriteString(prop, value);
    }

    /// <summary>
    /// Gives the object shape that MediaJson.Members reads: one float "a" of 0.5 under "floats"
    /// becomes "floats":{"a":0.5}. The callback must write exactly one value per key, or the JSON
    /// breaks.
    /// </summary>
    static void Map<T>(Utf8JsonWriter w, string prop, IReadOnlyDictionary<string, T>? values, Action<Utf8JsonWriter, T> write)
    {
        if (values is null || values.Count == 0) return;
        w.WritePropertyName(prop);
        w.WriteStartObject();
        foreach (var kv in values)
        {
            w.WritePropertyName(kv.Key);
            write(w, kv.Value);
        }
        w.WriteEndObject();
    }
}
