namespace Orix.Engine;

/// <summary>
/// Places rectangles on shelves inside a power-of-two page, tallest first, trying every page width
/// and keeping the smallest page. Rectangles are in pixels with the origin at the bottom left, and
/// <c>padding</c> pixels separate neighbours.
/// </summary>
public static class TexturePacker
{
    public readonly record struct Result(int Width, int Height, Rect[] Rects);

    /// <summary>The placement, or null when the sizes do not fit a page of <paramref name="maxSize"/>.</summary>
    public static Result? Pack(IReadOnlyList<Vector2Int> sizes, int padding, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        padding = Math.Max(0, padding);
        var order = new int[sizes.Count];
        int widest = 1;
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            if (sizes[i].x < 0 || sizes[i].y < 0) throw new ArgumentException($"Size {i} is negative.", nameof(sizes));
            widest = Math.Max(widest, sizes[i].x);
        }
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].y.CompareTo(sizes[a].y);
            if (c == 0) c = sizes[b].x.CompareTo(sizes[a].x);
            return c != 0 ? c : a.CompareTo(b);
        });

        Result? best = null;
        for (int w = NextPow2(widest); w <= maxSize; w *= 2)
        {
            var rects = new Rect[sizes.Count];
            int used = Shelve(sizes, order, padding, w, rects);
            int h = NextPow2(Math.Max(1, used));
            if (h > maxSize) continue;
            if (best is null || (long)w * h < (long)best.Value.Width * best.Value.Height
                || ((long)w * h == (long)best.Value.Width * best.Value.Height && Math.Max(w, h) < Math.Max(best.Value.Width, best.Value.Height)))
                best = new Result(w, h, rects);
        }
        return best;
    }

    /// <summary>Fills <paramref name="rects"/> for a page of width <paramref name="pageWidth"/>; returns the height used.</summary>
    static int Shelve(IReadOnlyList<Vector2Int> sizes, int[] order, int padding, int pageWidth, Rect[] rects)
    {
        int x = 0, shelfY = 0, shelfH = 0;
        foreach (int i in order)
        {
            var s = sizes[i];
            if (s.x == 0 || s.y == 0) continue;
            if (x > 0 && x + s.x > pageWidth)
            {
                shelfY += shelfH + padding;
                x = 0;
                shelfH = 0;
            }
            rects[i] = new Rect(x, shelfY, s.x, s.y);
            x += s.x + padding;
            shelfH = Math.Max(shelfH, s.y);
        }
        return shelfY + shelfH;
    }

    static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
