/*
 * Lays out and draws a text with either a dynamic or a bitmap font. Setters of text, font or
 * layout values clear a flag, and ProcessText then wraps the text again the next time its result
 * is needed, keeping the processed text, its size and the shrink scale. OnFill lays out afresh,
 * prints the glyphs, places them by the pivot and puts effect copies beneath them. Measuring and
 * printing run through the static state of UIText, so Setup must come before each use and
 * UIText.Clear after it.
 */
namespace Orix.Engine.Toolkit;

/// <summary>A text widget: a dynamic engine font or a bitmap font, colour markup, wrapping, overflow and shadow or outline.</summary>
public class UILabel : UIWidget
{
    /// <summary>
    /// ShrinkContent lowers the print scale until the text fits, ClampContent keeps only what fits,
    /// and the two Resize kinds change the widget's own size to suit the text.
    /// </summary>
    public enum Overflow { ShrinkContent = 0, ClampContent = 1, ResizeFreely = 2, ResizeHeight = 3 }

    public enum Effect { None = 0, Shadow = 1, Outline = 2, Outline8 = 3 }

    [SavedField("mTrueTypeFont")] Font? _trueTypeFont;
    [SavedField("mFont")] UIFont? _font;
    [SavedField("mText")] string _text = "";
    [SavedField("mFontSize")] int _fontSize = 16;
    [SavedField("mOverflow")] Overflow _overflow = Overflow.ShrinkContent;
    [SavedField("mMaxLineCount")] int _maxLineCount;
    [SavedField("mEncoding")] bool _encoding = true;
    [SavedField("mEffectStyle")] Effect _effectStyle = Effect.None;
    [SavedField("mEffectColor")] Color _effectColor = Color.black;
    [SavedField("mEffectDistance")] Vector2 _effectDistance = Vector2.one;
    public int spacingX, spacingY;

    /// <summary>With <see cref="Overflow.ResizeFreely"/>: the width above which the text wraps and the label grows in height instead (0: no limit).</summary>
    [SavedField("mOverflowWidth")] int _overflowWidth;

    public int overflowWidth
    {
        get => _overflowWidth;
        set { value = Math.Max(0, value); if (_overflowWidth != value) { _overflowWidth = value; MarkTextChanged(); } }
    }

    /// <summary>
    /// These four hold the last layout and are current only while _processed is true. Call
    /// ProcessText before reading them.
    /// </summary>
    string _processedText = "";
    Vector2 _printedSize;
    float _scale = 1f;
    bool _processed;

    /// <summary>
    /// Directions of the effect copies, multiplied by the effect distance. The number of pairs in
    /// each table (1, 4 and 8) is repeated in GetCharacterIndexAtPosition, so change both together.
    /// </summary>
    static readonly (int X, int Y)[] s_shadow = { (1, -1) };
    static readonly (int X, int Y)[] s_outline = { (1, -1), (-1, 1), (1, 1), (-1, -1) };
    static readonly (int X, int Y)[] s_outline8 = { (1, -1), (-1, 1), (1, 1), (-1, -1), (1, 0), (-1, 0), (0, 1), (0, -1) };

