using System.Collections;
using Durnel.Util;

namespace Durnel.Collections;

/// <summary>
/// A hash set that never keeps its items alive. Entries whose item was collected or destroyed stay
/// counted until growth, a walk, a copy or <see cref="RemoveMissing"/> meets them.
/// It offers the members of a collection without declaring the collection interface: list building in
/// the class library trusts Count and CopyTo, and Count includes dead entries, so copies made that way
/// would end in nulls.
/// </summary>
public class WeakHashSet<T> : IEnumerable<T> where T : class
{
    const string ModifiedMessage = "WeakHashSet was modified";

    sealed class Entry : WeakEntry<T, Entry> { }

    readonly WeakChains<T, Entry> _table = new(HashHelpers.GetPrime(0));

    public int Count => _table.mCount;

    public bool IsReadOnly => false;

    /// <summary>A lock object for callers; the set itself never locks.</summary>
    public object SyncRoot => _table.SyncRoot;

    public bool IsSynchronized => false;

    /// <summary>False when an equal live item is already present.</summary>
    public bool Add(T item)
    {
        if (!ObjectExtend.NotNull(item)) throw new ArgumentNullException(nameof(item));
        _table.EnsureBuckets();
        int hash = WeakChains<T, Entry>.HashOf(item);
        if (_table.FindInChain(item, hash) != null) return false;
        _table.Link(new Entry { hashCode = hash, key = new WeakReference<T>(item) });
        return true;
    }

    public void Clear() => _table.Clear();

    public bool Contains(T item) => _table.Find(item) != null;

    public bool Remove(T item)
    {
        if (!ObjectExtend.NotNull(item)) throw new ArgumentNullException(nameof(item));
        return _table.Unlink(item, null);
    }

    public void CopyTo(T[] array, int arrayIndex)
    {
        _table.CheckCopyTarget(array, arrayIndex);
        int index = arrayIndex;
        _table.Sweep((_, item) => array[index++] = item);
    }

    public void RemoveMissing() => _table.RemoveMissing();

    /// <summary>
    /// Removes the entries whose item <paramref name="match"/> accepts; an entry whose item was
    /// collected is offered as null.
    /// </summary>
    public int RemoveWhere(Predicate<T?> match)
    {
        if (match == null) throw new ArgumentNullException(nameof(match));
        return _table.RemoveIf(e => match(e.TargetOrNull));
    }

    internal int BucketCount => _table.BucketCount;

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public sealed class Enumerator : IEnumerator<T>
    {
        WeakCursor<T, Entry> _cursor;
        T? _current;

        internal Enumerator(WeakHashSet<T> set) => _cursor = new WeakCursor<T, Entry>(set._table, ModifiedMessage);

        public T Current => _current!;

        object? IEnumerator.Current => _current;

        public bool MoveNext()
        {
            if (!_cursor.MoveNext(out _, out var item)) return false;
            _current = item;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }
}
