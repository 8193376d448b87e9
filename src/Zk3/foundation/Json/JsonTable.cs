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
    private const int NoSlice = -1;
    // Texts never reach 2^30 characters, so the bit below the sign is free.
    private const int QuotedBit = 0x4000_0000;

    // Tables of up to this many names are searched in order, without buckets: the records of a list
    // are small, and one bucket array each would be a third of their storage.
    private const int MaxUnbucketed = 8;

    private struct Node
    {
        public int hash;
        public int next;
        public string name;
        // A JsonNode; or, for a slice, null or the slice's text once it was asked for as a string.
        public object? value;
        // A scalar still held as a slice of mSource: a read list of records is mostly looked up by name,
        // so most of its scalars never need a node or a string of their own. slice is the slice's length,
        // with QuotedBit for a quoted string, or NoSlice; packed so that an entry stays 32 bytes.
        public int start;
        public int slice;

        public readonly bool IsSlice => slice != NoSlice;
        public readonly int Length => slice & ~QuotedBit;
        public readonly bool IsQuoted => (slice & QuotedBit) != 0;
    }

    private JsonNode[]? mArray;
    private Node[]? mTable;
    private int[]? mBuckets;
    private int mLastIdx;
    private int mArrCount;
    private int mTbCount;
    // The text the reader sliced this table's pending scalars from.
    private string? mSource;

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

    public int ArrayCount => mArrCount;

    internal int NamedCount => mTbCount;

    public override JsonNode? this[int index] => index >= 0 && index < mArrCount ? mArray![index] : null;

    public void Add(JsonNode? val)
    {
        if (val == null)
            return;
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
        int slot = FindSlot(name);
        if (slot < 0)
            return null;
        ref Node node = ref mTable![slot];
        if (!node.IsSlice)
            return ((JsonNode?)node.value)?.value;
        // The text alone: a node for it is made only when one is asked for.
        return node.value as string ?? (string)(node.value = mSource!.Substring(node.start, node.Length));
    }

    public int GetInt(string? name)
    {
        int slot = FindSlot(name);
        if (slot < 0)
            return 0;
        ref Node node = ref mTable![slot];
        if (node.IsSlice)
            return ParseInt(mSource.AsSpan(node.start, node.Length));
        return ((JsonNode?)node.value)?.intValue ?? 0;
    }

    public override void ToJson(StringBuilder builder)
    {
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
                ValueAt(i).ToJson(builder);
            }
        }
        if (builder.Length == start)
            return;
        // The first separator becomes the opening bracket: one pass, no look-ahead.
        bool named = mTbCount > 0;
        builder[start] = named ? '{' : '[';
        builder.Append(named ? '}' : ']');
    }

    /// <summary>The named part's pairs in insertion order.</summary>
    public IEnumerator<KeyValuePair<string, JsonNode>> GetEnumerator()
    {
        for (int i = 0; i < mLastIdx; i++)
            yield return new KeyValuePair<string, JsonNode>(mTable![i].name, ValueAt(i));
    }

    /// <summary>The array part's values, then the named part's values.</summary>
    IEnumerator<JsonNode> IEnumerable<JsonNode>.GetEnumerator()
    {
        for (int i = 0; i < mArrCount; i++)
            yield return mArray![i];
        for (int i = 0; i < mLastIdx; i++)
            yield return ValueAt(i);
    }

    /// <summary>Pairs (index, node) of the array part, then (name, node) of the named part.</summary>
    IEnumerator IEnumerable.GetEnumerator()
    {
        for (int i = 0; i < mArrCount; i++)
            yield return new KeyValuePair<object, JsonNode>(i, mArray![i]);
        for (int i = 0; i < mLastIdx; i++)
            yield return new KeyValuePair<object, JsonNode>(mTable![i].name, ValueAt(i));
    }

    internal JsonNode? Find(string? name)
    {
        int slot = FindSlot(name);
        return slot < 0 ? null : ValueAt(slot);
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

    private JsonNode ValueAt(int slot)
    {
        ref Node node = ref mTable![slot];
        if (node.IsSlice)
        {
            node.value = new Value(node.value as string ?? mSource!.Substring(node.start, node.Length), node.IsQuoted);
            node.slice = NoSlice;
        }
        return (JsonNode)node.value!;
    }

    internal void Insert(string name, JsonNode value, bool add)
    {
        ref Node node = ref Entry(name, add);
        node.value = value;
        node.slice = NoSlice;
    }

    /// <summary>Inserts, or replaces in place, a named scalar that stays a slice of source until it is used.</summary>
    internal void InsertSlice(string name, string source, int start, int length, bool isStr)
    {
        mSource = source;
        ref Node node = ref Entry(name, false);
        node.value = null;
        node.start = start;
        node.slice = isStr ? length | QuotedBit : length;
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
        mTable[slot] = new Node { name = name, slice = NoSlice };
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
            builder.Append('"');
            StringUtil.AppendEscaped(builder, mVal);
            builder.Append('"');
        }
    }
}
