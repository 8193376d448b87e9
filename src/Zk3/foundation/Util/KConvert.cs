/*
 * Parses hexadecimal text into a 32-bit integer without throwing on bad input. Base16ToInt32
 * screens out null and empty text and turns every outcome but Ok into 0, while ReadHex tells the
 * failures apart through HexResult.
 */
namespace Durnel.Util;

public static class KConvert
{
    internal enum HexResult { Ok, Malformed, Negative }

    /// <summary>
    /// Reads an optional "+", an optional "0x", then hexadecimal digits and nothing else, as the
    /// 32-bit pattern of an unsigned value; any failure gives 0.
    /// </summary>
    public static int Base16ToInt32(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        return ReadHex(text.AsSpan(), out int value) == HexResult.Ok ? value : 0;
    }

    /// <summary>
    /// The value stays 0 unless the result is Ok; a lone "+" or "0x" leaves no digits and is
    /// Malformed.
    /// </summary>
    internal static HexResult ReadHex(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int i = 0;
        if (text.Length > 0 && text[0] == '-') return HexResult.Negative;
        if (text.Length > 0 && text[0] == '+') i++;
        if (i + 1 < text.Length && text[i] == '0' && (text[i + 1] == 'x' || text[i + 1] == 'X')) i += 2;
        if (i >= text.Length) return HexResult.Malformed;
        ulong accumulated = 0;
        for (; i < text.Length; i++)
        {
            int digit = HexDigit(text[i]);
            if (digit < 0) return HexResult.Malformed;
            accumulated = (accumulated << 4) | (uint)digit;
            // Tested after each digit, so the accumulator never needs more than 36 bits:
            // "FFFFFFFF" passes and becomes -1, while "100000000" stops here.
            if (accumulated > uint.MaxValue) return HexResult.Malformed;
        }
        value = unchecked((int)(uint)accumulated);
        return HexResult.Ok;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
