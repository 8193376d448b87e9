using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's toolkit screen in the host's window (900x480, toolkit root at (450, 240), one unit per
/// pixel): a list clipped to (420..520, 230..370), fed from Lua and scrolled to its fourth entry, so
/// entry k is centred at y = 420 - 40 k (even entries red, odd blue); and a carousel of five faces
/// centred at (580, 300), turned so that entry 2 (blue) is in front, entry 6 (green) on its left
/// and entry 3 (yellow) on its right.
/// </summary>
public sealed class ToolkitViewsDemoScreenshotTests
{
    static ScreenImage Shot() => HostRun.Screenshot(30, "900x480", "ui_toolkit_views");

    [WindowTheory]
    [InlineData(430, 340, 230, 38, 38)]   // entry 2, left of its number
    [InlineData(430, 300, 38, 89, 230)]   // entry 3, at the view's centre
    [InlineData(430, 260, 230, 38, 38)]   // entry 4
    [InlineData(470, 320, 0, 0, 0)]       // the gap between entries 2 and 3
    [InlineData(470, 376, 0, 0, 0)]       // above the clip: entry 1 is cut there
    [InlineData(568, 288, 38, 89, 230)]   // the carousel's front face, beside its number
    [InlineData(535, 300, 38, 204, 77)]   // the face on its left
    [InlineData(625, 300, 242, 217, 38)]  // the face on its right
    public void The_list_and_the_carousel_show_their_scripted_entries(int x, int y, byte r, byte g, byte b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Math.Abs(p.r - r) <= 14 && Math.Abs(p.g - g) <= 14 && Math.Abs(p.b - b) <= 14,
            $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }
}
