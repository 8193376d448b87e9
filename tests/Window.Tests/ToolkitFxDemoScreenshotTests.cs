using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's toolkit effects screen in the host's window (900x480, root at (450, 240), one unit a
/// pixel): three tinted items of the checker texture, each 80 by 24, centred at x 852 and y 160,
/// 125 and 90, at the right edge of the window.
/// </summary>
public sealed class ToolkitFxDemoScreenshotTests
{
    [WindowTheory]
    [InlineData(160, "red")]
    [InlineData(125, "green")]
    [InlineData(90, "blue")]
    public void The_items_stand_in_a_column_with_their_tints(int centreY, string tint)
    {
        var shot = HostRun.Screenshot(30, "900x480", "ui_toolkit_fx");
        int hits = 0;
        for (int y = centreY - 8; y <= centreY + 8; y += 4)
            for (int x = 818; x <= 886; x += 4)
            {
                var p = shot.PixelYUp(x, y);
                bool match = tint switch
                {
                    "red" => p.r > 200 && p.g < 110 && p.b < 60,
                    "green" => p.g > 130 && p.r < 140 && p.b < 60,
                    _ => p.b > 200 && p.r < 60,
                };
                if (match) hits++;
            }
        Assert.True(hits >= 20, $"only {hits} {tint} samples in the item at y {centreY}");
        // Between the items and beside them: nothing.
        Assert.True(shot.PixelYUp(852, centreY + 18).r < 30);
        Assert.True(shot.PixelYUp(805, centreY).r < 30);
    }
}
