namespace Orix.Engine.Canvas;

/// <summary>A graphic that rect masks and masks above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SavedField] bool m_Maskable = true;

    public bool maskable
    {
        get => m_Maskable;
        set => m_Maskable = value;
    }

    /// <summary>The screen rectangle the graphic was last clipped to; none when unclipped.</summary>
    public Rect? clipRect { get; internal set; }
}
