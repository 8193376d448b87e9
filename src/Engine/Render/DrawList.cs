using System.Numerics;
using System.Runtime.InteropServices;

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

    const int DigitBits = 8, Buckets = 1 << DigitBits;

    readonly List<DrawItem> _items = new();
    long _nextSequence;
    bool _sorted = true;

    // Scratch of the radix sort, kept from frame to frame.
    ulong[] _keys = [], _keysTmp = [];
    int[] _order = [], _orderTmp = [];
    DrawItem[] _itemsTmp = [];
    int[] _fields = [];
    readonly int[] _counts = new int[Buckets];

    public IReadOnlyList<DrawItem> items => _items;

    public int Count => _items.Count;

    public void Add(DrawItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.sequence = _nextSequence++;
        _items.Add(item);
        _sorted = false;
    }

    /// <summary>
    /// Orders the items by key, stably (the items are in adding order, so equal keys keep it). The fields that
    /// vary are packed into one 64-bit key, offset by their smallest value, and sorted by a stable radix sort
    /// over just the bits that vary: linear in the count. Keys too wide to pack take the comparison sort.
    /// </summary>
    public void Sort()
    {
        if (_sorted) return;
        _sorted = true;
        var items = CollectionsMarshal.AsSpan(_items);
        int n = items.Length;
        if (n < 2) return;

        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new ulong[size]; _keysTmp = new ulong[size];
            _order = new int[size]; _orderTmp = new int[size];
            _itemsTmp = new DrawItem[size];
            _fields = new int[4 * size];
        }

        // One pass over the items: their fields, each field's range, and whether the list is in order
        // already (mostly it is: one renderer or panel after another).
        var f = _fields.AsSpan(0, 4 * n);
        int minL = int.MaxValue, maxL = int.MinValue, minO = int.MaxValue, maxO = int.MinValue;
        int minQ = int.MaxValue, maxQ = int.MinValue, minD = int.MaxValue, maxD = int.MinValue;
        bool inOrder = true;
        int pl = int.MinValue, po = int.MinValue, pq = int.MinValue, pd = int.MinValue;
        long ps = long.MinValue;
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            int l = it.sortLayer, o = it.sortOrder, q = it.renderQueue, d = it.depth;
            f[4 * i] = l; f[4 * i + 1] = o; f[4 * i + 2] = q; f[4 * i + 3] = d;
            if (l < minL) minL = l; if (l > maxL) maxL = l;
            if (o < minO) minO = o; if (o > maxO) maxO = o;
            if (q < minQ) minQ = q; if (q > maxQ) maxQ = q;
            if (d < minD) minD = d; if (d > maxD) maxD = d;
            if (inOrder)
            {
                long s = it.sequence;
                inOrder = l != pl ? l > pl : o != po ? o > po : q != pq ? q > pq : d != pd ? d > pd : s > ps;
                pl = l; po = o; pq = q; pd = d; ps = s;
            }
        }
        if (inOrder) return;

        int bL = Bits(minL, maxL), bO = Bits(minO, maxO), bQ = Bits(minQ, maxQ), bD = Bits(minD, maxD);
        int bits = bL + bO + bQ + bD;
        if (bits > 64)
        {
            _items.Sort(s_byKey);
            return;
        }

        var keys = _keys.AsSpan(0, n);
        var order = _order.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            ulong k = (uint)(f[4 * i] - minL);
            k = k << bO | (uint)(f[4 * i + 1] - minO);
            k = k << bQ | (uint)(f[4 * i + 2] - minQ);
            k = k << bD | (uint)(f[4 * i + 3] - minD);
            keys[i] = k;
            order[i] = i;
        }

        // Least significant digit first; each pass is stable, so the whole sort is.
        var src = (_keys, _order);
        var dst = (_keysTmp, _orderTmp);
        for (int shift = 0; shift < bits; shift += DigitBits)
        {
            var counts = _counts.AsSpan();
            counts.Clear();
            for (int i = 0; i < n; i++) counts[(int)(src.Item1[i] >> shift) & (Buckets - 1)]++;
            int sum = 0;
            for (int b = 0; b < Buckets; b++) { int c = counts[b]; counts[b] = sum; sum += c; }
            for (int i = 0; i < n; i++)
            {
                ulong k = src.Item1[i];
                int at = counts[(int)(k >> shift) & (Buckets - 1)]++;
                dst.Item1[at] = k;
                dst.Item2[at] = src.Item2[i];
            }
            (src, dst) = (dst, src);
        }

        var sorted = _itemsTmp.AsSpan(0, n);
        for (int i = 0; i < n; i++) sorted[i] = items[src.Item2[i]];
        sorted.CopyTo(items);
        sorted.Clear(); // the scratch holds no item past the frame
    }

    // The bits a field needs once offset by its smallest value.
    static int Bits(int min, int max) => 64 - BitOperations.LeadingZeroCount((ulong)((long)max - min));

    public void Clear()
    {
        _items.Clear();
        _nextSequence = 0;
        _sorted = true;
    }
}
