using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's login bar in the host's own frame, held during the update: a copy of the demo with
/// one broken material (its shader is unknown: the pack decodes pictures, sounds and templates, not
/// materials), whose bundle fails in the first of four download waves, and whose entry
/// sends the ready signal at the first failure. The bar then stands at a quarter, the spark at its
/// end, with the message and the retry button below.
/// </summary>
public sealed class LoginBarHostScreenshotTests
{
    static string CopyDemo()
    {
        string demo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(demo, "game", "demo", "game.json"))) demo = Path.GetDirectoryName(demo)!;
        demo = Path.Combine(demo, "game", "demo");
        var dir = Directory.CreateTempSubdirectory("orix-loginbar-").FullName;
        foreach (var f in Directory.GetFiles(demo, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(demo, f);
            if (rel.StartsWith("build", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, rel))!);
            File.Copy(f, Path.Combine(dir, rel));
        }
        // A folder of its own on the device, so the demo's saved settings and downloads stay apart.
        string config = Path.Combine(dir, "game.json");
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"name\": \"demo\"", "\"name\": \"loginbar\""));
        File.WriteAllText(Path.Combine(dir, "assets", "mat_broken.material.json"), """{ "shader": "No/Such/Shader" }""");
        string entry = Path.Combine(dir, "lua", "entry.lua");
        File.WriteAllText(entry, """
            local StartScreenHold = require("demo/start_screen")
            local fail = StartScreenHold.Fail
            function StartScreenHold:Fail(text, again)
              fail(self, text, again)
              RunSettings.Ready()
            end

            """ + File.ReadAllText(entry));
        return dir;
    }

    static readonly Color32 s_fill = new(51, 191, 89, 255), s_back = new(64, 69, 84, 255), s_spark = new(255, 230, 89, 255),
        s_backdrop = new(20, 23, 36, 255), s_retry = new(217, 140, 38, 255);

    [WindowFact]
    public void The_login_bar_stands_at_a_quarter_with_the_spark_at_its_end_and_the_retry_below()
    {
        var game = CopyDemo();
        try
        {
            var (shot, output) = HostShot.Take(2, "1280x720", game);
            Assert.Contains("demo: splash faded out", output);
            Assert.Contains("demo: Download failed: mat_broken", output);
            // The bar runs from x 340 to 940 at the centre line; a quarter of it is 150 pixels.
            (int x, int y, Color32 colour)[] points =
            {
                (345, 360, s_fill), (470, 360, s_fill), (510, 360, s_back), (930, 360, s_back),
                (490, 376, s_spark), (490, 345, s_spark), (600, 376, s_backdrop), (380, 376, s_backdrop),
                (560, 200, s_retry), (720, 200, s_retry), (640, 160, s_backdrop),
            };
            foreach (var (x, y, colour) in points)
            {
                var p = shot.PixelYUp(x, y);
                Assert.True(Math.Abs(p.r - colour.r) <= 8 && Math.Abs(p.g - colour.g) <= 8 && Math.Abs(p.b - colour.b) <= 8,
                    $"({x},{y}): expected {colour}, got {p}");
            }
        }
        finally { Directory.Delete(game, true); }
    }
}
