namespace Orix.Engine.Toolkit;

/// <summary>Where a widget's rectangle hangs from its transform, top-left 0 to bottom-right 8.</summary>
public enum UIPivot
{
    TopLeft = 0, Top = 1, TopRight = 2,
    Left = 3, Center = 4, Right = 5,
    BottomLeft = 6, Bottom = 7, BottomRight = 8,
}
