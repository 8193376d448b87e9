/*
 * Pairs a value with its VdoType and lets the pair exist only when the two agree. The constructor
 * asks Fits and throws on a mismatch, and neither property has a setter, so code that has read
 * Type can rely on the CLR type of Data. Arrays and containers are held by reference, so their
 * content can still change after the check.
 */
namespace Orix.Net;

/// <summary>A typed value: the kind plus the value. The value's CLR type must match the kind.</summary>
public sealed class VdoData
{
    public static readonly VdoData NullValue = new(VdoType.Null, null);

    public VdoType Type { get; }
    public object? Data { get; }

    public VdoData(VdoType type, object? data)
    {
        // The match is exact, without widening: an int 5 given as VdoType.Long throws, it has to
        // be 5L.
        if (!Fits(type, data))
            throw new ArgumentException($"a {type} value cannot hold {(data == null ? "null" : data.GetType().Name)}", nameof(data));
        Type = type;
        Data = data;
    }

    /// <summary>True when <paramref name="data"/> is what a value of <paramref name="type"/> carries.</summary>
    public static bool Fits(VdoType type, object? data) => type switch
    {
        VdoType.Null => data == null,
        VdoType.Bool => data is bool,
        VdoType.Byte => data is byte,
        VdoType.Short => data is short,
        VdoType.Int => data is int,
        VdoType.Long => data is long,
        VdoType.Float => data is float,
        VdoType.Double => data is double,
        VdoType.UtfString or VdoType.Text => data is string,
        VdoType.ByteArray => data is byte[],
        VdoType.BoolArray => data is bool[],
        VdoType.ShortArray => data is short[],
        VdoType.IntArray => data is int[],
        VdoType.LongArray => data is long[],
        VdoType.FloatArray => data is float[],
        VdoType.DoubleArray => data is double[],
        VdoType.UtfStringArray => data is string[] s && Array.IndexOf(s, null) < 0,
        VdoType.Array => data is IVdoArray,
        VdoType.Object => data is IVdoObject,
        _ => false,
    };

    /// <summary>
    /// Data is shown by its own ToString: a VdoArray gives its redacted dump, a byte[] only its
    /// type name.
    /// </summary>
    public override string ToString() => $"({Type}) {Data}";
}
