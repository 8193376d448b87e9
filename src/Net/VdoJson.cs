/*
 * Turns a container into JSON text by recursive descent. Write wraps the container and hands it to
 * WriteValue, which writes scalars itself, calls itself for the elements of lists and passes
 * objects to WriteObject, which calls back for the members. The StringBuilder, the depth and the
 * redact flag travel along as arguments, so no state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Orix.Net;

// JSON text of a container. Depth-limited so a container that holds itself fails
// with a clear error instead of overflowing the stack.
internal static class VdoJson
{
    /// <summary>
    /// The outermost container has depth 0, so values at depth 1000 are still written and one at
    /// 1001 throws. An object level takes two stack frames, which matters when raising this.
    /// </summary>
    public const int MaxDepth = 1000;

    // Login and session data travel in ordinary containers: dumps must not show them.
    private static readonly string[] s_secretWords = { "pass", "pwd", "token", "secret", "sign", "session", "ticket", "key", "auth" };

    public static string Write(object container, bool redact)
    {
        var sb = new StringBuilder(256);
        // Whatever is not an IVdoObject is wrapped as an array, so the VdoData constructor throws
        // here if it is not an IVdoArray either.
        WriteValue(sb, container is IVdoObject o ? new VdoData(VdoType.Object, o) : new VdoData(VdoType.Array, container), 0, redact);
        return sb.ToString();
    }

    public static bool IsSecretKey(string key)
    {
        // Looks for the word anywhere in the key, ignoring case: "AuthToken" matches, and so does
        // "monkey" because of "key".
        foreach (var w in s_secretWords)
            if (key.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static void WriteValue(StringBuilder sb, VdoData? d, int depth, bool redact)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"container nested deeper than {MaxDepth} levels (does it hold itself?)");
        // A missing wrapper and a value of kind Null both end up as null here, so the cases below
        // can count on d being set.
        switch (d?.Data)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case byte v: sb.Append(v.ToString(CultureInfo.InvariantCulture)); break;
            case short v: sb.Append(v.ToString(CultureInfo.InvariantCulture)); break;
            case int v: sb.Append(v.ToString(CultureInfo.InvariantCulture)); break;
            case long v: sb.Append(v.ToString(CultureInfo.InvariantCulture)); break;
            // JSON has no NaN or infinity.
            case float v: sb.Append(float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            // "R" keeps the exact value, and the invariant culture keeps the point: 1.5 written as
            // 1,5 would read as two JSON values.
            case double v: sb.Append(double.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case string s: AppendString(sb, s); break;
            // Depth is passed on unchanged because WriteObject adds the level for its members.
            case IVdoObject o: WriteObject(sb, o, depth, redact); break;
            case IVdoArray a:
                sb.Append('[');
                for (int i = 0; i < a.Size; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteValue(sb, a.GetWrappedElementAt(i), depth + 1, redact);
                }
                sb.Append(']');
                break;
            // Typed arrays become JSON lists, byte[] included: the bytes 1 and 2 give [1,2]. Each
            // item is wrapped again so that it takes the scalar cases above.
            case System.Array arr:
                sb.Append('[');
                for (int i = 0; i < arr.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    var item = arr.GetValue(i);
                    WriteValue(sb, item == null ? null : new VdoData(ScalarKind(item), item), depth + 1, redact);
                }
                sb.Append(']');
                break;
            default: AppendString(sb, d.Data.ToString() ?? ""); break;
        }
    }

    private static void WriteObject(StringBuilder sb, IVdoObject o, int depth, bool redact)
    {
        sb.Append('{');
        bool first = true;
        foreach (var key in o.GetKeys())
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            // The key stays visible but its whole value is replaced; a container under such a key
            // is not walked at all.
            if (redact && IsSecretKey(key)) sb.Append("\"***\"");
            else WriteValue(sb, o.GetData(key), depth + 1, redact);
        }
        sb.Append('}');
    }

    /// <summary>
    /// The kind must match the item's CLR type or the VdoData constructor throws. The fallback
    /// serves the items of a string[].
    /// </summary>
    private static VdoType ScalarKind(object v) => v switch
    {
        bool => VdoType.Bool,
        byte => VdoType.Byte,
        short => VdoType.Short,
        int => VdoType.Int,
        long => VdoType.Long,
        float => VdoType.Float,
        double => VdoType.Double,
        _ => VdoType.UtfString,
    };

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
