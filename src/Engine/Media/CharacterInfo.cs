namespace Orix.Engine;

/// <summary>
/// Where a glyph sits in its font's atlas and how it is placed on the baseline, in pixels at
/// <see cref="size"/>. The box runs from (minX, minY) to (maxX, maxY) relative to the pen position,
/// y up; the four corners give its texture coordinates.
/// </summary>
public struct CharacterInfo
{
    /// <summary>The character code.</summary>
    public int index;
    public int size;
    public FontStyle style;
    public int advance;
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;
    public Vector2 uvBottomLeft;
    public Vector2 uvBottomRight;
    public Vector2 uvTopLeft;
    public Vector2 uvTopRight;

    public readonly int glyphWidth => maxX - minX;
    public readonly int glyphHeight => maxY - minY;

    /// <summary>Distance from the pen position to the left of the glyph box.</summary>
    public readonly int bearing => minX;
}
