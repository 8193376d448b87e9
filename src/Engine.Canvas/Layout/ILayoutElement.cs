namespace Orix.Engine.Canvas;

/// <summary>What an element tells a layout about its size: least, wanted and share of spare room per axis.</summary>
public interface ILayoutElement
{
    /// <summary>Recomputes the horizontal sizes before they are read.</summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority answers.</summary>
    int layoutPriority { get; }
}
