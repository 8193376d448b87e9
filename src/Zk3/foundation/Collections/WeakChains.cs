using Durnel.Util;

namespace Durnel.Collections;

/// <summary>
/// The chained table behind the weak set and the weak-key map: prime bucket counts, stored hashes,
/// and dead entries unlinked only when a walk meets them.
/// </summary>
internal sealed class WeakChains<TKey, TEntry>
    where TKey : class
    where TEntry : WeakEntry<TKey, TEntry>
{
    public TEntry?[]? mBucket;
    public int mCount;
    public int mVersion;
    object? _syncRoot;

    public WeakChains(int bucketCount)
    {
        if (bucketCount > 0) mBucket = new TEntry?[bucketCount];
    }

    public int BucketCount => mBucket?.Length ?? 0;

    public object SyncRoot
    {
        get
        {
            if (_syncRoot == null) Interlocked.CompareExchange(ref _syncRoot, new object(), null);
            return _syncRoot;
        }
    }

    public static int HashOf(TKey key) => key.GetHashCode() & 0x7FFFFFFF;

    static bool KeyEquals(TKey stored, TKey key) => ReferenceEquals(stored, key) || stored.Equals(key);

    /// <summary>The live entry whose key equals <paramref name="key"/>; lookups never unlink.</summary>
    public TEntry? Find(TKey? key)
    {
        if (!ObjectExtend.NotNull(key) || mBucket == null) return null;
        return FindInChain(key!, HashOf(key!));
    }

    public TEntry? FindInChain(TKey key, int hash)
    {
        for (var e = mBucket![hash % mBucket.Length]; e != null; e = e.next)
        {
            if (e.hashCode == hash && e.TryGetLive(out var live) && KeyEquals(live, key)) return e;
        }
        return null;
    }

    public void EnsureBuckets()
    {
        if (mBucket != null) return;
        mCount = 0;
        mBucket = new TEntry?[HashHelpers.GetMinPrime()];
    }

    /// <summary>Links a new entry at the head of its chain, growing first when the table is full.</summary>
    public void Link(TEntry entry)
    {
        if (mCount >= mBucket!.Length) Resize();
        int index = entry.hashCode % mBucket!.Length;
        entry.next = mBucket[index];
        mBucket[index] = entry;
        mCount++;
        mVersion++;
    }

    /// <summary>Purges first, and enlarges only when the live entries still need the room.</summary>
    void Resize()
    {
        RemoveMissing();
        int newSize = HashHelpers.ExpandPrime(mCount);
        if (mBucket!.Length < newSize) Resize(newSize);
    }

    void Resize(int newSize)
    {
        var buckets = new TEntry?[newSize];
        foreach (var head in mBucket!)
        {
            for (var e = head; e != null;)
            {
                var next = e.next;
                int index = e.hashCode % newSize;
                e.next = buckets[index];
                buckets[index] = e;
                e = next;
            }
        }
        mBucket = buckets;
    }

    public void UnlinkAt(int bucket, TEntry? previous, TEntry entry)
    {
        if (previous == null) mBucket![bucket] = entry.next;
        else previous.next = entry.next;
        mCount--;
    }

    /// <summary>
    /// Unlinks the first live entry equal to <paramref name="key"/> that <paramref name="accept"/> takes;
    /// an entry it refuses is passed over and the walk goes on down the chain.
    /// </summary>
    public bool Unlink(TKey key, Func<TEntry, bool>? accept)
    {
        if (mBucket == null) return false;
        int hash = HashOf(key);
        int bucket = hash % mBucket.Length;
        TEntry? previous = null;
        for (var e = mBucket[bucket]; e != null; previous = e, e = e.next)
        {
            if (e.hashCode != hash || !e.TryGetLive(out var live) || !KeyEquals(live, key)) continue;
            if (accept != null && !accept(e)) continue;
            UnlinkAt(bucket, previous, e);
            mVersion++;
            return true;
        }
        return false;
    }

    public void RemoveMissing() => Sweep(null);

    /// <summary>
    /// Visits every entry in bucket order, handing live ones to <paramref name="onLive"/> and unlinking
    /// dead ones; the version advances once when anything was unlinked.
    /// </summary>
    public void Sweep(Action<TEntry, TKey>? onLive)
    {
        if (mCount <= 0 || mBucket == null) return;
        int before = mCount;
        for (int b = 0; b < mBucket.Length; b++)
        {
            TEntry? previous = null;
            for (var e = mBucket[b]; e != null;)
            {
                var next = e.next;
                if (e.TryGetLive(out var live))
                {
                    onLive?.Invoke(e, live);
                    previous = e;
                }
                else
                {
                    UnlinkAt(b, previous, e);
                }
                e = next;
            }
        }
        if (mCount != before) mVersion++;
    }

    /// <summary>Unlinks every entry <paramref name="match"/> accepts; it sees every entry, dead ones included.</summary>
    public int RemoveIf(Func<TEntry, bool> match)
    {
        if (mCount <= 0 || mBucket == null) return 0;
        int removed = 0;
        for (int b = 0; b < mBucket.Length; b++)
        {
            TEntry? previous = null;
            for (var e = mBucket[b]; e != null;)
            {
                var next = e.next;
                if (match(e))
                {
                    UnlinkAt(b, previous, e);
                    mVersion++;
                    removed++;
                }
                else
                {
                    previous = e;
                }
                e = next;
            }
        }
        return removed;
    }

    public void Clear()
    {
        if (mCount <= 0) return;
        Array.Clear(mBucket!);
        mCount = 0;
        mVersion++;
    }

    /// <summary>The argument checks shared by the typed copies; dead entries count against the room.</summary>
    public void CheckCopyTarget(Array? array, int arrayIndex)
    {
        if (array == null) throw new ArgumentNullException("array");
        if (arrayIndex < 0 || arrayIndex > array.Length) throw new ArgumentOutOfRangeException("arrayIndex");
        if (array.Length - arrayIndex < mCount) throw new ArgumentException("arrayIndex");
    }
}

