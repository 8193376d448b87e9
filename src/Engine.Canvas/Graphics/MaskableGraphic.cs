namespace Orix.Engine.Canvas;

/// <summary>A graphic that rect masks and masks above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [SavedField("m_Maskable")] bool _maskable = true;

    public bool maskable
    {
        get => _maskable;
        set => _maskable = value;
    }

    /// <summary>The screen rectangle the graphic was last clipped to; none when unclipped.</summary>
    public Rect? clipRect { get; internal set; }
}
