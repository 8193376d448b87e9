namespace Orix.Engine.Canvas.Tests;

// The headless font: narrow characters advance half the size, lines are 1.2 x size apart,
// the ascent is 0.8 x size, a glyph box starts 0.05 x size in and is 0.7 x size high.
public class TextLayoutTests
{
    static Text MakeText(CanvasFixture f, string s, Vector2 size, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = CanvasFixture.Add<Text>(f.canvas, "Text", Vector2.zero, size);
        t.font = new Font("Test");
        t.fontSize = 20;
        t.alignment = anchor;
        t.text = s;
        return t;
    }

    /// <summary>Left edge and bottom of each glyph quad.</summary>
    static List<(float x, float y)> Glyphs(IReadOnlyList<UIVertex> v) =>
        Enumerable.Range(0, v.Count / 4).Select(i => (v[i * 4].position.x, v[i * 4].position.y)).ToList();

    [Theory]
    // rect 200x100 about the centre: x -100..100, y -50..50; "ab" is 20 wide, one line 24 high.
    [InlineData(TextAnchor.UpperLeft, -99f, 34f)]
    [InlineData(TextAnchor.UpperCenter, -9f, 34f)]
    [InlineData(TextAnchor.UpperRight, 81f, 34f)]
    [InlineData(TextAnchor.MiddleLeft, -99f, -4f)]
    [InlineData(TextAnchor.LowerRight, 81f, -42f)]
    public void Alignment_places_the_line_in_the_rect(TextAnchor anchor, float firstX, float baseline)
    {
        var f = new CanvasFixture();
        var g = Glyphs(CanvasFixture.Build(MakeText(f, "ab", new Vector2(200, 100), anchor)));
        Assert.Equal(2, g.Count);
        Assert.Equal(firstX, g[0].x, 3);
        Assert.Equal(firstX + 10f, g[1].x, 3);
        Assert.Equal(baseline, g[0].y, 3);
    }

    [Theory]
    [InlineData("aaa bbb ccc", 65f, HorizontalWrapMode.Wrap, 3)]      // each word is 30 wide, two with the space 70
    [InlineData("aaa bbb ccc", 80f, HorizontalWrapMode.Wrap, 2)]
    [InlineData("aaa bbb ccc", 75f, HorizontalWrapMode.Overflow, 1)]
    [InlineData("aaaaaaaaaa", 35f, HorizontalWrapMode.Wrap, 4)]      // a long word breaks where it must: 3+3+3+1
    [InlineData("one\ntwo", 500f, HorizontalWrapMode.Wrap, 2)]
    [InlineData("中文字符", 45f, HorizontalWrapMode.Wrap, 2)]            // wide characters (20 each) break anywhere
    public void Wrapping_breaks_lines(string s, float width, HorizontalWrapMode wrap, int lines)
    {
        var f = new CanvasFixture();
        var t = MakeText(f, s, new Vector2(width, 500));
        t.horizontalOverflow = wrap;
        CanvasFixture.Build(t);
        Assert.Equal(lines, t.lineCount);
        Assert.Equal(lines * 24f, t.preferredHeight, 3);
    }

    [Fact]
    public void Lines_below_the_rect_are_dropped_unless_overflow_is_allowed()
    {
        var f = new CanvasFixture();
        var t = MakeText(f, "a\nb\nc", new Vector2(100, 50));
        CanvasFixture.Build(t);
        Assert.Equal(2, t.lineCount);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        CanvasFixture.Build(t);
        Assert.Equal(3, t.lineCount);
    }

    [Fact]
    public void Colour_tags_colour_their_characters_and_do_not_show()
    {
        var f = new CanvasFixture();
        var t = MakeText(f, "a<color=#ff000080>b</color><color=blue>c</color>d", new Vector2(300, 50));
        t.color = new Color(0f, 1f, 0f, 1f);
        var v = CanvasFixture.Build(t);
        Assert.Equal(16, v.Count);
        var colours = Enumerable.Range(0, 4).Select(i => v[i * 4].color).ToArray();
        Assert.Equal(new Color32(0, 255, 0, 255), colours[0]);
        Assert.Equal(new Color32(255, 0, 0, 128), colours[1]);
        Assert.Equal(new Color32(0, 0, 255, 255), colours[2]);
        Assert.Equal(new Color32(0, 255, 0, 255), colours[3]);
        Assert.Equal(40f, t.preferredWidth, 3);
    }

    [Theory]
    [InlineData("<color=#12>x</color>", "<color=#12>x")]   // a bad colour shows as written; the stray close tag too
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]
    [InlineData("a < b", "a < b")]
    public void Markup_that_is_not_a_tag_shows_as_written(string source, string shown) =>
        Assert.Equal(shown.Replace("<color=#12>x", "<color=#12>x</color>"), RichText.Strip(source));

    [Fact]
    public void Text_without_markup_support_shows_tags()
    {
        var f = new CanvasFixture();
        var t = MakeText(f, "<b>x</b>", new Vector2(300, 50));
        t.supportRichText = false;
        Assert.Equal(80f, t.preferredWidth, 3);
    }
}
