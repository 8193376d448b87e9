/// <summary>The texture flip of the toolkit widgets; the values of the canvas flip. Each widget says how it reads them.</summary>
public enum UIEffectFlip
{
    Nothing = 0,
    Left = 1,
    Right = 2,
    Horizontally = 3,
    Vertically = 4,
    Both = 5,
}
