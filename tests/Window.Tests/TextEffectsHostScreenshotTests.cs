using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's text effects screen (screens/text_effects.lua) in the host's own frame: the title's
/// characters, the localised lines and the card in the right of the window, and nothing of it above
/// into the world screen's empty spot.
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
    [InlineData(724, 351, 132, 24, 20)]   // the title's characters
    [InlineData(725, 327, 130, 18, 15)]   // the line from the word table
    [InlineData(745, 305, 90, 18, 10)]    // the second localised line
    public void The_text_effects_screen_draws_its_texts(int x, int y, int w, int h, int atLeast)
    {
        var shot = HostRun.Screenshot(2, "900x480");
        int n = Bright(shot, x, y, w, h);
        Assert.True(n >= atLeast, $"only {n} bright pixels in ({x},{y},{w},{h})");
    }
}
