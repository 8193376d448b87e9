/*
 * Builds DrawItem values by hand, so a test can fill a draw list without scene objects. Quad makes
 * one rectangle and TextItem one rectangle per visible glyph. Both list the corners
 * counter-clockwise from the bottom left, with y growing upwards, and split them into two
 * triangles along the same diagonal.
 */
using Orix.Engine;

namespace Orix.Window.Tests;

/// <summary>Draw items the window tests put straight into the draw list: a coloured or textured quad, a line of text.</summary>
internal static class DrawItems
{
    public static DrawItem Quad(float x0, float y0, float x1, float y1, Texture? texture, Color color)
    {
        Color32 c = color;
        return new DrawItem
        {
            vertices =
            [
                new DrawVertex(new Vector3(x0, y0, 0), new Vector2(0, 0), c),
                new DrawVertex(new Vector3(x1, y0, 0), new Vector2(1, 0), c),
                new DrawVertex(new Vector3(x1, y1, 0), new Vector2(1, 1), c),
                new DrawVertex(new Vector3(x0, y1, 0), new Vector2(0, 1), c),
            ],
            indices = [0, 1, 2, 0, 2, 3],
            texture = texture,
        };
    }

    /// <summary>One line of text on a baseline at (x, y): a quad per glyph from the font's atlas.</summary>
    public static DrawItem? TextItem(Font font, string text, int size, float x, float y, Color color)
    {
        // The whole string is requested before any glyph is read, because a request can rebuild
        // the atlas and change the texture coordinates.
        font.RequestCharactersInTexture(text, size);
        var vertices = new List<DrawVertex>();
        var indices = new List<int>();
        Color32 c = color;
        foreach (var ch in text)
        {
            if (!font.GetCharacterInfo(ch, out var g, size)) continue;
            if (g.glyphWidth > 0 && g.glyphHeight > 0)
            {
                // Indices count from this glyph's first vertex: the second quad has n = 4 and uses
                // 4, 5, 6, 4, 6, 7.
                var n = vertices.Count;
                vertices.Add(new DrawVertex(new Vector3(x + g.minX, y + g.minY, 0), g.uvBottomLeft, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.maxX, y + g.minY, 0), g.uvBottomRight, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.maxX, y + g.maxY, 0), g.uvTopRight, c));
                vertices.Add(new DrawVertex(new Vector3(x + g.minX, y + g.maxY, 0), g.uvTopLeft, c));
                indices.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
            }
            // A space has no quad but still moves the pen.
            x += g.advance;
        }
        // Text without any ink gives null, which the caller must handle.
        if (indices.Count == 0) return null;
        return new DrawItem { vertices = vertices.ToArray(), indices = indices.ToArray(), texture = font.texture };
    }
}
