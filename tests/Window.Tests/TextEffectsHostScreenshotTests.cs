using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo's text effects screen (screens/text_effects.lua) in the host's own frame: the title's
/// characters and the localised lines, in the upper right quarter of the window.
/// </summary>
public sealed class TextEffectsHostScreenshotTests
{
    static int Bright(ScreenImage shot, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = shot.PixelYUp(x, y);
                if (c.r + c.g + c.b > 450) n++;
            }
        return n;
    }

    [WindowTheory]
    [InlineData(525, 351, 120, 22, 20)]   // the title's characters
    [InlineData(545, 328, 110, 16, 15)]   // the line from the word table
    [InlineData(565, 306, 70, 16, 10)]    // the second localised line
    public void The_text_effects_screen_draws_its_texts(int x, int y, int w, int h, int atLeast)
    {
        var shot = HostRun.Screenshot(2, "900x480", "screens/text_effects");
        int n = Bright(shot, x, y, w, h);
        Assert.True(n >= atLeast, $"only {n} bright pixels in ({x},{y},{w},{h})");
    }

    /// <summary>The horizontal extents of the connected bright shapes of at least <paramref name="minPixels"/> pixels in a region, left to right.</summary>
    static List<(int From, int To)> Shapes(ScreenImage shot, int x0, int y0, int w, int h, int minPixels)
    {
        var on = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = shot.PixelYUp(x0 + x, y0 + y);
                on[x, y] = c.r + c.g + c.b > 450;
            }
        var shapes = new List<(int, int)>();
        var stack = new Stack<(int, int)>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!on[x, y]) continue;
                on[x, y] = false;
                stack.Push((x, y));
                int n = 0, from = x, to = x;
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    n++;
                    from = Math.Min(from, px);
                    to = Math.Max(to, px);
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int qx = px + dx, qy = py + dy;
                            if (qx < 0 || qy < 0 || qx >= w || qy >= h || !on[qx, qy]) continue;
                            on[qx, qy] = false;
                            stack.Push((qx, qy));
                        }
                }
                if (n >= minPixels) shapes.Add((x0 + from, x0 + to));
            }
        shapes.Sort();
        return shapes;
    }

    [WindowFact]
    public void The_title_shows_its_characters_apart_with_the_gap_of_its_space()
    {
        var shot = HostRun.Screenshot(2, "900x480", "screens/text_effects");
        // "Text effects": eleven glyphs; a pair that touches (as "ff" may) still leaves nine shapes.
        var shapes = Shapes(shot, 520, 345, 140, 50, 15);
        string seen = string.Join(" ", shapes.Select(s => $"{s.From}-{s.To}"));
        Assert.True(shapes.Count >= 9, $"only {shapes.Count} character shapes: {seen}");
        for (int i = 1; i < shapes.Count; i++)
            Assert.True(shapes[i].From > shapes[i - 1].To, $"characters overlap: {seen}");
        int widest = Enumerable.Range(1, shapes.Count - 1).Max(i => shapes[i].From - shapes[i - 1].To);
        Assert.True(widest >= 4, $"no gap for the space: {seen}");
    }
}
