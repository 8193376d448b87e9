using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The lobby (template ui_main) is laid out for the 1280x720 design and scaled to the window by its
/// canvas scaler with all of the design on screen: 960x540 and 640x360 show the 1280x720 picture at
/// 0.75 and 0.5; a 720x1280 portrait window shows it at 0.5625 across the full width, and the
/// language switch, anchored to the top right corner, stays in that corner.
/// </summary>
public sealed class LobbyScalingHostScreenshotTests
{
    // Parts of the lobby in design units: from the canvas centre, or from its top right corner.
    public enum Part { Banner, FirstButton, Picture, LanguageSwitch, FeedTitle }

    static (float x0, float y0, float x1, float y1, bool corner) Where(Part part) => part switch
    {
        Part.Banner => (-505, 160, -145, 220, false),
        Part.FirstButton => (-315, 112, -155, 148, false),
        Part.Picture => (-505, -200, -345, -40, false),
        Part.LanguageSwitch => (-150, -64, -10, -16, true),
        _ => (145, 190, 385, 220, false),
    };

    static bool Is(Part part, Color32 c) => part switch
    {
        Part.Banner => Near(c, 41, 158, 199),
        Part.FirstButton => Near(c, 56, 82, 128),
        Part.Picture => c.r + c.g + c.b > 200,
        Part.LanguageSwitch => Near(c, 51, 89, 153),
        _ => c.b > 200 && c.g > 170 && c.r is > 90 and < 190,
    };

    static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.r - r) <= 14 && Math.Abs(c.g - g) <= 14 && Math.Abs(c.b - b) <= 14;

    [WindowTheory]
    [InlineData("1280x720", 1f)]
    [InlineData("960x540", 0.75f)]
    [InlineData("640x360", 0.5f)]
    [InlineData("720x1280", 0.5625f)]
    public void The_lobby_is_the_design_scaled_to_the_window(string size, float scale)
    {
        var shot = HostRun.Screenshot(2, size);
        var parts = size.Split('x');
        int w = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), h = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        var found = new List<string>();
        foreach (var part in Enum.GetValues<Part>())
        {
            var (x0, y0, x1, y1, corner) = Where(part);
            // the middle of the part's rectangle on the screen, clear of its scaled edges
            float ox = corner ? w : w / 2f, oy = corner ? h : h / 2f;
            float mx = (x1 - x0) * 0.15f, my = (y1 - y0) * 0.15f;
            int px0 = (int)MathF.Ceiling(ox + (x0 + mx) * scale), px1 = (int)MathF.Floor(ox + (x1 - mx) * scale);
            int py0 = (int)MathF.Ceiling(oy + (y0 + my) * scale), py1 = (int)MathF.Floor(oy + (y1 - my) * scale);
            Assert.True(px0 >= 0 && py0 >= 0 && px1 < w && py1 < h, $"{part} at ({px0},{py0})-({px1},{py1}) lies off the {size} window");
            int n = 0, all = 0;
            for (int y = py0; y <= py1; y++)
                for (int x = px0; x <= px1; x++, all++)
                    if (Is(part, shot.PixelYUp(x, y))) n++;
            // the feed's title is letters, the others are filled boxes under their captions
            float need = part == Part.FeedTitle ? 0.05f : part == Part.LanguageSwitch ? 0.35f : 0.5f;
            found.Add($"{part} {n}/{all}");
            Assert.True(n >= need * all, $"{size}: {part} has {n} of {all} pixels at ({px0},{py0})-({px1},{py1}); {string.Join(", ", found)}");
        }
    }
}
