namespace Orix.Engine.Toolkit;

/// <summary>A bitmap font: glyph rectangles (texels, origin top left) on one texture, or a dynamic engine font.</summary>
public sealed class UIFont : Behaviour
{
    public sealed class Glyph
    {
        public int x, y, width, height, offsetX, offsetY, advance;
    }

    public Material? material;
    public Font? dynamicFont;
    public int defaultSize = 16;
    public int lineHeight = 16;
    public readonly Dictionary<int, Glyph> glyphs = new();

    public bool isDynamic => dynamicFont != null;

    public Texture? texture => dynamicFont != null ? dynamicFont.texture : material != null ? material.mainTexture : null;

    public bool premultipliedAlpha => material != null && material.shader != null && material.shader.blendMode == BlendMode.Premultiplied;
}
