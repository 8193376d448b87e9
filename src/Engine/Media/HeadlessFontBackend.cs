namespace Orix.Engine;

/// <summary>
/// A font backend with fixed metrics and no rasteriser: ASCII advances half the size, wide (CJK)
/// characters the full size, boxes in proportion. Requested glyphs get cells in a blank atlas that
/// doubles when full, so the rebuilt event fires as it does with real glyphs.
/// </summary>
public sealed class HeadlessFontBackend : IFontBackend
{
    public const int InitialAtlasSize = 64;
    public const int MaxAtlasSize = 4096;

    readonly Func<char, bool>? _hasGlyph;

    /// <param name="hasGlyph">Which characters the fonts have; by default every printable one.</param>
    public HeadlessFontBackend(Func<char, bool>? hasGlyph = null) => _hasGlyph = hasGlyph;

    sealed class State
    {
        public byte[]? Data;
        public required Texture2D Atlas;
        public required GlyphAtlasPacker<(int W, int H)> Packer;
    }

    /// <summary>The TrueType bytes a font was made from (headless keeps them untouched).</summary>
    public static byte[]? GetFontData(Font font) => font.backendState is State s ? s.Data : null;

    public object Open(Font font, byte[]? fontData)
    {
        var atlas = new Texture2D(InitialAtlasSize, InitialAtlasSize, TextureFormat.RGBA32, false) { name = font.name + " Atlas" };
        atlas.Apply(false, false);
        // Cells stay blank; each takes one pixel more than its glyph box across and up.
        var packer = new GlyphAtlasPacker<(int W, int H)>(atlas, 0, MaxAtlasSize, cell => (cell.W + 1, cell.H + 1),
            null, a => a.Apply(false, false));
        return new State { Data = fontData, Atlas = atlas, Packer = packer };
    }

    static State S(Font font) => font.backendState as State ?? throw new InvalidOperationException($"Font '{font.name}' is not open.");

    public bool HasCharacter(Font font, char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFE' || c == '\uFFFF') return false;
        return _hasGlyph is null || _hasGlyph(c);
    }

    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    /// <summary>Advance of a character at a size: half the size for narrow characters, the size for wide ones.</summary>
    public static int Advance(char c, int size) => IsWide(c) ? size : (int)MathF.Round(size * 0.5f);

    static (int MinX, int MaxX, int MinY, int MaxY) Box(char c, int size)
    {
        if (c == ' ' || c == '\u3000') return (0, 0, 0, 0);
        int adv = Advance(c, size);
        int minX = (int)MathF.Round(size * 0.05f);
        int w = Math.Max(1, adv - 2 * minX);
        int h = Math.Max(1, (int)MathF.Round(size * 0.7f));
        return (minX, minX + w, 0, h);
    }

    public bool RequestCharacters(Font font, string characters, int size, FontStyle style)
    {
        var s = S(font);
        if (string.IsNullOrEmpty(characters) || size <= 0) return false;
        var wanted = new List<((char, int, FontStyle), (int W, int H))>();
        foreach (char c in characters)
        {
            var key = (c, size, style);
            if (!HasCharacter(font, c) || s.Packer.Contains(key) || wanted.Exists(e => e.Item1 == key)) continue;
            var b = Box(c, size);
            wanted.Add((key, (b.MaxX - b.MinX, b.MaxY - b.MinY)));
        }
        return wanted.Count > 0 && s.Packer.Add(wanted);
    }

    public bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info)
    {
        var s = S(font);
        if (!s.Packer.TryGet((c, size, style), out var p)) { info = default; return false; }
        var b = Box(c, size);
        info = new CharacterInfo
        {
            index = c,
            size = size,
            style = style,
            advance = Advance(c, size),
            minX = b.MinX, maxX = b.MaxX, minY = b.MinY, maxY = b.MaxY,
        };
        s.Packer.SetCorners(ref info, p.X, p.Y);
        return true;
    }

    public Texture2D GetAtlas(Font font) => S(font).Atlas;

    public (int LineHeight, int Ascent) GetLineMetrics(Font font, int size) =>
        ((int)MathF.Round(size * 1.2f), (int)MathF.Round(size * 0.8f));

    public void Close(Font font)
    {
        if (font.backendState is State s) s.Atlas.DestroyNow();
    }
}
