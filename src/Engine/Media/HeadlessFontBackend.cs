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
        public Texture2D Atlas = null!;
        public readonly Dictionary<(char C, int Size, FontStyle Style), RectCell> Cells = new();
        public int CursorX, CursorY, ShelfHeight;
    }

    readonly record struct RectCell(int X, int Y, int W, int H);

    /// <summary>The TrueType bytes a font was made from (headless keeps them untouched).</summary>
    public static byte[]? GetFontData(Font font) => font.backendState is State s ? s.Data : null;

    public object Open(Font font, byte[]? fontData)
    {
        var atlas = new Texture2D(InitialAtlasSize, InitialAtlasSize, TextureFormat.RGBA32, false) { name = font.name + " Atlas" };
        atlas.Apply(false, false);
        return new State { Data = fontData, Atlas = atlas };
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
        var wanted = new List<(char, int, FontStyle)>();
        foreach (char c in characters)
        {
            var key = (c, size, style);
            if (HasCharacter(font, c) && !s.Cells.ContainsKey(key) && !wanted.Contains(key)) wanted.Add(key);
        }
        if (wanted.Count == 0) return false;
        if (TryPlace(s, wanted)) return false;

        // Full: lay everything out again in a larger page; at the largest page keep only this request.
        var all = s.Cells.Keys.Concat(wanted).ToList();
        int side = s.Atlas.width;
        while (true)
        {
            side = Math.Min(MaxAtlasSize, side * 2);
            ResetAtlas(s, side);
            if (TryPlace(s, all)) break;
            if (side == MaxAtlasSize)
            {
                ResetAtlas(s, side);
                TryPlace(s, wanted);
                break;
            }
        }
        return true;
    }

    static void ResetAtlas(State s, int side)
    {
        s.Cells.Clear();
        s.CursorX = s.CursorY = s.ShelfHeight = 0;
        s.Atlas.Resize(side, side);
        s.Atlas.Apply(false, false);
    }

    /// <summary>Shelf placement of cells; all or nothing, so a failed request leaves the page unchanged.</summary>
    static bool TryPlace(State s, List<(char C, int Size, FontStyle Style)> keys)
    {
        int x = s.CursorX, y = s.CursorY, shelf = s.ShelfHeight, side = s.Atlas.width;
        var placed = new List<((char, int, FontStyle), RectCell)>();
        foreach (var k in keys)
        {
            var b = Box(k.C, k.Size);
            int w = b.MaxX - b.MinX + 1, h = b.MaxY - b.MinY + 1;
            if (w > side || h > side) return false;
            if (x + w > side) { y += shelf; x = 0; shelf = 0; }
            if (y + h > s.Atlas.height) return false;
            placed.Add((k, new RectCell(x, y, w - 1, h - 1)));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        foreach (var (k, cell) in placed) s.Cells[k] = cell;
        s.CursorX = x; s.CursorY = y; s.ShelfHeight = shelf;
        return true;
    }

    public bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info)
    {
        var s = S(font);
        if (!s.Cells.TryGetValue((c, size, style), out var cell)) { info = default; return false; }
        var b = Box(c, size);
        float aw = s.Atlas.width, ah = s.Atlas.height;
        float u0 = cell.X / aw, u1 = (cell.X + cell.W) / aw, v0 = cell.Y / ah, v1 = (cell.Y + cell.H) / ah;
        info = new CharacterInfo
        {
            index = c,
            size = size,
            style = style,
            advance = Advance(c, size),
            minX = b.MinX, maxX = b.MaxX, minY = b.MinY, maxY = b.MaxY,
            uvBottomLeft = new Vector2(u0, v0),
            uvBottomRight = new Vector2(u1, v0),
            uvTopLeft = new Vector2(u0, v1),
            uvTopRight = new Vector2(u1, v1),
        };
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
