namespace Orix.Engine;

/// <summary>
/// What a material changes in the vertices it draws: its colour tints them and its main texture
/// offset and scale move their texture coordinates. Both backends use this one rule.
/// </summary>
public static class MaterialDrawing
{
    /// <summary>True when drawing with <paramref name="m"/> changes any vertex.</summary>
    public static bool Changes(Material? m) =>
        m != null && (m.color != Color.white || m.mainTextureOffset != Vector2.zero || m.mainTextureScale != Vector2.one);

    /// <summary>Writes the vertices as drawn with <paramref name="m"/> into <paramref name="dst"/> (at least as long as the source).</summary>
    public static void Apply(Material m, ReadOnlySpan<DrawVertex> src, Span<DrawVertex> dst)
    {
        Color tint = m.color;
        Vector2 offset = m.mainTextureOffset, scale = m.mainTextureScale;
        bool tinted = tint != Color.white;
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            v.uv = new Vector2(v.uv.x * scale.x + offset.x, v.uv.y * scale.y + offset.y);
            if (tinted) v.color = Tint(v.color, tint);
            dst[i] = v;
        }
    }

    public static Color32 Tint(Color32 c, Color tint) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * tint.r), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * tint.g), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * tint.b), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * tint.a), 0, 255));
}
