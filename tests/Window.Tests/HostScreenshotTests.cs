using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

public sealed class HostScreenshotTests
{
    [WindowFact]
    public void Run_writes_the_asked_frame_and_exits()
    {
        var shot = HostRun.Screenshot(2, "900x480");
        Assert.Equal((900, 480), (shot.Width, shot.Height));
        // The demo's striped quad spans (40, 40)-(200, 200): red on top, blue below.
        Assert.Equal(255, shot.PixelYUp(120, 180).r);
        Assert.Equal(255, shot.PixelYUp(120, 60).b);
    }

    [Theory]
    [InlineData(new[] { "--size", "12" }, "--size \"12\" is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--frame", "0", "--screenshot", "a.png" }, "--frame \"0\" is not a frame number")]
    [InlineData(new[] { "--frame", "3" }, "--frame needs --screenshot")]
    [InlineData(new[] { "--screenshot" }, "option \"--screenshot\" needs a value")]
    [InlineData(new[] { "--fast" }, "unknown option \"--fast\"")]
    public void Bad_run_options_are_named(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Orix.Host.RunOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