/// <summary>
/// A walk over a weak chain table that unlinks the dead entries it meets without failing itself,
/// and fails once the table was changed by anyone else.
/// </summary>
internal struct WeakCursor<TKey, TEntry>
    where TKey : class
    where TEntry : WeakEntry<TKey, TEntry>
{
    readonly WeakChains<TKey, TEntry> _table;
    readonly string _modifiedMessage;
    int _version;
    TEntry? _current;
    TEntry? _previous;
    int _bucket;
    bool _started;
    bool _over;

    public WeakCursor(WeakChains<TKey, TEntry> table, string modifiedMessage)
    {
        _table = table;
        _modifiedMessage = modifiedMessage;
        _version = 0;
        _current = null;
        _previous = null;
        _bucket = 0;
        _started = false;
        _over = false;
    }

    public bool MoveNext(out TEntry entry, out TKey key)
    {
        entry = null!;
        key = null!;
        if (_over) return false;
        TEntry? e;
        if (!_started)
        {
            _started = true;
            if (_table.mCount <= 0)
            {
                _over = true;
                return false;
            }
            _version = _table.mVersion;
            _bucket = 0;
            _previous = null;
            e = _table.mBucket![0];
        }
        else
        {
            if (_table.mVersion != _version)
            {
                _over = true;
                throw new InvalidOperationException(_modifiedMessage);
            }
            e = _current!.next;
        }

        var buckets = _table.mBucket!;
        while (true)
        {
            while (e == null)
            {
                if (++_bucket >= buckets.Length)
                {
                    _over = true;
                    return false;
                }
                _previous = null;
                e = buckets[_bucket];
            }
            if (e.TryGetLive(out var live))
            {
                _current = _previous = entry = e;
                key = live;
                return true;
            }
            var next = e.next;
            _table.UnlinkAt(_bucket, _previous, e);
            // Our own unlinking must not invalidate us.
            _version = ++_table.mVersion;
            e = next;
        }
    }
}
