namespace Orix.Engine;

/// <summary>The draw items of one frame, sorted by their sort key; equal keys keep the order they were added in.</summary>
public sealed class DrawList
{
    static readonly Comparison<DrawItem> s_byKey = (a, b) =>
    {
        int c = a.sortLayer.CompareTo(b.sortLayer);
        if (c == 0) c = a.sortOrder.CompareTo(b.sortOrder);
        if (c == 0) c = a.renderQueue.CompareTo(b.renderQueue);
        if (c == 0) c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    readonly List<DrawItem> _items = new();
    long _nextSequence;
    bool _sorted = true;

    public IReadOnlyList<DrawItem> items => _items;

    public int Count => _items.Count;

    public void Add(DrawItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.sequence = _nextSequence++;
        _items.Add(item);
        _sorted = false;
    }

    /// <summary>Orders the items by key. The sequence number makes the key total, so the sort is stable.</summary>
    public void Sort()
    {
        if (_sorted) return;
        // Lists are mostly added in drawing order already (one renderer or panel after another): check first.
        bool inOrder = true;
        for (int i = 1; i < _items.Count && inOrder; i++) inOrder = s_byKey(_items[i - 1], _items[i]) <= 0;
        if (!inOrder) _items.Sort(s_byKey);
        _sorted = true;
    }

    public void Clear()
    {
        _items.Clear();
        _nextSequence = 0;
        _sorted = true;
    }
}
