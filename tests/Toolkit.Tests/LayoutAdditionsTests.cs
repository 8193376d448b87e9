/*
 * Checks positions and sizes computed by grids, tables, panels and labels against numbers worked
 * out by hand. The constructor gives each test a fresh 800 x 600 engine, and Parent makes a row of
 * widgets for the layouts to arrange. The grid is laid out by a flag that the next frame picks up,
 * while the table and the labels are told to compute directly.
 */
namespace Orix.Engine.Toolkit.Tests;

public class LayoutAdditionsTests
{
    public LayoutAdditionsTests() => Engine.Reset(new HeadlessPlatform(800, 600));

    static SceneObject Parent(int children, Func<int, (int w, int h)>? size = null)
    {
        var p = new SceneObject("P");
        for (int i = 0; i < children; i++)
        {
            var w = UITools.AddWidget<UIWidget>(p, "c" + i);
            // Without a size function each child is 10 x 10.
            var (sw, sh) = size?.Invoke(i) ?? (10, 10);
            w.SetDimensions(sw, sh);
        }
        return p;
    }

    /// <summary>
    /// The array holds x and y for each child in turn, with y going down as rows are added. For two
    /// per line in cells of 50 x 20, the third child starts the second row at (0, -20).
    /// </summary>
    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, new[] { 0f, 0f, 50f, 0f, 0f, -20f })]
    [InlineData(UIGrid.Arrangement.Vertical, 2, new[] { 0f, 0f, 0f, -20f, 50f, 0f })]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, new[] { 0f, 0f, 50f, 0f, 100f, 0f })]
    public void A_grid_lays_its_children_in_cells_when_a_reposition_is_asked(UIGrid.Arrangement arrangement, int perLine, float[] xy)
    {
        var p = Parent(3);
        var g = p.AddComponent<UIGrid>();
        g.arrangement = arrangement;
        g.maxPerLine = perLine;
        g.cellWidth = 50;
        g.cellHeight = 20;
        Engine.Step(0.016f);
        // The first step may already have laid out the grid, so a child is pushed away to show
        // that the flag alone brings it back.
        p.transform.GetChild(0).localPosition = new Vector3(999, 999, 0);
        g.repositionNow = true;
        Engine.Step(0.016f);
        // The grid clears the flag once it has done the work, so one request gives one layout.
        Assert.False(g.repositionNow);
        for (int i = 0; i < 3; i++)
        {
            var lp = p.transform.GetChild(i).localPosition;
            Assert.Equal((xy[2 * i], xy[2 * i + 1]), (lp.x, lp.y));
        }
    }

    [Fact]
    public void A_table_stacks_children_by_their_measured_size_with_padding()
    {
        var p = Parent(3, i => (20, 10 * (i + 1)));
        var t = p.AddComponent<UITable>();
        t.columns = 1;
        t.padding = new Vector2(2, 3);
        t.Reposition();
        // Tops at -3, -(3+10+6), -(19+20+6); each child's centre half its height below.
        var ys = Enumerable.Range(0, 3).Select(i => p.transform.GetChild(i).localPosition.y).ToArray();
        // The heights are 10, 20 and 30, which gives -3 - 5 = -8, -19 - 10 = -29 and -45 - 15 =
        // -60.
        Assert.Equal(new[] { -8f, -29f, -60f }, ys);
        // 2 of padding plus half the width of 20.
        Assert.Equal(12f, p.transform.GetChild(0).localPosition.x);
    }

    [Fact]
    public void Panels_report_their_size_and_labels_wrap_at_the_overflow_width()
    {
        var go = new SceneObject("Panel");
        var panel = go.AddComponent<UIPanel>();
        // An unclipped panel reports the screen size; once clipping is on, the last two numbers of
        // the clip region count.
        Assert.Equal((800f, 600f), (panel.width, panel.height));
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        Assert.Equal((300f, 200f), (panel.width, panel.height));
        Assert.Null(panel.anchorCamera);

        var label = UITools.AddWidget<UILabel>(go, "L");
        label.trueTypeFont = new Font("Test");
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = "a fairly long line of words that goes on";
        label.ProcessText();
        // Kept for the check below: unless the free width is above 60, fitting into 60 would prove
        // nothing about wrapping.
        int free = label.width;
        label.overflowWidth = 60;
        label.ProcessText();
        Assert.True(label.width <= 60 && free > 60, $"{free} then {label.width}");
        Assert.True(label.height > 20);
    }

    [Theory]
    [InlineData(24, 24, "W")]       // too tall for its box
    [InlineData(10, 100, "W")]      // a character wider than its box
    [InlineData(40, 24, "ab\ncd")]  // two lines in the height of one
    public void A_shrinking_label_shrinks_until_its_text_fits_the_box(int w, int h, string text)
    {
        Engine.Reset(new HeadlessPlatform());
        var go = new SceneObject("Panel");
        go.AddComponent<UIPanel>();
        var label = UITools.AddWidget<UILabel>(go, "L");
        label.trueTypeFont = new Font("Test");
        label.fontSize = 32;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.SetDimensions(w, h);
        label.text = text;
        var size = label.printedSize;
        Assert.True(size.x <= w && size.y <= h, $"printed {size} in {w} x {h}");
        // Rules out a label that fits only because it has shrunk to nothing.
        Assert.True(size.y > 0f);
        // The text must fit by getting smaller, not by being cut or wrapped.
        Assert.Equal(text, label.processedText);
    }
}
