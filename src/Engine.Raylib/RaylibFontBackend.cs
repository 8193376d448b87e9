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
    public const int MaxAtlasSize = 4096;
    private const int Padding = 1;

    /// <summary>The face used for fonts made without TrueType bytes.</summary>
    public static readonly string DefaultFacePath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private sealed class State
    {
        public required GlyphRasterizer Rasterizer;
        public required Texture2D Atlas;
        public readonly Dictionary<(char C, int Size, FontStyle Style), (BakedGlyph Glyph, int X, int Y)> Placed = new();
        public readonly Dictionary<char, bool> Known = new();
        public int CursorX = Padding, CursorY = Padding, Shelf;
    }

    public object Open(Font font, byte[]? fontData)
    {
        GlyphRasterizer rasterizer;
        if (fontData != null) rasterizer = GlyphRasterizer.WithSystemFallbacks(font.name, fontData);
        else
        {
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
        return new State { Rasterizer = rasterizer, Atlas = atlas };
    }

    private static State S(Font font) => font.backendState as State ?? throw new InvalidOperationException($"Font '{font.name}' is not open.");

    public bool HasCharacter(Font font, char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        var s = S(font);
        if (!s.Known.TryGetValue(c, out var has))
            s.Known[c] = has = s.Rasterizer.Rasterize([c], 8).Count > 0;
        return has;
    }

    public bool RequestCharacters(Font font, string characters, int size, FontStyle style)
    {
        var s = S(font);
        if (string.IsNullOrEmpty(characters) || size <= 0) return false;
        var wanted = new List<int>();
        foreach (var c in characters)
            if (!char.IsControl(c) && !char.IsSurrogate(c) && !s.Placed.ContainsKey((c, size, style)) && !wanted.Contains(c)) wanted.Add(c);
        if (wanted.Count == 0) return false;
        var baked = s.Rasterizer.Rasterize(wanted.ToArray(), size);
        foreach (var c in wanted) s.Known[(char)c] = baked.Any(g => g.Codepoint == c);
        if (baked.Count == 0) return false;
        var fresh = baked.Select(g => ((char)g.Codepoint, size, style, g)).ToList();
        if (TryPlace(s, fresh))
        {
            s.Atlas.Apply(false, false);
            return false;
        }
        // Full: lay every glyph out again in a larger atlas; glyphs handed out before have moved.
        var all = s.Placed.Select(kv => (kv.Key.C, kv.Key.Size, kv.Key.Style, kv.Value.Glyph)).Concat(fresh).ToList();
        var side = s.Atlas.width;
        while (true)
        {
            side = Math.Min(MaxAtlasSize, side * 2);
            Reset(s, side);
            if (TryPlace(s, all)) break;
            if (side == MaxAtlasSize)
            {
                // Even the largest atlas cannot hold everything: keep what this request needs.
                Reset(s, side);
                TryPlace(s, fresh);
                break;
            }
        }
        s.Atlas.Apply(false, false);
        return true;
    }

    private static void Reset(State s, int side)
    {
        s.Placed.Clear();
        s.CursorX = s.CursorY = Padding;
        s.Shelf = 0;
        s.Atlas.Resize(side, side);
        Clear(s.Atlas);
    }

    private static void Clear(Texture2D atlas)
    {
        var px = new Color32[atlas.width * atlas.height];
        Array.Fill(px, new Color32(255, 255, 255, 0));
        atlas.SetPixels32(px);
    }

    /// <summary>Shelves from the bottom up; all or nothing, so a failed request leaves the atlas unchanged.</summary>
    private static bool TryPlace(State s, List<(char C, int Size, FontStyle Style, BakedGlyph G)> glyphs)
    {
        int x = s.CursorX, y = s.CursorY, shelf = s.Shelf, side = s.Atlas.width;
        var places = new List<(int X, int Y)>(glyphs.Count);
        foreach (var (_, _, _, g) in glyphs)
        {
            if (g.Width + 2 * Padding > side) return false;
            if (x + g.Width + Padding > side) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + g.Height + Padding > s.Atlas.height) return false;
            places.Add((x, y));
            x += g.Width + Padding;
            shelf = Math.Max(shelf, g.Height);
        }
        for (var i = 0; i < glyphs.Count; i++)
        {
            var (c, size, style, g) = glyphs[i];
            var (gx, gy) = places[i];
            s.Placed[(c, size, style)] = (g, gx, gy);
            if (g.Width * g.Height == 0) continue;
            var block = new Color32[g.Width * g.Height];
            // Coverage rows are top first; the atlas keeps rows bottom first.
            for (var row = 0; row < g.Height; row++)
                for (var col = 0; col < g.Width; col++)
                    block[(g.Height - 1 - row) * g.Width + col] = new Color32(255, 255, 255, g.Coverage[row * g.Width + col]);
            s.Atlas.SetPixels32(gx, gy, g.Width, g.Height, block);
        }
        s.CursorX = x; s.CursorY = y; s.Shelf = shelf;
        return true;
    }

    public bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info)
    {
        var s = S(font);
        if (!s.Placed.TryGetValue((c, size, style), out var p)) { info = default; return false; }
        var g = p.Glyph;
        float aw = s.Atlas.width, ah = s.Atlas.height;
        float u0 = p.X / aw, u1 = (p.X + g.Width) / aw, v0 = p.Y / ah, v1 = (p.Y + g.Height) / ah;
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
            uvBottomLeft = new Vector2(u0, v0),
            uvBottomRight = new Vector2(u1, v0),
            uvTopLeft = new Vector2(u0, v1),
            uvTopRight = new Vector2(u1, v1),
        };
        return true;
    }

    public Texture2D GetAtlas(Font font) => S(font).Atlas;

    public (int LineHeight, int Ascent) GetLineMetrics(Font font, int size)
    {
        var (ascent, _, line) = S(font).Rasterizer.LineMetrics(Math.Max(1, size));
        return ((int)MathF.Round(line), (int)MathF.Round(ascent));
    }

    public void Close(Font font)
    {
        if (font.backendState is State s) s.Atlas.DestroyNow();
    }
}
