namespace Orix.Engine.Canvas;

/// <summary>How a text is set: font, size, style, alignment, overflow and line spacing.</summary>
[Serializable]
public sealed class FontData
{
    [SavedField] internal Font? m_Font;
    [SavedField] internal int m_FontSize = 14;
    [SavedField] internal FontStyle m_FontStyle = FontStyle.Normal;
    [SavedField] internal TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SavedField] internal HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SavedField] internal VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SavedField] internal float m_LineSpacing = 1f;
    [SavedField] internal bool m_RichText = true;

    public static FontData defaultFontData => new();

    public Font? font { get => m_Font != null ? m_Font : null; set => m_Font = value; }
    public int fontSize { get => m_FontSize; set => m_FontSize = value; }
    public FontStyle fontStyle { get => m_FontStyle; set => m_FontStyle = value; }
    public TextAnchor alignment { get => m_Alignment; set => m_Alignment = value; }
    public HorizontalWrapMode horizontalOverflow { get => m_HorizontalOverflow; set => m_HorizontalOverflow = value; }
    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set => m_VerticalOverflow = value; }
    public float lineSpacing { get => m_LineSpacing; set => m_LineSpacing = value; }
    public bool richText { get => m_RichText; set => m_RichText = value; }
}
