using Durnel.Util;
using Orix.Engine;

/// <summary>
/// The recycling core shared by the list views: the item ring (a power of two, at least 16
/// entries), the window of data indexes that ends at <see cref="viewEnd"/>, the target end the
/// window steps toward one index at a time, the initialisation queue, waits, and insertion and
/// removal of data with ring rotation so that item objects follow their data. It knows nothing of
/// layout: the view decides the target and places the items.
/// </summary>
public sealed class WrapWindow
{
    public const int MinRingLength = 16;

    readonly IWrapWindowHost _host;
    SceneObject?[]? _items;
    // The data index each ring slot's item was last filled with (-1 none): a window index whose slot
    // shows another is filled again before the window counts as complete.
    int[] _shows = Array.Empty<int>();
    int[] _showScratch = Array.Empty<int>();
    SceneObject?[] _scratch = Array.Empty<SceneObject?>();
    readonly WrapInitQueue _queue = new();
    bool _retarget;

    /// <summary>Real time until which item work pauses; 0 = none.</summary>
    public float waitUntil;

    public int itemCount;
    public int viewEnd;
    public int target;
    public int realCount;

    public WrapWindow(IWrapWindowHost host) => _host = host ?? throw new ArgumentNullException(nameof(host));

    public SceneObject?[]? ring => _items;

    public WrapInitQueue queue => _queue;

    /// <summary>First index of the window.</summary>
    public int viewStart => Math.Max(0, viewEnd - itemCount);

    public bool InWindow(int i) => i >= 0 && i >= viewEnd - itemCount && i < viewEnd && i < realCount;

    public int SlotOf(int index) => index % itemCount;

    /// <summary>Whether the item of window index <paramref name="index"/> was filled for that index.</summary>
    public bool Shows(int index) => itemCount > 0 && index >= 0 && _shows.Length > 0 && _shows[SlotOf(index)] == index;

    public SceneObject? GetItem(int index)
    {
        if (!InWindow(index) || _items == null) return null;
        var o = _items[SlotOf(index)];
        return o != null ? o : null;
    }

    // Waits.

    public bool IsWaiting(float now) => waitUntil > now;

    public float WaitLeft(float now) => waitUntil > now ? waitUntil - now : 0f;

    public void Wait(float now, float seconds) => waitUntil = seconds > 0f ? now + seconds : 0f;

    /// <summary>Starts a wait unless a later one is pending.</summary>
    public void WaitAtLeast(float now, float seconds)
    {
        float until = now + seconds;
        if (waitUntil < until) waitUntil = until;
    }

    // Ring storage.

    /// <summary>The ring length for a modulus and a wanted cache size: 16, or the next power of two above it.</summary>
    public static int RingLength(int itemCount, int cacheSize)
    {
        int need = Math.Max(itemCount, cacheSize);
        if (need <= MinRingLength) return MinRingLength;
        int l = MinRingLength;
        while (l < need) l <<= 1;
        return l;
    }

    /// <summary>
    /// Restarts the window (end and target 0, queue emptied) and sizes the ring for
    /// <paramref name="count"/> items: grown when shorter, shrunk to twice the length (destroying the
    /// items past it) when more than twice as long.
    /// </summary>
    public void Restart(int count, int cacheSize)
    {
        viewEnd = target = 0;
        _retarget = false;
        itemCount = Math.Max(0, count);
        int l = RingLength(itemCount, cacheSize);
        _queue.Clear(l);
        if (_items == null) _items = new SceneObject?[l];
        else if (_items.Length < l) Array.Resize(ref _items, l);
        else if (_items.Length > 2 * l)
        {
            for (int i = 2 * l; i < _items.Length; i++) OrixExtend.Destruct(_items[i]);
            Array.Resize(ref _items, 2 * l);
        }
        if (_scratch.Length < _items.Length) _scratch = new SceneObject?[_items.Length];
        if (_shows.Length != _items.Length)
        {
            _shows = new int[_items.Length];
            _showScratch = new int[_items.Length];
        }
        Array.Fill(_shows, -1);
    }

    /// <summary>Forgets everything: no ring, no queue, no window.</summary>
    public void Drop()
    {
        viewEnd = target = itemCount = realCount = 0;
        waitUntil = 0f;
        _retarget = false;
        _queue.Drop();
        _items = null;
        Array.Fill(_shows, -1);
    }

    /// <summary>Clears every ring entry (the objects themselves are the caller's to destroy).</summary>
    public void ClearRing()
    {
        if (_items != null) Array.Clear(_items);
        Array.Fill(_shows, -1);
    }

    public void SetSlot(int slot, SceneObject? item) => _items![slot] = item;

    // The item loop.

    /// <summary>
    /// Whether the view may work its target out now. While the window still steps toward the last
    /// target a move of the view is kept instead, and the loop looks again once the window arrives,
    /// so that a scroll or snap made mid-step is never lost.
    /// </summary>
    public bool CanRetarget()
    {
        if (viewEnd != target)
        {
            _retarget = true;
            return false;
        }
        _retarget = false;
        return true;
    }

