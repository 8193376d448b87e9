using System.Globalization;

namespace Orix.Engine;

/// <summary>Shared text and hash rules of the value types, so every type prints and hashes alike.</summary>
internal static class ValueText
{
    public const string DefaultFormat = "F2";

    public static string F(float v, string? format) =>
        v.ToString(string.IsNullOrEmpty(format) ? DefaultFormat : format, CultureInfo.InvariantCulture);

    public static string Tuple(string? format, params float[] values) =>
        "(" + string.Join(", ", values.Select(v => F(v, format))) + ")";

    /// <summary>Hash consistent with float.Equals: 0 and -0 hash alike, as do all NaNs.</summary>
    public static int Hash(float v)
    {
        if (v == 0f) return 0;
        if (float.IsNaN(v)) return int.MinValue;
        return BitConverter.SingleToInt32Bits(v);
    }

    public static int Hash(float a, float b) => Hash(a) ^ (Hash(b) << 2);

    public static int Hash(float a, float b, float c) => Hash(a) ^ (Hash(b) << 2) ^ (Hash(c) >> 2);

    public static int Hash(float a, float b, float c, float d) =>
        Hash(a) ^ (Hash(b) << 2) ^ (Hash(c) >> 2) ^ (Hash(d) >> 1);

    public static IndexOutOfRangeException BadIndex(string type) => new($"Invalid {type} index!");
}
