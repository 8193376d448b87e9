using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's asset screen in the host's window (900x480, canvas centre at (450, 240)): three
/// widgets drawn from the runtime atlas and an image loaded by name.
/// </summary>
public sealed class AssetDemoScreenshotTests
{
    static ScreenImage Shot() => HostRun.Screenshot(30, "900x480", "screens/assets");

    [WindowTheory]
    [InlineData(670, 260, 230, 40, 40)]    // atlas widget A: red inside
    [InlineData(648, 260, 255, 255, 255)]  // its white border
    [InlineData(750, 260, 40, 200, 60)]    // atlas widget B: green
    [InlineData(830, 276, 240, 220, 40)]   // atlas widget C: yellow top half
    [InlineData(830, 244, 50, 80, 230)]    // and blue bottom half
    public void Atlas_widgets_show_their_own_textures(int x, int y, byte r, byte g, byte b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Math.Abs(p.r - r) <= 12 && Math.Abs(p.g - g) <= 12 && Math.Abs(p.b - b) <= 12,
            $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }

    [WindowFact]
    public void The_image_loaded_by_name_has_faded_in()
    {
        var shot = Shot();
        // The demo texture is an orange and blue checker, drawn over (702..798, 72..168).
        // Filtering blends the cell edges, so about half the samples are pure cell colours.
        int blue = 0, orange = 0;
        for (int y = 80; y < 160; y += 8)
            for (int x = 710; x < 790; x += 8)
            {
                var p = shot.PixelYUp(x, y);
                if (p.b > 200 && p.r < 90) blue++;
                if (p.r > 200 && p.g > 90 && p.b < 90) orange++;
            }
        Assert.True(blue >= 15 && orange >= 15, $"of 100 samples only {blue} blue and {orange} orange: the checker is not shown at full strength");
    }
}
