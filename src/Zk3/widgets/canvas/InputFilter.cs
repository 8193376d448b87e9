/// <summary>
/// The character filters the canvas and the toolkit input components share: the display-width and
/// byte limits, the ideograph block and white space. Each component counts bytes its own way.
/// </summary>
public static class InputFilter
{
    /// <summary>The character a validation callback returns to refuse one.</summary>
    public const char Refused = '\0';

    /// <summary>The ideograph block U+4E00..U+9FA5 only: punctuation, full-width letters and line breaks pass.</summary>
    public static bool IsChinese(char ch) => ch >= '\u4E00' && ch <= '\u9FA5';

    /// <summary>Display width of a text of <paramref name="length"/> characters and <paramref name="bytes"/> bytes: a wide character counts about 2.</summary>
    public static int Width(int length, int bytes) => length + (bytes - length - 1) / 2 + 1;

    /// <summary>
    /// Whether the limits or filters refuse <paramref name="ch"/> typed into <paramref name="text"/>;
    /// <paramref name="byteCount"/> gives the bytes of the text with the character, asked only under a limit.
    /// </summary>
    public static bool Refuses(string text, char ch, Func<string, char, int> byteCount, int widthLimit, int byteLimit, bool disableCN, bool trimSpace)
    {
        if (widthLimit > 0 || byteLimit > 0)
        {
            int b = byteCount(text, ch);
            if (byteLimit > 0 && b > byteLimit) return true;
            if (widthLimit > 0 && Width(text.Length, b) > widthLimit) return true;
        }
        if (disableCN && IsChinese(ch)) return true;
        return trimSpace && char.IsWhiteSpace(ch);
    }
}
