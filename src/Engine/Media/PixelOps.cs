namespace Orix.Engine;

/// <summary>Row-level helpers shared by textures, the image codec and the CPU rasteriser.</summary>
internal static class PixelOps
{
    /// <summary>Turns rows of <paramref name="bytesPerRow"/> upside down in place.</summary>
    public static void FlipRows(byte[] data, int bytesPerRow, int rows)
    {
        var tmp = new byte[bytesPerRow];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = data.AsSpan(top * bytesPerRow, bytesPerRow);
            var b = data.AsSpan(bottom * bytesPerRow, bytesPerRow);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    /// <summary>RGBA bytes, top row first (as image files store them) to pixels with the bottom row first.</summary>
    public static Color32[] FromTopDownRgba(byte[] rgba, int w, int h)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            int dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                px[dst + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        return px;
    }

    /// <summary>Pixels with the bottom row first to RGBA bytes, top row first.</summary>
    public static byte[] ToTopDownRgba(Color32[] px, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w;
            int dst = y * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var c = px[src + x];
                rgba[dst] = c.r; rgba[dst + 1] = c.g; rgba[dst + 2] = c.b; rgba[dst + 3] = c.a;
            }
        }
        return rgba;
    }

    public static Color32[] Filled(int count, Color32 c)
    {
        var px = new Color32[count];
        Array.Fill(px, c);
        return px;
    }

    /// <summary>Nearest-sample rescale, used where a texture must shrink to fit.</summary>
    public static Color32[] ResampleNearest(Color32[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new Color32[dw * dh];
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5f) * sh / dh));
            for (int x = 0; x < dw; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5f) * sw / dw));
                dst[y * dw + x] = src[sy * sw + sx];
            }
        }
        return dst;
    }

    public static void CopyBlock(Color32[] src, int sw, int sx, int sy, Color32[] dst, int dw, int dx, int dy, int w, int h)
    {
        for (int row = 0; row < h; row++)
            Array.Copy(src, (sy + row) * sw + sx, dst, (dy + row) * dw + dx, w);
    }
}
