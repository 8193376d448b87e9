/*
 * Holds plain sprite numbers without checking them: the setters store what they are given, and
 * CopyFrom passes another sprite's values through those setters.
 */
namespace Orix.Engine.Toolkit;

/// <summary>One sprite of an atlas: a rectangle in texels (origin top left), its nine-slice border and its trimmed padding.</summary>
public sealed class UISpriteData
{
    public string name = "Sprite";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;
    public int paddingLeft, paddingRight, paddingTop, paddingBottom;

    /// <summary>
    /// Combining the bits gives non-zero as soon as one side is non-zero, negative values included.
    /// </summary>
    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public bool hasPadding => (paddingLeft | paddingRight | paddingTop | paddingBottom) != 0;

    public void SetRect(int x, int y, int width, int height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// Arguments run left, bottom, right, top, unlike the field order; all four are ints, so a
    /// swapped pair still compiles.
    /// </summary>
    public void SetBorder(int left, int bottom, int right, int top) { borderLeft = left; borderBottom = bottom; borderRight = right; borderTop = top; }

    public void SetPadding(int left, int bottom, int right, int top) { paddingLeft = left; paddingBottom = bottom; paddingRight = right; paddingTop = top; }

    /// <summary>
    /// Overwrites name, rectangle, border and padding; a null source throws.
    /// </summary>
    public void CopyFrom(UISpriteData s)
    {
        name = s.name;
        SetRect(s.x, s.y, s.width, s.height);
        SetBorder(s.borderLeft, s.borderBottom, s.borderRight, s.borderTop);
        SetPadding(s.paddingLeft, s.paddingBottom, s.paddingRight, s.paddingTop);
    }
}
