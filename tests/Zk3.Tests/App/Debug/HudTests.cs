/*
 * Checks the text overlay's scaling, text placement, effects, layout caching and frame-rate
 * sampling. Each test builds a HUD on a camera, adds elements, runs a frame and then reads the
 * element's vertices, whose z and w hold the normalised screen position, or the items handed to
 * ImmediateDraw. The expected numbers rest on the fixed glyph sizes and a reference screen of 1280
 * by 720. Time text reads a replaceable static clock, which the constructor sets and Dispose puts
 * back.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App.Debug;

/// <summary>The overlay on the headless font: ASCII glyphs advance 8 at size 16, boxes from x 1 to 7 and y 0 to 11.</summary>
public sealed class HudTests : AppTestBase
{
    readonly DateTime _start = new(2026, 1, 2, 3, 4, 5);
    DateTime _now;

    public HudTests()
    {
        _now = _start;
        // The lambda reads the field on each call, so a test moves the clock just by assigning
        // _now.
        HUD.s_clock = () => _now;
    }

    HUD MakeHud() => new SceneObject("Camera", typeof(Camera)).AddComponent<HUD>();

    public override void Dispose()
    {
        // The clock is static and would otherwise leak this test's fixed time into later tests.
        HUD.s_clock = () => DateTime.Now;
        base.Dispose();
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1440, 1080, 1280, 960)]
    [InlineData(2560, 1080, 2560f * 720 / 1080, 720)]
    public void The_reference_screen_fits_the_device_keeping_its_aspect(int w, int h, float perX, float perY)
    {
        // The size must be set before the HUD is made, because the scale is read without running a
        // frame.
        _platform.screenWidth = w;
        _platform.screenHeight = h;
        var hud = MakeHud();
        // The reference grows on one axis to match the device. For 1440 by 1080 the width stays
        // 1280 and the height becomes 1280 * 1080 / 1440 = 960; for 2560 by 1080 the height stays
        // 720 and the width becomes about 1706.7.
        Assert.Equal(1f / perX, hud.screenScale.x, 6);
        Assert.Equal(1f / perY, hud.screenScale.y, 6);
        Assert.Equal(1f, hud.screenScale.z);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 11f)]         // left edge on the anchor, baseline on it
    [InlineData(1f, 1f, -16 + 1, -16 + 11)] // right edge on the anchor, which is one size above the baseline
    [InlineData(0.5f, 0.5f, -8 + 1, -8 + 11)]
    public void Pivots_anchor_and_align_the_text(float px, float py, float firstX, float firstY)
    {
        var hud = MakeHud();
        var e = hud.AddElement(HUD.Style.None, "AB", new Vector2(px, py));
        Frame();
        // One reference pixel in normalised units. "AB" is 16 wide, so pivot 1 starts it at -16
        // and the glyph box adds 1.
        const float kx = 1f / 1280, ky = 1f / 720;
        Assert.Equal(8, e.vertexCount);
        var tl = e.GetVertex(0);
        Assert.Equal(px + firstX * kx, tl.z, 5);
        Assert.Equal(py + firstY * ky, tl.w, 5);
        var br = e.GetVertex(6); // second glyph's bottom-right corner
        // The second glyph starts 8 further on and its box is 6 wide, which makes 14 between the
        // outer edges.
        Assert.Equal(tl.z + (8 + 6) * kx, br.z, 5);
        Assert.Equal(tl.w - 11 * ky, br.w, 5);
    }

    [Fact]
    public void A_two_line_block_is_as_wide_as_its_widest_line_and_lines_start_at_its_left()
    {
        var hud = MakeHud();
        var e = hud.AddElement(HUD.Style.None, "ABCD\nE", new Vector2(0.5f, 0.5f), new Vector2(10, 20));
        Frame();
        const float kx = 1f / 1280, ky = 1f / 720;
        // width 32: the block's left edge sits 16 reference pixels left of the centre, moved by the offset
        Assert.Equal(0.5f + (10 - 16 + 1) * kx, e.GetVertex(0).z, 5);
        // Four glyphs of four vertices fill 0 to 15 and the line break makes none, so vertex 16 is
        // the top left of "E".
        Assert.Equal(0.5f + (10 - 16 + 1) * kx, e.GetVertex(16).z, 5);
        // line y ends at -16: half of it up, half a size down, so the first baseline sits on the offset
        Assert.Equal(0.5f + (20 + 11) * ky, e.GetVertex(0).w, 5);
        Assert.Equal(0.5f + (20 - 16 + 11) * ky, e.GetVertex(16).w, 5);
    }

    [Theory]
    [InlineData(HUD.Effect.None, 1)]
    [InlineData(HUD.Effect.Shadow, 2)]
    [InlineData(HUD.Effect.Outline, 5)]
    public void Effects_add_shifted_copies_drawn_under_the_text(HUD.Effect effect, int copies)
    {
        var hud = MakeHud();
        var e = hud.AddElement(HUD.Style.None, "Hi");
        e.effect = effect;
        e.effectOffset = new Vector2(2, 3);
        e.color = Color.red;
        e.effectColor = Color.black;
        Frame();

        // The count is in vertices of the text itself, two glyphs of four, and leaves the effect
        // copies out.
        Assert.Equal(8, e.quadCount);
        Assert.Equal(8 * copies, e.vertexCount);
        var offsets = new[] { (2, 3), (2, -3), (-2, 3), (-2, -3) };
        for (int c = 1; c < copies; c++)
        {
            var (dx, dy) = offsets[c - 1];
            Assert.Equal(e.GetVertex(5).z + dx / 1280f, e.GetVertex(c * 8 + 5).z, 5);
            Assert.Equal(e.GetVertex(5).w + dy / 720f, e.GetVertex(c * 8 + 5).w, 5);
        }
        var item = Assert.Single(ImmediateDraw.frameItems);
        Assert.Equal(8 * copies, item.vertices.Length);
        // The element stores its own text first and the copies after it, but the drawn item has
        // the copies first, so the text is painted over them.
        Assert.Equal(copies > 1 ? (Color32)Color.black : (Color32)Color.red, item.vertices[0].color);
        Assert.Equal((Color32)Color.red, item.vertices[^1].color);
        // Normalised positions land on screen pixels.
        Assert.Equal(e.GetVertex(e.quadCount - 1).z * 1280, item.vertices[^1].position.x, 3);
        Assert.Equal(e.GetVertex(e.quadCount - 1).w * 720, item.vertices[^1].position.y, 3);
    }

    [Fact]
    public void Elements_are_laid_out_again_only_when_their_text_or_layout_changes()
    {
        var hud = MakeHud();
        var fixedText = hud.AddElement(HUD.Style.None, "fixed");
        var time = hud.AddElement(HUD.Style.Time, null, new Vector2(1, 1));
        Frame();
        int layouts = hud.layoutCount;
        Assert.Equal(2, layouts);

        // Three changes that must not cause a layout: a colour, the same text again, and 400
        // milliseconds that leave the clock text at 03:04:05.
        fixedText.color = Color.green;
        fixedText.content = "fixed";
        _now = _now.AddMilliseconds(400);
        Frame();
        Assert.Equal(layouts, hud.layoutCount);
        Assert.Equal((Color32)Color.green, ImmediateDraw.frameItems[0].vertices[0].color);

        // The clock now stands at 6.4 seconds, so only the time element gets new text.
        _now = _now.AddSeconds(1);
        Frame();
        Assert.Equal(layouts + 1, hud.layoutCount);
        fixedText.pivot = new Vector2(0.5f, 0);
        Frame();
        Assert.Equal(layouts + 2, hud.layoutCount);
        Assert.Equal(8 * 4, time.vertexCount); // "03:04:06": eight glyphs
    }

    [Fact]
    public void The_frame_rate_shows_dashes_until_sampled_and_is_counted_only_while_shown()
    {
        var hud = MakeHud();
        var fps = hud.AddElement(HUD.Style.FPS);
        Frame();
        Assert.Equal(6 * 4, fps.vertexCount); // "FPS:--"
        // At 60 frames a second this is about 0.67 seconds, enough to pass the half-second
        // sampling interval.
        for (int i = 0; i < 40; i++) Frame();
        Assert.Equal(60f, hud.fps, 0);
        Assert.Equal(6 * 4, fps.vertexCount); // "FPS:60"

        fps.hide = true;
        for (int i = 0; i < 60; i++) Frame();
        fps.hide = false;
        Frame();
        // The first sample after hiding spans the hidden second too.
        Assert.InRange(hud.fps, 0.5f, 40f);

        // The next sample lies a full interval ahead, so one was taken in the frame just run.
        Assert.Equal(0.5f, hud.nextSampleTime - Time.realtimeSinceStartup, 2);
        hud.fpsUpdateInterval = 0;
        // The sample already planned is half a second away, and 31 frames just pass it. From then
        // on an interval of zero acts as a tenth of a second, less at most one frame.
        for (int i = 0; i < 31; i++) Frame();
        Assert.InRange(hud.nextSampleTime - Time.realtimeSinceStartup, 0.08f, 0.1f);
    }

    [Fact]
    public void Screen_size_errors_formats_and_empty_huds()
    {
        var hud = MakeHud();
        // A side of 479 is refused with an error and the old screen kept; 480 is the smallest
        // accepted.
        hud.SetScreen(479, 1000);
        Assert.Contains("HUD.SetScreen(float x, float y); x and y can not less than 480", Lines(LogType.Error));
        Assert.Equal(new Vector2(1280, 720), hud.screen);
        hud.SetScreen(480, 480);
        Assert.Equal(new Vector2(480, 480), hud.screen);

        Frame();
        Assert.Empty(ImmediateDraw.frameItems);

        // A format that can't be parsed is shown as it stands, here six characters.
        var bad = hud.AddElement(HUD.Style.FPS, "{0:bad");
        Frame();
        Assert.Equal(6 * 4, bad.vertexCount); // the raw content
        Assert.True(hud.RemoveElement(bad));
        Assert.False(hud.RemoveElement(bad));
        // An index past the end is ignored, and reading one gives null.
        hud.RemoveElement(5);
        Assert.Equal(0, hud.elementCount);
        Assert.Null(hud.GetElement(0));
    }
}
