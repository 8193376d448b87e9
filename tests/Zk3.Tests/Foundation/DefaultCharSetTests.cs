/*
 * Checks which characters DefaultCharSet treats as displayable, through its count, a table of
 * samples and a sweep over the GB2312 hanzi. A text is reported as soon as it holds a character
 * outside the set, so the sweep can test one character at a time and collect the misses.
 */
using System.Text;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class DefaultCharSetTests
{
    [Fact]
    public void The_set_holds_exactly_7144_characters() => Assert.Equal(7144, DefaultCharSet.Count);

    /// <summary>
    /// Null and empty text hold nothing to report, while a space, tab or newline does count as
    /// invisible.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Abc123!~", false)]
    [InlineData("a b", true)]
    [InlineData("a\tb", true)]
    [InlineData("a\nb", true)]
    [InlineData("\u3001", false)]
    [InlineData("\u3000", true)]
    [InlineData("\u737E", true)]
    [InlineData("\u7C0B", true)]
    [InlineData("\u8FED", true)]
    [InlineData("\u9EFE", true)]
    [InlineData("\u7374", false)]
    [InlineData("\u9EFD\u5172", false)]
    [InlineData("\U0001F600", true)]
    [InlineData("中文，汉字。", false)]
    [InlineData("\u554A\u9F44", false)]
    [InlineData("\uFE31\uFE33\uFE44\uFE66\uFFE5", false)]
    [InlineData("\uFE32", true)]
    [InlineData("\u3220", true)]
    [InlineData("\u2170\u2179", false)]
    [InlineData("é", true)]
    [InlineData("\u3042", true)]
    [InlineData("\u03B1", true)]
    [InlineData("\u2500", true)]
    [InlineData("\u2014", true)]
    [InlineData("\u007F", true)]
    public void HasInvisibleChar_table(string? text, bool expected) => Assert.Equal(expected, DefaultCharSet.HasInvisibleChar(text));

    [Fact]
    public void Every_hanzi_of_the_national_levels_but_four_is_displayable()
    {
        // Code page 936 is not available in .NET until this provider is registered, so GetEncoding
        // must come second.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding(936);
        var hanzi = new List<char>();
        for (int row = 16; row <= 87; row++)
        {
            for (int col = 1; col <= 94; col++)
            {
                // Row 55 ends with five empty cells.
                if (row == 55 && col >= 90) continue;
                // Row and cell are each offset by 0xA0: row 16, cell 1 is B0 A1, which decodes to
                // U+554A. The total is 72 * 94 - 5 = 6763.
                hanzi.Add(gb.GetString(new[] { (byte)(0xA0 + row), (byte)(0xA0 + col) })[0]);
            }
        }
        Assert.Equal(6763, hanzi.Count);
        var invisible = hanzi.Where(c => DefaultCharSet.HasInvisibleChar(c.ToString())).ToArray();
        Assert.Equal(new[] { '\u737E', '\u7C0B', '\u8FED', '\u9EFE' }, invisible.OrderBy(c => c));
    }
}
