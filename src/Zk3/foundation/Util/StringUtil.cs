using System.Text;

namespace Durnel.Util;

/// <summary>Backslash escaping of names and texts, and the expansion of backslash-u sequences.</summary>
public static class StringUtil
{
    public static readonly char[] EscapeChars = { '\\', '"', '\'', '\n', '\r', '\t', '\v', '\a', '\b', '\f' };

    static char EscapeLetter(char c) => c switch
    {
        '\a' => 'a',
        '\b' => 'b',
        '\t' => 't',
        '\n' => 'n',
        '\v' => 'v',
        '\f' => 'f',
        '\r' => 'r',
        _ => c,
    };

    /// <summary>The control character behind an escape letter, or '\0' for a letter that is not one.</summary>
    static char ControlOf(char letter) => letter switch
    {
        'a' => '\a',
        'b' => '\b',
        'f' => '\f',
        'n' => '\n',
        'r' => '\r',
        't' => '\t',
        'v' => '\v',
        _ => '\0',
    };

    public static string? Escape(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        int found = str.IndexOfAny(EscapeChars);
        if (found < 0) return str;
        var sb = new StringBuilder(str.Length + str.Length / 2 + 1);
        int start = 0;
        while (found >= 0)
        {
            sb.Append(str, start, found - start).Append('\\').Append(EscapeLetter(str[found]));
            start = found + 1;
            found = str.IndexOfAny(EscapeChars, start);
        }
        return sb.Append(str, start, str.Length - start).ToString();
    }

    /// <summary>
    /// Restores what <see cref="Escape"/> wrote and expands backslash-u sequences. Everything happens in
    /// one pass, so an escaped backslash followed by "u" stays literal text.
    /// </summary>
    public static string? Unescape(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        int slash = str.IndexOf('\\');
        if (slash < 0 || slash == str.Length - 1) return str;

        StringBuilder? sb = null;
        int start = 0;
        while (slash >= 0 && slash < str.Length - 1)
        {
            char c = str[slash + 1];
            char replacement;
            int consumed = 2;
            if (c is '"' or '\'' or '\\') replacement = c;
            else if ((replacement = ControlOf(c)) != '\0') { }
            else if (c == 'u' && TryReadUnicode(str, slash, out replacement)) consumed = 6;
            else
            {
                // Unknown escapes stay as written; the search resumes after the letter.
                slash = str.IndexOf('\\', slash + 2);
                continue;
            }
            sb ??= new StringBuilder(str.Length);
            sb.Append(str, start, slash - start).Append(replacement);
            start = slash + consumed;
            slash = start < str.Length ? str.IndexOf('\\', start) : -1;
        }
        if (sb == null) return str;
        return sb.Append(str, start, str.Length - start).ToString();
    }

    /// <summary>
    /// The code unit of a complete backslash-u sequence at <paramref name="slash"/>; false when fewer than four
    /// characters follow or a backslash interrupts them. Malformed digits fail as in <see cref="ParseUnicode"/>.
    /// </summary>
    static bool TryReadUnicode(string str, int slash, out char unit)
    {
        unit = '\0';
        int digits = slash + 2;
        if (digits + 4 > str.Length || str.AsSpan(digits, 4).Contains('\\')) return false;
        unit = ReadUnit(str.AsSpan(digits, 4));
        return true;
    }

    /// <summary>Replaces every backslash-u and four hexadecimal characters by that code unit.</summary>
    public static string? ParseUnicode(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        var sb = new StringBuilder(str.Length);
        int pending = -1; // index of the backslash that opened the pending sequence
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            if (c == '\\')
            {
                if (pending >= 0) sb.Append(str, pending, i - pending);
                pending = i;
                continue;
            }
            if (pending < 0)
            {
                sb.Append(c);
                continue;
            }
            int length = i - pending;
            if (length == 1 && c != 'u')
            {
                sb.Append(str, pending, 2);
                pending = -1;
            }
            else if (length == 5)
            {
                sb.Append(ReadUnit(str.AsSpan(pending + 2, 4)));
                pending = -1;
            }
        }
        if (pending >= 0) sb.Append(str, pending, str.Length - pending);
        return sb.ToString();
    }

    static char ReadUnit(ReadOnlySpan<char> hex) => KConvert.ReadHex(hex, out int value) switch
    {
        KConvert.HexResult.Ok => (char)value,
        KConvert.HexResult.Negative => throw new ArgumentException($"negative number in unicode escape \\u{hex}"),
        _ => throw new FormatException($"bad unicode escape \\u{hex}"),
    };
}
