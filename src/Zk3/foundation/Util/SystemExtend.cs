using System.Globalization;
using System.Text;
using Durnel.Reflection;
using Orix.Engine;

namespace Durnel.Util;

/// <summary>Conversions and text operations shared by the framework and reachable from scripts.</summary>
public static class SystemExtend
{
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    const string JsonChars = "\"',|{}[]\\#:.?<>()*&";
    const int ReplacedJsonCharCount = 9; // the first nine: quotes, comma, bar, braces, brackets, backslash

    public static T Cast<T>(object? value) => Cast(value, default(T)!);

    /// <summary>The value converted to T with the invariant culture, or the fallback when it is null or does not convert.</summary>
    public static T Cast<T>(object? value, T fallback)
    {
        if (value == null) return fallback;
        if (value is T same) return same;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            var converted = Convert.ChangeType(value, target, s_invariant);
            return converted == null ? default! : (T)converted;
        }
        catch (Exception)
        {
            return fallback;
        }
    }

    /// <summary>Whether a callback may still be called: static, or bound to a target that is still present.</summary>
    public static bool IsAvailable(Delegate? callback)
    {
        if (callback == null) return false;
        if (ReflectionExtensions.GetDelegateMethod(callback).IsStatic) return true;
        return ObjectExtend.NotNull(callback.Target);
    }

    static readonly string[] s_cnDigits = { "零", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    static readonly string[] s_cnPlaces = { "", "十", "百", "千" };
    static readonly string[] s_cnGroups = { "", "万", "亿" };

    /// <summary>
    /// The number in Chinese numerals, read the usual way: one 零 for each run of zeros between two
    /// non-zero digits, also where the run crosses 万 or 亿 (105000 is 十万零五千), and none at the end.
    /// </summary>
    public static string ToCnString(int n)
    {
        if (n == 0) return "零";
        string digits = Math.Abs((long)n).ToString(s_invariant);
        var sb = new StringBuilder(32);
        bool zeros = false;
        for (int i = 0; i < digits.Length; i++)
        {
            int d = digits[i] - '0', power = digits.Length - 1 - i, place = power % 4, group = power / 4;
            if (d == 0) zeros = sb.Length > 0;
            else
            {
                if (zeros) sb.Append(s_cnDigits[0]);
                sb.Append(s_cnDigits[d]).Append(s_cnPlaces[place]);
                zeros = false;
            }
            // The unit of a group follows its last digit when any digit of the group is set.
            if (place == 0 && group > 0 && digits.AsSpan(Math.Max(0, i - 3), Math.Min(4, i + 1)).IndexOfAnyExcept('0') >= 0)
                sb.Append(s_cnGroups[group]);
        }
        if (sb.Length >= 2 && sb[0] == '一' && sb[1] == '十') sb.Remove(0, 1);
        if (n < 0) sb.Insert(0, "负");
        return sb.ToString();
    }

    public static string ToAbridge(int n) => Abridge(n, 1_000_000_001L);

    /// <summary>The 64-bit form switches to 亿 only above ten billion.</summary>
    public static string ToAbridge(long n) => Abridge(n, 10_000_000_001L);

    static string Abridge(long n, long yiFrom)
    {
        if (n >= yiFrom) return (n / 100_000_000).ToString(s_invariant) + "亿";
        if (n >= 1_000_001) return (n / 10_000).ToString(s_invariant) + "万";
        return n.ToString(s_invariant);
    }

    public static int ParseToInt(string? text) => ParseToInt(text, 0);

    public static int ParseToInt(string? text, int def) =>
        int.TryParse(text, NumberStyles.Integer, s_invariant, out int value) ? value : def;

    /// <summary>1 minus the edit distance over the longer length: 1 for equal texts, 0 when nothing matches.</summary>
    public static float LevenshteinDistancePercent(string? a, string? b)
    {
        int n = a?.Length ?? 0, m = b?.Length ?? 0;
        if (n == 0) return m == 0 ? 1f : 0f;
        if (m == 0) return 0f;
        // Two rows give the same distance as the full table without its n × m memory.
        var previous = new int[m + 1];
        var current = new int[m + 1];
        for (int j = 0; j <= m; j++) previous[j] = j;
        for (int i = 1; i <= n; i++)
        {
            current[0] = i;
            for (int j = 1; j <= m; j++)
            {
                int cost = a![i - 1] == b![j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return 1f - (float)previous[m] / Math.Max(n, m);
    }

    public static string? TrimBOM(string? text) =>
        !string.IsNullOrEmpty(text) && text[0] == '\uFEFF' ? text.Substring(1) : text;

    public static bool ContainsJsonChar(string text) => text.AsSpan().IndexOfAny(JsonChars) >= 0;

    public static string ReplaceJsonChar(string text)
    {
        var chars = text.ToCharArray();
        var replaced = JsonChars.AsSpan(0, ReplacedJsonCharCount);
        for (int i = 0; i < chars.Length; i++)
        {
            if (replaced.Contains(chars[i])) chars[i] = ' ';
        }
        return new string(chars);
    }

    /// <summary>The number of numbered placeholders: {} and {12} count, {a}, {0:N2} and {{0}} do not.</summary>
    public static int GetFormatParamCount(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int count = 0;
        bool open = false;
        foreach (char c in text)
        {
            if (open && c == '}')
            {
                count++;
                open = false;
            }
            else if (open)
            {
                open = char.IsDigit(c);
            }
            else
            {
                open = c == '{';
            }
        }
        return count;
    }

    public static string? GetSplitString(string? text, char separator, int position, string? def)
    {
        if (separator == '\0') return def;
        return SplitField(text, separator.ToString(), position, def);
    }

    public static string? GetSplitString(string? text, string? separator, int position, string? def)
    {
        if (string.IsNullOrEmpty(separator)) return def;
        return SplitField(text, separator, position, def);
    }

    static string? SplitField(string? text, string separator, int position, string? def)
    {
        if (string.IsNullOrEmpty(text) || position < 0) return def;
        int start = 0;
        for (int field = 0; field < position; field++)
        {
            int found = text.IndexOf(separator, start, StringComparison.Ordinal);
            if (found < 0) return def;
            start = found + separator.Length;
        }
        int end = text.IndexOf(separator, start, StringComparison.Ordinal);
        return end < 0 ? text.Substring(start) : text.Substring(start, end - start);
    }

    /// <summary>
    /// Replaces each {name} or {name:format} through the lookup; formats apply with the invariant culture,
    /// so a game's texts read the same on every machine.
    /// </summary>
    public static string? StrFormatReplace(string? text, Func<string, object?>? lookup)
    {
        if (lookup == null || string.IsNullOrEmpty(text)) return text;
        var sb = new StringBuilder(text.Length);
        int start = 0, open = -1, colon = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ':') colon = i;
            else if (c == '{') open = i;
            else if (c == '}' && open >= 0)
            {
                sb.Append(text, start, open - start);
                if (colon > open)
                {
                    object? value = lookup(text.Substring(open + 1, colon - open - 1));
                    string format = text.Substring(colon + 1, i - colon - 1);
                    sb.Append(value is IFormattable formattable ? formattable.ToString(format, s_invariant) : PlainText(value));
                }
                else
                {
                    sb.Append(PlainText(lookup(text.Substring(open + 1, i - open - 1))));
                }
                start = i + 1;
                open = -1;
            }
        }
        return sb.Append(text, start, text.Length - start).ToString();
    }

    static string PlainText(object? value) => Convert.ToString(value, s_invariant) ?? "";

    /// <summary>Backslashes become slashes, and leading and trailing slashes go.</summary>
    public static string? PathNorm(string? text) => text?.Replace('\\', '/').Trim('/');

    /// <summary>
    /// Whether the text holds a character the font cannot show at the size: NUL, white space, a
    /// character without a glyph, or one whose advance is under an eighth of the size. Without a
    /// live font only NUL and white space count.
    /// </summary>
    public static bool HasInvisibleChar(string? text, Font? font, int size)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool live = font != null;
        // Glyphs are baked on demand; ask for them first so "no glyph" means the font lacks it.
        if (live) font!.RequestCharactersInTexture(text, size);
        foreach (char ch in text)
        {
            if (ch == '\0' || char.IsWhiteSpace(ch)) return true;
            if (!live) continue;
            if (!font!.GetCharacterInfo(ch, out var info, size)) return true;
            if (size * 0.125f > info.advance) return true;
        }
        return false;
    }
}
