using System.Collections;
using Durnel.Util;

namespace Durnel.Collections;

/// <summary>
/// A chained hash map whose keys are held weakly and whose values are held normally. Entries whose key
/// was collected or destroyed stay counted until growth, a walk, a copy, a key or value list, or
/// <see cref="RemoveMissing"/> meets them.
/// It offers the members of a dictionary without declaring the dictionary interfaces: list building in
/// the class library trusts Count and CopyTo, and Count includes dead entries, so copies made that way
/// would end in empty pairs.
/// </summary>
public class WeakKeyDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : class
{
    const string ModifiedMessage = "WeakKeyDictionary was modified";

    sealed class Entry : WeakEntry<TKey, Entry>
    {
        public TValue value = default!;
    }

    readonly WeakChains<TKey, Entry> _table;

    /// <summary>A size above 0 makes that many buckets (rounded up to a prime); otherwise none until the first insertion.</summary>
    public WeakKeyDictionary(int size) => _table = new WeakChains<TKey, Entry>(size > 0 ? HashHelpers.GetPrime(size) : 0);

    /// <summary>The value of a live key, or the default; never fails.</summary>
    public TValue this[TKey key]
    {
        get
        {
            var entry = _table.Find(key);
            return entry != null ? entry.value : default!;
        }
        set => Insert(key, value, false);
    }

    /// <summary>A new list of the live keys.</summary>
    public List<TKey> Keys
    {
        get
        {
            var keys = new List<TKey>();
            _table.Sweep((_, key) => keys.Add(key));
            return keys;
        }
    }

    /// <summary>A new list of the values of the live entries.</summary>
    public List<TValue> Values
    {
        get
        {
            var values = new List<TValue>();
            _table.Sweep((e, _) => values.Add(e.value));
            return values;
        }
    }

    public int Count => _table.mCount;

    public bool IsReadOnly => false;

    /// <summary>A lock object for callers; the map itself never locks.</summary>
    public object SyncRoot => _table.SyncRoot;

    public bool IsSynchronized => false;

    public bool ContainsKey(TKey key) => _table.Find(key) != null;

    public void Add(TKey key, TValue value) => Insert(key, value, true);

    public void Add(KeyValuePair<TKey, TValue> item) => Insert(item.Key, item.Value, true);

    public bool Remove(TKey key)
    {
        if (!ObjectExtend.NotNull(key)) throw new ArgumentNullException(nameof(key));
        return _table.Unlink(key, null);
    }

    /// <summary>Removes the key only while it maps to <paramref name="val"/>.</summary>
    public bool Remove(TKey key, TValue val)
    {
        if (!ObjectExtend.NotNull(key)) throw new ArgumentNullException("item.key");
        return _table.Unlink(key, e => ValueEquals(e.value, val));
    }

    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key, item.Value);

    public bool TryGetValue(TKey key, out TValue value)
    {
        var entry = _table.Find(key);
        if (entry == null)
        {
            value = default!;
            return false;
        }
        value = entry.value;
        return true;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        var entry = _table.Find(item.Key);
        return entry != null && ValueEquals(entry.value, item.Value);
    }

    public void Clear() => _table.Clear();

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        _table.CheckCopyTarget(array, arrayIndex);
        int index = arrayIndex;
        _table.Sweep((e, key) => array[index++] = new KeyValuePair<TKey, TValue>(key, e.value));
    }

    public void RemoveMissing() => _table.RemoveMissing();

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => new PairEnumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    static bool ValueEquals(TValue a, TValue b) => EqualityComparer<TValue>.Default.Equals(a, b);

    /// <summary>Inserts, or with <paramref name="add"/> unset replaces the value of a present key; answers the previous value.</summary>
    TValue Insert(TKey key, TValue value, bool add)
    {
        if (!ObjectExtend.NotNull(key)) throw new ArgumentNullException(nameof(key));
        _table.EnsureBuckets();
        int hash = WeakChains<TKey, Entry>.HashOf(key);
        var existing = _table.FindInChain(key, hash);
        if (existing != null)
        {
            if (add) throw new ArgumentException("adding duplicate");
            var previous = existing.value;
            existing.value = value;
            _table.mVersion++;
            return previous;
        }
        _table.Link(new Entry { hashCode = hash, key = new WeakReference<TKey>(key), value = value });
        return default!;
    }

    internal int BucketCount => _table.BucketCount;

    sealed class PairEnumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        WeakCursor<TKey, Entry> _cursor;
        KeyValuePair<TKey, TValue> _current;

        public PairEnumerator(WeakKeyDictionary<TKey, TValue> map) =>
            _cursor = new WeakCursor<TKey, Entry>(map._table, ModifiedMessage);

        public KeyValuePair<TKey, TValue> Current => _current;

        object IEnumerator.Current => _current;

        public bool MoveNext()
        {
            if (!_cursor.MoveNext(out var entry, out var key)) return false;
            _current = new KeyValuePair<TKey, TValue>(key, entry.value);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }
}
