/*
 * Checks UI toolkit behaviour headlessly: sprite meshes, widget order, clipping, root scaling,
 * draw calls, tweens and pointer events. The tests run one at a time because the engine, the
 * render backend and the static defaults are shared by the whole process. Each test first calls
 * Engine.Reset with a fresh HeadlessPlatform, which also fixes the screen size, and only then
 * creates scene objects. Most then build a scene with the Panel, Sprite and Atlas helpers, advance
 * it with Engine.Step, and read the geometry, the panel's widget list or the items the backend
 * received in the last frame. Tests that change a static put it back in a finally block.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Orix.Engine.Toolkit.Tests;

public class ToolkitTests
{
    /// <summary>
    /// Builds the one-sprite atlas whose numbers the expected values rest on. "box" takes 20 by 20
    /// texels of a 100 by 100 texture, so it spans 0.2 in u and in v, and its 5-texel borders leave
    /// a 10 by 10 centre. Changing any of these sizes changes the vertex counts and uvs expected
    /// below.
    /// </summary>
    static UIAtlas Atlas()
    {
        var tex = new Texture2D(100, 100);
        var atlas = new UIAtlas { name = "atlas" };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = tex };
        var s = new UISpriteData { name = "box" };
        s.SetRect(0, 0, 20, 20);
        s.SetBorder(5, 5, 5, 5);
        atlas.AddSprite(s);
        return atlas;
    }

    static UIPanel Panel(string name = "panel") => new SceneObject(name).AddComponent<UIPanel>();

    /// <summary>
    /// Adds the sprite under the panel's own object so that it joins that panel. The sprite name
    /// must stay "box", the only sprite Atlas defines. With the widget at its default place the
    /// quad is centred on the panel's origin, so a 40 by 40 sprite runs from -20 to 20.
    /// </summary>
    static UISprite Sprite(UIPanel panel, UIAtlas atlas, UIBasicSprite.Type type, int w, int h)
    {
        var s = UITools.AddWidget<UISprite>(panel.sceneObject, "s");
        s.atlas = atlas;
        s.spriteName = "box";
        s.type = type;
        s.width = w;
        s.height = h;
        return s;
    }

    /// <summary>
    /// Counts are four vertices per quad: Simple is one quad, Sliced a 3 by 3 grid (9 * 4 = 36),
    /// Tiled one quad per centre tile. At width 45 the fifth column is only 5 wide but still costs
    /// full quads: 5 * 4 tiles * 4 = 80.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.Type.Simple, 40, 40, 4)]
    [InlineData(UIBasicSprite.Type.Sliced, 40, 40, 36)]
    [InlineData(UIBasicSprite.Type.Tiled, 40, 40, 64)]   // inner 10x10 tiles over 40x40: 4 by 4
    [InlineData(UIBasicSprite.Type.Tiled, 45, 40, 80)]   // a cut fifth column
    public void Sprite_fill_makes_the_expected_quads(UIBasicSprite.Type type, int w, int h, int vertexCount)
    {
        Engine.Reset(new HeadlessPlatform());
        var s = Sprite(Panel(), Atlas(), type, w, h);
        Engine.Step(0.016f);
        Assert.Equal(vertexCount, s.geometry.verts.Count);
        // Vertices and uvs are parallel lists, so a fill that adds to one must add to the other.
        Assert.Equal(s.geometry.verts.Count, s.geometry.uvs.Count);
    }

    [Fact]
    public void Sliced_corners_keep_their_texels()
    {
        Engine.Reset(new HeadlessPlatform());
        var s = Sprite(Panel(), Atlas(), UIBasicSprite.Type.Sliced, 40, 40);
        Engine.Step(0.016f);
        // First quad: bottom-left corner, 5 by 5 units, uv over the sprite's 5 bottom-left texels (v = 0 bottom row).
        Assert.Equal(new Vector3(-20, -20, 0), s.geometry.verts[0]);
        Assert.Equal(new Vector3(-15, -15, 0), s.geometry.verts[2]);
        // Sprite rects count rows from the top of the texture while v counts from the bottom, so
        // the lower edge of a sprite at row 0, 20 texels tall, lies at 1 - 20/100 = 0.80. The
        // corner's right edge is 5/100 = 0.05 in u.
        Assert.Equal(0.80f, s.geometry.uvs[0].y, 3);
        Assert.Equal(0.05f, s.geometry.uvs[2].x, 3);
    }

    /// <summary>
    /// A filled sprite is cut, not squeezed: position and uv shrink together. Half of 40 units
    /// leaves x from -20 to 0 and half of the 0.2 uv width, 0.1; inverting keeps the other half, 0
    /// to 20. In the vertical row topRightX holds a y, -20 + 0.25 * 40 = -10, bottomLeftX is not
    /// read, and u keeps its full 0.2.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.5f, false, 0f, -20f, 0.1f)]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.5f, true, 20f, 0f, 0.1f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, 0.25f, false, -10f, -20f, 0.2f)]
    public void Filled_cuts_the_quad(UIBasicSprite.FillDirection dir, float amount, bool invert, float topRightX, float bottomLeftX, float uRight)
    {
        Engine.Reset(new HeadlessPlatform());
        var s = Sprite(Panel(), Atlas(), UIBasicSprite.Type.Filled, 40, 40);
        s.fillDirection = dir; s.fillAmount = amount; s.invert = invert;
        Engine.Step(0.016f);
        // The cut moves the edges of the single quad and adds no vertices, which is what lets
        // indices 0 and 2 below stand for its bottom-left and top-right corners.
        Assert.Equal(4, s.geometry.verts.Count);
        if (dir == UIBasicSprite.FillDirection.Horizontal) { Assert.Equal(topRightX, s.geometry.verts[2].x, 3); Assert.Equal(bottomLeftX, s.geometry.verts[0].x, 3); }
        else Assert.Equal(topRightX, s.geometry.verts[2].y, 3);
        Assert.Equal(uRight, dir == UIBasicSprite.FillDirection.Horizontal ? s.geometry.uvs[2].x - s.geometry.uvs[0].x : s.geometry.uvs[2].x, 3);
    }

    /// <summary>
    /// Compares area rather than vertices, so the test does not depend on how a radial fill splits
    /// the sprite into quads. The full sprite is 40 * 40 = 1600, so a quarter turn of Radial360
    /// must cover 400 and three quarters 1200.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.5f, 0.5f)]
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.5f, 0.5f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.25f, 0.25f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.75f, 0.75f)]
    public void Radial_fill_covers_its_share_of_the_area(UIBasicSprite.FillDirection dir, float amount, float share)
    {
        Engine.Reset(new HeadlessPlatform());
        var s = Sprite(Panel(), Atlas(), UIBasicSprite.Type.Filled, 40, 40);
        s.fillDirection = dir; s.fillAmount = amount;
        Engine.Step(0.016f);
        float area = 0f;
        var v = s.geometry.verts;
        // Each group of four vertices is one quad, split along the diagonal from its first to its
        // third vertex. A quad collapsed to a triangle still adds up correctly, since its empty
        // half contributes zero.
        for (int q = 0; q + 3 < v.Count; q += 4)
            area += Tri(v[q], v[q + 1], v[q + 2]) + Tri(v[q + 2], v[q + 3], v[q]);
        Assert.Equal(share * 1600f, area, 1);
    }

    /// <summary>
    /// Half the absolute cross product of two edges, using x and y only. Taking the absolute value
    /// makes the winding irrelevant, but it also means that overlapping quads would add to the sum
    /// instead of cancelling out.
    /// </summary>
    static float Tri(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;

    [Fact]
    public void Widgets_are_ordered_by_depth_then_second_depth_between_materials()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        var shader = Shader.Find("Unlit/Transparent Colored")!;
        var matA = new Material(shader); var matB = new Material(shader);
        // The texture goes on the material, not on the widget, so the widgets are told apart by
        // material. Widgets given the same material share whichever texture was set last.
        UITexture Tex(int depth, int second, Material m)
        {
            var t = UITools.AddWidget<UITexture>(panel.sceneObject);
            t.material = m; t.depth = depth; t.secondDepth = second;
            m.mainTexture = new Texture2D(4, 4);
            return t;
        }
        var a = Tex(1, 2, matA); var b = Tex(1, 5, matB); var c = Tex(0, 0, matB); var d = Tex(1, 1000, matA);
        Engine.Step(0.016f);
        // Depth 0 first; material A's widgets reach second depth 1000, so A goes before B (5);
        // A's two widgets compare equal and keep the order added.
        Assert.Equal(new UIWidget[] { c, a, d, b }, panel.widgets);
        Assert.Equal(0, UIPanel.CompareFunc(a, d));
        Assert.True(UIPanel.CompareFunc(b, a) < 0);
    }

    /// <summary>
    /// With equal depth and only a texture set, second depth must not count. The values 0, 1000, 5
    /// are out of order on purpose: sorting by them in either direction would move b or c and fail
    /// the test.
    /// </summary>
    [Fact]
    public void Widgets_without_a_material_keep_the_order_added_whatever_their_second_depth()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        UITexture Tex(int second)
        {
            var t = UITools.AddWidget<UITexture>(panel.sceneObject);
            t.mainTexture = new Texture2D(4, 4);
            t.depth = 3;
            t.secondDepth = second;
            return t;
        }
        var a = Tex(0); var b = Tex(1000); var c = Tex(5);
        Engine.Step(0.016f);
        Assert.Equal(new UIWidget[] { a, b, c }, panel.widgets);
        Assert.Equal(0, UIPanel.CompareFunc(a, b));
    }

    /// <summary>
    /// All three widgets share depth 2, so depth cannot decide between them. Only the hierarchy can
    /// put "back" before its child "over" once it has left the panel and been added again behind
    /// it.
    /// </summary>
    [Fact]
    public void A_widget_that_joins_its_panel_again_stays_before_the_widgets_below_it()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        var back = UITools.AddWidget<UITexture>(panel.sceneObject);
        var over = UITools.AddWidget<UITexture>(back.sceneObject);
        var beside = UITools.AddWidget<UITexture>(panel.sceneObject);
        foreach (var t in new[] { back, over, beside }) { t.mainTexture = new Texture2D(4, 4); t.depth = 2; }
        Engine.Step(0.016f);
        back.enabled = false;                        // leaves its panel and joins it again after its child
        back.enabled = true;
        Engine.Step(0.016f);
        var order = panel.widgets.ToList();
        Assert.True(order.IndexOf(back) < order.IndexOf(over), string.Join(", ", order.Select(w => w.name)));
        // Guards against the widget being listed twice, or not at all, after leaving and joining
        // within the same frame.
        Assert.Equal(3, order.Count);
    }

    /// <summary>
    /// The clip region is given as centre and size in the panel's space, while the draw item
    /// carries a corner and size in world units: 200 - 100/2 = 150 and 100 - 50/2 = 75. The
    /// softness is passed on unchanged.
    /// </summary>
    [Fact]
    public void Soft_clipped_panel_puts_its_clip_rect_on_the_draw_item()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        panel.transform.localPosition = new Vector3(200, 100, 0);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 100, 50);
        panel.clipSoftness = new Vector2(4, 2);
        Sprite(panel, Atlas(), UIBasicSprite.Type.Simple, 40, 40);
        Engine.Step(0.016f);
        var item = Assert.Single(((HeadlessRenderBackend)Graphics.backend).lastFrameItems);
        Assert.Equal(new Rect(150, 75, 100, 50), item.clipRect);
        Assert.Equal(new Vector2(4, 2), item.clipSoftness);
    }

    /// <summary>
    /// The outer region covers x 150 to 250 and y 75 to 125. With dx 40 the inner one covers 190 to
    /// 290, so 190 to 250 is shared, 60 wide. With dx 300 it starts at 450, past the outer edge;
    /// the width must then be held at 0 rather than become 250 - 450 = -200.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 190f, 75f, 60f, 50f)]     // overlapping on the right: the shared part
    [InlineData(0f, 0f, 160f, 85f, 80f, 30f)]      // inside the outer region: the inner region alone
    [InlineData(300f, 0f, 450f, 75f, 0f, 50f)]     // beside it: an empty region, nothing is drawn in
    public void Nested_clipping_panels_clip_to_the_intersection_of_their_regions(float dx, float dy, float x, float y, float w, float h)
    {
        Engine.Reset(new HeadlessPlatform());
        var outer = Panel("outer");
        outer.transform.localPosition = new Vector3(200, 100, 0);
        outer.clipping = UIDrawCall.Clipping.HardClip;
        outer.baseClipRegion = new Vector4(0, 0, 100, 50);
        var inner = UITools.AddChild(outer.sceneObject, "inner").AddComponent<UIPanel>();
        inner.transform.localPosition = new Vector3(dx, dy, 0);
        inner.clipping = UIDrawCall.Clipping.HardClip;
        // The row with no offset takes a smaller region, 80 by 30, so that it lies wholly inside
        // the outer one; the other rows use regions of equal size.
        inner.baseClipRegion = dx == 0f ? new Vector4(0, 0, 80, 30) : new Vector4(0, 0, 100, 50);
        Sprite(inner, Atlas(), UIBasicSprite.Type.Simple, 40, 40);
        Engine.Step(0.016f);
        // One item is expected in every row, so a sprite clipped to an empty region is still
        // submitted, with a zero-width rect.
        var item = Assert.Single(((HeadlessRenderBackend)Graphics.backend).lastFrameItems);
        Assert.Equal(new Rect(x, y, w, h), item.clipRect);
    }

    /// <summary>
    /// Only soft clipping swaps the shader; hard clipping draws with the material's own.
    /// </summary>
    [Theory]
    [InlineData(UIDrawCall.Clipping.SoftClip, "Hidden/SoftClip")]
    [InlineData(UIDrawCall.Clipping.HardClip, "Unlit/Transparent Colored")]
    [InlineData(UIDrawCall.Clipping.None, "Unlit/Transparent Colored")]
    public void Soft_clipped_batches_draw_with_the_soft_clip_shader(UIDrawCall.Clipping clipping, string shader)
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        panel.clipping = clipping;
        Sprite(panel, Atlas(), UIBasicSprite.Type.Simple, 40, 40);
        Engine.Step(0.016f);
        var item = Assert.Single(((HeadlessRenderBackend)Graphics.backend).lastFrameItems);
        Assert.Equal(shader, item.ResolveShader().name);
        // The texture has to survive the shader swap, or a soft-clipped batch would draw without
        // its sprite image.
        Assert.NotNull(item.ResolveTexture());
        // Switching the clipping off again puts the batch's own material back.
        panel.clipping = UIDrawCall.Clipping.None;
        Engine.Step(0.016f);
        Assert.Equal("Unlit/Transparent Colored", Assert.Single(((HeadlessRenderBackend)Graphics.backend).lastFrameItems).ResolveShader().name);
    }

    /// <summary>
    /// The two values are inverses: when 360 design units fill 720 pixels, a pixel is 360/720 = 0.5
    /// units and the root is scaled by 2. UpdateScale is called directly, so no frame has to be
    /// stepped.
    /// </summary>
    [Theory]
    [InlineData(720, 360, 0.5f)]
    [InlineData(360, 720, 2f)]
    public void Root_pixel_size_is_design_units_per_screen_pixel(int screenHeight, int manualHeight, float expected)
    {
        Engine.Reset(new HeadlessPlatform(1280, screenHeight));
        var root = new SceneObject("root").AddComponent<UIRoot>();
        root.manualHeight = manualHeight;
        root.UpdateScale();
        Assert.Equal(expected, root.pixelSizeAdjustment, 4);
        Assert.Equal(1f / expected, root.transform.localScale.x, 4);
    }

    // The height in design units a 1280x720 design shows, by scaling style and fit, on screens of three shapes.
    [Theory]
    [InlineData(UIRoot.Scaling.Constrained, false, true, 1280, 720, 720)]
    [InlineData(UIRoot.Scaling.Constrained, false, true, 720, 1280, 720)]      // the height fits: the sides are cut off
    [InlineData(UIRoot.Scaling.Constrained, true, false, 720, 1280, 2276)]     // the width fits
    [InlineData(UIRoot.Scaling.Constrained, true, false, 1920, 720, 480)]
    [InlineData(UIRoot.Scaling.Constrained, true, true, 720, 1280, 2276)]      // all of it: by the width on a narrow screen
    [InlineData(UIRoot.Scaling.Constrained, true, true, 1920, 720, 720)]       // and by the height on a wide one
    [InlineData(UIRoot.Scaling.Constrained, false, false, 720, 1280, 720)]     // covering the screen: the other way round
    [InlineData(UIRoot.Scaling.Constrained, false, false, 1920, 720, 480)]
    [InlineData(UIRoot.Scaling.Flexible, false, true, 720, 1280, 1280)]        // the screen's own pixels
    [InlineData(UIRoot.Scaling.Flexible, false, true, 400, 200, 320)]          // no fewer than the minimum
    [InlineData(UIRoot.Scaling.ConstrainedOnMobiles, false, true, 720, 1280, 1280)]   // the desktop is no phone: flexible
    public void The_root_shows_the_design_by_its_scaling_style_and_fit(UIRoot.Scaling style, bool fitWidth, bool fitHeight, int width, int height, int activeHeight)
    {
        // Fitting the height gives 720. Fitting the width gives 1280 * height / width: on 720x1280
        // that is 2275.6, rounded to 2276, and on 1920x720 it is 480. With both fits on, the
        // larger of the two heights wins so that all of the design shows; with both off, the
        // smaller wins so that the screen is covered.
        Engine.Reset(new HeadlessPlatform(width, height));
        var root = new SceneObject("root").AddComponent<UIRoot>();
        root.scalingStyle = style;
        (root.manualWidth, root.manualHeight, root.fitWidth, root.fitHeight) = (1280, 720, fitWidth, fitHeight);
        root.UpdateScale();
        Assert.Equal(activeHeight, root.activeHeight);
        // The scale has to come from the rounded height. For 2276 it is 1280/2276 = 0.5624,
        // whereas the unrounded height would give 0.5625 and fail at four decimals.
        Assert.Equal(height / (float)activeHeight, root.transform.localScale.x, 4);
    }

    [Fact]
    public void A_new_root_takes_the_design_size()
    {
        // The defaults are static and would leak into every root made by later tests, so they are
        // saved here and restored even when an assertion fails. They are set before AddComponent
        // because the new root takes its size from them without any further call.
        var (w, h) = (UIRoot.defaultManualWidth, UIRoot.defaultManualHeight);
        try
        {
            (UIRoot.defaultManualWidth, UIRoot.defaultManualHeight) = (640, 360);
            Engine.Reset(new HeadlessPlatform(1280, 720));
            var root = new SceneObject("root").AddComponent<UIRoot>();
            Assert.Equal((640, 360, 360), (root.manualWidth, root.manualHeight, root.activeHeight));
        }
        finally { (UIRoot.defaultManualWidth, UIRoot.defaultManualHeight) = (w, h); }
    }

    [Fact]
    public void Draw_call_without_texture_draws_the_blank_texture_and_keeps_what_it_was_given()
    {
        Engine.Reset(new HeadlessPlatform());
        var blank = new Texture2D(8, 8);
        UIDrawCall.blankTextureProvider = () => blank;
        try
        {
            // A destroyed texture is still a non-null reference, so this covers the case a plain
            // null check would miss. The draw item falls back to the blank texture while
            // mainTexture goes on returning the very object it was given; ReferenceEquals compares
            // identity, whatever equality the engine type defines.
            var dead = new Texture2D(2, 2);
            EngineObject.DestroyImmediate(dead);
            var dc = new UIDrawCall { mainTexture = dead };
            Assert.Same(blank, dc.item.texture);
            Assert.True(ReferenceEquals(dead, dc.mainTexture));
            // The null case is checked through the property block, so the fallback must reach that
            // as well as the item.
            dc.mainTexture = null;
            Assert.Same(blank, dc.propertyBlock!.GetTexture(Material.MainTexProperty));
        }
        finally { UIDrawCall.blankTextureProvider = null; }
    }

    /// <summary>
    /// A tween that moves nothing and records each factor with its finished flag, so tests can
    /// check the whole sequence and not just the end state.
    /// </summary>
    sealed class Probe : UITweener
    {
        public readonly List<(float F, bool Done)> samples = new();
        protected override void OnUpdate(float factor, bool isFinished) => samples.Add((factor, isFinished));
    }

    /// <summary>
    /// With steps of 0.25 the first sample is the start value 0, before any progress. Loop reaches
    /// exactly 1 before it wraps, so the next sample is 0.25, not 0. PingPongOnce returns to 0 and
    /// reports 0 once more as it finishes.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Once, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(UITweener.Style.Loop, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 0.25f })]
    [InlineData(UITweener.Style.PingPong, new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0.5f })]
    [InlineData(UITweener.Style.PingPongOnce, new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0f })]
    public void Tweener_factor_follows_its_style(UITweener.Style style, float[] expected)
    {
        Engine.Reset(new HeadlessPlatform());
        var t = new SceneObject("t").AddComponent<Probe>();
        // Duration is the time of one direction, so the ping-pong styles take 0.5 and advance by
        // 0.25/0.5 = 0.5 per step. Without a curve the recorded factor is the plain, uneased one.
        t.style = style; t.animationCurve = null; t.duration = style is UITweener.Style.Once or UITweener.Style.Loop ? 1f : 0.5f;
        int finished = 0;
        var currentAtFinish = new List<UITweener?>();
        t.onFinished.Add(new EventDelegate(() => { finished++; currentAtFinish.Add(UITweener.current); }));
        // Steps once more than there are samples to compare, which gives a finished tween the
        // chance to fire its callback a second time and break the count of one.
        for (int i = 0; i < expected.Length + 1; i++) Engine.Step(0.25f);
        // Passes on an empty list, as for the endless styles; the count below is what proves that
        // the callback ran.
        Assert.All(currentAtFinish, c => Assert.Same(t, c));
        var got = t.samples.Select(s => s.F).Take(expected.Length).ToArray();
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 3);
        bool ends = style is UITweener.Style.Once or UITweener.Style.PingPongOnce;
        Assert.Equal(ends ? 1 : 0, finished);
        Assert.Equal(!ends, t.enabled);
    }

    /// <summary>
    /// Even with no time to run in, the tween must complete both directions: it ends at 0, where a
    /// there-and-back run stops, and not at 1.
    /// </summary>
    [Fact]
    public void PingPongOnce_without_duration_finishes()
    {
        Engine.Reset(new HeadlessPlatform());
        var t = new SceneObject("t").AddComponent<Probe>();
        t.style = UITweener.Style.PingPongOnce; t.duration = 0f; t.animationCurve = null;
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.False(t.enabled);
        Assert.Equal((0f, true), t.samples[^1]);
    }

    [Fact]
    public void PingPongOnce_in_reverse_falls_to_zero_without_a_forward_run()
    {
        Engine.Reset(new HeadlessPlatform());
        var t = new SceneObject("t").AddComponent<Probe>();
        t.style = UITweener.Style.PingPongOnce; t.duration = 1f; t.animationCurve = null;
        t.tweenFactor = 1f;
        t.PlayReverse();
        for (int i = 0; i < 8; i++) Engine.Step(0.25f);
        // The first sample is skipped because it may still show the starting factor of 1. Any
        // later value near 1 would mean that the tween had climbed forward again before falling.
        Assert.DoesNotContain(t.samples.Skip(1), s => s.F > 0.99f);
        Assert.Equal((0f, true), t.samples[^1]);
    }

    /// <summary>
    /// Logs pointer messages by name in the order they arrive. A bool argument becomes a suffix, so
    /// a press reads "OnPress+" and its release "OnPress-"; messages with other arguments are
    /// logged by name alone.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> got = new();
        public Recorder()
        {
            foreach (var m in new[] { "OnPress", "OnClick", "OnDragStart", "OnDrag", "OnDragEnd", "OnDrop" })
                OnMessage(m, a => got.Add(m + (a is bool b ? (b ? "+" : "-") : "")));
        }
    }

    [Fact]
    public void Pointer_events_reach_the_top_widget_by_depth()
    {
        var platform = new HeadlessPlatform(800, 600);
        Engine.Reset(platform);
        new SceneObject("cam").AddComponent<UICamera>();
        var panel = Panel();
        var atlas = Atlas();
        var low = Sprite(panel, atlas, UIBasicSprite.Type.Simple, 100, 100);
        var high = Sprite(panel, atlas, UIBasicSprite.Type.Simple, 100, 100);
        // The names follow the order of creation, not the depth: "low" gets the greater depth and
        // must receive the events, although "high" covers the same spot and was added later.
        low.depth = 5; high.depth = 1;
        low.transform.localPosition = high.transform.localPosition = new Vector3(100, 100, 0);
        low.boxCollider = high.boxCollider = true;
        var rl = low.sceneObject.AddComponent<Recorder>();
        var rh = high.sceneObject.AddComponent<Recorder>();
        var other = Sprite(panel, atlas, UIBasicSprite.Type.Simple, 50, 50);
        other.transform.localPosition = new Vector3(400, 100, 0); other.boxCollider = true;
        var ro = other.sceneObject.AddComponent<Recorder>();

        platform.mousePosition = new Vector2(100, 100);
        // One step with the button up lets the pointer settle over the widget before the press;
        // every later change of input also gets its own step.
        Engine.Step(0.016f);
        platform.SetMouseButton(0, true); Engine.Step(0.016f);
        platform.SetMouseButton(0, false); Engine.Step(0.016f);
        Assert.Equal(new[] { "OnPress+", "OnPress-", "OnClick" }, rl.got);
        Assert.Empty(rh.got);

        rl.got.Clear();
        platform.SetMouseButton(0, true); Engine.Step(0.016f);
        platform.mousePosition = new Vector2(400, 100); Engine.Step(0.016f);
        platform.SetMouseButton(0, false); Engine.Step(0.016f);
        // The widget pressed first keeps the pointer for the whole gesture, even once it is 300
        // units away over "other". The long move turns the press into a drag, so no OnClick
        // follows, and the release is reported before the end of the drag. The widget under the
        // pointer hears only the drop.
        Assert.Equal(new[] { "OnPress+", "OnDragStart", "OnDrag", "OnPress-", "OnDragEnd" }, rl.got);
        Assert.Equal(new[] { "OnDrop" }, ro.got);
    }

    [Fact]
    public void Changing_one_sprite_refills_only_it()
    {
        Engine.Reset(new HeadlessPlatform());
        var panel = Panel();
        var atlas = Atlas();
        var sprites = Enumerable.Range(0, 50).Select(_ => Sprite(panel, atlas, UIBasicSprite.Type.Simple, 10, 10)).ToList();
        Engine.Step(0.016f);
        // The first step fills all fifty sprites, which sets the baseline; after the colour change
        // the count must fall to the single sprite that changed.
        Assert.Equal(50, panel.lastFillCount);
        sprites[7].color = Color.red;
        Engine.Step(0.016f);
        Assert.Equal(1, panel.lastFillCount);
        var item = Assert.Single(((HeadlessRenderBackend)Graphics.backend).lastFrameItems);
        // The sprites share one material and so one item, with four vertices each in the order
        // added, so sprite 7 starts at vertex 28. Finding red there shows that the refilled sprite
        // was written back to its own place in the batch.
        Assert.Equal((Color32)Color.red, item.vertices[7 * 4].color);
    }
}
