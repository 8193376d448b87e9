/*
 * Builds one textured quad per drawable character from a string, its FontData and the font's glyph
 * data, and reports preferred sizes to layouts. Property setters store a changed value and mark
 * the graphic dirty; OnPopulateMesh later has TextLayout split the text into lines, drops those
 * that do not fit, aligns the rest and emits the quads. Enabled texts sit in a static set, through
 * which a rebuilt font texture makes the texts using that font build their vertices again.
 */
namespace Orix.Engine.Canvas;

/// <summary>
/// Draws a string with a font: aligned in its rectangle, wrapped at words, cut below the bottom,
/// with colour and style markup.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    static readonly HashSet<Text> s_live = new();

    [SavedField("m_FontData")] protected FontData _fontData = FontData.defaultFontData;
    [SavedField("m_Text")] protected string _text = "";

    /// <summary>
    /// One subscription serves the whole class, so instances need not attach to or detach from the
    /// static event.
    /// </summary>
    static Text() => Font.textureRebuilt += OnFontRebuilt;

    /// <summary>
    /// Built vertices hold UVs into the font's texture, which no longer fit once that texture is
    /// rebuilt.
    /// </summary>
    static void OnFontRebuilt(Font font)
    {
        // Looping over a copy keeps removals here, or texts being enabled or disabled meanwhile,
        // from disturbing the enumeration.
        foreach (var t in s_live.ToArray())
        {
            if (t == null) { s_live.Remove(t!); continue; }
            if (t._fontData._font == font) t.SetVerticesDirty();
        }
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font? font
    {
        get => _fontData.font;
        set
        {
            if (_fontData._font == value) return;
            _fontData.font = value;
            // The font also supplies mainTexture, so more than vertices and layout must be
            // refreshed.
            SetAllDirty();
        }
    }

    public int fontSize { get => _fontData.fontSize; set => Set(() => _fontData.fontSize = value, _fontData.fontSize != value); }

    public FontStyle fontStyle { get => _fontData.fontStyle; set => Set(() => _fontData.fontStyle = value, _fontData.fontStyle != value); }

    public TextAnchor alignment { get => _fontData.alignment; set => Set(() => _fontData.alignment = value, _fontData.alignment != value); }

    public HorizontalWrapMode horizontalOverflow { get => _fontData.horizontalOverflow; set => Set(() => _fontData.horizontalOverflow = value, _fontData.horizontalOverflow != value); }

    public VerticalWrapMode verticalOverflow { get => _fontData.verticalOverflow; set => Set(() => _fontData.verticalOverflow = value, _fontData.verticalOverflow != value); }

    public float lineSpacing { get => _fontData.lineSpacing; set => Set(() => _fontData.lineSpacing = value, _fontData.lineSpacing != value); }

    public bool supportRichText { get => _fontData.richText; set => Set(() => _fontData.richText = value, _fontData.richText != value); }

    /// <summary>
    /// The caller's comparison is evaluated before this runs, so it sees the old value; the write
    /// happens only in apply.
    /// </summary>
    void Set(Action apply, bool changed)
    {
        if (!changed) return;
        apply();
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public override Texture mainTexture
    {
        get
        {
            var f = font;
            if (f != null) return f.texture;
            return base.mainTexture;
        }
    }

    /// <summary>How many lines the text took when last built.</summary>
    public int lineCount { get; private set; }

    protected override void OnEnable()
    {
        s_live.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        base.OnDisable();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var f = font;
        // The mesh is already cleared, so losing the font also removes the text drawn before.
        if (f == null) { lineCount = 0; return; }
        var r = GetPixelAdjustedRect();
        var layout = new TextLayout(_text, _fontData, r.width, _fontData.horizontalOverflow == HorizontalWrapMode.Wrap);
        // Truncation keeps whole lines only: a height of 50 with lines of 16 gives 3.125, so 3 are
        // shown. The small addend keeps a rectangle exactly some lines tall from losing one to
        // rounding.
        int shown = layout.lines.Count;
        if (_fontData.verticalOverflow == VerticalWrapMode.Truncate && layout.lineHeight > 0f)
            shown = Math.Min(shown, (int)MathF.Floor(r.height / layout.lineHeight + 1e-4f));
        lineCount = shown;
        if (shown <= 0) return;

        // The alignment is read as a grid of three columns by three rows: 5 gives column 2 and row
        // 1, right and middle.
        int column = (int)_fontData.alignment % 3, row = (int)_fontData.alignment / 3;
        // Only the shown lines count, so alignment applies to what is left after truncation.
        float blockHeight = shown * layout.lineHeight;
        // For a rectangle from 0 to 100 and a block of 40, the top lies at 100, 70 or 40.
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.y + blockHeight * 0.5f,
            _ => r.yMin + blockHeight,
        };
        int size = Math.Max(1, _fontData.fontSize);
        Color32 own = color;
        for (int li = 0; li < shown; li++)
        {
            var line = layout.lines[li];
            float x = column switch
            {
                0 => r.xMin,
                1 => r.center.x - line.width * 0.5f,
                _ => r.xMax - line.width,
            };
            // Y grows upwards, so lines step down: top 100, ascent 12 and line height 16 give
            // baselines 88, 72 and 56.
            float baseline = top - layout.ascent - li * layout.lineHeight;
            // Start and end index the parsed runs, not the raw string, and end is exclusive.
            for (int i = line.start; i < line.end; i++)
            {
                var run = layout.runs[i];
                var style = TextLayout.Combine(_fontData.fontStyle, run.style);
                // A character without a glyph area, such as a space, adds no quad but still moves
                // x below.
                if (f.GetCharacterInfo(run.ch, out var info, size, style) && info.glyphWidth > 0 && info.glyphHeight > 0)
                {
                    // A tag replaces the text's colour, yet its alpha is multiplied by the text's,
                    // so fading the text fades tagged parts too: 1 at a text alpha of 0.5 gives
                    // 0.5.
                    Color32 c = run.color is { } tag ? new Color(tag.r, tag.g, tag.b, tag.a * color.a) : own;
                    int s0 = vh.currentVertCount;
                    vh.AddVert(new Vector3(x + info.minX, baseline + info.minY), c, info.uvBottomLeft);
                    vh.AddVert(new Vector3(x + info.minX, baseline + info.maxY), c, info.uvTopLeft);
                    vh.AddVert(new Vector3(x + info.maxX, baseline + info.maxY), c, info.uvTopRight);
                    vh.AddVert(new Vector3(x + info.maxX, baseline + info.minY), c, info.uvBottomRight);
                    vh.AddTriangle(s0, s0 + 1, s0 + 2);
                    vh.AddTriangle(s0 + 2, s0 + 3, s0);
                }
                x += layout.Advance(i);
            }
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    /// <summary>The widest line without wrapping.</summary>
    public virtual float preferredWidth => font == null ? 0f : new TextLayout(_text, _fontData, 0f, false).widestLine;

    /// <summary>
    /// Negative means unset to LayoutUtility, which then uses another element's value or 0.
    /// </summary>
    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of all lines wrapped at the current width.</summary>
    public virtual float preferredHeight => font == null ? 0f
        : new TextLayout(_text, _fontData, rectTransform.rect.width, _fontData.horizontalOverflow == HorizontalWrapMode.Wrap).height;

    public virtual float flexibleHeight => -1f;

    /// <summary>
    /// Below the default 1 of LayoutElement, so sizes set by hand there win over the measured ones.
    /// </summary>
    public virtual int layoutPriority => 0;
}
