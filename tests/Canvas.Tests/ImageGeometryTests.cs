/*
 * Checks the vertices, UVs and sizes that Image and RawImage produce for their drawing modes. Most
 * tests create a sprite on a plain texture, place an image at the canvas centre and compare the
 * vertices returned by CanvasFixture.Build with positions worked out by hand. Positions and UVs
 * turn vertices into short texts, so the order of the vertices is checked along with their values.
 * Two tests at the end cover the replaceable default texture and a mesh effect that edits the
 * built vertices.
 */
namespace Orix.Engine.Canvas.Tests;

public class ImageGeometryTests
{
    /// <summary>
    /// The pixels do not matter to these tests; the size does, since UVs are sprite pixels divided
    /// by texture size.
    /// </summary>
    static Texture2D Tex(int w = 100, int h = 100)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Positions are relative to the middle of the rect, so a width of 100 runs from -50 to 50.
    /// </summary>
    static Image MakeImage(CanvasFixture f, Vector2 size, Sprite? sprite, Image.Type type)
    {
        var img = CanvasFixture.Add<Image>(f.canvas, "Image", Vector2.zero, size);
        img.sprite = sprite;
        img.type = type;
        return img;
    }

    /// <summary>
    /// Adding 0f turns a negative zero, as left by rounding -0.001, into plain zero, which would
    /// otherwise print as "-0". The invariant culture keeps the decimal point a dot.
    /// </summary>
    static string N(float x) => (MathF.Round(x, 2) + 0f).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    static string Positions(IReadOnlyList<UIVertex> v) => string.Join(" ", v.Select(p => $"{N(p.position.x)},{N(p.position.y)}"));

    static string UVs(IReadOnlyList<UIVertex> v) => string.Join(" ", v.Select(p => $"{N(p.uv0.x)},{N(p.uv0.y)}"));

    [Fact]
    public void Simple_image_is_one_quad_over_its_rect_with_the_sprite_uvs()
    {
        var f = new CanvasFixture();
        // The sprite takes x 50..150 of 200 and y 0..50 of 100, which gives u 0.25..0.75 and v
        // 0..0.5.
        var sprite = Sprite.Create(Tex(200, 100), new Rect(50, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var v = CanvasFixture.Build(MakeImage(f, new Vector2(40, 20), sprite, Image.Type.Simple));
        Assert.Equal("-20,-10 -20,10 20,10 20,-10", Positions(v));
        Assert.Equal("0.25,0 0.25,0.5 0.75,0.5 0.75,0", UVs(v));
    }

    [Fact]
    public void Preserve_aspect_shrinks_the_quad_about_the_pivot()
    {
        var f = new CanvasFixture();
        // The sprite is twice as wide as high, so in a 100x100 rect it keeps the width and shrinks
        // to a height of 50, from -25 to 25.
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var img = MakeImage(f, new Vector2(100, 100), sprite, Image.Type.Simple);
        img.preserveAspect = true;
        Assert.Equal("-50,-25 -50,25 50,25 50,-25", Positions(CanvasFixture.Build(img)));
    }

    [Theory]
    // rect 100x100, border L10 B20 R30 T40 in sprite pixels (1 pixel = 1 unit here)
    [InlineData(100f, 100f, true, 9, "-50,-40,20,50")]
    [InlineData(100f, 100f, false, 8, "-50,-40,20,50")]
    // too narrow for both borders: they shrink in proportion (5 and 15) and the empty middle column is dropped
    [InlineData(20f, 100f, true, 6, "-10,-5,10")]
    public void Sliced_image_cuts_at_the_borders(float w, float h, bool fillCenter, int quads, string xEdges)
    {
        var f = new CanvasFixture();
        // The vertical cuts lie at -50 + 10 = -40 and 50 - 30 = 20. Without the centre one of the
        // nine cells is left out, which makes eight.
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 20, 30, 40));
        var img = MakeImage(f, new Vector2(w, h), sprite, Image.Type.Sliced);
        img.fillCenter = fillCenter;
        var v = CanvasFixture.Build(img);
        Assert.Equal(quads * 4, v.Count);
        // Neighbouring cells repeat the shared edges, so only distinct values are compared. At
        // width 20 both inner edges fall on -5, which leaves three edges and two columns of three
        // cells.
        var xs = v.Select(p => p.position.x).Distinct().OrderBy(x => x).Select(N);
        Assert.Equal(xEdges, string.Join(",", xs));
        // Corner cell keeps the outer UV at its outer corner and the inner UV at its inner corner.
        Assert.Contains(v, p => p.position.x == -w / 2 && p.position.y == -h / 2 && p.uv0 == new Vector2(0f, 0f));
        // The left and right borders need 10 + 30 = 40 units; below that they shrink and the inner
        // corner is no longer 10 from the edge.
        if (w >= 40f) Assert.Contains(v, p => p.position.x == -w / 2 + 10 && p.position.y == -h / 2 + 20 && p.uv0 == new Vector2(0.1f, 0.2f));
    }

