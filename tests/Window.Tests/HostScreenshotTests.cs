using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

public sealed class HostScreenshotTests
{
    static bool Near(Color32 c, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    /// <summary>
    /// The demo's main screen (template ui_main, downloaded from the loopback content server) in a
    /// 900x480 window, whose canvas centre is (450, 240): a banner (0.16, 0.62, 0.78) from (40, 400)
    /// to (400, 460) with the title in white, the downloaded 32x32 texture drawn at (40, 40)-(200, 200),
    /// and the game server's reply in yellow around (550, 40).
    /// </summary>
    [WindowFact]
    public void Run_shows_the_demo_main_screen_after_download_login_and_reply()
    {
        var (shot, output) = HostRun.Take(2, "900x480");
        Assert.Equal((900, 480), (shot.Width, shot.Height));
        foreach (var line in new[] { "demo: downloaded ", "demo: logged in", "demo: reply Hello Orix", "demo: main screen open", "run: the game is ready" })
            Assert.Contains(line, output);

        var banner = shot.PixelYUp(60, 410);
        Assert.True(Near(banner, 41, 158, 199), $"banner colour at (60,410): {banner}");
        Assert.True(Count(shot, 150, 410, 250, 50, c => c.r > 200 && c.g > 200 && c.b > 200) > 30, "no white title on the banner");

        // The picture is the downloaded texture, scaled five times: compare texel centres with the PNG's pixels.
        var png = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        Assert.True(png.LoadImage(File.ReadAllBytes(DemoAssetsFolder("tex_demo.png"))));
        foreach (var (tx, ty) in new[] { (2, 2), (12, 20), (29, 29) })
        {
            var want = png.GetPixel32(tx, ty);
            var got = shot.PixelYUp(40 + tx * 5 + 2, 40 + ty * 5 + 2);
            Assert.True(Near(got, want.r, want.g, want.b, 24), $"texel ({tx},{ty}) {want} drawn as {got}");
        }

        Assert.True(Count(shot, 400, 25, 300, 30, c => c.r > 180 && c.g > 160 && c.b < 140) > 30, "no yellow reply line");
        Assert.Equal(0, Count(shot, 250, 250, 150, 100, c => c.r + c.g + c.b > 60));
    }

    static int Count(ScreenImage shot, int x0, int y0, int w, int h, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (test(shot.PixelYUp(x, y))) n++;
        return n;
    }

    internal static string DemoAssetsFolder(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "game", "demo", "assets", file);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("game/demo/assets/" + file + " not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData(new[] { "--size", "12" }, "--size \"12\" is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--frame", "0", "--screenshot", "a.png" }, "--frame \"0\" is not a frame number")]
    [InlineData(new[] { "--frame", "3" }, "--frame needs --screenshot")]
    [InlineData(new[] { "--screenshot" }, "option \"--screenshot\" needs a value")]
    [InlineData(new[] { "--fast" }, "unknown option \"--fast\"")]
    [InlineData(new[] { "game/a", "game/b" }, "one game folder only (got \"game/a\" and \"game/b\")")]
    public void Bad_run_options_are_named(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Orix.Host.RunOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "my/game", "--size", "640x360" }, "my/game", false)]
    [InlineData(new[] { "--help" }, null, true)]
    public void Run_options_take_a_game_folder_and_help(string[] args, string? game, bool help)
    {
        var o = Orix.Host.RunOptions.Parse(args);
        Assert.Equal((game, help), (o.GameFolder, o.Help));
    }
}
