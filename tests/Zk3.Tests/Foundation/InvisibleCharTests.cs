/*
 * Checks when HasInvisibleChar reports text that would not show: white space, NUL or a glyph the
 * font lacks. Font.backend is static, so the constructor swaps in a backend that lacks only '☃'
 * before each test and Dispose puts the earlier one back.
 */
using Durnel.Util;
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Foundation;

public sealed class InvisibleCharTests : IDisposable
{
    readonly IFontBackend _previous = Font.backend;

    public InvisibleCharTests() => Font.backend = new HeadlessFontBackend(c => c != '☃');

    [Theory]
    [InlineData("", 16, false)]
    [InlineData("Abc", 16, false)]
    [InlineData("A c", 16, true)]     // white space
    [InlineData("A\0c", 16, true)]    // NUL
    [InlineData("A☃", 16, true)]      // the font lacks the glyph
    [InlineData("你好", 16, false)]
    [InlineData("Abc", 17, false)]    // advance 8 against 17/8 = 2.125
    public void Font_decides_what_shows(string text, int size, bool expected)
    {
        var font = new Font("test");
        Assert.Equal(expected, SystemExtend.HasInvisibleChar(text, font, size));
    }

    [Theory]
    [InlineData("letters", false)]
    [InlineData("two words", true)]
    [InlineData("☃", false)]
    public void Without_a_font_only_spaces_and_nul_count(string text, bool expected)
    {
        // A destroyed font must act like a null one: the glyph check drops out, so '☃' passes
        // although the backend lacks it.
        var dead = new Font("gone");
        dead.DestroyNow();
        Assert.Equal(expected, SystemExtend.HasInvisibleChar(text, null, 2));
        Assert.Equal(expected, SystemExtend.HasInvisibleChar(text, dead, 2));
    }

    public void Dispose() => Font.backend = _previous;
}
