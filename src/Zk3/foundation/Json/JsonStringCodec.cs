using System.Text;

namespace Durnel.Json;

/// <summary>Backslash escapes of JSON strings: lenient reading, standard writing.</summary>
internal static class JsonStringCodec
{
    // Control characters from bell (7) to carriage return (13) and their escape letters.
    private const string ControlLetters = "abtnvfr";

    /// <summary>
    /// Resolves the escapes in one pass: the quotes, backslash and slash, the control letters and
    /// backslash-u with four hex digits. Any other or malformed sequence is kept as written, so reading never fails.
    /// </summary>
    public static string Unescape(string str) => Unescape(str, 0, str.Length);

    public static string Unescape(string str, int start, int end)
    {
        int first = str.IndexOf('\\', start, end - start);
        if (first < 0)
            return str.Substring(start, end - start);
        var sb = new StringBuilder(end - start);
        sb.Append(str, start, first - start);
        for (int i = first; i < end; i++)
        {
            char c = str[i];
            if (c != '\\' || i + 1 == end)
            {
                sb.Append(c);
                continue;
            }
            char next = str[i + 1];
            int control = ControlLetters.IndexOf(next);
            if (next is '\\' or '"' or '\'' or '/')
                sb.Append(next);
            else if (control >= 0)
                sb.Append((char)('\a' + control));
            else if (next == 'u' && i + 6 <= end && TryHex4(str.AsSpan(i + 2, 4), out char unit))
            {
                sb.Append(unit);
                i += 4;
            }
            else
            {
                sb.Append(c).Append(next);
            }
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Appends str as the inside of a standard JSON string.</summary>
    public static void AppendJsonEscaped(StringBuilder sb, string str)
    {
        int copied = 0;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            if (c >= ' ' && c != '"' && c != '\\')
                continue;
            sb.Append(str, copied, i - copied);
            copied = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        sb.Append(str, copied, str.Length - copied);
    }

    private static bool TryHex4(ReadOnlySpan<char> digits, out char unit)
    {
        int value = 0;
        foreach (char d in digits)
        {
            int v = d switch
            {
                >= '0' and <= '9' => d - '0',
                >= 'a' and <= 'f' => d - 'a' + 10,
                >= 'A' and <= 'F' => d - 'A' + 10,
                _ => -1,
            };
            if (v < 0)
            {
                unit = '\0';
                return false;
            }
            value = value * 16 + v;
        }
        unit = (char)value;
        return true;
    }
}
