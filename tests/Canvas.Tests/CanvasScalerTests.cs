/*
 * Checks the scale that a CanvasScaler gives its canvas in each mode. Make builds an engine with
 * the wanted screen size and density; a test then sets the scaler, steps one frame so that the
 * scale is applied, and compares the canvas's factor, its measured size or the corners of a child.
 * The steps matter, since the assertions read results that a frame has to work out first.
 */
namespace Orix.Engine.Canvas.Tests;

/// <summary>The canvas scaler: the scale it puts on its root canvas, and what the canvas then measures and draws.</summary>
public sealed class CanvasScalerTests
{
    /// <summary>
    /// The reference is fixed at 1280x720, so the expected numbers do not depend on the static
    /// default that another test changes.
    /// </summary>
    static (HeadlessPlatform platform, Canvas canvas, CanvasScaler scaler) Make(int width, int height, float dpi = 96f)
    {
        var platform = new HeadlessPlatform(width, height) { dpi = dpi };
        Engine.Reset(platform);
        Graphics.backend = new HeadlessRenderBackend();
        var obj = new SceneObject("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        return (platform, canvas, scaler);
    }

    /// <summary>
    /// On 720x1280 the width ratio is 720/1280 = 0.5625 and the height ratio 1280/720 = 1.7778.
    /// Match 0 takes the width and 1 the height; Expand takes the smaller ratio and Shrink the
    /// larger. Values between blend the logarithms: 2560x360 has ratios 2 and 0.5, so match 0.5
    /// gives 1, and 0.25 gives 2 to the power 0.75 - 0.25, which is 1.4142. A plain average would
    /// give 1.25 for the first of these.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 960, 540, 0.75f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 640, 360, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 720, 1280, 0.5625f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 720, 1280, 1.7777778f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2560, 360, 1f)]   // twice as wide, half as high
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.25f, 2560, 360, 1.4142135f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 720, 1280, 0.5625f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1f, 1920, 720, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 720, 1280, 1.7777778f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 1920, 720, 1.5f)]
    public void Scale_with_screen_size_measures_the_screen_against_the_reference(CanvasScaler.ScreenMatchMode mode, float match, int width, int height, float scale)
    {
        var (_, canvas, scaler) = Make(width, height);
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Engine.Step(0.02f);
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // the canvas measures the screen in its own units
        Assert.Equal(width / scale, canvas.rectTransform.rect.width, 2);
        // A 960x540 screen at scale 0.75 measures 1280x720 canvas units.
        Assert.Equal(height / scale, canvas.rectTransform.rect.height, 2);
    }

    /// <summary>
    /// The scale is the density divided by the units in an inch: 144/72 = 2 for points, 96/6 = 16
    /// for picas, 254/2.54 = 100 for centimetres. The pixels per unit do not follow the screen's
    /// density: they come to 100 times the units in an inch over 96, so points give 75 at 144 dpi
    /// and at the fallback alike.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.Unit.Points, 144f, 2f, 75f)]
    [InlineData(CanvasScaler.Unit.Inches, 96f, 96f, 1.0416666f)]
    [InlineData(CanvasScaler.Unit.Picas, 96f, 16f, 6.25f)]
    [InlineData(CanvasScaler.Unit.Centimeters, 254f, 100f, 2.6458333f)]
    [InlineData(CanvasScaler.Unit.Millimeters, 254f, 10f, 26.458334f)]
    [InlineData(CanvasScaler.Unit.Points, 0f, 1.3333334f, 75f)]   // no density reported: the fallback's 96
    public void Constant_physical_size_scales_by_the_screens_density(CanvasScaler.Unit unit, float dpi, float scale, float pixelsPerUnit)
    {
        var (_, canvas, scaler) = Make(800, 600, dpi);
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPhysicalSize;
        scaler.physicalUnit = unit;
        Engine.Step(0.02f);
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(pixelsPerUnit, canvas.referencePixelsPerUnit, 3);
    }

    /// <summary>
    /// The mode is left unset, so this also relies on constant pixel size being the default. At
    /// factor 2 the 800 pixels measure 400 units; disabling the scaler has to bring back factor 1
    /// rather than leave the last scale in place.
    /// </summary>
    [Fact]
    public void Constant_pixel_size_takes_its_own_factor_and_a_disabled_scaler_gives_the_canvas_back_its_pixels()
    {
        var (_, canvas, scaler) = Make(800, 600);
        scaler.scaleFactor = 2f;
        Engine.Step(0.02f);
        Assert.Equal((2f, 400f), (canvas.scaleFactor, canvas.rectTransform.rect.width));
        scaler.enabled = false;
        Engine.Step(0.02f);
        Assert.Equal((1f, 800f), (canvas.scaleFactor, canvas.rectTransform.rect.width));
    }

    // A box as large as the reference covers the whole screen at any size of the same shape, and
    // follows the window when it is resized.
    [Fact]
    public void A_box_of_the_reference_size_covers_the_screen_before_and_after_a_resize()
    {
        var (platform, canvas, scaler) = Make(960, 540);
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var box = CanvasFixture.Add<Image>(canvas, "Box", Vector2.zero, new Vector2(1280, 720));
        var corners = new Vector3[4];
        foreach (var (w, h) in new[] { (960, 540), (640, 360) })
        {
            // Only the platform's size changes between the rounds, so the second one passes only
            // if the scaler reads the screen again in the next frame. The scale goes from 0.75 to
            // 0.5, and the 1280x720 box from 960x540 pixels to 640x360.
            platform.screenWidth = w;
            platform.screenHeight = h;
            Engine.Step(0.02f);
            box.rectTransform.GetWorldCorners(corners);
            // Corner 0 is the bottom left and corner 2 the top right. Rounding removes float error
            // before the exact comparison.
            Assert.Equal((0f, 0f, (float)w, (float)h), (MathF.Round(corners[0].x, 2), MathF.Round(corners[0].y, 2), MathF.Round(corners[2].x, 2), MathF.Round(corners[2].y, 2)));
        }
    }

    // A child anchored to the canvas's top right corner stays there whatever the screen's shape.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_child_anchored_to_a_corner_keeps_to_that_corner(int width, int height)
    {
        var (_, canvas, scaler) = Make(width, height);
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var badge = CanvasFixture.Add<Image>(canvas, "Badge", new Vector2(-10, -10), new Vector2(100, 40));
        // Add places the badge from the parent's centre; with anchors and pivot moved to the top
        // right, the same offset of -10 is measured from that corner.
        badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = badge.rectTransform.pivot = Vector2.one;
        Engine.Step(0.02f);
        var corners = new Vector3[4];
        badge.rectTransform.GetWorldCorners(corners);
        float s = canvas.scaleFactor;
        // The offset is in canvas units and so grows with the scale: on 720x1280 the scale is
        // 0.5625, which puts the corner 5.625 pixels in, at (714.375, 1274.375).
        Assert.Equal(width - 10 * s, corners[2].x, 2);
        Assert.Equal(height - 10 * s, corners[2].y, 2);
    }

    [Fact]
    public void A_new_scaler_takes_the_design_size_as_its_reference()
    {
        // The default is static and outlives an engine reset, so it is put back even when an
        // assertion fails; otherwise scalers made in later tests would start from 640x360.
        var before = CanvasScaler.defaultReferenceResolution;
        try
        {
            CanvasScaler.defaultReferenceResolution = new Vector2(640, 360);
            Engine.Reset(new HeadlessPlatform(1280, 720));
            var scaler = new SceneObject("c").AddComponent<CanvasScaler>();
            Assert.Equal(new Vector2(640, 360), scaler.referenceResolution);
            CanvasScaler.defaultReferenceResolution = new Vector2(0, 360);   // refused: the reference keeps both sides
            Assert.Equal(new Vector2(640, 360), CanvasScaler.defaultReferenceResolution);
        }
        finally { CanvasScaler.defaultReferenceResolution = before; }
    }
}