    /// <summary>The target was set from outside the view's rule: it is worked out again once the window arrives.</summary>
    public void LookAgain() => _retarget = true;

    /// <summary>
    /// The frame's item work, shared by every grid: queued re-initialisations first, then the window's
    /// steps toward its target, asking the holder for more data at the end of the data, paced by the view.
    /// </summary>
    public void Step(float now)
    {
        while (true)
        {
            var pick = Pick(out int a);
            switch (pick)
            {
                case WrapPick.Skip:
                    continue;
                case WrapPick.Reached:
                    if (_retarget)
                    {
                        _retarget = false;
                        _host.Retarget();
                        if (viewEnd != target) continue;
                    }
                    if (QueueUnfilled()) continue;
                    _host.OnWindowComplete();
                    return;
                case WrapPick.Done:
                    return;
                case WrapPick.AskMore:
                    pick = AfterAsk(_host.RequestMore(), out a);
                    if (pick == WrapPick.WaitMore)
                    {
                        Wait(now, _host.requestTimeOut);
                        _host.OnWaitForMore();
                        return;
                    }
                    if (pick != WrapPick.Item) return;
                    _host.OnDataGrew();
                    break;
            }
            // Counted as filled once tried: a refused re-initialisation is not tried again.
            _shows[SlotOf(a)] = a;
            if (!_host.ShowItem(a)) return;
            if (!_host.ContinuesAfterItem()) return;
        }
    }

    /// <summary>
    /// Picks the data index of the next pass: the head of the queue, else the next step of the
    /// window toward its target (jumping when the gap exceeds the ring).
    /// </summary>
    internal WrapPick Pick(out int a)
    {
        a = -1;
        if (_queue.TryTake(out int q))
        {
            if (q < 0 || !InWindow(q)) return WrapPick.Skip;
            a = q;
            return WrapPick.Item;
        }
        if (viewEnd == target) return WrapPick.Reached;
        if (viewEnd < target)
        {
            if (viewEnd >= realCount) return WrapPick.AskMore;
            if (target - viewEnd > itemCount)
            {
                if (target < realCount) viewEnd = Math.Min(target - itemCount, realCount - 1);
                else
                {
                    target = realCount;
                    viewEnd = Math.Max(realCount - itemCount, viewEnd);
                }
            }
            a = viewEnd;
            return WrapPick.Item;
        }
        // Moving back. A window never ends before a full ring (or the data), so a target below that
        // (a view flung past the data's start) stands for the first full window; and a jump starts a
        // ring's length behind the end it aims at, so that every index of the new window is refilled.
        int least = Math.Min(itemCount, realCount);
        if (target < least) target = least;
        if (viewEnd - target > itemCount) viewEnd = target + itemCount;
        a = viewEnd - itemCount - 1;
        if (a < 0)
        {
            viewEnd = Math.Min(viewEnd, realCount);
            target = viewEnd;
            return WrapPick.Done;
        }
        return WrapPick.Item;
    }

    /// <summary>
    /// Hides the window's items that show other data than their index's (a jump not yet filled in):
    /// once the data moves under them, or they are moved to the cells of their indexes, they would
    /// show stale entries there.
    /// </summary>
    void HideUnfilled()
    {
        if (_items == null || itemCount <= 0) return;
        for (int i = viewStart; i < viewEnd; i++)
        {
            int slot = SlotOf(i);
            if (_shows[slot] == i) continue;
            var item = _items[slot];
            if (item != null) _host.HideItem(item, false);
        }
    }

    /// <summary>
    /// Queues the window's indexes whose items show other data (left so by a jump that a data change
    /// cut short); false when every index is filled.
    /// </summary>
    bool QueueUnfilled()
    {
        if (_items == null || itemCount <= 0) return false;
        bool any = false;
        int end = Math.Min(viewEnd, realCount);
        for (int i = viewStart; i < end; i++)
        {
            if (_shows[SlotOf(i)] == i) continue;
            _queue.Add(i);
            any = true;
        }
        return any;
    }

    /// <summary>The data from <paramref name="index"/> on moved by <paramref name="by"/>; data removed before that is gone.</summary>
    void ShiftShown(int index, int by, int goneEnd)
    {
        for (int s = 0; s < _shows.Length; s++)
        {
            int v = _shows[s];
            if (v < index) continue;
            _shows[s] = v < goneEnd ? -1 : v + by;
        }
    }

    /// <summary>Goes on after the holder answered whether more data comes.</summary>
    WrapPick AfterAsk(bool more, out int a)
    {
        a = -1;
        if (more && realCount > viewEnd)
        {
            a = viewEnd;
            return WrapPick.Item;
        }
        if (more && realCount == viewEnd) return WrapPick.WaitMore;
        target = viewEnd;
        return WrapPick.Done;
    }

