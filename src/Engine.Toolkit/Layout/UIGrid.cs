namespace Orix.Engine.Toolkit;

/// <summary>
/// Lays its active children out in cells of a fixed size, row by row or column by column. A
/// reposition is asked for by <see cref="repositionNow"/> and runs in the next frame step.
/// </summary>
public class UIGrid : Behaviour
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    public enum Sorting { None = 0, Alphabetic = 1 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;

    /// <summary>Cells per line; 0 puts every child on one line.</summary>
    public int maxPerLine;

    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive = true;

    /// <summary>Set to lay the children out again in the next frame step.</summary>
    public bool repositionNow;

    public Action? onReposition;

    protected override void OnStart() => Reposition();

    protected override void OnFrame()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>The children that take a cell, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!hideInactive || c.sceneObject.activeSelf) list.Add(c);
        }
        if (sorting == Sorting.Alphabetic) list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    /// <summary>Places every child at its cell: x to the right, y downwards from the grid's origin.</summary>
    public void Reposition()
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
