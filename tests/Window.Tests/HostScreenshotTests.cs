using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

public sealed class HostScreenshotTests
{
    static bool Near(Color32 c, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    /// <summary>
    /// The demo's main screen (template ui_main, downloaded from the loopback content server) in a
    /// 1280x720 window, its design size, whose canvas centre is (640, 360): a banner (0.16, 0.62, 0.78)
    /// from (135, 520) to (495, 580) with the title in white, the downloaded 32x32 texture drawn at
    /// (135, 160)-(295, 320), and the game server's reply in yellow around (645, 160).
    /// </summary>
    [WindowFact]
    public void Run_shows_the_demo_main_screen_after_download_login_and_reply()
    {
        var (shot, output) = HostRun.Take(2, "1280x720");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        foreach (var line in new[] { "demo: downloaded ", "demo: logged in", "demo: reply Hello Orix", "demo: main screen open", "run: the game is ready" })
            Assert.Contains(line, output);

        var banner = shot.PixelYUp(155, 530);
        Assert.True(Near(banner, 41, 158, 199), $"banner colour at (155,530): {banner}");
        Assert.True(Count(shot, 245, 530, 250, 50, c => c.r > 200 && c.g > 200 && c.b > 200) > 30, "no white title on the banner");

        // The picture is the downloaded texture, scaled five times: compare texel centres with the PNG's pixels.
        var png = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        Assert.True(png.LoadImage(File.ReadAllBytes(DemoAssetsFolder("tex_demo.png"))));
        foreach (var (tx, ty) in new[] { (2, 2), (12, 20), (29, 29) })
        {
            var want = png.GetPixel32(tx, ty);
            var got = shot.PixelYUp(135 + tx * 5 + 2, 160 + ty * 5 + 2);
            Assert.True(Near(got, want.r, want.g, want.b, 24), $"texel ({tx},{ty}) {want} drawn as {got}");
        }

        Assert.True(Count(shot, 495, 145, 300, 30, c => c.r > 180 && c.g > 160 && c.b < 140) > 30, "no yellow reply line");
        // Where the second column of screen buttons has no sixth button: nothing.
        Assert.Equal(0, Count(shot, 495, 252, 160, 36, c => c.r + c.g + c.b > 60));
    }

    // Without a sound device the run says so once and the sound library says nothing.
    [WindowFact]
    public void A_run_without_sound_device_says_so_in_one_line_and_nothing_else()
    {
        var (_, output) = HostRun.Take(2, "1280x720");
        Assert.DoesNotContain("ALSA lib", output);
        int lines = output.Split('\n').Count(l => l.Contains(AudioDevice.SilentSinkLine, StringComparison.Ordinal));
        if (!File.Exists("/proc/asound/cards") && Environment.GetEnvironmentVariable("PULSE_SERVER") == null) Assert.Equal(1, lines);
        else Assert.True(lines <= 1, $"{lines} silent sink lines");
    }

    /// <summary>
    /// The lobby's screen buttons (the same 1280x720 frame): 160x36 boxes (0.22, 0.32, 0.5) in two
    /// columns, 44 pixels apart, the first (World) from (325, 472) to (485, 508), the second column
    /// from x 495; the eleven demo screens fill six rows and five.
    /// </summary>
    [WindowTheory]
    [InlineData(331, 502, true)]    // World, the first button: its top left corner
    [InlineData(479, 476, true)]    // and its bottom right
    [InlineData(331, 260, true)]    // the sixth button of the first column (y 252..288)
    [InlineData(501, 502, true)]    // the first of the second column
    [InlineData(649, 300, true)]    // the fifth and last of the second column (y 296..332)
    [InlineData(395, 468, false)]   // between the first two rows
    [InlineData(490, 490, false)]   // between the columns
    [InlineData(575, 270, false)]   // no sixth button in the second column
    [InlineData(331, 240, false)]   // below the first column
    public void The_lobby_shows_its_screen_buttons_at_known_pixels(int x, int y, bool button)
    {
        var c = HostRun.Screenshot(2, "1280x720").PixelYUp(x, y);
        if (button) Assert.True(Near(c, 56, 82, 128), $"({x},{y}) is {c}, expected a button (56, 82, 128)");
        else Assert.True(c.r + c.g + c.b < 60, $"({x},{y}) is {c}, expected the dark background");
    }

    [WindowFact]
    public void The_lobby_buttons_carry_white_captions()
    {
        var shot = HostRun.Screenshot(2, "1280x720");
        Assert.True(Count(shot, 345, 478, 120, 24, c => c.r > 200 && c.g > 200 && c.b > 200) > 15, "no caption on the first button");
        Assert.True(Count(shot, 515, 302, 120, 24, c => c.r > 200 && c.g > 200 && c.b > 200) > 15, "no caption on the last button");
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
    [InlineData(new[] { "--screen" }, "option \"--screen\" needs a value")]
    [InlineData(new[] { "--screen", " " }, "--screen needs a screen name")]
    public void Bad_run_options_are_named(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Orix.Host.RunOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(new string[0], null, false, null)]
    [InlineData(new[] { "my/game", "--size", "640x360" }, "my/game", false, null)]
    [InlineData(new[] { "--help" }, null, true, null)]
    [InlineData(new[] { "--screen", "screens/world", "my/game" }, "my/game", false, "screens/world")]
    public void Run_options_take_a_game_folder_help_and_a_screen(string[] args, string? game, bool help, string? screen)
    {
        var o = Orix.Host.RunOptions.Parse(args);
        Assert.Equal((game, help, screen), (o.GameFolder, o.Help, o.Screen));
    }
}
