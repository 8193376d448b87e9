using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's toolkit widgets screen in the host's window (900x480; the toolkit root scales 720
/// design units to 480 pixels about the centre): the avatar fetched from the run's content server,
/// the frame animation and the progress bar, together around the window's centre.
/// </summary>
public sealed class ToolkitWidgetsDemoScreenshotTests
{
    static ScreenImage Shot() => HostRun.Screenshot(30, "900x480", "screens/toolkit_widgets");

    static bool Near(Color32 p, int r, int g, int b, int tol = 14) => Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    [WindowTheory]
    [InlineData(378, 252, 150, 60, 200)]   // the avatar's purple face (x 370..434, y 244..308)
    [InlineData(392, 284, 255, 255, 255)]  // its left eye, in the upper half: the picture is upright
    [InlineData(392, 260, 150, 60, 200)]   // below the eye, purple again
    [InlineData(376, 194, 255, 255, 255)]  // the bar's fill from its left end (x 370..530, y 184..205)
    [InlineData(526, 194, 50, 50, 60)]     // its background where the fill has not reached
    public void Avatar_and_progress_bar_show_at_known_pixels(int x, int y, int r, int g, int b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Near(p, r, g, b), $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }

    [WindowFact]
    public void The_frame_animation_shows_one_of_its_frames()
    {
        var p = Shot().PixelYUp(471, 275);   // the runner spans x 450..493, y 254..297
        var frames = new[] { (220, 40, 40), (240, 150, 30), (40, 200, 60), (40, 80, 220) };
        Assert.True(frames.Any(f => Near(p, f.Item1, f.Item2, f.Item3)), $"got ({p.r},{p.g},{p.b}), no frame colour");
    }
}
