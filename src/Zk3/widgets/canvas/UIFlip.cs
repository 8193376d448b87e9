/// <summary>The texture flip of a textured quad. Values outside 1..5 read as <see cref="Nothing"/>.</summary>
public enum UIFlip
{
    Nothing = 0,
    Left = 1,
    Right = 2,
    Horizontally = 3,
    Vertically = 4,
    Both = 5,
}

/// <summary>Which quad corner receives each texture corner under a flip, and the left-right mirror of a flip.</summary>
public static class UIFlipCorners
{
    // Per flip: the quad corner (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right) that gets
    // UV (0,0), (0,1), (1,1) and (1,0), in that order.
    static readonly int[][] s_corners =
    {
        new[] { 0, 1, 2, 3 },
        new[] { 1, 2, 3, 0 },
        new[] { 3, 0, 1, 2 },
        new[] { 3, 2, 1, 0 },
        new[] { 1, 0, 3, 2 },
        new[] { 2, 3, 0, 1 },
    };

    static int Row(UIFlip flip) => (int)flip is >= 1 and <= 5 ? (int)flip : 0;

    /// <summary>The quad corner that receives texture corner <paramref name="uvCorner"/> (0 (0,0), 1 (0,1), 2 (1,1), 3 (1,0)).</summary>
    public static int CornerOf(UIFlip flip, int uvCorner) => s_corners[Row(flip)][uvCorner & 3];

    /// <summary>
    /// Writes the texture coordinates of each quad corner (bottom-left, top-left, top-right,
    /// bottom-right) for the cell <paramref name="uv"/> (xMin, yMin, xMax, yMax) under the flip.
    /// </summary>
    public static void Fill(UIFlip flip, Orix.Engine.Vector4 uv, Orix.Engine.Vector2[] corners)
    {
        var row = s_corners[Row(flip)];
        corners[row[0]] = new Orix.Engine.Vector2(uv.x, uv.y);
        corners[row[1]] = new Orix.Engine.Vector2(uv.x, uv.w);
        corners[row[2]] = new Orix.Engine.Vector2(uv.z, uv.w);
        corners[row[3]] = new Orix.Engine.Vector2(uv.z, uv.y);
    }

    /// <summary>The flip seen in a mirror held left to right.</summary>
    public static UIFlip MirrorHorizontally(UIFlip flip) => Row(flip) switch
    {
        0 => UIFlip.Horizontally,
        3 => UIFlip.Nothing,
        1 => UIFlip.Right,
        2 => UIFlip.Left,
        4 => UIFlip.Both,
        _ => UIFlip.Vertically,
    };
}
