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

    public JsonTable()
    {
    }

    public JsonTable(int arrSize, int tbSize)
    {
        if (arrSize > 0)
            mArray = new JsonNode[arrSize];
        if (tbSize > 0)
            ResizeTable(HashHelpers.GetPrime(tbSize));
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

    public string? GetString(string? name) => Find(name)?.value;

    public int GetInt(string? name) => Find(name)?.intValue ?? 0;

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
                mTable[i].value.ToJson(builder);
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
            yield return new KeyValuePair<string, JsonNode>(mTable![i].name, mTable[i].value);
    }

    /// <summary>The array part's values, then the named part's values.</summary>
    IEnumerator<JsonNode> IEnumerable<JsonNode>.GetEnumerator()
    {
        for (int i = 0; i < mArrCount; i++)
            yield return mArray![i];
        for (int i = 0; i < mLastIdx; i++)
            yield return mTable![i].value;
    }

    /// <summary>Pairs (index, node) of the array part, then (name, node) of the named part.</summary>
    IEnumerator IEnumerable.GetEnumerator()
    {
        for (int i = 0; i < mArrCount; i++)
            yield return new KeyValuePair<object, JsonNode>(i, mArray![i]);
        for (int i = 0; i < mLastIdx; i++)
            yield return new KeyValuePair<object, JsonNode>(mTable![i].name, mTable[i].value);
    }

    internal JsonNode? Find(string? name)
    {
        if (name == null || mTbCount == 0)
            return null;
        int h = name.GetHashCode() & 0x7FFFFFFF;
        var table = mTable!;
        for (int i = mBuckets![h % mBuckets.Length] - 1; i >= 0; i = table[i].next)
        {
            if (table[i].hash == h && string.Equals(table[i].name, name, StringComparison.Ordinal))
                return table[i].value;
        }
        return null;
    }

    internal void Insert(string name, JsonNode value, bool add)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (mTable == null)
            ResizeTable(HashHelpers.GetMinPrime());
        int h = name.GetHashCode() & 0x7FFFFFFF;
        var table = mTable!;
        int b = h % mBuckets!.Length;
        for (int i = mBuckets[b] - 1; i >= 0; i = table[i].next)
        {
            if (table[i].hash != h || !string.Equals(table[i].name, name, StringComparison.Ordinal))
                continue;
            if (add)
                throw new ArgumentException("Argument_AddingDuplicate");
            table[i].value = value;
            return;
        }
        if (mLastIdx == table.Length)
        {
            ResizeTable(HashHelpers.ExpandPrime(table.Length));
            if (mLastIdx == mTable!.Length)
                throw new InvalidOperationException("json table is full, can not insert name - value");
            b = h % mBuckets.Length;
        }
        int slot = mLastIdx++;
        mTable![slot] = new Node { hash = h, next = mBuckets[b] - 1, name = name, value = value };
        mBuckets[b] = slot + 1;
        mTbCount++;
    }

    private void ResizeTable(int size)
    {
        if (mTable != null && mTable.Length == size)
            return;
        var table = new Node[size];
        var buckets = new int[size];
        int used = Math.Min(mLastIdx, size);
        if (mTable != null)
            Array.Copy(mTable, table, used);
        for (int i = 0; i < used; i++)
        {
            int b = table[i].hash % size;
            table[i].next = buckets[b] - 1;
            buckets[b] = i + 1;
        }
        mTable = table;
        mBuckets = buckets;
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
