using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

public sealed class DemoOverlayScreenshotTests
{
    [WindowFact]
    public void The_demo_shows_its_frame_rate_clock_and_version_at_the_top_right()
    {
        var (shot, output) = HostShot.Take(12, "900x480", screen: "screens/audio");
        Assert.Contains("demo: music, click sound and overlay ready", output);
        // Three lines right-aligned 8 pixels from the right edge, from 8 pixels below the top:
        // 900x480 is wider than 1280x720, so one reference pixel is two thirds of a pixel.
        int Bright(int x0, int top, int w, int h)
        {
            int n = 0;
            for (int y = top; y < top + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = shot.PixelYUp(x, shot.Height - 1 - y);
                    if (c.r > 150 && c.g > 150 && c.b > 150) n++;
                }
            return n;
        }
        Assert.True(Bright(840, 6, 60, 16) > 10, "no frame rate line");
        Assert.True(Bright(830, 26, 70, 16) > 10, "no clock line");
        Assert.True(Bright(840, 44, 60, 16) > 5, "no version line");
        // Left of them, up to the end of the screen's heading: nothing.
        Assert.Equal(0, Bright(760, 6, 70, 60));
    }
}
