namespace Orix.Engine;

/// <summary>Colour formats of a render target. Headless targets always keep 8-bit RGBA pixels.</summary>
public enum RenderTextureFormat
{
    /// <summary>8-bit RGBA, the default.</summary>
    ARGB32,
    Default,
    BGRA32,
    Depth,
    ARGBHalf,
    DefaultHDR,
    ARGBFloat,
    RGFloat,
    RGHalf,
    RFloat,
    RHalf,
    RGB565,
    ARGB4444,
    ARGB1555,
    R8,
    ARGBInt,
    RGInt,
    RInt,
}
