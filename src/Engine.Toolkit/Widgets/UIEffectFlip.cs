namespace Orix.Engine.Toolkit;

/// <summary>The texture flip of a toolkit effect's quads. Values outside 1..5 read as <see cref="Nothing"/>.</summary>
public enum UIEffectFlip
{
    Nothing = 0,
    Left = 1,
    Right = 2,
    Horizontally = 3,
    Vertically = 4,
    Both = 5,
}
