/*
 * Checks the vertices, texture coordinates and colours that four sprite widgets generate. Each
 * test adds a widget to a fresh panel, gives it a small atlas or a material, lets frames pass so
 * that the geometry is built, and reads it back, mostly by quad. A quad is four vertices, with
 * corner 0 at the lower left and corner 2 diagonally opposite. Atlas positions count from the top
 * while v counts from the bottom, so a sprite at y 0 ends at v = 1.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Geometry of the UV sprite, the symmetrical sprite, the triangle and the repeat row.</summary>
[Collection(AppCollection.Name)]
public class SpriteGeometryTests
{
    /// <summary>
    /// The test runner creates the class anew for each test case, so each one starts from a reset
    /// engine and its own panel.
    /// </summary>
    readonly UIPanel _panel = TkitFixture.Reset();

    // Sprite (0, 0, 50, 50) on a 100 x 100 texture: u 0..0.5, v 0.5..1.
    NUISpriteUV Uv(Rect r, TextureWrapMode mode)
    {
        var w = Add<NUISpriteUV>(_panel, 200, 100);
        w.atlas = Atlas(100, 100, Spr("tile", 0, 0, 50, 50));
        w.uvRect = r;
        w.wrapMode = mode;
        Frames();
        return w;
    }

    /// <summary>
    /// The width of uvRect is stretched over the widget's 200 units. In the last row, 0.5 to 1.25
    /// is 0.75 wide: the part up to 1 takes 0.5 / 0.75 x 200 = 133.333 units with u 0.25 to 0.5,
    /// and the wrapped rest shows u 0 to 0.125. Clamp draws only what lies on the sprite, so a
    /// rectangle from 0.5 to 1.5 fills just the left 100 units.
    /// </summary>
    public static TheoryData<float, float, float, float, TextureWrapMode, float[]> UvCases => new()
    {
        // uvRect, mode, per quad: x0, x1, u0, u1
        { 0, 0, 1, 1, TextureWrapMode.Clamp, new float[] { 0, 200, 0, 0.5f } },
        { 0, 0, 1, 1, TextureWrapMode.Repeat, new float[] { 0, 200, 0, 0.5f } },
        { 0.5f, 0, 1, 1, TextureWrapMode.Clamp, new float[] { 0, 100, 0.25f, 0.5f } },
        { 0, 0, 2, 1, TextureWrapMode.Repeat, new float[] { 0, 100, 0, 0.5f, 100, 200, 0, 0.5f } },
        { 0.25f, 0, 1, 1, TextureWrapMode.Repeat, new float[] { 0, 150, 0.125f, 0.5f, 150, 200, 0, 0.125f } },
        { -0.25f, 0, 1, 1, TextureWrapMode.Repeat, new float[] { 0, 50, 0.375f, 0.5f, 50, 200, 0, 0.375f } },
        { 0.25f, 0, 0.5f, 1, TextureWrapMode.Repeat, new float[] { 0, 200, 0.125f, 0.375f } },
        { 0.1f, 0, 0.8f, 1, TextureWrapMode.Repeat, new float[] { 0, 200, 0.05f, 0.45f } },
        { 0.5f, 0, 0.75f, 1, TextureWrapMode.Repeat, new float[] { 0, 133.333f, 0.25f, 0.5f, 133.333f, 200, 0, 0.125f } },
    };

    /// <summary>
    /// These rectangles stay within 0 to 1 on both axes, so repeating has nothing to wrap and must
    /// not split the quad.
    /// </summary>
    public static TheoryData<float, float, float, float> InsideRects => new()
    {
        { 0.25f, 0, 0.5f, 1 },
        { 0.1f, 0, 0.8f, 1 },
        { 0, 0.25f, 1, 0.5f },
        { 0.2f, 0.3f, 0.5f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(InsideRects))]
    public void A_repeated_rectangle_that_lies_on_the_sprite_draws_what_the_clamped_one_draws(float x, float y, float w, float h)
    {
        var clamped = Uv(new Rect(x, y, w, h), TextureWrapMode.Clamp).geometry;
        var repeated = Uv(new Rect(x, y, w, h), TextureWrapMode.Repeat).geometry;
        Assert.Equal(clamped.verts.Count, repeated.verts.Count);
        for (int i = 0; i < clamped.verts.Count; i++)
        {
            Near(new Vector2(clamped.verts[i].x, clamped.verts[i].y), new Vector2(repeated.verts[i].x, repeated.verts[i].y));
            Near(clamped.uvs[i], repeated.uvs[i]);
        }
    }

    [Theory]
    [MemberData(nameof(UvCases))]
    public void The_uv_sprite_shows_the_part_of_its_sprite_its_rectangle_says(float x, float y, float w, float h, TextureWrapMode mode, float[] quads)
    {
        var sprite = Uv(new Rect(x, y, w, h), mode);
        // Each quad is described by four numbers and has four vertices, so the array length is
        // also the expected vertex count.
        Assert.Equal(quads.Length, sprite.geometry.verts.Count);
        for (int k = 0; k < quads.Length / 4; k++)
        {
            var (pos, uv) = Quad(sprite, k);
            // The rectangles of these cases cover the full height, so y is fixed at 0 to 100 and v
            // at 0.5 to 1; only x and u vary.
            Near(new Vector2(quads[4 * k], 0), pos[0]);
            Near(new Vector2(quads[4 * k + 1], 100), pos[2]);
            Near(new Vector2(quads[4 * k + 2], 0.5f), uv[0]);
            Near(new Vector2(quads[4 * k + 3], 1f), uv[2]);
        }
    }

    [Fact]
    public void A_repeated_sprite_of_zero_width_draws_nothing_and_raises_no_post_fill_callback()
    {
        // The counter spans both halves of the test: 0 after the empty fill, then exactly 1 once
        // the width is valid, so the callback follows real geometry only.
        int calls = 0;
        var sprite = Add<NUISpriteUV>(_panel, 200, 100);
        sprite.onPostFill += (_, _, _, _, _) => calls++;
        sprite.atlas = Atlas(100, 100, Spr("tile", 0, 0, 50, 50));
        sprite.wrapMode = TextureWrapMode.Repeat;
        sprite.uvRect = new Rect(0, 0, 0, 1);
        Frames();
        Assert.Empty(sprite.geometry.verts);
        Assert.Equal(0, calls);
        sprite.uvRect = new Rect(0, 0, 1, 1);
        Frames();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_repeat_beyond_the_vertex_budget_is_cut_there()
    {
        // 1000 x 1000 repeats would ask for a million quads; filling has to stop at MaxQuads, with
        // the last quad whole.
        var sprite = Uv(new Rect(0, 0, 1000, 1000), TextureWrapMode.Repeat);
        Assert.Equal(NUISpriteUV.MaxQuads * 4, sprite.geometry.verts.Count);
    }

    [Fact]
    public void Sprite_selection_adopts_the_first_sprite_and_never_falls_back_for_a_missing_name()
    {
        var atlas = Atlas(100, 100, Spr("first", 0, 0, 10, 10), Spr("second", 10, 0, 10, 10));
        var w = Add<NUISpriteUV>(_panel);
        w.atlas = atlas;
        // Reading the name while none is set picks the atlas's first sprite. A name that was set
        // but is missing gives null and empty geometry, until a valid name is set.
        Assert.Equal("first", w.spriteName);
        w.spriteName = "nope";
        Assert.Null(w.GetAtlasSprite());
        Frames();
        Assert.Empty(w.geometry.verts);
        w.spriteName = "second";
        Assert.Equal("second", w.GetAtlasSprite()!.name);
    }

    [Fact]
    public void The_atlas_field_is_written_back_and_known_even_when_the_expected_value_differs()
    {
        var a = Atlas(100, 100, Spr("s", 0, 0, 10, 10));
        var b = Atlas(100, 100, Spr("s", 0, 0, 10, 10));
        var w = Add<NUISpriteUV>(_panel);
        w.atlas = a;
        // The expected old value b differs from the current a, so nothing is applied: from
        // receives the current value, and true only says that the field is known.
        EngineObject? from = b;
        Assert.True(w.OnApplyAsset("mAtlas", ref from, b));
        Assert.Same(a, w.atlas);
        Assert.Same(a, from);
        // This marker skips the comparison, so b is written and from reports it.
        from = AssetLink.FORCE_APPLY_FROM;
        Assert.True(w.OnApplyAsset("mAtlas", ref from, b));
        Assert.Same(b, w.atlas);
        Assert.Same(b, from);
        // False tells the caller that the widget does not handle a field of this name.
        Assert.False(w.OnApplyAsset("mTexture", ref from, a));
    }

    [Theory]
    [InlineData(false, 0f, 100f, 0.5f)]
    [InlineData(true, 0f, 100f, 0.5f)]
    public void The_symmetrical_sprite_draws_the_sprite_then_its_mirror(bool vertical, float lo, float hi, float mid)
    {
        var w = Add<NUISymmetricalSprite>(_panel, 100, 100);
        w.atlas = Atlas(100, 100, Spr("half", 0, 0, 40, 40));
        w.spriteName = "half";
        w.isVertical = vertical;
        Frames();
        Assert.Equal(8, w.geometry.verts.Count);
        var (p0, uv0) = Quad(w, 0);
        var (p1, uv1) = Quad(w, 1);
        // Both cases put the seam at 0 + 100 x 0.5 = 50; only the axis it cuts differs.
        float m = lo + (hi - lo) * mid;
        // The 40 x 40 sprite covers u 0 to 0.4 and v 0.6 to 1. The second copy begins at the edge
        // where the first one ended, which is what makes it a mirror image.
        if (!vertical)
        {
            Near(new Vector2(0, 0), p0[0]); Near(new Vector2(m, 100), p0[2]);
            Near(new Vector2(m, 0), p1[0]); Near(new Vector2(100, 100), p1[2]);
            Near(new Vector2(0f, 0.6f), uv0[0]); Near(new Vector2(0.4f, 0.6f), uv1[0]);   // the right copy starts at the sprite's right edge
        }
        else
        {
            Near(new Vector2(0, 0), p0[0]); Near(new Vector2(100, m), p0[2]);
            Near(new Vector2(0, m), p1[0]); Near(new Vector2(100, 100), p1[2]);
            Near(new Vector2(0f, 0.6f), uv0[0]); Near(new Vector2(0f, 1f), uv1[0]);       // the upper copy starts at the sprite's top edge
        }
    }

    [Fact]
    public void A_gap_quad_comes_first_and_the_draw_region_narrows_the_copies()
    {
        var w = Add<NUISymmetricalSprite>(_panel, 100, 100);
        w.atlas = Atlas(100, 100, Spr("half", 0, 0, 40, 40));
        w.spriteName = "half";
        w.gap = 10;
        w.drawRegion = new Vector4(0, 0, 1, 0.5f);
        Frames();
        // Three quads: the gap, then the two copies.
        Assert.Equal(12, w.geometry.verts.Count);
        var (gap, guv) = Quad(w, 0);
        // The gap of 10 is centred on the 100 wide widget, from 45 to 55, and the draw region
        // halves the height to 50.
        Near(new Vector2(45, 0), gap[0]); Near(new Vector2(55, 50), gap[2]);
        // The gap samples u = 0.385, which is 1.5 texels inside the sprite's right edge at 0.4, so
        // it continues the colour found at the seam.
        Near(0.4f - 1.5f / 100, guv[0].x);
        var (right, _) = Quad(w, 2);
        Near(new Vector2(100, 50), right[2]);
    }

    [Theory]
    [InlineData(false, 40, 10)]
    [InlineData(true, 20, 20)]
    public void Pixel_perfect_doubles_the_mirrored_axis(bool vertical, int w, int h)
    {
        // The odd starting size of 7 x 7 makes sure the result comes from the 20 x 10 sprite: 40 x
        // 10 when mirrored sideways, 20 x 20 when mirrored upwards.
        var s = Add<NUISymmetricalSprite>(_panel, 7, 7);
        s.atlas = Atlas(100, 100, Spr("half", 0, 0, 20, 10));
        s.spriteName = "half";
        s.isVertical = vertical;
        s.MakePixelPerfect();
        Assert.Equal((w, h), (s.width, s.height));
    }

    [Fact]
    public void Triangles_keep_their_shape_on_the_widget_and_refuse_points_outside_the_texture()
    {
        var mat = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = new Texture2D(256, 256) };
        var t = Add<NUITriangle>(_panel, 100, 100);
        var pts = new[] { new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.25f), new Vector2(0.5f, 0.75f) };
        t.AddTriangles(mat, pts);
        // The points span 0.25 to 0.75 on both axes, half of 256 texels, hence 128. The vertices
        // are the points rescaled to that box: x 0.5 becomes (0.5 - 0.25) / 0.5 = 0.5 and y 0.75
        // becomes 1.
        Assert.Equal(new Vector4(0, 0, 128, 128), t.rect);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1) }, t.vertices);
        Frames();
        // Geometry is made of quads, so the third corner is repeated to give the triangle its
        // fourth vertex.
        Assert.Equal(4, t.geometry.verts.Count);
        Assert.Equal(t.geometry.verts[2], t.geometry.verts[3]);
        Near(new Vector2(50, 100), new Vector2(t.geometry.verts[2].x, t.geometry.verts[2].y));

        using (var logs = new EngineLines())
        {
            // A coordinate above 1 is refused with a logged error, and the earlier points stay in
            // use, as the check on the same array shows.
            t.AddTriangles(mat, new[] { new Vector2(1.2f, 0.5f), new Vector2(0, 0), new Vector2(0, 1) });
            Assert.Contains("加载的三角形点必须是纹理点", logs.Of(LogType.Error));
        }
        Assert.Same(pts, t.triangles);
        // A negative coordinate, unlike 1.2, is accepted and stored unchanged.
        t.AddTriangles(mat, new[] { new Vector2(-0.2f, 0.5f), new Vector2(0, 0), new Vector2(0, 1) });
        Assert.Equal(-0.2f, t.triangles![0].x);
        // Assigning null does not clear the material that came with the triangles.
        t.material = null;
        Assert.Same(mat, t.material);
    }

    [Fact]
    public void The_repeat_row_scales_icons_to_its_height_and_places_slots_by_group()
    {
        var r = Add<NUIRepeat>(_panel, 10, 40);
        r.atlas = Atlas(100, 100, Spr("big", 0, 0, 10, 20), Spr("small", 20, 0, 10, 10));
        r.frontSpriteName = "big";
        r.backSpriteName = "small";
        r.TotalCount = 3;
        r.Count = 1;
        r.Spacing = 5;
        r.frontColor = Color.red;
        Frames(2);
        Assert.Equal(40, r.height);
        // The 20 high front icon is scaled by 2 to fill the height of 40, which makes a slot 20
        // wide. Three slots and two spacings of 5 give 70, replacing the initial width of 10.
        Assert.Equal(20 * 3 + 5 * 2, r.width);
        // One front icon and two back icons make three quads.
        Assert.Equal(12, r.geometry.verts.Count);
        var (front, _) = Quad(r, 0);
        var (back, buv) = Quad(r, 1);
        Near(new Vector2(0, 0), front[0]); Near(new Vector2(20, 40), front[2]);    // 20 high scaled by 2
        Near(new Vector2(25, 0), back[0]); Near(new Vector2(45, 20), back[2]);      // smaller, at the bottom of its slot
        // The small sprite starts 20 texels from the left and ends 10 below the top of a 100 texel
        // atlas: u 0.2, v 1 - 0.1 = 0.9.
        Near(new Vector2(0.2f, 0.9f), buv[0]);
        // Index 0 belongs to the front quad and index 4 to the first back quad, so the red tint
        // must stop at the front group.
        Assert.Equal(new Color32(255, 0, 0, 255), r.geometry.cols[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), r.geometry.cols[4]);
    }

    [Theory]
    [InlineData(5, 2, 3, 3, 0)]     // a new total cuts the count and clears the extend count
    [InlineData(2, 1, 8, 2, 0)]     // also when it grows
    public void A_new_total_resets_the_extend_count(int count, int extend, int total, int expCount, int expExtend)
    {
        var r = Add<NUIRepeat>(_panel);
        r.TotalCount = 5;
        r.Count = count;
        r.ExtendCount = extend;
        // The count becomes the smaller of itself and the new total, 5 to 3 in the first case and
        // 2 kept under 8 in the second, while the extend count returns to 0 in both.
        r.TotalCount = total;
        Assert.Equal((expCount, expExtend), (r.Count, r.ExtendCount));
    }
}
