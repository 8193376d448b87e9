namespace Orix.Engine.Toolkit;

/// <summary>
/// Lays its active children out in cells of a fixed size, row by row or column by column. A
/// reposition is asked for by <see cref="repositionNow"/> and runs in the next frame step.
/// </summary>
public class UIGrid : UILayoutGroup
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    public enum Sorting { None = 0, Alphabetic = 1 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;

    /// <summary>Cells per line; 0 puts every child on one line.</summary>
    public int maxPerLine;

    public float cellWidth = 200f;
    public float cellHeight = 200f;

    protected override bool sortByName => sorting == Sorting.Alphabetic;

    /// <summary>Places every child at its cell: x to the right, y downwards from the grid's origin.</summary>
    public override void Reposition()
    {
        int x = 0, y = 0;
        foreach (var c in GetChildList())
        {
            float z = c.localPosition.z;
            c.localPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, z)
                : new Vector3(cellWidth * y, -cellHeight * x, z);
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; y++; }
        }
        onReposition?.Invoke();
    }
}
