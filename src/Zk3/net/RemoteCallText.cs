using System.Globalization;

/// <summary>
/// Builds the text of a remote call, "(" + parameters + "," + version + ",@out);", from checked
/// pieces only: the function name must be an identifier (dots allowed between parts) and the
/// parameters a comma-separated list of literals (numbers, quoted texts with escapes) and names
/// (identifiers, dotted or not; true, false and nil among them). Anything else (brackets, ";",
/// line breaks, an open quote) could change what the call means on the server, so it is refused.
/// </summary>
public static class RemoteCallText
{
    public static bool IsFunctionName(string? func)
    {
        if (string.IsNullOrEmpty(func)) return false;
        bool partStart = true;
        foreach (char c in func)
        {
            if (c == '.')
            {
                if (partStart) return false;
                partStart = true;
                continue;
            }
            bool letter = c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_';
            if (!letter && !(char.IsAsciiDigit(c) && !partStart)) return false;
            partStart = false;
        }
        return !partStart;
    }

    /// <summary>True for empty text or a list of literals and names; <paramref name="error"/> names the first bad spot.</summary>
    public static bool IsParameterList(string? parameters, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(parameters)) return true;
        int i = 0, n = parameters.Length;
        while (true)
        {
            i = SkipSpace(parameters, i);
            int start = i;
            if (!ReadLiteral(parameters, ref i))
            {
                error = "not a literal or name at " + start.ToString(CultureInfo.InvariantCulture);
                return false;
            }
            i = SkipSpace(parameters, i);
            if (i == n) return true;
            if (parameters[i] != ',')
            {
                error = "expected ',' at " + i.ToString(CultureInfo.InvariantCulture);
                return false;
            }
            i++;
        }
    }

    /// <summary>The call text for <paramref name="parameters"/> at <paramref name="version"/>, without the outer brackets and ";".</summary>
    public static string Arguments(string? parameters, int version) =>
        (string.IsNullOrEmpty(parameters) ? "" : parameters + ",") + version.ToString(CultureInfo.InvariantCulture) + ",@out";

    static int SkipSpace(string s, int i)
    {
        while (i < s.Length && s[i] is ' ' or '\t') i++;
        return i;
    }

    static bool ReadLiteral(string s, ref int i)
    {
        if (i >= s.Length) return false;
        char c = s[i];
        if (c is '"' or '\'') return ReadQuoted(s, ref i, c);
        if (c is '-' or '+' or '.' || char.IsAsciiDigit(c)) return ReadNumber(s, ref i);
        return ReadName(s, ref i);
    }

    /// <summary>An identifier, or several joined by dots ("a", "player.id").</summary>
    static bool ReadName(string s, ref int i)
    {
        int j = i;
        while (j < s.Length && (char.IsAsciiLetterOrDigit(s[j]) || s[j] is '_' or '.')) j++;
        if (!IsFunctionName(s[i..j])) return false;
        i = j;
        return true;
    }

    static bool ReadQuoted(string s, ref int i, char quote)
    {
        for (int j = i + 1; j < s.Length; j++)
        {
            char c = s[j];
            if (c is '\n' or '\r') return false;
            if (c == '\\')
            {
                j++;
                if (j >= s.Length) return false;
                continue;
            }
            if (c == quote)
            {
                i = j + 1;
                return true;
            }
        }
        return false;
    }

    static bool ReadNumber(string s, ref int i)
    {
        int j = i;
        if (s[j] is '-' or '+') j++;
        int digits = 0;
        while (j < s.Length && char.IsAsciiDigit(s[j])) { j++; digits++; }
        if (j < s.Length && s[j] == '.')
        {
            j++;
            while (j < s.Length && char.IsAsciiDigit(s[j])) { j++; digits++; }
        }
        if (digits == 0) return false;
        if (j < s.Length && s[j] is 'e' or 'E')
        {
            int k = j + 1;
            if (k < s.Length && s[k] is '-' or '+') k++;
            int exp = 0;
            while (k < s.Length && char.IsAsciiDigit(s[k])) { k++; exp++; }
            if (exp == 0) return false;
            j = k;
        }
        if (j < s.Length && (char.IsAsciiLetter(s[j]) || s[j] == '_')) return false;
        i = j;
        return true;
    }
}
