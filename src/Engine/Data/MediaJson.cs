/*
 * Reads and writes JSON for stored media on top of System.Text.Json. When reading, a caller gets a
 * document from ParseObject and takes properties from its root; the lookups go through Has for
 * presence, then through a value reader that is handed the property's path, so a refusal can say
 * where it happened. When writing, Write opens the root object, runs a callback that emits the
 * properties and returns the finished bytes. Each value writer emits its elements in the order the
 * matching reader takes them, so the two must change together.
 */
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// The property names and value shapes of the stored media forms, read by the decoders and
/// written by <see cref="MediaPayloads"/>, so the two can't drift apart. Vectors, colours and
/// rectangles are arrays of numbers; a value of the wrong shape is refused with
/// <see cref="InvalidDataException"/> naming the property.
/// </summary>
internal static class MediaJson
{
    public const string Name = "name";
    public const string Shader = "shader";
    public const string MainTexture = "mainTexture";
    public const string Color = "color";
    public const string RenderQueue = "renderQueue";
    public const string Floats = "floats";
    public const string Colors = "colors";
    public const string Vectors = "vectors";
    public const string Textures = "textures";
    public const string Texture = "texture";
    public const string Rect = "rect";
    public const string Pivot = "pivot";
    public const string Border = "border";
    public const string PixelsPerUnit = "pixelsPerUnit";
    public const string Sprites = "sprites";
    public const string Vertices = "vertices";
    public const string Uv = "uv";
    public const string Normals = "normals";
    public const string Colors32 = "colors32";
    public const string Triangles = "triangles";

    public const float DefaultPixelsPerUnit = 100f;
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>The payload's root object; bad JSON or another root is refused.</summary>
    public static JsonDocument ParseObject(byte[] bytes)
    {
        // The caller owns the returned document and must dispose it, and elements taken from it
        // are usable only until then. The document reads from the given array rather than a copy,
        // so the bytes must stay unchanged while it lives.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, JsonLimits.Options); }
        catch (JsonException e) { throw Bad($"bad JSON: {e.Message}"); }
        // Taken before the document is disposed below, since the root can't be read afterwards and
        // the message needs it.
        var kind = doc.RootElement.ValueKind;
        if (kind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw Bad($"the payload must be a JSON object, not {kind}");
        }
        return doc;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Bad(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    public static InvalidDataException Bad(string message) => new(message);

    /// <summary>
    /// An explicit null counts as absent, so {"pivot": null} takes the fallback just as {} does.
    /// The element must already be known to be an object, because TryGetProperty throws
    /// InvalidOperationException on other kinds.
    /// </summary>
    public static bool Has(JsonElement o, string prop, out JsonElement value) =>
        o.TryGetProperty(prop, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The path is put straight in front of the property name, so it must bring its own separator:
    /// "sprites[2]." with "rect" is reported as 'sprites[2].rect'.
    /// </summary>
    public static string RequiredString(JsonElement o, string prop, string path = "")
    {
        if (!Has(o, prop, out var v)) throw Bad($"'{path}{prop}' is missing");
        return StringValue(v, path + prop);
    }

    public static string? OptionalString(JsonElement o, string prop, string path = "") =>
        Has(o, prop, out var v) ? StringValue(v, path + prop) : null;

    /// <summary>
    /// Refusing "" here means OptionalString gives either null or real text, and callers need no
    /// second check for emptiness.
    /// </summary>
    public static string StringValue(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s)
            throw Bad($"'{what}' must be a non-empty string");
        return s;
    }

    public static float Float(JsonElement o, string prop, float fallback, string path = "") =>
        Has(o, prop, out var v) ? Number(v, path + prop) : fallback;

    public static int? OptionalInt(JsonElement o, string prop)
    {
        if (!Has(o, prop, out var v)) return null;
        // TryGetInt32 fails on a fraction such as 2.5 and on values beyond 32 bits such as
        // 3000000000, so neither is rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Bad($"'{prop}' must be a whole number");
        return n;
    }

    public static float Number(JsonElement v, string what)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A literal
        // too large for a float, such as 1e39, can parse as infinity, which the last test refuses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Bad($"'{what}' must be a finite number");
        return f;
    }

    /// <summary>Exactly <paramref name="count"/> numbers in an array.</summary>
    static float[] Numbers(JsonElement v, int count, string what)
    {
        // The exact length check lets the callers index the result without checking it again.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Bad($"'{what}' must be an array of {count} numbers");
        var f = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray()) { f[i] = Number(x, $"{what}[{i}]"); i++; }
        return f;
    }

    public static Vector2 Vec2(JsonElement v, string what) { var f = Numbers(v, 2, what); return new(f[0], f[1]); }

