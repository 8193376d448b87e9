/*
 * Batches GUI quads in one vertex list and submits them as a draw item when the texture or clip
 * changes, which keeps paint order across batches. Solid and Text call Use before Quad, because
 * Use must flush the quads gathered under the old state before storing the new one. The last batch
 * stays pending until the caller runs Flush, as ImmediateGui does when a window ends.
 */
namespace Orix.Engine;

/// <summary>
/// Collects the immediate GUI's rectangles and glyphs (GUI space: pixels from the top left, y down)
/// and hands them to <see cref="ImmediateDraw"/> in screen space, one item per texture and clip run.
/// </summary>
internal sealed class GuiPainter
{
    readonly List<DrawVertex> _vertices = new();
    Texture? _texture;
    Rect? _clip;

    public Font? font;
    public int fontSize = 14;

    public void Solid(Rect r, Color32 c, Rect? clip)
    {
        // Returning before Use keeps an empty rectangle from splitting the current batch.
        if (r.width <= 0 || r.height <= 0) return;
        Use(null, clip);
        Quad(r.xMin, r.yMin, r.xMax, r.yMax, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, c);
    }

    /// <summary>Height of one text line.</summary>
    public float LineHeight => font == null ? fontSize : font.GetLineHeight(fontSize);

    public Vector2 Measure(string text)
    {
        if (font == null || string.IsNullOrEmpty(text)) return new Vector2(0, string.IsNullOrEmpty(text) ? 0 : LineHeight);
        font.RequestCharactersInTexture(text, fontSize);
        float x = 0, w = 0;
        int lines = 1;
        foreach (char ch in text)
        {
            // A line feed restarts x while w keeps the widest line, so with advances of 8, "ab\nc"
            // measures 16 wide and two lines high.
            if (ch == '\n') { lines++; x = 0; continue; }
            if (font.GetCharacterInfo(ch, out var info, fontSize)) x += info.advance;
            w = MathF.Max(w, x);
        }
        return new Vector2(w, lines * LineHeight);
    }

    /// <summary>Draws runs of text from the top-left corner <paramref name="at"/>.</summary>
    public void Text(Vector2 at, IReadOnlyList<GuiRichText.Run> runs, Rect? clip)
    {
        if (font == null || runs.Count == 0) return;
        // Characters of all runs are requested first, so the texture and glyph coordinates are
        // read only after the whole text has been asked for.
        foreach (var run in runs) font.RequestCharactersInTexture(run.Text, fontSize);
        font.fontSize = fontSize;
        float ascent = font.ascent;
        float pen = at.x, baseline = at.y + ascent;
        foreach (var run in runs)
        {
            Use(font.texture, clip);
            foreach (char ch in run.Text)
            {
                if (ch == '\n') { pen = at.x; baseline += LineHeight; continue; }
                if (!font.GetCharacterInfo(ch, out var g, fontSize)) continue;
                // A glyph without area draws nothing but still advances the pen.
                if (g.maxX > g.minX && g.maxY > g.minY)
                    Quad(pen + g.minX, baseline - g.maxY, pen + g.maxX, baseline - g.minY,
                        g.uvTopLeft, g.uvTopRight, g.uvBottomRight, g.uvBottomLeft, run.Color);
                pen += g.advance;
            }
        }
    }

    void Use(Texture? texture, Rect? clip)
    {
        // Identity is compared because EngineObject's == treats a destroyed object as equal to
        // null, and null here marks solid fills.
        if (_vertices.Count > 0 && (!ReferenceEquals(texture, _texture) || clip != _clip)) Flush();
        _texture = texture;
        _clip = clip;
    }

    // Corners in GUI space, given top-left, top-right, bottom-right, bottom-left.
    void Quad(float x0, float y0, float x1, float y1, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color32 c)
    {
        // Flips y to screen space: at height 600, a GUI y of 10 becomes 590.
        float h = Screen.height;
        _vertices.Add(new DrawVertex(new Vector3(x0, h - y0, 0), tl, c));
        _vertices.Add(new DrawVertex(new Vector3(x1, h - y0, 0), tr, c));
        _vertices.Add(new DrawVertex(new Vector3(x1, h - y1, 0), br, c));
        _vertices.Add(new DrawVertex(new Vector3(x0, h - y1, 0), bl, c));
    }

    public void Flush()
    {
        int quads = _vertices.Count / 4;
        if (quads == 0) return;
        // The clip's bottom edge becomes the flipped rectangle's y: at height 600, y 100 with
        // height 50 gives 450.
        Rect? screenClip = _clip is { } r ? new Rect(r.x, Screen.height - r.yMax, r.width, r.height) : null;
        ImmediateDraw.Submit(new DrawItem
        {
            vertices = _vertices.ToArray(),
            indices = ImmediateDraw.QuadIndices(quads),
            texture = _texture,
            clipRect = screenClip,
            owner = typeof(ImmediateGui),
        });
        // The item got its own array from ToArray, so the list can be reused.
        _vertices.Clear();
    }
}
