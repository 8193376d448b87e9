using System.Diagnostics;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

[Collection(HostRunCollection.Name)]
public sealed class HostScreenshotTests
{
    [WindowFact]
    public void Run_writes_the_asked_frame_and_exits()
    {
        var dir = Directory.CreateTempSubdirectory("orix-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var host = typeof(Orix.Host.Program).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { host, "run", "--screenshot", png, "--frame", "2", "--size", "900x480" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            // A bound so a hung window cannot stall the run; not a speed check.
            Assert.True(p.WaitForExit(120_000), "the host did not exit");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            var shot = ScreenImage.Load(png);
            Assert.Equal((900, 480), (shot.Width, shot.Height));
            // The demo's striped quad spans (40, 40)-(200, 200): red on top, blue below.
            Assert.Equal(255, shot.PixelYUp(120, 180).r);
            Assert.Equal(255, shot.PixelYUp(120, 60).b);
        }
        finally { Directory.Delete(dir, true); }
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
