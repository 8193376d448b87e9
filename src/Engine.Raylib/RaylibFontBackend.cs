/*
 * Bakes glyphs for the engine's fonts and answers where each one lies in its atlas. Open builds a
 * State of rasteriser, atlas and packer, which the other methods fetch from font.backendState
 * through S. RequestCharacters has to bake a character at a size and style before TryGetCharacter
 * can find it. HasCharacter needs no baking into the atlas and remembers its answers in Known.
 */
namespace Orix.Engine.Raylib;

/// <summary>
/// TrueType fonts through Raylib's rasteriser, glyphs baked on demand into one atlas texture per font.
/// New glyphs go into free room of the atlas; when it is full the atlas doubles and every glyph is laid
/// out again, which is reported as a rebuild. Characters the font lacks come from the system's
/// fallback faces (Chinese from the Droid fallback), so mixed text renders.
/// </summary>
public sealed class RaylibFontBackend : IFontBackend
{
    public const int InitialAtlasSize = 256;
    /// <summary>
    /// Doubling from 256 reaches this in four steps: 512, 1024, 2048, 4096.
    /// </summary>
    public const int MaxAtlasSize = 4096;
    private const int Padding = 1;

    /// <summary>The face used for fonts made without TrueType bytes.</summary>
    public static readonly string DefaultFacePath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private sealed class State
    {
        public required GlyphRasterizer Rasterizer;
        public required Texture2D Atlas;
        public required GlyphAtlasPacker<BakedGlyph> Packer;
        public readonly Dictionary<char, bool> Known = new();
    }

    public object Open(Font font, byte[]? fontData)
    {
        GlyphRasterizer rasterizer;
        if (fontData != null) rasterizer = GlyphRasterizer.WithSystemFallbacks(font.name, fontData);
        else
        {
            // The first path that exists wins, with the default face tried before the system
            // fallbacks.
            var path = new[] { DefaultFacePath }.Concat(GlyphRasterizer.SystemFallbacks).FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException($"font \"{font.name}\": no TrueType data given and no system face at {DefaultFacePath}");
            rasterizer = GlyphRasterizer.WithSystemFallbacks(path, File.ReadAllBytes(path));
        }
        var atlas = new Texture2D(InitialAtlasSize, InitialAtlasSize, TextureFormat.RGBA32, false)
        {
            name = font.name + " Atlas",
            wrapMode = TextureWrapMode.Clamp,
        };
        Clear(atlas);
        // The packer owns the layout and writes pixels only through these callbacks, which capture
        // this font's atlas.
        var packer = new GlyphAtlasPacker<BakedGlyph>(atlas, Padding, MaxAtlasSize, g => (g.Width, g.Height),
            (g, x, y) => Draw(atlas, g, x, y), Clear);
        return new State { Rasterizer = rasterizer, Atlas = atlas, Packer = packer };
    }

    /// <summary>
    /// Relies on the caller having stored the result of Open in backendState.
    /// </summary>
    private static State S(Font font) => font.backendState as State ?? throw new InvalidOperationException($"Font '{font.name}' is not open.");

    public bool HasCharacter(Font font, char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        var s = S(font);
        // The trial bake at size 8 only tests whether some face has the glyph; it never enters the
        // atlas.
        if (!s.Known.TryGetValue(c, out var has))
            s.Known[c] = has = s.Rasterizer.Rasterize([c], 8).Count > 0;
        return has;
    }

    /// <summary>
    /// True means the atlas was laid out again, so coordinates fetched earlier are stale; false
    /// covers both nothing new and glyphs that fitted in free room.
    /// </summary>
    public bool RequestCharacters(Font font, string characters, int size, FontStyle style)
    {
        var s = S(font);
        if (string.IsNullOrEmpty(characters) || size <= 0) return false;
        var wanted = new List<int>();
        foreach (var c in characters)
            if (!char.IsControl(c) && !char.IsSurrogate(c) && !s.Packer.Contains((c, size, style)) && !wanted.Contains(c)) wanted.Add(c);
        if (wanted.Count == 0) return false;
        var baked = s.Rasterizer.Rasterize(wanted.ToArray(), size);
        // Records misses too, so HasCharacter need not rasterise these characters again.
        foreach (var c in wanted) s.Known[(char)c] = baked.Any(g => g.Codepoint == c);
        if (baked.Count == 0) return false;
        var rebuilt = s.Packer.Add(baked.Select(g => (((char)g.Codepoint, size, style), g)).ToList());
        // Once, after all new glyphs are written, rather than once for each glyph.
        s.Atlas.Apply(false, false);
        return rebuilt;
    }

    private static void Clear(Texture2D atlas)
    {
        var px = new Color32[atlas.width * atlas.height];
        // Transparent white, not transparent black: filtering at a glyph's edge then blends only
        // alpha and does not darken the colour.
        Array.Fill(px, new Color32(255, 255, 255, 0));
        atlas.SetPixels32(px);
    }

    /// <summary>
    /// Writes coverage as the alpha of white pixels and flips the rows. For a glyph 2 wide and 3
    /// high, coverage row 0 lands in block row 2, starting at index 4.
    /// </summary>
    private static void Draw(Texture2D atlas, BakedGlyph g, int x, int y)
    {
        // Blank glyphs, such as a space may be, have an advance but no pixels to write.
        if (g.Width * g.Height == 0) return;
        var block = new Color32[g.Width * g.Height];
        // Coverage rows are top first; the atlas keeps rows bottom first.
        for (var row = 0; row < g.Height; row++)
            for (var col = 0; col < g.Width; col++)
                block[(g.Height - 1 - row) * g.Width + col] = new Color32(255, 255, 255, g.Coverage[row * g.Width + col]);
        atlas.SetPixels32(x, y, g.Width, g.Height, block);
    }

    public bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info)
    {
        var s = S(font);
        if (!s.Packer.TryGet((c, size, style), out var p)) { info = default; return false; }
        var g = p.Glyph;
        // Extents are in pixels from the pen position: OffsetX 1 and Width 7 give minX 1 and maxX
        // 8.
        info = new CharacterInfo
        {
            index = c,
            size = size,
            style = style,
            advance = g.Advance,
            minX = g.OffsetX,
            maxX = g.OffsetX + g.Width,
            minY = g.Bottom,
            maxY = g.Top,
        };
        // Taken from the glyph's present place in the atlas, so it must be asked for again after a
        // rebuild.
        s.Packer.SetCorners(ref info, p.X, p.Y);
        return true;
    }

    public Texture2D GetAtlas(Font font) => S(font).Atlas;

    /// <summary>
    /// Sizes below 1 are measured as 1. MathF.Round takes halves to the even number, so 18.5
    /// becomes 18.
    /// </summary>
    public (int LineHeight, int Ascent) GetLineMetrics(Font font, int size)
    {
        var (ascent, _, line) = S(font).Rasterizer.LineMetrics(Math.Max(1, size));
        return ((int)MathF.Round(line), (int)MathF.Round(ascent));
    }

    public void Close(Font font)
    {
        // Closing a font that is not open does nothing, where S would throw.
        if (font.backendState is State s) s.Atlas.DestroyNow();
    }
}
