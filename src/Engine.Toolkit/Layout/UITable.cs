namespace Orix.Engine.Toolkit;

/// <summary>
/// Lays its active children out in rows of <see cref="columns"/>, each sized by the bounds of its
/// widgets, with padding between them. A reposition is asked for by <see cref="repositionNow"/>.
/// </summary>
public class UITable : UILayoutGroup
{
    public enum Direction { Down = 0, Up = 1 }

    /// <summary>Children per row; 0 puts every child on one row.</summary>
    public int columns;

    public Direction direction = Direction.Down;
    public Vector2 padding = Vector2.zero;
    public bool sorted;

    protected override bool sortByName => sorted;

    /// <summary>Places the children so that their bounds stack from the table's origin, row after row.</summary>
    public override void Reposition()
    {
        var children = GetChildList();
        int cols = columns > 0 ? columns : Math.Max(1, children.Count);
        float y = 0f;
        for (int start = 0; start < children.Count; start += cols)
        {
            float x = 0f, rowHeight = 0f;
            for (int i = start; i < Math.Min(children.Count, start + cols); i++)
            {
                var c = children[i];
                var b = UITools.CalculateRelativeWidgetBounds(c, c, !hideInactive);
                float w = b.size.x, h = b.size.y;
                float top = direction == Direction.Down ? -y - padding.y : y + padding.y + h;
                // Move the child so its bounds' top-left corner lands at (x + padding, top).
                var lp = c.localPosition;
                c.localPosition = new Vector3(x + padding.x - b.min.x, top - b.max.y, lp.z);
                x += w + padding.x * 2f;
                rowHeight = MathF.Max(rowHeight, h);
            }
            y += rowHeight + padding.y * 2f;
        }
        onReposition?.Invoke();
    }
}
