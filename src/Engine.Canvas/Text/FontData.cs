/*
 * Holds the settings a Text is laid out from, as saved fields with defaults behind plain
 * properties. The setters only store, so a change made directly here marks nothing dirty; the
 * properties of Text write through to this object and then request the rebuild.
 */
namespace Orix.Engine.Canvas;

/// <summary>How a text is set: font, size, style, alignment, overflow and line spacing.</summary>
[Serializable]
public sealed class FontData
{
    [SavedField("m_Font")] internal Font? _font;
    [SavedField("m_FontSize")] internal int _fontSize = 14;
    [SavedField("m_FontStyle")] internal FontStyle _fontStyle = FontStyle.Normal;
    [SavedField("m_Alignment")] internal TextAnchor _alignment = TextAnchor.UpperLeft;
    [SavedField("m_HorizontalOverflow")] internal HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SavedField("m_VerticalOverflow")] internal VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SavedField("m_LineSpacing")] internal float _lineSpacing = 1f;
    [SavedField("m_RichText")] internal bool _richText = true;

    /// <summary>
    /// Each read makes a new instance, so texts that start from the defaults do not share settings.
    /// </summary>
    public static FontData defaultFontData => new();

    /// <summary>
    /// The getter turns a font that compares equal to null into a true null; reading the field
    /// directly skips that.
    /// </summary>
    public Font? font { get => _font != null ? _font : null; set => _font = value; }
    public int fontSize { get => _fontSize; set => _fontSize = value; }
    public FontStyle fontStyle { get => _fontStyle; set => _fontStyle = value; }
    public TextAnchor alignment { get => _alignment; set => _alignment = value; }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => _horizontalOverflow = value; }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => _verticalOverflow = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    public bool richText { get => _richText; set => _richText = value; }
}
