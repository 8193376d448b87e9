using System.Globalization;
using System.Text;

namespace Orix.Engine.Toolkit;

/// <summary>
/// The shared text-printing state: a label sets it up, prints or measures, and then drops its font
/// references. Colour markup: "[rrggbb]" starts a colour, "[-]" returns to the one before.
/// </summary>
public static class UIText
{
    public static UIFont? bitmapFont;
    public static Font? dynamicFont;
    public static int fontSize = 16;
    public static float fontScale = 1f;
    public static float spacingX, spacingY;
    public static int rectWidth = 1000000, rectHeight = 1000000;
    public static int maxLines;
    public static bool encoding = true;
    public static Color tint = Color.white;

    public static float finalLineHeight => fontSize * fontScale + spacingY;

    public static void Update()
    {
        if (dynamicFont != null) dynamicFont.RequestCharactersInTexture(" ", fontSize);
    }

    public static void Clear()
    {
        bitmapFont = null;
        dynamicFont = null;
    }

    struct G { public float minX, minY, maxX, maxY, advance; public Vector2 uv0, uv1; public bool ok; }

    static G Glyph(char ch)
    {
        var g = new G();
        if (dynamicFont != null)
        {
            if (!dynamicFont.GetCharacterInfo(ch, out var info, fontSize)) return g;
            g.minX = info.minX; g.maxX = info.maxX; g.minY = info.minY; g.maxY = info.maxY; g.advance = info.advance;
            g.uv0 = info.uvBottomLeft; g.uv1 = info.uvTopRight; g.ok = true;
        }
        else if (bitmapFont != null && bitmapFont.glyphs.TryGetValue(ch, out var bg))
        {
            float s = bitmapFont.defaultSize > 0 ? (float)fontSize / bitmapFont.defaultSize : 1f;
            g.minX = bg.offsetX * s; g.maxX = (bg.offsetX + bg.width) * s;
            g.maxY = -bg.offsetY * s; g.minY = g.maxY - bg.height * s; g.advance = bg.advance * s;
            var tex = bitmapFont.texture;
            if (tex != null)
            {
                var r = UITools.ConvertToTexCoords(new Rect(bg.x, bg.y, bg.width, bg.height), tex.width, tex.height);
                g.uv0 = new Vector2(r.xMin, r.yMin); g.uv1 = new Vector2(r.xMax, r.yMax);
            }
            g.ok = true;
        }
        if (g.ok) { g.minX *= fontScale; g.maxX *= fontScale; g.minY *= fontScale; g.maxY *= fontScale; g.advance *= fontScale; }
        return g;
    }

