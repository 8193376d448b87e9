namespace Orix.Engine.Canvas;

/// <summary>
/// Draws a string with a font: aligned in its rectangle, wrapped at words, cut below the bottom,
/// with colour and style markup.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    static readonly HashSet<Text> s_live = new();

    [SavedField] protected FontData m_FontData = FontData.defaultFontData;
    [SavedField] protected string m_Text = "";

    static Text() => Font.textureRebuilt += OnFontRebuilt;

    static void OnFontRebuilt(Font font)
    {
        foreach (var t in s_live.ToArray())
        {
            if (t == null) { s_live.Remove(t!); continue; }
            if (t.m_FontData.m_Font == font) t.SetVerticesDirty();
        }
    }

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font? font
    {
        get => m_FontData.font;
        set
        {
            if (m_FontData.m_Font == value) return;
            m_FontData.font = value;
            SetAllDirty();
        }
    }

    public int fontSize { get => m_FontData.fontSize; set => Set(() => m_FontData.fontSize = value, m_FontData.fontSize != value); }

    public FontStyle fontStyle { get => m_FontData.fontStyle; set => Set(() => m_FontData.fontStyle = value, m_FontData.fontStyle != value); }

    public TextAnchor alignment { get => m_FontData.alignment; set => Set(() => m_FontData.alignment = value, m_FontData.alignment != value); }

    public HorizontalWrapMode horizontalOverflow { get => m_FontData.horizontalOverflow; set => Set(() => m_FontData.horizontalOverflow = value, m_FontData.horizontalOverflow != value); }

    public VerticalWrapMode verticalOverflow { get => m_FontData.verticalOverflow; set => Set(() => m_FontData.verticalOverflow = value, m_FontData.verticalOverflow != value); }

    public float lineSpacing { get => m_FontData.lineSpacing; set => Set(() => m_FontData.lineSpacing = value, m_FontData.lineSpacing != value); }

    public bool supportRichText { get => m_FontData.richText; set => Set(() => m_FontData.richText = value, m_FontData.richText != value); }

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
        if (f == null) { lineCount = 0; return; }
        var r = GetPixelAdjustedRect();
        var layout = new TextLayout(m_Text, m_FontData, r.width, m_FontData.horizontalOverflow == HorizontalWrapMode.Wrap);
        int shown = layout.lines.Count;
        if (m_FontData.verticalOverflow == VerticalWrapMode.Truncate && layout.lineHeight > 0f)
            shown = Math.Min(shown, (int)MathF.Floor(r.height / layout.lineHeight + 1e-4f));
        lineCount = shown;
        if (shown <= 0) return;

        int column = (int)m_FontData.alignment % 3, row = (int)m_FontData.alignment / 3;
        float blockHeight = shown * layout.lineHeight;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.y + blockHeight * 0.5f,
            _ => r.yMin + blockHeight,
        };
        int size = Math.Max(1, m_FontData.fontSize);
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
            float baseline = top - layout.ascent - li * layout.lineHeight;
            for (int i = line.start; i < line.end; i++)
            {
                var run = layout.runs[i];
                var style = TextLayout.Combine(m_FontData.fontStyle, run.style);
                if (f.GetCharacterInfo(run.ch, out var info, size, style) && info.glyphWidth > 0 && info.glyphHeight > 0)
                {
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
    public virtual float preferredWidth => font == null ? 0f : new TextLayout(m_Text, m_FontData, 0f, false).widestLine;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of all lines wrapped at the current width.</summary>
    public virtual float preferredHeight => font == null ? 0f
        : new TextLayout(m_Text, m_FontData, rectTransform.rect.width, m_FontData.horizontalOverflow == HorizontalWrapMode.Wrap).height;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
