namespace Orix.Engine.Raylib;

/// <summary>
/// One rasterised glyph: a coverage bitmap (rows top first) and its placement in pixels, y-up from the
/// pen position on the baseline.
/// </summary>
public sealed record BakedGlyph(int Codepoint, int Width, int Height, byte[] Coverage, int OffsetX, int Top, int Advance)
{
    /// <summary>The bottom of the bitmap relative to the baseline (negative below it).</summary>
    public int Bottom => Top - Height;
}
