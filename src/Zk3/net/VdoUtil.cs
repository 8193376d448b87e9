using System.Globalization;
using Durnel.Json;
using Orix.Net;

/// <summary>
/// JSON text to the server's object container and back. Kinds are inferred from the text:
/// whole numbers as 32-bit, then 64-bit integers, other numbers as doubles (so ids and prices
/// keep every digit), true and false as booleans, null as the null kind, the rest as text.
/// </summary>
public sealed class VdoUtil
{
    /// <summary>The container of a JSON text; a root that is not an object is put under "dat"; none for empty text, {}, [] and null.</summary>
    public static IVdoObject? JsonToVdoObject(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        var data = JsonToVdoData(new JsonObject(json, true));
        if (data.Type == VdoType.Null) return null;
        if (data.Data is IVdoObject obj) return obj;
        var root = new VdoObject();
        root.Put(Server.FN_DATA, data);
        return root;
    }

    /// <summary>Compact JSON of the container (escaped texts, true/false, invariant numbers); none for none.</summary>
    public static string? VdoObjectToJson(IVdoObject? obj) => obj?.ToJson();

    static VdoData JsonToVdoData(JsonObject? node)
    {
        if (node == null) return VdoData.NullValue;
        switch (node.type)
        {
            case JsonObject.Type.Array:
                return node.childCount == 0 ? VdoData.NullValue : ArrayData(node);
            case JsonObject.Type.Object:
                if (node.childCount == 0) return VdoData.NullValue;
                var obj = new VdoObject();
                for (int i = 0; i < node.childCount; i++)
                {
                    var child = node.GetChild(i);
                    if (child == null || string.IsNullOrEmpty(child.name)) continue;
                    obj.Put(child.name, JsonToVdoData(child));
                }
                return new VdoData(VdoType.Object, obj);
            case JsonObject.Type.String:
                return node.value == null ? VdoData.NullValue : new VdoData(VdoType.UtfString, node.value);
            case JsonObject.Type.Value:
                return node.value == null ? VdoData.NullValue : ScalarData(node.value);
            default:
                return VdoData.NullValue;
        }
    }

    static VdoData ScalarData(string text)
    {
        if (TryInt(text, out int i)) return new VdoData(VdoType.Int, i);
        if (TryLong(text, out long l)) return new VdoData(VdoType.Long, l);
        if (TryDouble(text, out double d)) return new VdoData(VdoType.Double, d);
        if (bool.TryParse(text, out bool b)) return new VdoData(VdoType.Bool, b);
        if (text == "null") return VdoData.NullValue;
        return new VdoData(VdoType.UtfString, text);
    }

    static VdoData ArrayData(JsonObject node)
    {
        var first = node.GetChild(0);
        var kind = first?.type ?? JsonObject.Type.UnKnown;
        bool uniform = kind is JsonObject.Type.String or JsonObject.Type.Value;
        for (int i = 1; uniform && i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child != null && child.type != kind) uniform = false;
        }
        if (uniform && kind == JsonObject.Type.String) return new VdoData(VdoType.UtfStringArray, Values(node));
        if (uniform)
        {
            var values = Values(node);
            // A null among the values can't sit in a typed array: the elements are kept one by one.
            if (Array.IndexOf(values, "null") < 0)
            {
                if (TryAll(values, TryInt, out int[] ints)) return new VdoData(VdoType.IntArray, ints);
                if (TryAll(values, TryLong, out long[] longs)) return new VdoData(VdoType.LongArray, longs);
                if (TryAll(values, TryDouble, out double[] doubles)) return new VdoData(VdoType.DoubleArray, doubles);
                if (TryAll(values, bool.TryParse, out bool[] bools)) return new VdoData(VdoType.BoolArray, bools);
                return new VdoData(VdoType.UtfStringArray, values);
            }
        }
        var arr = new VdoArray();
        for (int i = 0; i < node.childCount; i++) arr.Add(JsonToVdoData(node.GetChild(i)));
        return new VdoData(VdoType.Array, arr);
    }

    static string[] Values(JsonObject node)
    {
        var values = new string[node.childCount];
        for (int i = 0; i < values.Length; i++) values[i] = node.GetChild(i)?.value ?? "";
        return values;
    }

    delegate bool Parser<T>(string text, out T value);

    static bool TryAll<T>(string[] values, Parser<T> parse, out T[] result)
    {
        result = new T[values.Length];
        for (int i = 0; i < values.Length; i++)
            if (!parse(values[i], out result[i])) return false;
        return true;
    }

    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    // Only number-shaped text: the class library would also take "NaN" and "Infinity".
    static bool TryDouble(string text, out double value)
    {
        value = 0;
        var t = text.AsSpan().Trim();
        if (t.Length == 0) return false;
        int start = t[0] is '-' or '+' ? 1 : 0;
        if (start >= t.Length || !(char.IsAsciiDigit(t[start]) || t[start] == '.')) return false;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
