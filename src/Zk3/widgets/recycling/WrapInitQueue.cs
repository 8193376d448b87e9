/// <summary>
/// The queue of data indexes waiting for the holder: a ring with running head and end counters
/// that doubles when full, keeping its order.
/// </summary>
public sealed class WrapInitQueue
{
    int[]? mItems;
    int mStart;
    int mEnd;

    public int Count => mEnd - mStart;

    public int capacity => mItems?.Length ?? 0;

    /// <summary>Empties the queue; storage of <paramref name="length"/> entries is made only when there is none yet.</summary>
    public void Clear(int length)
    {
        mStart = mEnd = 0;
        mItems ??= new int[Math.Max(1, length)];
    }

    /// <summary>Drops the storage as well.</summary>
    public void Drop()
    {
        mItems = null;
        mStart = mEnd = 0;
    }

    public bool Contains(int index)
    {
        if (mItems == null) return false;
        for (int i = mStart; i < mEnd; i++)
            if (mItems[i % mItems.Length] == index) return true;
        return false;
    }

    /// <summary>Appends an index not yet queued (the caller checks that it lies in the window).</summary>
    public void Add(int index)
    {
        if (index < 0 || Contains(index)) return;
        mItems ??= new int[16];
        int len = mItems.Length;
        if (mEnd - mStart >= len)
        {
            var grown = new int[len * 2];
            int head = mStart % len;
            Array.Copy(mItems, head, grown, 0, len - head);
            Array.Copy(mItems, 0, grown, len - head, head);
            mItems = grown;
            mStart = 0;
            mEnd = len;
            len = grown.Length;
        }
        mItems[mEnd % len] = index;
        mEnd++;
    }

    /// <summary>Takes the head entry (-1 for a cancelled one).</summary>
    public bool TryTake(out int index)
    {
        if (mItems == null || mStart >= mEnd)
        {
            index = -1;
            return false;
        }
        index = mItems[mStart % mItems.Length];
        mStart++;
        if (mStart == mEnd) mStart = mEnd = 0;
        return true;
    }

    /// <summary>Overwrites the first queued entry equal to <paramref name="index"/> with -1.</summary>
    public void Cancel(int index)
    {
        if (mItems == null) return;
        for (int i = mStart; i < mEnd; i++)
        {
            ref int e = ref mItems[i % mItems.Length];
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
        if (mItems == null) return;
        for (int i = mStart; i < mEnd; i++)
        {
            ref int e = ref mItems[i % mItems.Length];
            if (e < index) continue;
            e = e < goneEnd ? -1 : e + by;
        }
    }

    /// <summary>The queued entries from head to end, cancelled ones included.</summary>
    public int[] ToArray()
    {
        var a = new int[Count];
        for (int i = 0; i < a.Length; i++) a[i] = mItems![(mStart + i) % mItems.Length];
        return a;
    }
}
