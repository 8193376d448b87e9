using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The lobby's feed (demo/feed.lua) in the host's own frame: its title line on top of the lobby's
/// area "Feed" (480x480 centred 265 pixels right of the screen's centre).
/// </summary>
public sealed class LobbyFeedHostScreenshotTests
{
    [WindowFact]
    public void The_feed_draws_its_title_right_of_the_centre()
    {
        var (shot, output) = HostRun.Take(60, "1280x720");
        Assert.Contains("demo: asking for the lobby", output);
        // Pixels counted from the top-left, as on the screen.
        int Count(int x0, int top, int w, int h, Func<Orix.Engine.Color32, bool> match)
        {
            int n = 0;
            for (int y = top; y < top + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (match(shot.PixelYUp(x, shot.Height - 1 - y))) n++;
            return n;
        }
        // The title's light blue letters, 205 above the feed's centre.
        int title = Count(805, 140, 200, 30, c => c.b > 200 && c.g > 170 && c.r is > 90 and < 190);
        Assert.True(title > 40, $"only {title} title pixels");
    }
}
