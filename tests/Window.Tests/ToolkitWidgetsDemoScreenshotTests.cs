using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's toolkit widgets screen in the host's window (900x480; the toolkit root scales 720
/// design units to 480 pixels about the centre): the avatar fetched from the run's content server,
/// the frame animation and the progress bar.
/// </summary>
public sealed class ToolkitWidgetsDemoScreenshotTests
{
    static ScreenImage Shot() => HostRun.Screenshot(30, "900x480", "screens/toolkit_widgets");

    static bool Near(Color32 p, int r, int g, int b, int tol = 14) => Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    [WindowTheory]
    [InlineData(48, 308, 150, 60, 200)]    // the avatar's purple face (x 40..104, y 300..364)
    [InlineData(62, 340, 255, 255, 255)]   // its left eye, in the upper half: the picture is upright
    [InlineData(62, 316, 150, 60, 200)]    // below the eye, purple again
    [InlineData(46, 250, 255, 255, 255)]   // the bar's fill from its left end (x 40..200, y 240..261)
    [InlineData(196, 250, 50, 50, 60)]     // its background where the fill has not reached
    public void Avatar_and_progress_bar_show_at_known_pixels(int x, int y, int r, int g, int b)
    {
        var p = Shot().PixelYUp(x, y);
        Assert.True(Near(p, r, g, b), $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }

    [WindowFact]
    public void The_frame_animation_shows_one_of_its_frames()
    {
        var p = Shot().PixelYUp(141, 331);   // the runner spans x 120..163, y 310..353
        var frames = new[] { (220, 40, 40), (240, 150, 30), (40, 200, 60), (40, 80, 220) };
        Assert.True(frames.Any(f => Near(p, f.Item1, f.Item2, f.Item3)), $"got ({p.r},{p.g},{p.b}), no frame colour");
    }
}