    public string text
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; MarkTextChanged(); } }
    }

    public Font? trueTypeFont
    {
        get => _trueTypeFont;
        // Setting one kind of font drops the other. The label leaves its panel before the swap and
        // joins again after it, because its material and texture come from the font.
        set { if (_trueTypeFont != value) { RemoveFromPanel(); _trueTypeFont = value; _font = null; MarkTextChanged(); CreatePanel(); } }
    }

    public UIFont? bitmapFont
    {
        get => _font;
        set { if (_font != value) { RemoveFromPanel(); _font = value; _trueTypeFont = null; MarkTextChanged(); CreatePanel(); } }
    }

    public int fontSize
    {
        get => _fontSize;
        set { value = Math.Clamp(value, 0, 256); if (_fontSize != value) { _fontSize = value; MarkTextChanged(); } }
    }

    public Overflow overflowMethod
    {
        get => _overflow;
        set { if (_overflow != value) { _overflow = value; MarkTextChanged(); } }
    }

    public int maxLineCount
    {
        get => _maxLineCount;
        set { if (_maxLineCount != value) { _maxLineCount = Math.Max(0, value); MarkTextChanged(); } }
    }

    public bool supportEncoding
    {
        get => _encoding;
        set { if (_encoding != value) { _encoding = value; MarkTextChanged(); } }
    }

    public Effect effectStyle
    {
        get => _effectStyle;
        // An effect does not alter wrapping or printed size, so only the drawing is marked as
        // changed, not the layout.
        set { if (_effectStyle != value) { _effectStyle = value; MarkAsChanged(); } }
    }

    public Color effectColor
    {
        get => _effectColor;
        set { if (_effectColor != value) { _effectColor = value; MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set { if (_effectDistance != value) { _effectDistance = value; MarkAsChanged(); } }
    }

    /// <summary>The text as printed: wrapped and cut to the lines that fit.</summary>
    public string processedText { get { ProcessText(); return _processedText; } }

    /// <summary>Size of the printed text in local units.</summary>
    public Vector2 printedSize { get { ProcessText(); return _printedSize; } }

    public override Material? material
    {
        // A material set on the label itself wins, then the bitmap font's, then the dynamic
        // font's.
        get
        {
            if (_material != null) return _material;
            if (_font != null) return _font.material;
            return _trueTypeFont != null ? _trueTypeFont.material : null;
        }
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get
        {
            if (_font != null) return _font.texture;
            if (_trueTypeFont != null) return _trueTypeFont.texture;
            return base.mainTexture;
        }
        set => throw new NotSupportedException("A label draws with its font's texture");
    }

    public override bool premultipliedAlpha => _font != null && _font.premultipliedAlpha;

    /// <summary>The text is laid out again before the next fill.</summary>
    void MarkTextChanged()
    {
        _processed = false;
        MarkAsChanged();
    }

    public override void MarkAsChanged()
    {
        base.MarkAsChanged();
    }

    /// <summary>Sets up the shared printing state for this label.</summary>
    void Setup(float scale, int w, int h)
    {
        UIText.bitmapFont = _font;
        UIText.dynamicFont = _trueTypeFont;
        UIText.fontSize = _fontSize;
        UIText.fontScale = scale;
        UIText.spacingX = spacingX * scale;
        UIText.spacingY = spacingY * scale;
        UIText.rectWidth = w;
        UIText.rectHeight = h;
        UIText.maxLines = _maxLineCount;
        UIText.encoding = _encoding;
        // The characters are requested without markup and at the unscaled font size, before
        // wrapping or printing uses them. The added space requests that character even when the
        // text has none.
        if (_trueTypeFont != null) _trueTypeFont.RequestCharactersInTexture(UIText.StripSymbols(_text) + " ", _fontSize);
    }

    /// <summary>Wraps the text, shrinking it or resizing the widget as the overflow kind says.</summary>
    public void ProcessText()
    {
        if (_processed) return;
        // Set before the work, so a label without a font also counts as laid out, with empty text
        // and zero size.
        _processed = true;
        if (_font == null && _trueTypeFont == null) { _processedText = ""; _printedSize = Vector2.zero; return; }
        bool freeW = _overflow == Overflow.ResizeFreely, freeH = _overflow is Overflow.ResizeFreely or Overflow.ResizeHeight;
        // 1000000 stands for no limit on an axis that follows the text.
        int w = freeW ? (_overflowWidth > 0 ? _overflowWidth : 1000000) : _width, h = freeH ? 1000000 : _height;
        _scale = 1f;
        // Shrinking goes in steps of 0.05: a text that fits only at 0.87 or less passes 1, 0.95
        // and 0.9 and settles at 0.85. The loop ends at 0.05 or below even if the text still does
        // not fit.
        for (;;)
        {
            Setup(_scale, w, h);
            bool fits = UIText.WrapText(_text, out _processedText);
            if (fits || _overflow != Overflow.ShrinkContent || _scale <= 0.05f) break;
            _scale -= 0.05f;
        }
        // Measuring needs the state from the last Setup, so it comes before Clear.
        _printedSize = UIText.CalculatePrintedSize(_processedText);
        UIText.Clear();
        // Rounded up so no part of the text is cut: a printed width of 100.2 gives 101. The fields
        // are written directly, so the width and height setters do not run.
        if (freeW) _width = Math.Max(minWidth, (int)MathF.Ceiling(_printedSize.x));
        if (freeH) _height = Math.Max(minHeight, (int)MathF.Ceiling(_printedSize.y));
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        ProcessText();
        width = Math.Max(minWidth, (int)MathF.Ceiling(_printedSize.x));
        height = Math.Max(minHeight, (int)MathF.Ceiling(_printedSize.y));
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        // The public spacing fields can change without clearing the flag, so each fill lays the
        // text out again.
        _processed = false;
        ProcessText();
        if (_processedText.Length == 0) return;
        // ProcessText has cleared the printing state. It is set again with the scale found there
        // and the widget's final size.
        Setup(_scale, _width, _height);
        var tint = _color;
        tint.a = finalAlpha;
        UIText.tint = tint;
        // The lists may already hold other vertices; only those from here on are moved and given
        // effects.
        int start = verts.Count;
        UIText.Print(_processedText, verts, uvs, cols);
        UIText.Clear();
        // Place the block by the pivot inside the widget's rectangle.
        var v = drawingDimensions;
        var p = pivotOffset;
        // The pivot shares out the spare room. With width 100, printed width 60 and p.x 0.5, the
        // text starts 20 units from the left edge; with p.y 1 it touches the top.
        float dx = v.x + (_width - _printedSize.x) * p.x, dy = v.w - (_height - _printedSize.y) * (1f - p.y);
        for (int i = start; i < verts.Count; i++) { var q = verts[i]; verts[i] = new Vector3(MathF.Round(q.x + dx), MathF.Round(q.y + dy), 0f); }
        AddEffect(verts, uvs, cols, start);
    }

    /// <summary>Copies of the glyphs in the effect colour, drawn below the text.</summary>
    void AddEffect(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, int start)
    {
        var offsets = _effectStyle switch { Effect.Shadow => s_shadow, Effect.Outline => s_outline, Effect.Outline8 => s_outline8, _ => null };
        if (offsets is null) return;
        int count = verts.Count - start;
        // Vertices, texture coordinates and colours run in parallel, so one range fits all three
        // lists.
        var gv = verts.GetRange(start, count); var gu = uvs.GetRange(start, count); var gc = cols.GetRange(start, count);
        var ev = new List<Vector3>(); var eu = new List<Vector2>(); var ec = new List<Color32>();
        var c = _effectColor;
        c.a *= finalAlpha;
        foreach (var (ox, oy) in offsets)
            for (int i = 0; i < count; i++)
            {
                ev.Add(gv[i] + new Vector3(ox * _effectDistance.x, oy * _effectDistance.y, 0f));
                eu.Add(gu[i]);
                // A glyph's own alpha scales its copies, so text at half alpha gets an effect at
                // half strength.
                var a = c; a.a *= ((Color)gc[i]).a;
                ec.Add(a);
            }
        // The copies go in first and the glyphs last, so the text is drawn on top.
        // GetCharacterIndexAtPosition relies on this order.
        verts.RemoveRange(start, count); uvs.RemoveRange(start, count); cols.RemoveRange(start, count);
        verts.AddRange(ev); uvs.AddRange(eu); cols.AddRange(ec);
        verts.AddRange(gv); uvs.AddRange(gu); cols.AddRange(gc);
    }

    /// <summary>Sets up the shared text-printing state for this label's processed text (drop it with <see cref="UIText.Clear"/>).</summary>
    public void SetupPrintingState()
    {
        // Must come first: it finds the scale used below and clears the shared state when it lays
        // out.
        ProcessText();
        Setup(_scale, _width, _height);
    }

    /// <summary>Moves printed positions by the offset the fill places the text with (the pivot inside the rectangle).</summary>
    public void ApplyOffset(List<Vector3> verts, int start)
    {
        ProcessText();
        var v = drawingDimensions;
        var p = pivotOffset;
        // The same offset as in OnFill, but without rounding to whole units and with z kept.
        float dx = v.x + (_width - _printedSize.x) * p.x, dy = v.w - (_height - _printedSize.y) * (1f - p.y);
        for (int i = start; i < verts.Count; i++) { var q = verts[i]; verts[i] = new Vector3(q.x + dx, q.y + dy, q.z); }
    }

    /// <summary>Index into the processed text of the character nearest a world point, or −1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPos)
    {
        var local = transform.InverseTransformPoint(worldPos);
        ProcessText();
        var geo = new UIGeometry();
        OnFill(geo.verts, geo.uvs, geo.cols);
        // Skips the effect copies at the front. An outlined text of 10 glyphs has 200 vertices, 4
        // × 200 / 5 = 160 of them copies, so the search starts at 160.
        int skip = _effectStyle switch { Effect.Shadow => 1, Effect.Outline => 4, Effect.Outline8 => 8, _ => 0 } * geo.verts.Count / (1 + (_effectStyle switch { Effect.Shadow => 1, Effect.Outline => 4, Effect.Outline8 => 8, _ => 0 }));
        string visible = UIText.StripSymbols(_processedText).Replace("\n", "");
        int best = -1; float bestD = float.MaxValue;
        int glyph = 0;
        // Each glyph is four vertices, and the middle of two opposite corners is its centre. The
        // index counts these quads in printing order; on equal distances the earlier one stays.
        for (int q = skip; q + 3 < geo.verts.Count; q += 4, glyph++)
        {
            var a = geo.verts[q]; var b = geo.verts[q + 2];
            float cx = (a.x + b.x) * 0.5f, cy = (a.y + b.y) * 0.5f;
            float d = (cx - local.x) * (cx - local.x) + (cy - local.y) * (cy - local.y);
            if (d < bestD) { bestD = d; best = glyph; }
        }
        // With nothing printed, best is still −1. There is no distance limit, so a point far
        // outside the text still finds its nearest glyph.
        return best < visible.Length ? best : -1;
    }
}
