using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// Every demo screen as a first look shows it: frame 90 of a run opened on that screen in a
/// 1280x720 window (the design size). Its heading stands at the top: the title in white letters
/// from 12 to 56 pixels below the top edge, and under it a sentence of light grey words (0.78,
/// 0.82, 0.9) across most of the width, from 60 pixels down. Each screen also shows its parts'
/// labels, checked where they stand.
/// </summary>
public sealed class DemoScreensScreenshotTests
{
    const string Size = "1280x720";

    static ScreenImage Shot(string screen) => HostRun.Screenshot(90, Size, screen);

    static bool White(Color32 c) => c.r > 200 && c.g > 200 && c.b > 200;

    static bool Grey(Color32 c) => Math.Abs(c.r - 199) <= 40 && Math.Abs(c.g - 209) <= 40 && Math.Abs(c.b - 230) <= 30 && c.b >= c.r;

    // Pixels counted from the top left, as on the screen; and the columns that have any.
    static (int Pixels, int Columns, int Left, int Right) Count(ScreenImage shot, int x0, int top, int w, int h, Func<Color32, bool> match)
    {
        int n = 0, columns = 0, left = int.MaxValue, right = -1;
        for (int x = x0; x < x0 + w; x++)
        {
            bool any = false;
            for (int y = top; y < top + h; y++)
                if (match(shot.PixelYUp(x, shot.Height - 1 - y))) { n++; any = true; }
            if (!any) continue;
            columns++;
            left = Math.Min(left, x);
            right = x;
        }
        return (n, columns, left, right);
    }

    public static TheoryData<string> ScreenNames() => new()
    {
        "screens/world", "screens/audio", "screens/assets", "ui_effects", "screens/luamods", "screens/main_window",
        "screens/text_effects", "ui_toolkit_views", "screens/toolkit_widgets", "ui_toolkit_fx", "screens/game_scripts",
    };

    [WindowTheory]
    [MemberData(nameof(ScreenNames))]
    public void Every_screen_shows_its_title_and_a_sentence_about_it(string screen)
    {
        var shot = Shot(screen);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The title: letters around the middle of the top, nothing of it beside the Back button's row end.
        var title = Count(shot, 340, 14, 600, 40, White);
        Assert.True(title.Pixels > 80 && title.Left > 440 && title.Right < 840, $"{screen}: title {title}");
        // The sentence: a line (or two) of words wider than half the window, centred.
        var about = Count(shot, 150, 62, 980, 54, Grey);
        Assert.True(about.Pixels > 400, $"{screen}: only {about.Pixels} pixels of words under the title");
        Assert.True(about.Right - about.Left > 640 && Math.Abs((about.Left + about.Right) / 2 - 640) < 60, $"{screen}: the words span {about.Left}..{about.Right}");
        // Words, not a bar: between the letters the background shows through.
        Assert.True(about.Columns < (about.Right - about.Left) * 0.95, $"{screen}: the line under the title is solid: {about}");
    }

    /// <summary>
    /// The list (toolkit root 480 units high, so 1.5 pixels a unit about the centre) at rest on its
    /// fourth entry: the entries of index 2, 3 and 4 centred 1.5 x (180 - 40 k) above the centre,
    /// x 603..738, each with its number (3, 4, 5) in white letters over its red or blue.
    /// </summary>
    [WindowTheory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_list_s_rows_show_their_entry_numbers(int k)
    {
        var shot = Shot("ui_toolkit_views");
        int centre = 360 - (int)(1.5f * (180 - 40 * k));   // from the top
        var letters = Count(shot, 600, centre - 12, 140, 24, White);
        Assert.True(letters.Pixels > 40 && letters.Columns > 30, $"entry {k}: {letters}");
        // The row itself, beside the number.
        var row = shot.PixelYUp(608, shot.Height - 1 - centre);
        Assert.True(k % 2 == 0 ? row.r > 200 && row.b < 80 : row.b > 200 && row.r < 80, $"entry {k} at (608,{centre}) is {row}");
    }

    /// <summary>Other screens' labels, where they stand (pixels from the top left, a box each): white or light letters over the dark.</summary>
    [WindowTheory]
    [InlineData("screens/world", 640 - 60 - 110, 360 + 50 - 10, 220, 20)]        // "Mesh renderer: a plate" under the plate
    [InlineData("screens/audio", 640 - 300, 360 - 90 - 14, 600, 28)]              // what plays
    [InlineData("screens/audio", 640 - 60, 360 + 20 - 12, 120, 24)]               // Louder
    [InlineData("screens/luamods", 640 - 300, 360 - 66 - 14, 600, 28)]            // read back
    [InlineData("screens/assets", 640 + 300 - 150, 360 + 190 - 10, 300, 20)]      // tex_demo's name and where it came from
    [InlineData("ui_effects", 640 + 300 - 100, 360 + 18 - 10, 200, 20)]           // the chart's name
    public void The_screens_name_their_parts(string screen, int x, int top, int w, int h)
    {
        var letters = Count(Shot(screen), x, top, w, h, c => c.r + c.g + c.b > 500);
        Assert.True(letters.Pixels > 30 && letters.Columns > 20, $"{screen}: no label at ({x},{top}) {w}x{h}: {letters}");
    }

    /// <summary>
    /// Left alone, the effects play by themselves: the trail rides a circle of radius 110 about
    /// (-250, -20) from the centre and a burst has just gone off on it, so its particles (the
    /// checker texture, orange and blue) are lit in the left half while the pointer never moved.
    /// </summary>
    [WindowFact]
    public void The_effects_screen_shows_its_trail_and_a_burst_at_rest()
    {
        var shot = Shot("ui_effects");
        var lit = Count(shot, 640 - 250 - 240, 360 + 20 - 200, 480, 400, c => (c.r > 180 && c.g > 90 && c.b < 110) || (c.b > 180 && c.r < 120));
        Assert.True(lit.Pixels > 150, $"the left half shows {lit.Pixels} pixels of trail and particles");
    }
}
