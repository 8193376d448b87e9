/*
 * Tests effects that cut a widget into fragment pieces and animate them, and an effect that blanks
 * a widget while it is enabled. Detonate and Elimination each create NUIFragment children, which
 * the tests find under the widget and follow over engine frames until the effect reports its end.
 * Grid points, delay patterns and polygon drawing are also checked on their own. Tests that run a
 * whole effect seed the static WidgetEffect.s_random first, so their cuts are repeatable.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

/// <summary>
/// The tests replace a static random source, and the named collection keeps them from running in
/// parallel with other classes in it.
/// </summary>
[Collection("WidgetEffectRandom")]
public class FragmentEffectTests
{
    /// <summary>
    /// Adds up the polygons of a fragment. The vertices of one entry lie end to end, and each count
    /// says how many belong to the next polygon, so k is where that polygon starts. The signed area
    /// is negated because the pieces' winding makes it negative.
    /// </summary>
    static double PieceArea(NUIFragment f)
    {
        double a = 0;
        foreach (var t in f.triangle!)
        {
            if (t.verts == null) continue;
            int k = 0;
            foreach (int n in t.counts!) { a += -TkFx.Area(t.verts.Skip(k).Take(n).Select(p => (Vector2)p).ToList()); k += n; }
        }
        return a;
    }

    [Fact]
    public void Detonate_cuts_the_whole_widget_into_pieces_that_fly_outwards()
    {
        var fx = new TkFx();
        WidgetEffect.s_random = new RandomSource(7);
        var w = fx.Texture(256, 256);
        var effect = WidgetEffect.Detonate(w, 4, 3, 0f, false)!;
        var pieces = w.GetComponentsInChildren<NUIFragment>(true);
        Assert.Equal(effect.fragmentCount, pieces.Length);
        // Four by three is 12 cells, and each gives one or two pieces.
        Assert.InRange(pieces.Length, 12, 24);
        // Every cell is kept: the pieces tile the widget exactly.
        Assert.Equal(256.0 * 256.0, pieces.Sum(PieceArea), 1.0);
        var start = pieces.Select(p => p.transform.localPosition).ToArray();
        TkFx.Frames(10);
        for (int i = 0; i < pieces.Length; i++)
        {
            // The limit is a cosine of -0.1, so a piece may move at up to about 96 degrees from
            // its own offset before the test fails.
            var moved = pieces[i].transform.localPosition - start[i];
            Assert.True(moved.magnitude > 1f, $"piece {i} did not move");
            // Outwards: never against the piece's own offset from the centre (within the 0.09 rad turn).
            Assert.True(Vector2.Dot(moved, start[i]) > -0.1f * moved.magnitude * ((Vector2)start[i]).magnitude);
        }
    }

    [Fact]
    public void A_jittered_grid_keeps_the_outline_and_stays_within_cells()
    {
        var rect = new Vector4(-50, -20, 50, 20);
        // Points are indexed row first, and five by four cells need six by five of them. Cells are
        // 20 by 10 and inner points move by at most 0.4 of a cell, 8 and 4, so neighbours can come
        // closer but never swap places.
        var g = WidgetEffect.MakeGrid(rect, 5, 4, true, new RandomSource(3));
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 5; j++)
            {
                var p = g[i, j];
                if (j == 0) Assert.Equal(-50f, p.x); else if (j == 5) Assert.Equal(50f, p.x);
                else Assert.InRange(p.x, -50 + 20 * j - 8f, -50 + 20 * j + 8f);
                if (i == 0) Assert.Equal(-20f, p.y); else if (i == 4) Assert.Equal(20f, p.y);
                else Assert.InRange(p.y, -20 + 10 * i - 4f, -20 + 10 * i + 4f);
            }
    }

    [Fact]
    public void The_last_piece_ends_the_effect_once_and_takes_the_widget_with_it()
    {
        var fx = new TkFx();
        WidgetEffect.s_random = new RandomSource(11);
        var w = fx.Texture(64, 64);
        var go = w.sceneObject;
        int finished = 0;
        var effect = WidgetEffect.Detonate(w, 1, 0, 0f, true, 10f, 10f)!;
        effect.onFinished = _ => finished++;
        // One column and no rows were asked for; both are raised to the minimum of two.
        Assert.Equal(2, effect.sepX);
        Assert.Equal(2, effect.sepY);
        TkFx.Frames(2);
        Assert.False(w.enabled);            // hidden a frame after the pieces appear
        // 400 frames of 0.04 are 16 seconds, enough for every piece to end, and the report must
        // still come only once.
        TkFx.Frames(400, 0.04f);
        Assert.Equal(1, finished);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Restarting_drops_the_running_pieces_without_a_report_and_an_empty_run_finishes_at_once()
    {
        var fx = new TkFx();
        WidgetEffect.s_random = new RandomSource(5);
        var w = fx.Texture(64, 64);
        int finished = 0;
        var effect = WidgetEffect.Detonate(w, 2, 2, 0f, false)!;
        effect.onFinished = _ => finished++;
        // Held from before the restart, so these pieces can be told from the new ones; their
        // removal must not count as the effect's end.
        var first = w.GetComponentsInChildren<NUIFragment>(true);
        effect.Detonate();
        TkFx.Frames(1);
        Assert.All(first, p => Assert.False(p.IsAlive));
        Assert.Equal(0, finished);

        // Losing every piece leaves none to end the effect, so Detonate itself must report before
        // any frame runs. The widget's object goes only with the next frame.
        effect.lost = 1f;
        effect.destroyWidget = true;
        effect.Detonate();
        Assert.Equal(0, effect.fragmentCount);
        Assert.Equal(1, finished);
        TkFx.Frames(1);
        Assert.False(w.sceneObject.IsAlive);
    }

    /// <summary>
    /// Pattern 0 is column / columns, and pattern 1 is (row + column) / (rows + columns - 1), so 1
    /// / 4 = 0.25. Pattern 10 divides a cell's distance from the centre by the corner's: 0.5 /
    /// 1.118 = 0.447. Pattern 12 scales each axis by half its count first and may exceed T: in 4 by
    /// 4 a corner is 0.75 off on both axes, 1.061 in all.
    /// </summary>
    public static TheoryData<int, int, int, string> Patterns => new()
    {
        // T = 1, delays row by row from the bottom. 3 columns by 2 rows:
        { 0, 3, 2, "0 0.333 0.667 | 0 0.333 0.667" },
        { 1, 3, 2, "0 0.25 0.5 | 0.25 0.5 0.75" },
        { 2, 3, 2, "0 0 0 | 0.5 0.5 0.5" },
        { 3, 3, 2, "0.5 0.25 0 | 0.75 0.5 0.25" },
        { 4, 3, 2, "0.667 0.333 0 | 0.667 0.333 0" },
        { 5, 3, 2, "0.75 0.5 0.25 | 0.5 0.25 0" },
        { 6, 3, 2, "0.5 0.5 0.5 | 0 0 0" },
        { 7, 3, 2, "0.25 0.5 0.75 | 0 0.25 0.5" },
        { 8, 3, 2, "0.667 0.5 0.667 | 0.667 0.5 0.667" },
        { 9, 3, 2, "0 0 0 | 0 0 0" },
        { 10, 3, 2, "1 0.447 1 | 1 0.447 1" },
        { 11, 3, 2, "0 0.553 0 | 0 0.553 0" },
        { 12, 3, 2, "0.833 0.5 0.833 | 0.833 0.5 0.833" },
        { 13, 3, 2, "0 0.333 0.667 | 0 0.333 0.667" },
        // 4 by 4: both halves of each axis count, so a slip in the row or the column term of a centred pattern shows.
        { 8, 4, 4, "0.75 0.75 0.75 0.75 | 0.75 0.25 0.25 0.75 | 0.75 0.25 0.25 0.75 | 0.75 0.75 0.75 0.75" },
        { 9, 4, 4, "0 0 0 0 | 0 0.5 0.5 0 | 0 0.5 0.5 0 | 0 0 0 0" },
        { 12, 4, 4, "1.061 0.791 0.791 1.061 | 0.791 0.354 0.354 0.791 | 0.791 0.354 0.354 0.791 | 1.061 0.791 0.791 1.061" },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Elimination_delays_follow_the_pattern(int pattern, int x, int y, string expected)
    {
        // Adding 0f turns a negative zero into plain zero, which would otherwise print as "-0" and
        // fail the text comparison.
        string Row(int r) => string.Join(" ", Enumerable.Range(0, x).Select(c =>
            (MathF.Round(WidgetEffect.EliminationDelay(pattern, 1f, x, y, r, c).delay, 3) + 0f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, string.Join(" | ", Enumerable.Range(0, y).Select(Row)));
    }

    [Fact]
    public void Elimination_pieces_shrink_and_fade_after_their_delay()
    {
        var fx = new TkFx();
        WidgetEffect.s_random = new RandomSource(1);
        var w = fx.Texture(90, 90);
        int finished = 0;
        var effect = WidgetEffect.Elimination(w, 3, 3, 0f, false, 1f, 0)!;
        effect.onFinished = _ => finished++;
        // Pattern 0 delays the columns by 0, 1/3 and 2/3, so sorting by x puts an undelayed piece
        // first and one of the latest at index 8.
        var pieces = w.GetComponentsInChildren<NUIFragment>(true).OrderBy(p => p.transform.localPosition.x).ToArray();
        Assert.Equal(9, pieces.Length);
        var scale = pieces[0].GetComponent<TweenScale>()!;
        Assert.Equal(5f / 3f, scale.duration, 4);
        Assert.Equal(2f / 3f, pieces[8].GetComponent<TweenAlpha>()!.delay, 4);
        // Half a second has passed: the first column is already shrinking, while the last still
        // waits for 0.667.
        TkFx.Frames(30, 1f / 60f);
        Assert.True(pieces[0].transform.localScale.x < 1f);
        Assert.Equal(1f, pieces[8].transform.localScale.x, 3);
        TkFx.Frames(200, 1f / 60f);
        Assert.Equal(1, finished);
        Assert.Equal(0, effect.fragmentCount);
    }

    /// <summary>
    /// A triangle repeats its first point to make a quad. Five points give a quad and the triangle
    /// 4 0 3 closed by 4, six give two quads sharing the edge 0 3, and seven draw nothing.
    /// </summary>
    public static TheoryData<int, string> Polygons => new()
    {
        { 3, "0 1 2 0" },
        { 4, "0 1 2 3" },
        { 5, "0 1 2 3 4 0 3 4" },
        { 6, "0 1 2 3 4 5 0 3" },
        { 7, "" },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void A_fragment_draws_each_polygon_as_quads(int n, string order)
    {
        var fx = new TkFx();
        var w = fx.Texture(10, 10);
        var frag = fx.Add<NUIFragment>();
        var t = new WidgetEffect.Triangle
        {
            verts = Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToList(),
            uvs = Enumerable.Range(0, n).Select(i => new Vector2(i, 0)).ToList(),
            cols = Enumerable.Repeat(new Color32(1, 2, 3, 255), n).ToList(),
            counts = new List<int> { n },
        };
        frag.Set(w, new[] { t });
        frag.alpha = 0.5f;
        var (v, u, c) = TkFx.Fill(frag);
        // The points were centred on the fragment: x = i - (n - 1) / 2.
        Assert.Equal(order, string.Join(" ", v.Select(p => (p.x + (n - 1) / 2f).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // The fragment's alpha scales the stored vertex alpha, 255 * 0.5 rounded to 128, and
        // leaves the colour channels as they were.
        Assert.All(c, x => Assert.Equal(new Color32(1, 2, 3, 128), x));
    }
}

/// <summary>
/// Checks that an effect on a child object finds the widget above it and empties that widget's
/// geometry, and that disabling the effect brings the geometry back.
/// </summary>
public class FragEffectTests
{
    /// <summary>
    /// Adds nothing, so the test sees only what the base class does.
    /// </summary>
    sealed class Blank : NUIFragEffect { }

    [Fact]
    public void A_frag_effect_blanks_the_nearest_widget_above_it_until_it_goes()
    {
        var fx = new TkFx();
        var w = fx.Texture(40, 40);
        var child = UITools.AddChild(w.sceneObject, "fx");
        var effect = child.AddComponent<Blank>();
        TkFx.Frames(2);
        Assert.Same(w, effect.target);
        Assert.Empty(w.geometry.verts);
        effect.enabled = false;
        // The widget fills again in the next frame, and its single quad of four vertices returns.
        TkFx.Frames(1);
        Assert.Equal(4, w.geometry.verts.Count);
    }
}