    /// <summary>Reads "[rrggbb]", "[-]", "[url=…]" or "[/url]" at <paramref name="i"/>; answers the markup's length (0: not markup).</summary>
    public static int ParseSymbol(string text, int i, List<Color> colors)
    {
        if (!encoding || i >= text.Length || text[i] != '[') return 0;
        if (string.CompareOrdinal(text, i, "[/url]", 0, 6) == 0) return 6;
        if (string.CompareOrdinal(text, i, "[url=", 0, 5) == 0)
        {
            int close = text.IndexOf(']', i + 5);
            if (close > 0) return close - i + 1;
        }
        if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
        {
            if (colors.Count > 1) colors.RemoveAt(colors.Count - 1);
            return 3;
        }
        if (i + 7 < text.Length && text[i + 7] == ']' && int.TryParse(text.AsSpan(i + 1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
        {
            var c = new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, colors[^1].a);
            colors.Add(c);
            return 8;
        }
        return 0;
    }

    public static string EncodeColor(Color c)
    {
        Color32 c32 = c;
        return string.Create(CultureInfo.InvariantCulture, $"{c32.r:X2}{c32.g:X2}{c32.b:X2}");
    }

    /// <summary>Text without markup.</summary>
    public static string StripSymbols(string text)
    {
        var sb = new StringBuilder(text.Length);
        var colors = new List<Color> { Color.white };
        for (int i = 0; i < text.Length;)
        {
            int n = ParseSymbol(text, i, colors);
            if (n > 0) { i += n; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    static float Advance(char ch) => ch == ' ' && !Glyph(' ').ok ? fontSize * fontScale * 0.3f : Glyph(ch).advance + spacingX;

    /// <summary>
    /// Breaks the text into lines that fit <see cref="rectWidth"/>; false when it needed more than the
    /// lines allowed or the height, or a line is taller or a character wider than the rectangle
    /// (at least one line is kept, so a label that cannot shrink still shows its start).
    /// </summary>
    public static bool WrapText(string text, out string final)
    {
        var lines = new List<string>();
        bool tooWide = false;
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            float width = 0f;
            var colors = new List<Color> { Color.white };
            int lastSpace = -1;
            for (int i = 0; i < para.Length;)
            {
                int n = ParseSymbol(para, i, colors);
                if (n > 0) { line.Append(para, i, n); i += n; continue; }
                char ch = para[i++];
                float a = Advance(ch);
                if (width + a > rectWidth && line.Length > 0)
                {
                    if (ch == ' ') { lines.Add(line.ToString()); line.Clear(); width = 0f; lastSpace = -1; continue; }
                    if (lastSpace > 0)
                    {
                        string head = line.ToString(0, lastSpace), tail = line.ToString(lastSpace + 1, line.Length - lastSpace - 1);
                        lines.Add(head);
                        line.Clear().Append(tail);
                        width = MeasureLine(tail);
                    }
                    else { lines.Add(line.ToString()); line.Clear(); width = 0f; }
                    lastSpace = -1;
                }
                if (ch == ' ') lastSpace = line.Length;
                line.Append(ch);
                width += a;
                if (width > rectWidth) tooWide = true;     // one character alone on its line
            }
            lines.Add(line.ToString());
        }
        int byHeight = (int)MathF.Floor((rectHeight + spacingY) / finalLineHeight);
        int allowed = Math.Max(1, byHeight);
        if (maxLines > 0) allowed = Math.Min(allowed, maxLines);
        bool fits = lines.Count <= allowed && byHeight >= 1 && !tooWide;
        if (lines.Count > allowed) lines.RemoveRange(allowed, lines.Count - allowed);
        final = string.Join("\n", lines);
        return fits;
    }

    static float MeasureLine(string line)
    {
        float w = 0f;
        var colors = new List<Color> { Color.white };
        for (int i = 0; i < line.Length;)
        {
            int n = ParseSymbol(line, i, colors);
            if (n > 0) { i += n; continue; }
            w += Advance(line[i++]);
        }
        return w;
    }

    /// <summary>Width of the widest line and the height of all lines, in local units.</summary>
    public static Vector2 CalculatePrintedSize(string text)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.zero;
        var lines = text.Split('\n');
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, MeasureLine(l) - spacingX);
        return new Vector2(MathF.Max(0f, w), lines.Length * finalLineHeight - spacingY);
    }

    /// <summary>
    /// Corners of every visible character, as Print places them: two points per character (bottom left,
    /// top right of its advance box) and its index into <paramref name="text"/> once per point.
    /// </summary>
    public static void PrintExactCharacterPositions(string text, List<Vector3> verts, List<int> indices) =>
        WalkCharacters(text, (x, bottom, advance, top, index) =>
        {
            verts.Add(new Vector3(x, bottom, 0f)); verts.Add(new Vector3(x + advance, top, 0f));
            indices.Add(index); indices.Add(index);
        });

    /// <summary>One point per character: the middle of its advance on the line's centre height, with its index into <paramref name="text"/>.</summary>
    public static void PrintApproximateCharacterPositions(string text, List<Vector3> verts, List<int> indices) =>
        WalkCharacters(text, (x, bottom, advance, top, index) =>
        {
            verts.Add(new Vector3(x + advance * 0.5f, (bottom + top) * 0.5f, 0f));
            indices.Add(index);
        });

    /// <summary>Index of the character whose box holds <paramref name="pos"/>; −1 when none does.</summary>
    public static int GetExactCharacterIndex(List<Vector3> verts, List<int> indices, Vector2 pos)
    {
        for (int i = 0; i + 1 < verts.Count && i + 1 < indices.Count; i += 2)
        {
            var a = verts[i]; var b = verts[i + 1];
            if (pos.x >= a.x && pos.x < b.x && pos.y >= a.y && pos.y < b.y) return indices[i];
        }
        return -1;
    }

    /// <summary>Index of the nearest character, lines first (the nearest line), then along it; −1 with no points.</summary>
    public static int GetApproximateCharacterIndex(List<Vector3> verts, List<int> indices, Vector2 pos)
    {
        float bestY = float.MaxValue, bestX = float.MaxValue;
        int best = -1;
        for (int i = 0; i < verts.Count && i < indices.Count; i++)
        {
            float dy = MathF.Abs(pos.y - verts[i].y), dx = MathF.Abs(pos.x - verts[i].x);
            if (dy < bestY - 0.001f || (MathF.Abs(dy - bestY) <= 0.001f && dx < bestX)) { bestY = dy; bestX = dx; best = indices[i]; }
        }
        return best;
    }

    delegate void CharacterBox(float x, float bottom, float advance, float top, int index);

    static void WalkCharacters(string text, CharacterBox box)
    {
        if (string.IsNullOrEmpty(text)) return;
        var colors = new List<Color> { tint };
        float lineH = fontSize * fontScale, y = 0f, x = 0f;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] == '\n') { y -= finalLineHeight; x = 0f; i++; continue; }
            int n = ParseSymbol(text, i, colors);
            if (n > 0) { i += n; continue; }
            float a = Advance(text[i]);
            box(x, y - lineH, a, y, i);
            x += a;
            i++;
        }
    }

    /// <summary>Quads for every visible character, lines down from y = 0, starting at x = 0.</summary>
    public static void Print(string text, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        var colors = new List<Color> { tint };
        float y = 0f;
        float ascent = dynamicFont != null ? dynamicFont.ascent * fontScale * fontSize / Math.Max(1, dynamicFont.fontSize) : fontSize * fontScale * 0.8f;
        foreach (var line in text.Split('\n'))
        {
            float x = 0f, baseline = y - ascent;
            for (int i = 0; i < line.Length;)
            {
                int n = ParseSymbol(line, i, colors);
                if (n > 0) { i += n; continue; }
                char ch = line[i++];
                var g = Glyph(ch);
                if (g.ok && g.maxX > g.minX && g.maxY > g.minY)
                {
                    var c = colors[^1];
                    c.a *= tint.a;
                    if (colors.Count > 1) { c.r *= tint.r; c.g *= tint.g; c.b *= tint.b; }
                    SpriteFill.Quad(verts, uvs, cols, x + g.minX, baseline + g.minY, x + g.maxX, baseline + g.maxY, g.uv0.x, g.uv0.y, g.uv1.x, g.uv1.y, c);
                }
                x += ch == ' ' && !g.ok ? fontSize * fontScale * 0.3f : g.advance + spacingX;
            }
            y -= finalLineHeight;
        }
    }
}