    [Fact]
    public void Sliced_image_in_the_vertical_table()
    {
        var f = new CanvasFixture();
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 20, 30, 40));
        var v = CanvasFixture.Build(MakeImage(f, new Vector2(100, 100), sprite, Image.Type.Sliced));
        var ys = v.Select(p => p.position.y).Distinct().OrderBy(y => y);
        // The lower border of 20 ends at -30 and the upper one of 40 starts at 10, so the matching
        // v values are 0.2 and 1 - 0.4 = 0.6.
        Assert.Equal(new[] { -50f, -30f, 10f, 50f }, ys);
        var vs = v.Select(p => p.uv0.y).Distinct().OrderBy(y => y);
        Assert.Equal(new[] { 0f, 0.2f, 0.6f, 1f }, vs.Select(x => MathF.Round(x, 4)));
    }

    [Theory]
    [InlineData(100f, 100f, 4)]   // 25-wide tiles: 4 x 4
    [InlineData(110f, 100f, 5)]   // a cut fifth column
    [InlineData(25f, 25f, 1)]
    public void Tiled_image_repeats_the_sprite_and_cuts_the_last_tile(float w, float h, int columns)
    {
        var f = new CanvasFixture();
        // At 200 pixels per unit a sprite pixel is half a canvas unit, so the 50 pixel sprite
        // makes tiles 25 wide.
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f), 200f);
        var img = MakeImage(f, new Vector2(w, h), sprite, Image.Type.Tiled);
        var v = CanvasFixture.Build(img);
        int rows = (int)MathF.Ceiling(h / 25f);
        Assert.Equal(columns * rows * 4, v.Count);
        float lastRight = v.Max(p => p.position.x);
        Assert.Equal(w / 2, lastRight, 3);
        // The cut column's right edge samples part of the sprite.
        float cut = (w - 25f * (columns - 1)) / 25f;
        Assert.Contains(v, p => MathF.Abs(p.position.x - w / 2) < 1e-3f && MathF.Abs(p.uv0.x - 0.5f * cut) < 1e-3f);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, "-50,-50 -50,50 -25,50 -25,-50", "0,0 0,1 0.25,1 0.25,0")]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, "25,-50 25,50 50,50 50,-50", "0.75,0 0.75,1 1,1 1,0")]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, "-50,-50 -50,0 50,0 50,-50", "0,0 0,0.5 1,0.5 1,0")]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, "-50,0 -50,50 50,50 50,0", "0,0.5 0,1 1,1 1,0.5")]
    public void Straight_fills_cut_the_quad_from_the_origin(Image.FillMethod method, int origin, float amount, string pos, string uv)
    {
        var f = new CanvasFixture();
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var img = MakeImage(f, new Vector2(100, 100), sprite, Image.Type.Filled);
        img.fillMethod = method;
        // Origin 0 starts at the left or bottom edge and origin 1 at the right or top. A quarter
        // from the right therefore covers 25..50 and keeps the u range 0.75..1, so the picture is
        // cut, not squeezed.
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var v = CanvasFixture.Build(img);
        Assert.Equal(pos, Positions(v));
        Assert.Equal(uv, UVs(v));
    }

    [Theory]
    // 360 from the bottom, clockwise: a quarter reaches the left edge middle through the bottom-left corner.
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, "0,0 0,-50 -50,-50 -50,0")]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, "0,0 0,-50 50,-50 50,0")]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.125f, "0,0 0,50 50,50")]
    [InlineData(Image.FillMethod.Radial360, 0, true, 1f, "0,0 0,-50 -50,-50 -50,50 50,50 50,-50 0,-50")]
    // 90 about the bottom-left corner, clockwise from the left edge: half reaches the top-right corner.
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, "-50,-50 -50,50 50,50")]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, "-50,-50 50,-50 50,50")]
    // 180 about the bottom middle, clockwise from the left: half is the left half.
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, "0,-50 -50,-50 -50,50 0,50")]
    public void Radial_fills_sweep_about_the_origin(Image.FillMethod method, int origin, bool clockwise, float amount, string pos)
    {
        var f = new CanvasFixture();
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var img = MakeImage(f, new Vector2(100, 100), sprite, Image.Type.Filled);
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var v = CanvasFixture.Build(img);
        // The first vertex is the point the fill turns about and the rest follow the outline in
        // sweep order. An eighth from the top, clockwise, is 45 degrees and ends exactly in the
        // top right corner, so three vertices are enough.
        Assert.Equal(pos, Positions(v));
        // UVs follow position across the sprite.
        Assert.All(v, p => Assert.Equal(new Vector2((p.position.x + 50) / 100, (p.position.y + 50) / 100), p.uv0));
        // The shape is a fan of triangles around its first vertex: n vertices give n - 2
        // triangles, so the full circle with 7 vertices has 15 indices.
        Assert.Equal((v.Count - 2) * 3, img.canvasRenderer.indices.Count);
    }

    [Fact]
    public void Empty_fill_builds_nothing()
    {
        var f = new CanvasFixture();
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        var img = MakeImage(f, new Vector2(100, 100), sprite, Image.Type.Filled);
        img.fillAmount = 0f;
        Assert.Empty(CanvasFixture.Build(img));
    }

    [Fact]
    public void Native_size_is_the_sprite_size_over_the_pixel_ratio()
    {
        var f = new CanvasFixture();
        var sprite = Sprite.Create(Tex(), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 200f);
        var img = MakeImage(f, new Vector2(10, 10), sprite, Image.Type.Simple);
        // At 200 pixels per unit the 64x32 sprite comes to half its pixel size, 32x16.
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void Raw_image_maps_its_uv_rect_and_native_size_follows_it()
    {
        var f = new CanvasFixture();
        var raw = CanvasFixture.Add<RawImage>(f.canvas, "Raw", Vector2.zero, new Vector2(10, 10));
        raw.texture = Tex(64, 32);
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal("0.5,0 0.5,1 1,1 1,0", UVs(CanvasFixture.Build(raw)));
        // The uv rect shows half the texture's width and its full height, so the native size is 64
        // * 0.5 = 32 by 32.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), raw.rectTransform.sizeDelta);
    }

    [Fact]
    public void Replaced_default_texture_is_what_untextured_graphics_draw_with()
    {
        var f = new CanvasFixture();
        var raw = CanvasFixture.Add<RawImage>(f.canvas, "Raw", Vector2.zero, new Vector2(10, 10));
        try
        {
            // The raw image has no texture of its own, so its draw item must carry whatever the
            // default is when the frame runs.
            Graphic.defaultTexture = Texture2D.blackTexture;
            f.Frame();
            Assert.Same(Texture2D.blackTexture, f.LastItems.Single(i => ReferenceEquals(i.owner, raw)).texture);
        }
        finally { Graphic.defaultTexture = null!; }
        Assert.Same(Texture2D.whiteTexture, Graphic.defaultTexture);
    }

    sealed class HalveAlpha : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                // The vertex is copied out, changed and written back; without the write the mesh
                // would keep its old alpha.
                vh.PopulateUIVertex(ref v, i);
                v.color.a = (byte)(v.color.a / 2);
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void Mesh_modifiers_rewrite_vertices_after_the_graphic_built_them()
    {
        var f = new CanvasFixture();
        var img = CanvasFixture.Add<Image>(f.canvas, "Image", Vector2.zero, new Vector2(10, 10));
        img.sceneObject.AddComponent<HalveAlpha>();
        // The image's default colour has alpha 255, and integer division by two gives 127. A
        // second pass over the same vertices would give 63, so this also shows that the effect ran
        // once.
        Assert.All(CanvasFixture.Build(img), v => Assert.Equal(127, v.color.a));
    }
}