    /// <summary>
    /// Moves the window over a filled index: +1 when it grew at the end (the item goes last),
    /// -1 when it grew at the front (the item goes first), 0 for a re-initialisation.
    /// </summary>
    public int Commit(int a)
    {
        if (a >= 0 && itemCount > 0) _shows[SlotOf(a)] = a;
        if (a == viewEnd)
        {
            viewEnd = a + 1;
            return 1;
        }
        if (a == viewEnd - itemCount - 1)
        {
            viewEnd--;
            return -1;
        }
        return 0;
    }

    /// <summary>Pacing: whether another pass runs this frame after an item was shown.</summary>
    public bool ContinuesAfterItem(int addItemPerFrame) =>
        addItemPerFrame < 0 || (addItemPerFrame >= 2 && viewEnd % addItemPerFrame != 0);

    // Queue.

    public void Enqueue(int index)
    {
        if (InWindow(index)) _queue.Add(index);
    }

    /// <summary>Queues every index of the window that has data, in increasing order.</summary>
    public void EnqueueAll()
    {
        int end = Math.Min(viewEnd, realCount);
        for (int i = viewStart; i < end; i++) _queue.Add(i);
    }

    // Data changes.

    /// <summary>Inserts <paramref name="count"/> data items at <paramref name="index"/>.</summary>
    public void Insert(int index, int count)
    {
        if (index < 0 || count <= 0 || index > realCount) return;
        realCount += count;
        // The data moved under the view: what it needs is worked out again once the window stands still.
        _retarget = true;
        _host.OnDataCountChanged();
        HideUnfilled();
        ShiftShown(index, count, index);
        _queue.Shift(index, count, index);
        if (itemCount <= 0 || index >= viewEnd || _items == null) return;
        int ws = viewStart;
        int first = Math.Max(ws, index);
        int d = viewEnd - first;
        int k = count % d;
        if (k != 0) Rotate(first, d, k);
        if (index < ws) viewEnd += count;
        target = viewEnd;
        HideUnfilled();
        _host.RepositionAll(false);
        int end = index + count;
        for (int i = index; i < end; i++)
        {
            if (!InWindow(i)) continue;
            var item = _items[SlotOf(i)];
            if (item != null) _host.HideItem(item, false);
            _queue.Add(i);
        }
    }

    /// <summary>
    /// Removes <paramref name="count"/> data items from <paramref name="index"/>. A range that starts
    /// before 0 loses its part below 0 (only the named items go).
    /// </summary>
    public void Remove(int index, int count, float now)
    {
        if (count <= 0 || realCount <= 0 || index >= realCount) return;
        if (index < 0)
        {
            count += index;
            index = 0;
            if (count <= 0) return;
        }
        count = Math.Min(count, realCount - index);
        HideUnfilled();
        ShiftShown(index, -count, index + count);
        if (itemCount > 0 && index < viewEnd && _items != null)
        {
            int ws = viewStart;
            int first = Math.Max(ws, index);
            int end = index + count;
            if (end < viewEnd && end < realCount)
            {
                target = viewEnd - count;
                if (ws < end)
                {
                    HideRange(first, end);
                    WaitAtLeast(now, 0.2f);
                }
                int d = viewEnd - first;
                int k = count % d;
                if (k != 0) Rotate(first, d, d - k);
            }
            else
            {
                target = index;
                HideRange(first, viewEnd);
                WaitAtLeast(now, 0.2f);
            }
            _queue.Shift(index, -count, index + count);
            viewEnd = target;
            // The data moved under the view: what it needs is worked out again once the window stands still.
            _retarget = true;
            int newStart = viewStart;
            for (int i = Math.Min(ws, index) - 1; i >= newStart; i--) Enqueue(i);
            HideUnfilled();
            _host.RepositionAll(false);
        }
        realCount -= count;
        _host.OnDataCountChanged();
    }

    void HideRange(int from, int to)
    {
        for (int p = from; p < to; p++)
        {
            var item = _items![SlotOf(p)];
            if (item != null) _host.HideItem(item, true);
            _queue.Cancel(p);
        }
    }

    /// <summary>Moves the item of window position p to first + ((p - first + k) mod d), for the d positions from first.</summary>
    void Rotate(int first, int d, int k)
    {
        var ring = _items!;
        for (int i = 0; i < d; i++)
        {
            _scratch[i] = ring[SlotOf(first + i)];
            _showScratch[i] = _shows[SlotOf(first + i)];
        }
        for (int i = 0; i < d; i++)
        {
            ring[SlotOf(first + (i + k) % d)] = _scratch[i];
            _shows[SlotOf(first + (i + k) % d)] = _showScratch[i];
        }
        Array.Clear(_scratch, 0, d);
    }

    /// <summary>The window's (index, item) pairs from its start to <see cref="viewEnd"/> - 1, read as they are produced.</summary>
    public IEnumerable<KeyValuePair<int, SceneObject?>> Items()
    {
        for (int i = viewStart; i < viewEnd; i++)
        {
            var ring = _items;
            if (ring == null || itemCount <= 0) yield break;
            var o = ring[i % itemCount];
            yield return new KeyValuePair<int, SceneObject?>(i, o != null ? o : null);
        }
    }
}
