namespace Orix.Net;

// Lenient reads shared by both containers: a missing value or one of another kind
// gives the default instead of throwing, so a malformed answer can't crash a caller.
internal static class VdoValue
{
    public static bool AsBool(VdoData? d) => d?.Data is bool b && b;

    public static long? AsInteger(VdoData? d) => d?.Data switch
    {
        byte b => b,
        short s => s,
        int i => i,
        long l => l,
        _ => null,
    };

    public static byte AsByte(VdoData? d) => AsInteger(d) is long v && v is >= byte.MinValue and <= byte.MaxValue ? (byte)v : (byte)0;
    public static short AsShort(VdoData? d) => AsInteger(d) is long v && v is >= short.MinValue and <= short.MaxValue ? (short)v : (short)0;
    public static int AsInt(VdoData? d) => AsInteger(d) is long v && v is >= int.MinValue and <= int.MaxValue ? (int)v : 0;
    public static long AsLong(VdoData? d) => AsInteger(d) ?? 0;

    public static double AsDouble(VdoData? d) => d?.Data switch
    {
        float f => f,
        double x => x,
        _ => AsInteger(d) ?? 0,
    };

    public static float AsFloat(VdoData? d) => d?.Data is double x ? (float)x : (float)AsDouble(d);

    public static string? AsString(VdoData? d) => d?.Data as string;

    public static T? As<T>(VdoData? d) where T : class => d?.Data as T;

    public static VdoData Of(VdoType type, object? value) => value == null && type != VdoType.Null ? VdoData.NullValue : new VdoData(type, value);
}
