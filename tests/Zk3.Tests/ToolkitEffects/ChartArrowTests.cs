/*
 * Checks the exact vertices and texture points that the chart and arrow widgets generate from a
 * sprite. Each test builds a widget over a small atlas, fills its geometry through TkFx and
 * compares the points as text. The sprite covers only a quarter of its texture, so texture points
 * that ignored the sprite's rectangle would show.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using TkAtlas = Orix.Engine.Toolkit.UIAtlas;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class ChartArrowTests
{
    // A 100 by 100 texture whose sprite is its lower-left quarter in texture coordinates: (0, 0)..(0.5, 0.5).
    static TkAtlas Atlas(bool premultiplied = false)
    {
        var shader = Shader.Find(premultiplied ? "Unlit/Premultiplied Colored" : "Unlit/Transparent Colored") ?? Shader.Find("Unlit/Transparent Colored")!;
        var s = new UISpriteData { name = "s" };
        // The rectangle is in pixels counted from the top, so y 50 to 100 is the lower half, v 0
        // to 0.5.
        s.SetRect(0, 50, 50, 50);
        return TkAtlas.Create("fx", new Material(shader) { mainTexture = TkFx.Tex(100, 100) }, s);
    }

    static T Sprite<T>(TkFx fx, int w, int h) where T : NUISpriteWidget
    {
        var c = fx.Add<T>(w, h);
        c.atlas = Atlas();
        c.spriteName = "s";
        return c;
    }

    [Theory]
    [InlineData(3, "0,50 43.301,-25 -43.301,-25 0,50")]
    [InlineData(4, "0,50 50,0 0,-50 -50,0")]
    [InlineData(5, "0,0 0,50 47.553,15.451 29.389,-40.451 0,0 29.389,-40.451 -29.389,-40.451 -47.553,15.451 0,0 -47.553,15.451 0,50 0,0")]
    [InlineData(6, "0,0 0,50 43.301,25 43.301,-25 0,0 43.301,-25 0,-50 -43.301,-25 0,0 -43.301,-25 -43.301,25 0,50")]
    public void Charts_draw_quads_round_the_centre(int corners, string points)
    {
        // Corners run clockwise from the top at radius 50, so the second of three is (50 sin 120°,
        // 50 cos 120°) = (43.301, -25). A triangle repeats its first point to fill the quad; from
        // five corners on, each quad starts at the centre and takes up to three rim points.
        var fx = new TkFx();
        var c = Sprite<NUIChart>(fx, 100, 100);
        c.Vertices = corners;
        var (v, u, _) = TkFx.Fill(c);
        Assert.Equal(points, TkFx.Points(v));
        // Texture points follow the same shape inside the sprite: centre (0.25, 0.25), radius 0.25.
        Assert.Equal(new Vector2(0.25f, 0.5f), u[corners >= 5 ? 1 : 0]);
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), c.outerUV);
    }

    [Fact]
    public void Values_are_clamped_resized_and_new_corners_start_full()
    {
        var fx = new TkFx();
        var c = Sprite<NUIChart>(fx, 100, 100);
        c.SetVertexValues(new[] { 1.5f, -0.2f, 0.5f });
        Assert.Equal(new[] { 1f, 0f, 0.5f }, c.VertexValues);
        // Growing from three to five corners adds values of 1, while the shorter array set below
        // leaves its missing values at 0 and keeps five corners.
        c.Vertices = 5;
        Assert.Equal(new[] { 1f, 0f, 0.5f, 1f, 1f }, c.VertexValues);
        c.SetVertexValues(new[] { 0.2f, 0.3f });
        Assert.Equal(new[] { 0.2f, 0.3f, 0f, 0f, 0f }, c.VertexValues);
        c.Vertices = 1;
        Assert.Equal(3, c.Vertices);
        c.alpha = 0.5f;
        var (_, _, col) = TkFx.Fill(c);
        Assert.Equal(128, col[0].a);     // the final alpha once, not twice
    }

    [Theory]
    [InlineData(20, 100, "8,40 0,-50 20,-50 12,40 10,40 0,30 10,50 20,30")]
    [InlineData(100, 40, "40,0 0,-20 100,-20 60,0 50,0 0,-20 50,20 100,-20")]
    public void An_arrow_is_a_tapered_shaft_and_a_head(int w, int h, string points)
    {
        // The head is as tall as the arrow is wide, but no taller than the arrow: 20 for 20 by
        // 100, 40 for 100 by 40. The shaft ends halfway up the head, at a fifth of its base width,
        // 8 to 12 for width 20.
        var fx = new TkFx();
        var a = Sprite<NUIArrow>(fx, w, h);
        a.pivot = UIPivot.Bottom;
        a.transform.localPosition = Vector3.zero;
        var (v, u, _) = TkFx.Fill(a);
        // Shift x by half the width so the numbers read from the left edge.
        Assert.Equal(points, TkFx.Points(v.Select(p => new Vector3(p.x + w / 2f, p.y - h / 2f, 0))));
        // Texture points depend on the sprite alone, so both sizes give the same ones: the shaft's
        // narrow end is at 0.4 and 0.6 of the sprite's width of 0.5.
        Assert.Equal("0.2,0.25 0,0 0.5,0 0.3,0.25 0.25,0.25 0,0 0.25,0.5 0.5,0", TkFx.Points(u));
    }
}
