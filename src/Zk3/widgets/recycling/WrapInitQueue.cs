/// <summary>
/// The queue of data indexes waiting for the holder: a ring with running head and end counters
/// that doubles when full, keeping its order.
/// </summary>
public sealed class WrapInitQueue
{
    int[]? _items;
    int _start;
    int _end;

    public int Count => _end - _start;

    public int capacity => _items?.Length ?? 0;

    /// <summary>Empties the queue; storage of <paramref name="length"/> entries is made only when there is none yet.</summary>
    public void Clear(int length)
    {
        _start = _end = 0;
        _items ??= new int[Math.Max(1, length)];
    }

    /// <summary>Drops the storage as well.</summary>
    public void Drop()
    {
        _items = null;
        _start = _end = 0;
    }

    public bool Contains(int index)
    {
        if (_items == null) return false;
        for (int i = _start; i < _end; i++)
            if (_items[i % _items.Length] == index) return true;
        return false;
    }

    /// <summary>Appends an index not yet queued (the caller checks that it lies in the window).</summary>
    public void Add(int index)
    {
        if (index < 0 || Contains(index)) return;
        _items ??= new int[16];
        int len = _items.Length;
        if (_end - _start >= len)
        {
            var grown = new int[len * 2];
            int head = _start % len;
            Array.Copy(_items, head, grown, 0, len - head);
            Array.Copy(_items, 0, grown, len - head, head);
            _items = grown;
            _start = 0;
            _end = len;
            len = grown.Length;
        }
        _items[_end % len] = index;
        _end++;
    }

    /// <summary>Takes the head entry (-1 for a cancelled one).</summary>
    public bool TryTake(out int index)
    {
        if (_items == null || _start >= _end)
        {
            index = -1;
            return false;
        }
        index = _items[_start % _items.Length];
        _start++;
        if (_start == _end) _start = _end = 0;
        return true;
    }

    /// <summary>Overwrites the first queued entry equal to <paramref name="index"/> with -1.</summary>
    public void Cancel(int index)
    {
        if (_items == null) return;
        for (int i = _start; i < _end; i++)
        {
            ref int e = ref _items[i % _items.Length];
            if (e != index) continue;
            e = -1;
            return;
        }
    }

    /// <summary>
    /// The data from <paramref name="index"/> on moved by <paramref name="by"/>: queued entries follow
    /// it, and entries below <paramref name="goneEnd"/> (data that went) are cancelled.
    /// </summary>
    public void Shift(int index, int by, int goneEnd)
    {
        if (_items == null) return;
        for (int i = _start; i < _end; i++)
        {
            ref int e = ref _items[i % _items.Length];
            if (e < index) continue;
            e = e < goneEnd ? -1 : e + by;
        }
    }

    /// <summary>The queued entries from head to end, cancelled ones included.</summary>
    public int[] ToArray()
    {
        var a = new int[Count];
        for (int i = 0; i < a.Length; i++) a[i] = _items![(_start + i) % _items.Length];
        return a;
    }
}
