/*
 * Measures rich-text runs with the font and splits them into lines of run indices, all within the
 * constructor. It parses the runs, requests their glyphs, fills the per-run advances, then calls
 * Break, which walks the runs and closes lines through AddLine. That order matters because both
 * methods sum the advances. Without a font the constructor stops after parsing, so the advances
 * stay 0, there are no lines and the height is 0.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// Breaks text into lines and places its glyphs: lines end at line feeds and, when wrapping, at the
/// last space or wide (CJK) character that still fits; a word longer than the width breaks where it must.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Half-open range of run indices: end is the first run not on the line. The width leaves out
    /// trailing spaces, though the range may still hold them.
    /// </summary>
    public readonly record struct Line(int start, int end, float width);

    public readonly List<RichText.Run> runs;
    public readonly List<Line> lines = new();
    readonly float[] _advance;
    public readonly float lineHeight;
    public readonly float ascent;

    public TextLayout(string text, FontData data, float maxWidth, bool wrap)
    {
        runs = RichText.Parse(text ?? "", data.richText);
        _advance = new float[runs.Count];
        var font = data.font;
        int size = Math.Max(1, data.fontSize);
        if (font == null) return;

        // Requests each combined style's characters before the next loop reads their advances at
        // the same size and style; a character without info advances by 0.
        foreach (var style in runs.Select(r => Combine(data.fontStyle, r.style)).Distinct())
            font.RequestCharactersInTexture(new string(runs.Where(r => Combine(data.fontStyle, r.style) == style).Select(r => r.ch).ToArray()), size, style);
        for (int i = 0; i < runs.Count; i++)
            _advance[i] = font.GetCharacterInfo(runs[i].ch, out var info, size, Combine(data.fontStyle, runs[i].style)) ? info.advance : 0f;

        lineHeight = font.GetLineHeight(size) * data.lineSpacing;
        ascent = AscentAt(font, size);
        Break(wrap, maxWidth);
    }

    /// <summary>The font's ascent at a size (the font answers it only for its own size, so that is switched briefly).</summary>
    static float AscentAt(Font font, int size)
    {
        int own = font.fontSize;
        try
        {
            font.fontSize = size;
            return font.ascent;
        }
        finally { font.fontSize = own; }
    }

    public static FontStyle Combine(FontStyle a, FontStyle b) => (FontStyle)((int)a | (int)b);

    public float Advance(int i) => _advance[i];

    void Break(bool wrap, float maxWidth)
    {
        int start = 0;
        float width = 0f;
        int candEnd = -1, candNext = -1;
        for (int i = 0; i < runs.Count; i++)
        {
            char c = runs[i].ch;
            if (c == '\n')
            {
                AddLine(start, i);
                start = i + 1; width = 0f; candEnd = -1;
                continue;
            }
            bool wide = HeadlessFontBackend.IsWide(c);
            if (wide && i > start) { candEnd = i; candNext = i; }
            float adv = _advance[i];
            // With advances of 1 and a width of 5, "ab cdef" overflows at e: the line closes at
            // the space (0 to 2), the next starts at 3, and the width is recounted as 2 for "cd"
            // before e is added. The tolerance keeps rounding from breaking a line that fits
            // exactly; i > start lets a first character wider than the width stay.
            if (wrap && i > start && width + adv > maxWidth + 1e-3f)
            {
                if (c == ' ') { candEnd = i; candNext = i + 1; }
                if (candEnd > start || (candEnd == start && candNext > start))
                {
                    AddLine(start, candEnd);
                    start = candNext;
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                }
                candEnd = -1;
                width = 0f;
                for (int k = start; k < i; k++) width += _advance[k];
                // The overflowing space was itself the break, so it must not count towards the new
                // line.
                if (c == ' ' && start == i + 1) continue;
            }
            width += adv;
            if (c == ' ') { candEnd = i; candNext = i + 1; }
            else if (wide) { candEnd = i + 1; candNext = i + 1; }
        }
        // Closes the last line even when it is empty: empty text gives one line, and "a\n" gives
        // two.
        AddLine(start, runs.Count);
    }

    void AddLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && runs[visibleEnd - 1].ch == ' ') visibleEnd--;
        float w = 0f;
        for (int k = start; k < visibleEnd; k++) w += _advance[k];
        lines.Add(new Line(start, end, w));
    }

    public float widestLine => lines.Count == 0 ? 0f : lines.Max(l => l.width);

    public float height => lines.Count * lineHeight;
}
