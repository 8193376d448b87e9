using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's text effects screen (screens/text_effects.lua) in the host's own frame: the title's
/// characters and the localised lines, in the upper right quarter of the window.
/// </summary>
public sealed class TextEffectsHostScreenshotTests
{
    static int Bright(ScreenImage shot, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = shot.PixelYUp(x, y);
                if (c.r + c.g + c.b > 450) n++;
            }
        return n;
    }

    [WindowTheory]
    [InlineData(525, 351, 120, 22, 20)]   // the title's characters
    [InlineData(545, 328, 110, 16, 15)]   // the line from the word table
    [InlineData(565, 306, 70, 16, 10)]    // the second localised line
    public void The_text_effects_screen_draws_its_texts(int x, int y, int w, int h, int atLeast)
    {
        var shot = HostRun.Screenshot(2, "900x480", "screens/text_effects");
        int n = Bright(shot, x, y, w, h);
        Assert.True(n >= atLeast, $"only {n} bright pixels in ({x},{y},{w},{h})");
    }
}