    public static Vector3 Vec3(JsonElement v, string what) { var f = Numbers(v, 3, what); return new(f[0], f[1], f[2]); }

    public static Vector4 Vec4(JsonElement v, string what) { var f = Numbers(v, 4, what); return new(f[0], f[1], f[2], f[3]); }

    public static Color ColorValue(JsonElement v, string what) { var f = Numbers(v, 4, what); return new(f[0], f[1], f[2], f[3]); }

    public static Rect RectValue(JsonElement v, string what) { var f = Numbers(v, 4, what); return new(f[0], f[1], f[2], f[3]); }

    public static Color32 Color32Value(JsonElement v, string what)
    {
        var f = Numbers(v, 4, what);
        var b = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            // The values arrive as floats, so range and wholeness are checked before the cast,
            // which would drop a fraction silently: 255 passes, while 256, -1 and 127.5 are
            // refused.
            if (f[i] is < 0 or > 255 || f[i] != MathF.Floor(f[i])) throw Bad($"'{what}' must hold whole numbers 0..255");
            b[i] = (byte)f[i];
        }
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    /// <summary>
    /// The fallback is returned as given, without going through the reader, so its value isn't
    /// checked.
    /// </summary>
    public static T Optional<T>(JsonElement o, string prop, T fallback, Func<JsonElement, string, T> read, string path = "") =>
        Has(o, prop, out var v) ? read(v, path + prop) : fallback;

    /// <summary>An array property read item by item; none when absent.</summary>
    public static T[]? Items<T>(JsonElement o, string prop, Func<JsonElement, string, T> read)
    {
        // Absent or null gives null, while [] gives an empty array, so a caller can tell the two
        // apart.
        if (!Has(o, prop, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Bad($"'{prop}' must be an array");
        var items = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray()) { items[i] = read(x, $"{prop}[{i}]"); i++; }
        return items;
    }

    /// <summary>An object property whose members are name → value; empty when absent.</summary>
    public static IEnumerable<(string key, T value)> Members<T>(JsonElement o, string prop, Func<JsonElement, string, T> read)
    {
        // As an iterator this runs only while being enumerated: a wrong shape throws at the first
        // step, a bad value when its turn comes, and the document must stay open until the loop
        // ends.
        if (!Has(o, prop, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Object) throw Bad($"'{prop}' must be an object of property name to value");
        foreach (var m in v.EnumerateObject()) yield return (m.Name, read(m.Value, $"{prop}.{m.Name}"));
    }

    // ---- writing ---------------------------------------------------------------------------

    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var ms = new MemoryStream();
        // The writer buffers its output and passes it to the stream when disposed, so the bytes
        // are taken only after this block.
        using (var w = new Utf8JsonWriter(ms))
        {
            // The root braces are written here, so the callback must emit only properties and
            // close whatever it opens.
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static void Number(Utf8JsonWriter w, float f)
    {
        // Readers refuse non-finite numbers, so storing one would give a payload that can't be
        // loaded. It fails here as an argument error instead.
        if (!float.IsFinite(f)) throw new ArgumentException($"{f} cannot be stored: numbers must be finite.");
        w.WriteNumberValue(f);
    }

    public static void Numbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float f in values) Number(w, f);
        w.WriteEndArray();
    }

    public static void Array<T>(Utf8JsonWriter w, string prop, IReadOnlyList<T>? items, Action<Utf8JsonWriter, T> write)
    {
        // An empty list leaves the property out altogether, so Items reads it back as null, not as
        // an empty array.
        if (items is null || items.Count == 0) return;
        w.WritePropertyName(prop);
        w.WriteStartArray();
        foreach (var x in items) write(w, x);
        w.WriteEndArray();
    }

    public static void Vec2(Utf8JsonWriter w, Vector2 v) => Numbers(w, v.x, v.y);
    public static void Vec3(Utf8JsonWriter w, Vector3 v) => Numbers(w, v.x, v.y, v.z);
    public static void Vec4(Utf8JsonWriter w, Vector4 v) => Numbers(w, v.x, v.y, v.z, v.w);
    public static void ColorValue(Utf8JsonWriter w, Color c) => Numbers(w, c.r, c.g, c.b, c.a);
    public static void RectValue(Utf8JsonWriter w, Rect r) => Numbers(w, r.x, r.y, r.width, r.height);
    /// <summary>
    /// The bytes widen to floats and come out as whole numbers, 255 as 255, which is what the
    /// reader's 0..255 check accepts.
    /// </summary>
    public static void Color32Value(Utf8JsonWriter w, Color32 c) => Numbers(w, c.r, c.g, c.b, c.a);
}
