using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's main window (screens/main_window.lua, template ui_main_window) in the host's own frame:
/// a dark back from (220, 40) to (500, 220), a green and a yellow button on it, the page's teal strip
/// below them, and the floating popup open at the start to its right.
/// </summary>
public sealed class MainWindowHostScreenshotTests
{
    static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.r - r) <= 8 && Math.Abs(c.g - g) <= 8 && Math.Abs(c.b - b) <= 8;

    [WindowTheory]
    [InlineData(230, 50, 38, 51, 89)]       // the window's back
    [InlineData(490, 210, 38, 51, 89)]
    [InlineData(245, 195, 51, 178, 76)]     // the green button, clear of its caption
    [InlineData(480, 195, 229, 191, 51)]    // the yellow button
    [InlineData(250, 72, 51, 153, 166)]     // the page's strip
    [InlineData(600, 130, 242, 229, 153)]   // the popup
    [InlineData(690, 60, 0, 0, 0)]          // nothing below the popup
    public void The_main_window_shows_its_buttons_page_and_popup(int x, int y, int r, int g, int b)
    {
        var c = HostRun.Screenshot(2, "900x480", "screens/main_window").PixelYUp(x, y);
        Assert.True(Near(c, r, g, b), $"({x},{y}) is {c}, expected about ({r},{g},{b})");
    }
}
