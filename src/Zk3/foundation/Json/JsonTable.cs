using Durnel.Util;
using System.Collections;
using System.Globalization;
using System.Text;

namespace Durnel.Json;

/// <summary>
/// A JSON table shaped like a Lua table: an array part (values by position) and a named part (values by
/// name, in the order of first insertion), so a JSON array and a JSON object are the same type. It reads
/// leniently, in one pass, and never rejects malformed text: it keeps whatever it could place.
/// </summary>
public sealed class JsonTable : JsonNode, IEnumerable<KeyValuePair<string, JsonNode>>, IEnumerable<JsonNode>
{
    private const int MaxArrayLength = 0x7FEFFFFF;

    // Tables of up to this many names are searched in order, without buckets: the records of a list
    // are small, and one bucket array each would be a third of their storage.
    private const int MaxUnbucketed = 8;
    // A read table of up to this many names is searched by name number, past it through an index of its own.
    private const int MaxScanned = 64;

    private struct Node
    {
        public int hash;
        public int next;
        public string name;
        public JsonNode value;
    }

    private JsonNode[]? mArray;
    private Node[]? mTable;
    private int[]? mBuckets;
    private int mLastIdx;
    private int mArrCount;
    private int mTbCount;
    // A table that was read stays in the read's store until it is changed: its values and inner tables
    // are made on first use, each once (mNodes: the array part, then the named part).
    private JsonTableStore? mStore;
    private int mId;
    private JsonNode?[]? mNodes;
    // Records with many names: the entry of each name number, built on the first lookup.
    private Dictionary<int, int>? mNameIndex;

    public JsonTable()
    {
    }

    public JsonTable(int arrSize, int tbSize)
    {
        if (arrSize > 0)
            mArray = new JsonNode[arrSize];
        if (tbSize > 0)
            ResizeTable(tbSize <= MaxUnbucketed ? tbSize : HashHelpers.GetPrime(tbSize));
    }

    /// <summary>Reads the text; none or empty text gives an empty table.</summary>
    public JsonTable(string? json)
    {
        if (!string.IsNullOrEmpty(json))
            new JsonTableReader(this, json).Read();
    }

    private JsonTable(JsonTableStore store, int id)
    {
        mStore = store;
        mId = id;
    }

    internal void Attach(JsonTableStore store)
    {
        mStore = store;
        mId = 0;
    }

    public int ArrayCount => mStore != null ? mStore.TableAt(mId).ArrayCount : mArrCount;

    internal int NamedCount => mStore != null ? mStore.TableAt(mId).NamedCount : mTbCount;

    public override JsonNode? this[int index]
    {
        get
        {
            if (mStore == null)
                return index >= 0 && index < mArrCount ? mArray![index] : null;
            return index >= 0 && index < mStore.TableAt(mId).ArrayCount ? StoredNode(index) : null;
        }
    }

    public void Add(JsonNode? val)
    {
        if (val == null)
            return;
        Unstore();
        if (mArray == null || mArrCount == mArray.Length)
            ResizeArray(mArrCount + 1);
        mArray![mArrCount++] = val;
    }

    /// <summary>Appends any value: a node itself, anything else as its invariant text form, unquoted.</summary>
    public void Add(object? val)
    {
        switch (val)
        {
            case null:
                return;
            case JsonNode node:
                Add(node);
                return;
            case bool flag:
                Add(new Value(flag ? "true" : "false", false));
                return;
            default:
                Add(new Value(Convert.ToString(val, CultureInfo.InvariantCulture), false));
                return;
        }
    }

