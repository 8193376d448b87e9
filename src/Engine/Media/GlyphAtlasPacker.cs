namespace Orix.Engine;

/// <summary>
/// Where a font backend's glyphs sit in its square atlas. New glyphs go on shelves in the free room;
/// when they do not fit the atlas doubles (up to a largest side) and every glyph is laid out again,
/// so glyphs handed out before have moved and the backend reports a rebuild.
/// </summary>
/// <typeparam name="TGlyph">What the backend keeps per glyph; it gives the cell size and is drawn again after a regrow.</typeparam>
public sealed class GlyphAtlasPacker<TGlyph>
{
    readonly Texture2D _atlas;
    readonly int _padding, _maxSide;
    readonly Func<TGlyph, (int Width, int Height)> _sizeOf;
    readonly Action<TGlyph, int, int>? _draw;
    readonly Action<Texture2D> _clear;
    readonly Dictionary<(char C, int Size, FontStyle Style), (TGlyph Glyph, int X, int Y)> _placed = new();
    int _x, _y, _shelf;

    /// <param name="atlas">The atlas page; resized here when it regrows.</param>
    /// <param name="padding">Free pixels around every cell and along the atlas edges.</param>
    /// <param name="maxSide">The largest side the atlas may grow to.</param>
    /// <param name="sizeOf">The cell size of a glyph, without padding.</param>
    /// <param name="draw">Writes a placed glyph at its cell's lower left corner; none when cells stay blank.</param>
    /// <param name="clear">Blanks the atlas after it was resized.</param>
    public GlyphAtlasPacker(Texture2D atlas, int padding, int maxSide, Func<TGlyph, (int Width, int Height)> sizeOf,
        Action<TGlyph, int, int>? draw, Action<Texture2D> clear)
    {
        _atlas = atlas;
        _padding = padding;
        _maxSide = maxSide;
        _sizeOf = sizeOf;
        _draw = draw;
        _clear = clear;
        _x = _y = padding;
    }

    public bool Contains((char C, int Size, FontStyle Style) key) => _placed.ContainsKey(key);

    public bool TryGet((char C, int Size, FontStyle Style) key, out (TGlyph Glyph, int X, int Y) place) =>
        _placed.TryGetValue(key, out place);

    /// <summary>Gives a glyph's texture corners from its cell at (x, y); its box must be set already, as the cell spans it.</summary>
    public void SetCorners(ref CharacterInfo info, int x, int y)
    {
        float aw = _atlas.width, ah = _atlas.height;
        float u0 = x / aw, u1 = (x + info.glyphWidth) / aw, v0 = y / ah, v1 = (y + info.glyphHeight) / ah;
        info.uvBottomLeft = new Vector2(u0, v0);
        info.uvBottomRight = new Vector2(u1, v0);
        info.uvTopLeft = new Vector2(u0, v1);
        info.uvTopRight = new Vector2(u1, v1);
    }

    /// <summary>Places glyphs not placed yet. True when the atlas was laid out again.</summary>
    public bool Add(List<((char C, int Size, FontStyle Style) Key, TGlyph Glyph)> fresh)
    {
        if (TryPlace(fresh)) return false;
        var all = _placed.Select(kv => (kv.Key, kv.Value.Glyph)).Concat(fresh).ToList();
        var side = _atlas.width;
        while (true)
        {
            side = Math.Min(_maxSide, side * 2);
            Reset(side);
            if (TryPlace(all)) return true;
            if (side == _maxSide)
            {
                // Even the largest atlas cannot hold everything: keep what this request needs.
                Reset(side);
                TryPlace(fresh);
                return true;
            }
        }
    }

    void Reset(int side)
    {
        _placed.Clear();
        _x = _y = _padding;
        _shelf = 0;
        _atlas.Resize(side, side);
        _clear(_atlas);
    }

    /// <summary>Shelves from the bottom up; all or nothing, so a failed request leaves the atlas unchanged.</summary>
    bool TryPlace(List<((char C, int Size, FontStyle Style) Key, TGlyph Glyph)> glyphs)
    {
        int x = _x, y = _y, shelf = _shelf, side = _atlas.width, p = _padding;
        var places = new List<(int X, int Y)>(glyphs.Count);
        foreach (var (_, glyph) in glyphs)
        {
            var (w, h) = _sizeOf(glyph);
            if (w + 2 * p > side) return false;
            if (x + w + p > side) { x = p; y += shelf + p; shelf = 0; }
            if (y + h + p > _atlas.height) return false;
            places.Add((x, y));
            x += w + p;
            shelf = Math.Max(shelf, h);
        }
        for (var i = 0; i < glyphs.Count; i++)
        {
            var (key, glyph) = glyphs[i];
            var (gx, gy) = places[i];
            _placed[key] = (glyph, gx, gy);
            _draw?.Invoke(glyph, gx, gy);
        }
        _x = x; _y = y; _shelf = shelf;
        return true;
    }
}
