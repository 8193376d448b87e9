using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The canvas demo screen (designed for 1280x720 around the centre) drawn at a quarter scale on the
/// 320x240 test window, so a design offset (x, y) lands at (160 + x/4, 120 + y/4).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasScreenshotTests(WindowFixture window)
{
    private static ScreenImage? s_shot;

    private ScreenImage Shot() => s_shot ??= window.Run(() =>
    {
        var parts = CanvasDemoScene.Build(new Font("Canvas demo"));
        parts.canvas.scaleFactor = 0.25f;
        try
        {
            window.Frame(_ => { });
            return window.Frame(_ => { });
        }
        finally
        {
            EngineObject.DestroyImmediate(parts.canvas.sceneObject);
        }
    });

    private static bool Near(Color32 p, int r, int g, int b, int tol = 8) =>
        Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    [WindowTheory]
    [InlineData(160, 157, 200, 220, 250)]  // sliced panel's centre
    [InlineData(130, 157, 40, 90, 200)]    // its left border stays a border when stretched
    [InlineData(160, 142, 40, 90, 200)]    // its bottom border
    [InlineData(214, 157, 0, 0, 0)]        // scroll content left of the viewport: clipped
    [InlineData(235, 136, 0, 0, 0)]        // below the viewport
    [InlineData(235, 178, 0, 0, 0)]        // above the viewport
    public void Panel_and_clip_pixels_sit_where_the_graphics_are(int x, int y, int r, int g, int b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Near(p, r, g, b), $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }

    [WindowFact]
    public void Image_and_scroll_content_show_their_texture()
    {
        var shot = Shot();
        foreach (var (x, y) in new[] { (85, 157), (216, 157), (235, 138) })
        {
            var p = shot.PixelYUp(x, y);
            Assert.True(p.r > 200 && p.g < 200, $"({x},{y}) is not the red checker: ({p.r},{p.g},{p.b})");
        }
    }

    [WindowFact]
    public void Text_line_leaves_ink_with_its_coloured_word()
    {
        var shot = Shot();
        int ink = 0, yellow = 0;
        for (int y = 88; y <= 102; y++)
            for (int x = 100; x <= 220; x++)
            {
                var p = shot.PixelYUp(x, y);
                if (p.r + p.g + p.b > 250) ink++;
                if (p.r > 150 && p.g > 100 && p.b < 80) yellow++;
            }
        Assert.True(ink > 15, $"only {ink} light pixels where the text is");
        Assert.True(yellow > 3, $"only {yellow} yellow pixels for the coloured word");
    }
}