    public string? GetString(string? name)
    {
        var store = mStore;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? null : mTable![slot].value.value;
        }
        int entry = FindStored(store, name);
        if (entry < 0)
            return null;
        // The text alone: a node for it is made only when one is asked for.
        ref var e = ref store.EntryAt(entry);
        return e.Info >= 0 ? store.Text.Substring(e.Start, e.Info & ~JsonTableStore.QuotedBit)
            : e.Info == JsonTableStore.EscapedKind ? store.EscapedAt(e.Start) : null;
    }

    public int GetInt(string? name)
    {
        var store = mStore;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? 0 : mTable![slot].value.intValue;
        }
        int entry = FindStored(store, name);
        if (entry < 0)
            return 0;
        ref var e = ref store.EntryAt(entry);
        return e.Info >= 0 ? ParseInt(store.Text.AsSpan(e.Start, e.Info & ~JsonTableStore.QuotedBit))
            : e.Info == JsonTableStore.EscapedKind ? ParseInt(store.EscapedAt(e.Start)) : 0;
    }

    public override void ToJson(StringBuilder builder)
    {
        if (mStore != null)
        {
            WriteStored(mStore, mId, mNodes, builder);
            return;
        }
        int start = builder.Length;
        for (int i = 0; i < mArrCount; i++)
        {
            builder.Append(',');
            mArray![i].ToJson(builder);
        }
        if (mTbCount > 0)
        {
            for (int i = 0; i < mLastIdx; i++)
            {
                builder.Append(",\"");
                StringUtil.AppendEscaped(builder, mTable![i].name);
                builder.Append("\":");
                mTable![i].value.ToJson(builder);
            }
        }
        Bracket(builder, start, mTbCount > 0);
    }

    // The first separator becomes the opening bracket: one pass, no look-ahead.
    private static void Bracket(StringBuilder builder, int start, bool named)
    {
        if (builder.Length == start)
            return;
        builder[start] = named ? '{' : '[';
        builder.Append(named ? '}' : ']');
    }

    // A stored table written from the store; a node already made (and perhaps changed since) writes itself.
    private static void WriteStored(JsonTableStore store, int id, JsonNode?[]? nodes, StringBuilder builder)
    {
        int start = builder.Length;
        var range = store.TableAt(id);
        for (int i = 0; i < range.ArrayCount; i++)
        {
            builder.Append(',');
            WriteEntry(store, range.ArrayStart + i, nodes?[i], builder);
        }
        for (int i = 0; i < range.NamedCount; i++)
        {
            builder.Append(",\"");
            ref var e = ref store.EntryAt(range.NamedStart + i);
            StringUtil.AppendEscaped(builder, store.NameOf(e.Name));
            builder.Append("\":");
            WriteEntry(store, range.NamedStart + i, nodes?[range.ArrayCount + i], builder);
        }
        Bracket(builder, start, range.NamedCount > 0);
    }

    private static void WriteEntry(JsonTableStore store, int entry, JsonNode? made, StringBuilder builder)
    {
        if (made != null)
        {
            made.ToJson(builder);
            return;
        }
        var e = store.EntryAt(entry);
        switch (e.Info)
        {
            case JsonTableStore.NullKind:
                return;
            case JsonTableStore.TableKind:
                WriteStored(store, e.Start, null, builder);
                return;
            case JsonTableStore.EscapedKind:
                Value.WriteQuoted(builder, store.EscapedAt(e.Start));
                return;
        }
        int length = e.Info & ~JsonTableStore.QuotedBit;
        if ((e.Info & JsonTableStore.QuotedBit) == 0)
            builder.Append(store.Text.AsSpan(e.Start, length));
        else
            Value.WriteQuoted(builder, store.Text.Substring(e.Start, length));
    }

    // The node of the table's k-th entry (array part, then named part), made once: every way to it gives the same object.
    private JsonNode StoredNode(int k)
    {
        var store = mStore!;
        var range = store.TableAt(mId);
        var nodes = mNodes;
        if (nodes == null)
        {
            Interlocked.CompareExchange(ref mNodes, new JsonNode?[range.ArrayCount + range.NamedCount], null);
            nodes = mNodes!;
        }
        var made = Volatile.Read(ref nodes[k]);
        if (made != null)
            return made;
        var e = store.EntryAt(k < range.ArrayCount ? range.ArrayStart + k : range.NamedStart + k - range.ArrayCount);
        JsonNode node = e.Info switch
        {
            JsonTableStore.NullKind => new Value(null, false),
            JsonTableStore.TableKind => new JsonTable(store, e.Start),
            JsonTableStore.EscapedKind => new Value(store.EscapedAt(e.Start), true),
            _ => new Value(store.Text.Substring(e.Start, e.Info & ~JsonTableStore.QuotedBit), (e.Info & JsonTableStore.QuotedBit) != 0),
        };
        return Interlocked.CompareExchange(ref nodes[k], node, null) ?? node;
    }

    // The entry of name in the named part; -1 when there is none. Small records are searched in order.
    private int FindStored(JsonTableStore store, string? name)
    {
        if (name == null)
            return -1;
        var range = store.TableAt(mId);
        if (range.NamedCount <= MaxUnbucketed)
        {
            // Names read from text are the program's literals where it has them: try the references first.
            int end = range.NamedStart + range.NamedCount;
            for (int i = range.NamedStart; i < end; i++)
            {
                if ((object)store.NameOf(store.EntryAt(i).Name) == name)
                    return i;
            }
            for (int i = range.NamedStart; i < end; i++)
            {
                if (string.Equals(store.NameOf(store.EntryAt(i).Name), name, StringComparison.Ordinal))
                    return i;
            }
            return -1;
        }
        int id = store.IdOf(name);
        if (id < 0)
            return -1;
        if (range.NamedCount <= MaxScanned)
        {
            int end = range.NamedStart + range.NamedCount;
            for (int i = range.NamedStart; i < end; i++)
            {
                if (store.EntryAt(i).Name == id)
                    return i;
            }
            return -1;
        }
        var index = mNameIndex;
        if (index == null)
        {
            index = new Dictionary<int, int>(range.NamedCount);
            for (int i = 0; i < range.NamedCount; i++)
                index[store.EntryAt(range.NamedStart + i).Name] = range.NamedStart + i;
            Interlocked.CompareExchange(ref mNameIndex, index, null);
            index = mNameIndex!;
        }
        return index.TryGetValue(id, out int at) ? at : -1;
    }

    // Before a change: the table leaves the store, keeping every node already made.
    private void Unstore()
    {
        var store = mStore;
        if (store == null)
            return;
        var range = store.TableAt(mId);
        var array = new JsonNode[range.ArrayCount];
        for (int i = 0; i < array.Length; i++)
            array[i] = StoredNode(i);
        var named = new KeyValuePair<string, JsonNode>[range.NamedCount];
        for (int i = 0; i < named.Length; i++)
            named[i] = new(store.NameOf(store.EntryAt(range.NamedStart + i).Name), StoredNode(range.ArrayCount + i));
        mStore = null;
        mNodes = null;
        mNameIndex = null;
        if (array.Length > 0)
        {
            mArray = array;
            mArrCount = array.Length;
        }
        if (named.Length > 0)
        {
            ResizeTable(named.Length <= MaxUnbucketed ? named.Length : HashHelpers.GetPrime(named.Length));
            foreach (var pair in named)
                Insert(pair.Key, pair.Value, false);
        }
    }

    /// <summary>The named part's pairs in insertion order.</summary>
    public IEnumerator<KeyValuePair<string, JsonNode>> GetEnumerator()
    {
        for (int i = 0; i < NamedCount; i++)
            yield return new KeyValuePair<string, JsonNode>(NameAt(i), NamedAt(i));
    }

    /// <summary>The array part's values, then the named part's values.</summary>
    IEnumerator<JsonNode> IEnumerable<JsonNode>.GetEnumerator()
    {
        for (int i = 0; i < ArrayCount; i++)
            yield return this[i]!;
        for (int i = 0; i < NamedCount; i++)
            yield return NamedAt(i);
    }

    /// <summary>Pairs (index, node) of the array part, then (name, node) of the named part.</summary>
    IEnumerator IEnumerable.GetEnumerator()
    {
        for (int i = 0; i < ArrayCount; i++)
            yield return new KeyValuePair<object, JsonNode>(i, this[i]!);
        for (int i = 0; i < NamedCount; i++)
            yield return new KeyValuePair<object, JsonNode>(NameAt(i), NamedAt(i));
    }

    private string NameAt(int i)
    {
        var store = mStore;
        return store == null ? mTable![i].name : store.NameOf(store.EntryAt(store.TableAt(mId).NamedStart + i).Name);
    }

    private JsonNode NamedAt(int i)
    {
        var store = mStore;
        return store == null ? mTable![i].value : StoredNode(store.TableAt(mId).ArrayCount + i);
    }

    internal JsonNode? Find(string? name)
    {
        var store = mStore;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? null : mTable![slot].value;
        }
        int entry = FindStored(store, name);
        return entry < 0 ? null : StoredNode(store.TableAt(mId).ArrayCount + entry - store.TableAt(mId).NamedStart);
    }

    private int FindSlot(string? name)
    {
        if (name == null || mTbCount == 0)
            return -1;
        var table = mTable!;
        if (mBuckets == null)
        {
            // Names read from text are the program's literals where it has them: try the references first.
            for (int i = 0; i < mLastIdx; i++)
            {
                if ((object)table[i].name == name)
                    return i;
            }
            for (int i = 0; i < mLastIdx; i++)
            {
                if (string.Equals(table[i].name, name, StringComparison.Ordinal))
                    return i;
            }
            return -1;
        }
        int h = name.GetHashCode() & 0x7FFFFFFF;
        for (int i = mBuckets[h % mBuckets.Length] - 1; i >= 0; i = table[i].next)
        {
            if (table[i].hash == h && string.Equals(table[i].name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    internal void Insert(string name, JsonNode value, bool add)
    {
        ArgumentNullException.ThrowIfNull(name);
        Unstore();
        ref Node node = ref Entry(name, add);
        node.value = value;
    }

    /// <summary>The entry of name, new at the end of the order when there was none; the caller sets its value.</summary>
    private ref Node Entry(string name, bool add)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (mTable == null)
            ResizeTable(HashHelpers.GetMinPrime());
        int found = FindSlot(name);
        if (found >= 0)
        {
            if (add)
                throw new ArgumentException("Argument_AddingDuplicate");
            return ref mTable![found];
        }
        if (mLastIdx == mTable!.Length)
        {
            ResizeTable(HashHelpers.ExpandPrime(mTable.Length));
            if (mLastIdx == mTable!.Length)
                throw new InvalidOperationException("json table is full, can not insert name - value");
        }
        int slot = mLastIdx++;
        mTable[slot] = new Node { name = name, value = null! };
        if (mBuckets != null)
            Link(slot);
        mTbCount++;
        return ref mTable[slot];
    }

    private void ResizeTable(int size)
    {
        if (mTable != null && mTable.Length == size)
            return;
        var table = new Node[size];
        int used = Math.Min(mLastIdx, size);
        if (mTable != null)
            Array.Copy(mTable, table, used);
        mTable = table;
        mBuckets = size > MaxUnbucketed ? new int[size] : null;
        if (mBuckets != null)
        {
            for (int i = 0; i < used; i++)
                Link(i);
        }
    }

    private void Link(int slot)
    {
        ref Node node = ref mTable![slot];
        node.hash = node.name.GetHashCode() & 0x7FFFFFFF;
        int b = node.hash % mBuckets!.Length;
        node.next = mBuckets[b] - 1;
        mBuckets[b] = slot + 1;
    }

    private void ResizeArray(int min)
    {
        if (mArray != null && mArray.Length >= min)
            return;
        int capacity = mArray == null ? Math.Max(min, 4) : Math.Max((int)Math.Min(mArray.Length * 2L, MaxArrayLength), min);
        var array = new JsonNode[capacity];
        if (mArray != null)
            Array.Copy(mArray, array, mArrCount);
        mArray = array;
    }

    /// <summary>A scalar: its text and whether it is written as a quoted string.</summary>
    public sealed class Value : JsonNode
    {
        public readonly bool mIsStr;
        public readonly string? mVal;

        public Value(string? val, bool isStr)
        {
            mVal = val;
            mIsStr = isStr;
        }

        public override string? value => mVal;

        public override void ToJson(StringBuilder builder)
        {
            if (mVal == null)
                return;
            if (!mIsStr)
            {
                builder.Append(mVal);
                return;
            }
            WriteQuoted(builder, mVal);
        }

        internal static void WriteQuoted(StringBuilder builder, string text)
        {
            builder.Append('"');
            StringUtil.AppendEscaped(builder, text);
            builder.Append('"');
        }
    }
}
