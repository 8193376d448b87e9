using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's toolkit effects screen in the host's window (900x480, root at (450, 240), one unit a
/// pixel): three tinted items of the checker texture, each 120 by 40, centred at x 510 and y 340,
/// 295 and 250, in the space between the main window, the effects chart and the world plate.
/// </summary>
public sealed class ToolkitFxDemoScreenshotTests
{
    [WindowTheory]
    [InlineData(340, "red")]
    [InlineData(295, "green")]
    [InlineData(250, "blue")]
    public void The_items_stand_in_a_column_with_their_tints(int centreY, string tint)
    {
        var shot = HostRun.Screenshot(30, "900x480");
        int hits = 0;
        for (int y = centreY - 16; y <= centreY + 16; y += 4)
            for (int x = 456; x <= 564; x += 6)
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
        Assert.True(hits >= 30, $"only {hits} {tint} samples in the item at y {centreY}");
        // Between the items and beside them: nothing.
        Assert.True(shot.PixelYUp(510, centreY + 22).r < 30);
        Assert.True(shot.PixelYUp(430, centreY).r < 30);
    }
}
