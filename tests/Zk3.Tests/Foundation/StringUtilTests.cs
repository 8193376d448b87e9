using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class StringUtilTests
{
    /// <summary>
    /// Control characters with a short escape, both quotes and the backslash gain a backslash. NUL,
    /// U+0001, the slash and Chinese text pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain / text \0", "plain / text \0")]
    [InlineData("\a\b\t\n\v\f\r", "\\a\\b\\t\\n\\v\\f\\r")]
    [InlineData("say \"hi\" it's \\", "say \\\"hi\\\" it\\'s \\\\")]
    [InlineData("中文\u0001", "中文\u0001")]
    [InlineData("", "")]
    public void Escape_table(string input, string expected) => Assert.Equal(expected, StringUtil.Escape(input));

    /// <summary>
    /// Assert.Same demands the very same string object, so the no-change path must not build a
    /// copy.
    /// </summary>
    [Fact]
    public void Escape_returns_the_same_text_when_nothing_needs_escaping()
    {
        string text = "nothing to do";
        Assert.Same(text, StringUtil.Escape(text));
        Assert.Null(StringUtil.Escape(null));
    }

    [Theory]
    [InlineData("a\\/b", "a\\/b")]
    [InlineData("\\\\n", "\\n")]
    [InlineData("\\a\\b\\t\\n\\v\\f\\r", "\a\b\t\n\v\f\r")]
    [InlineData("\\\"\\'", "\"'")]
    [InlineData("end\\", "end\\")]
    [InlineData("\\q stays", "\\q stays")]
    [InlineData("\\u0041\\u4e2D", "A中")]
    [InlineData("\\u41", "\\u41")]
    [InlineData("\\u00\\n", "\\u00\n")]
    [InlineData("\\ud83d\\ude00", "\U0001F600")]
    public void Unescape_table(string input, string expected) => Assert.Equal(expected, StringUtil.Unescape(input));

    [Fact]
    public void Unescape_keeps_an_escaped_backslash_before_u_literal_even_next_to_a_real_sequence()
    {
        // The text \u0041 written literally, and elsewhere a real escape of B.
        Assert.Equal("\\u0041 B", StringUtil.Unescape("\\\\u0041 \\u0042"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("C:\\path\\to\\file")]
    [InlineData("quote \" apostrophe ' tab \t bell \a \\u0041 literal")]
    [InlineData("\\")]
    [InlineData("多字节 \n 行")]
    public void Unescape_restores_what_Escape_wrote(string text) => Assert.Equal(text, StringUtil.Unescape(StringUtil.Escape(text)));

    [Theory]
    [InlineData("\\u0041", "A")]
    [InlineData("x\\u41", "x\\u41")]
    [InlineData("\\u+041", "A")]
    [InlineData("\\\\u0041", "\\A")]
    [InlineData("\\x", "\\x")]
    [InlineData("a\\u00\\u0042", "a\\u00B")]
    public void ParseUnicode_table(string input, string expected) => Assert.Equal(expected, StringUtil.ParseUnicode(input));

    /// <summary>
    /// Four characters that are not hex raise an exception, while too few characters are left as
    /// text.
    /// </summary>
    [Fact]
    public void ParseUnicode_fails_on_bad_digits()
    {
        Assert.Throws<FormatException>(() => StringUtil.ParseUnicode("\\uZZZZ"));
        Assert.Throws<ArgumentException>(() => StringUtil.ParseUnicode("\\u-041"));
        Assert.Throws<FormatException>(() => StringUtil.Unescape("bad \\uZZZZ"));
    }

    /// <summary>
    /// Zero doubles as the failure answer. Eight digits fill the 32 bits, so FFFFFFFF reads as -1,
    /// while 100000000 needs a 33rd bit and gives 0. Leading zeros do not count towards that limit.
    /// </summary>
    [Theory]
    [InlineData("1a", 26)]
    [InlineData("1A", 26)]
    [InlineData("0x1A", 26)]
    [InlineData("0X1a", 26)]
    [InlineData("+1A", 26)]
    [InlineData("+0x1A", 26)]
    [InlineData("000000001A", 26)]
    [InlineData("FFFFFFFF", -1)]
    [InlineData("80000000", int.MinValue)]
    [InlineData("-1A", 0)]
    [InlineData("1A ", 0)]
    [InlineData(" 1A", 0)]
    [InlineData("0x", 0)]
    [InlineData("+", 0)]
    [InlineData("100000000", 0)]
    [InlineData("1G", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Base16ToInt32_table(string? text, int expected) => Assert.Equal(expected, KConvert.Base16ToInt32(text));
}
