namespace Orix.Engine.Raylib;

/// <summary>
/// Glyph bitmaps packed in rows into one RGBA texture: white, with the coverage as alpha. Pixel rows are
/// stored bottom first and rectangles are measured from the bottom left, so v = 0 is the bottom row.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows bottom first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Each glyph's rectangle in pixels (x, y from the bottom left, width, height).</summary>
    public IReadOnlyDictionary<int, (int X, int Y, int W, int H)> Rects { get; }

    private GlyphAtlas(int w, int h, byte[] pixels, Dictionary<int, (int, int, int, int)> rects)
    {
        Width = w; Height = h; Pixels = pixels; Rects = rects;
    }

    public static GlyphAtlas Pack(IReadOnlyCollection<BakedGlyph> glyphs, int maxSize = 4096)
    {
        var order = glyphs.OrderByDescending(g => g.Height).ThenBy(g => g.Codepoint).ToList();
        var size = 64;
        while (true)
        {
            var rects = TryPlace(order, size, size);
            if (rects != null) return Render(order, size, size, rects);
            if (size >= maxSize) throw new InvalidOperationException($"{glyphs.Count} glyphs do not fit a {maxSize}x{maxSize} font texture");
            size *= 2;
        }
    }

    // Shelves from the top of the image down; places are in image rows (top first) until rendering.
    private static Dictionary<int, (int, int, int, int)>? TryPlace(List<BakedGlyph> order, int w, int h)
    {
        var rects = new Dictionary<int, (int, int, int, int)>(order.Count);
        int x = Padding, y = Padding, shelf = 0;
        foreach (var g in order)
        {
            if (g.Width + 2 * Padding > w) return null;
            if (x + g.Width + Padding > w) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + g.Height + Padding > h) return null;
            rects[g.Codepoint] = (x, y, g.Width, g.Height);
            x += g.Width + Padding;
            shelf = Math.Max(shelf, g.Height);
        }
        return rects;
    }

    private static GlyphAtlas Render(List<BakedGlyph> order, int w, int h, Dictionary<int, (int X, int Y, int W, int H)> topRects)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4) { pixels[i] = 255; pixels[i + 1] = 255; pixels[i + 2] = 255; }
        var rects = new Dictionary<int, (int, int, int, int)>(order.Count);
        foreach (var g in order)
        {
            var (x, y, gw, gh) = topRects[g.Codepoint];
            for (var row = 0; row < gh; row++)
            {
                // Image row y + row (top first) is stored as row h - 1 - (y + row) from the bottom.
                var dst = ((h - 1 - (y + row)) * w + x) * 4 + 3;
                var src = row * gw;
                for (var col = 0; col < gw; col++) pixels[dst + col * 4] = g.Coverage[src + col];
            }
            rects[g.Codepoint] = (x, h - y - gh, gw, gh);
        }
        return new GlyphAtlas(w, h, pixels, rects);
    }
}
