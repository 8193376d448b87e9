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

    private JsonNode[]? _array;
    private Node[]? _table;
    private int[]? _buckets;
    private int _lastIdx;
    private int _arrCount;
    private int _tbCount;
    // A table that was read stays in the read's store until it is changed: its values and inner tables
    // are made on first use, each once (mNodes: the array part, then the named part).
    private JsonTableStore? _store;
    private int _id;
    private JsonNode?[]? _nodes;
    // Records with many names: the entry of each name number, built on the first lookup.
    private Dictionary<int, int>? _nameIndex;

    public JsonTable()
    {
    }

    public JsonTable(int arrSize, int tbSize)
    {
        if (arrSize > 0)
            _array = new JsonNode[arrSize];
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
        _store = store;
        _id = id;
    }

    internal void Attach(JsonTableStore store)
    {
        _store = store;
        _id = 0;
    }

    public int ArrayCount => _store != null ? _store.TableAt(_id).ArrayCount : _arrCount;

    internal int NamedCount => _store != null ? _store.TableAt(_id).NamedCount : _tbCount;

    public override JsonNode? this[int index]
    {
        get
        {
            if (_store == null)
                return index >= 0 && index < _arrCount ? _array![index] : null;
            return index >= 0 && index < _store.TableAt(_id).ArrayCount ? StoredNode(index) : null;
        }
    }

    public void Add(JsonNode? val)
    {
        if (val == null)
            return;
        Unstore();
        if (_array == null || _arrCount == _array.Length)
            ResizeArray(_arrCount + 1);
        _array![_arrCount++] = val;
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
        var store = _store;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? null : _table![slot].value.value;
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
        var store = _store;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? 0 : _table![slot].value.intValue;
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
        if (_store != null)
        {
            WriteStored(_store, _id, _nodes, builder);
            return;
        }
        int start = builder.Length;
        for (int i = 0; i < _arrCount; i++)
        {
            builder.Append(',');
            _array![i].ToJson(builder);
        }
        if (_tbCount > 0)
        {
            for (int i = 0; i < _lastIdx; i++)
            {
                builder.Append(",\"");
                StringUtil.AppendEscaped(builder, _table![i].name);
                builder.Append("\":");
                _table![i].value.ToJson(builder);
            }
        }
        Bracket(builder, start, _tbCount > 0);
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
        var store = _store!;
        var range = store.TableAt(_id);
        var nodes = _nodes;
        if (nodes == null)
        {
            Interlocked.CompareExchange(ref _nodes, new JsonNode?[range.ArrayCount + range.NamedCount], null);
            nodes = _nodes!;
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
        var range = store.TableAt(_id);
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
        var index = _nameIndex;
        if (index == null)
        {
            index = new Dictionary<int, int>(range.NamedCount);
            for (int i = 0; i < range.NamedCount; i++)
                index[store.EntryAt(range.NamedStart + i).Name] = range.NamedStart + i;
            Interlocked.CompareExchange(ref _nameIndex, index, null);
            index = _nameIndex!;
        }
        return index.TryGetValue(id, out int at) ? at : -1;
    }

    // Before a change: the table leaves the store, keeping every node already made.
    private void Unstore()
    {
        var store = _store;
        if (store == null)
            return;
        var range = store.TableAt(_id);
        var array = new JsonNode[range.ArrayCount];
        for (int i = 0; i < array.Length; i++)
            array[i] = StoredNode(i);
        var named = new KeyValuePair<string, JsonNode>[range.NamedCount];
        for (int i = 0; i < named.Length; i++)
            named[i] = new(store.NameOf(store.EntryAt(range.NamedStart + i).Name), StoredNode(range.ArrayCount + i));
        _store = null;
        _nodes = null;
        _nameIndex = null;
        if (array.Length > 0)
        {
            _array = array;
            _arrCount = array.Length;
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
        var store = _store;
        return store == null ? _table![i].name : store.NameOf(store.EntryAt(store.TableAt(_id).NamedStart + i).Name);
    }

    private JsonNode NamedAt(int i)
    {
        var store = _store;
        return store == null ? _table![i].value : StoredNode(store.TableAt(_id).ArrayCount + i);
    }

    internal JsonNode? Find(string? name)
    {
        var store = _store;
        if (store == null)
        {
            int slot = FindSlot(name);
            return slot < 0 ? null : _table![slot].value;
        }
        int entry = FindStored(store, name);
        return entry < 0 ? null : StoredNode(store.TableAt(_id).ArrayCount + entry - store.TableAt(_id).NamedStart);
    }

    private int FindSlot(string? name)
    {
        if (name == null || _tbCount == 0)
            return -1;
        var table = _table!;
        if (_buckets == null)
        {
            // Names read from text are the program's literals where it has them: try the references first.
            for (int i = 0; i < _lastIdx; i++)
            {
                if ((object)table[i].name == name)
                    return i;
            }
            for (int i = 0; i < _lastIdx; i++)
            {
                if (string.Equals(table[i].name, name, StringComparison.Ordinal))
                    return i;
            }
            return -1;
        }
        int h = name.GetHashCode() & 0x7FFFFFFF;
        for (int i = _buckets[h % _buckets.Length] - 1; i >= 0; i = table[i].next)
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
        if (_table == null)
            ResizeTable(HashHelpers.GetMinPrime());
        int found = FindSlot(name);
        if (found >= 0)
        {
            if (add)
                throw new ArgumentException("Argument_AddingDuplicate");
            return ref _table![found];
        }
        if (_lastIdx == _table!.Length)
        {
            ResizeTable(HashHelpers.ExpandPrime(_table.Length));
            if (_lastIdx == _table!.Length)
                throw new InvalidOperationException("json table is full, can not insert name - value");
        }
        int slot = _lastIdx++;
        _table[slot] = new Node { name = name, value = null! };
        if (_buckets != null)
            Link(slot);
        _tbCount++;
        return ref _table[slot];
    }

    private void ResizeTable(int size)
    {
        if (_table != null && _table.Length == size)
            return;
        var table = new Node[size];
        int used = Math.Min(_lastIdx, size);
        if (_table != null)
            Array.Copy(_table, table, used);
        _table = table;
        _buckets = size > MaxUnbucketed ? new int[size] : null;
        if (_buckets != null)
        {
            for (int i = 0; i < used; i++)
                Link(i);
        }
    }

    private void Link(int slot)
    {
        ref Node node = ref _table![slot];
        node.hash = node.name.GetHashCode() & 0x7FFFFFFF;
        int b = node.hash % _buckets!.Length;
        node.next = _buckets[b] - 1;
        _buckets[b] = slot + 1;
    }

    private void ResizeArray(int min)
    {
        if (_array != null && _array.Length >= min)
            return;
        int capacity = _array == null ? Math.Max(min, 4) : Math.Max((int)Math.Min(_array.Length * 2L, MaxArrayLength), min);
        var array = new JsonNode[capacity];
        if (_array != null)
            Array.Copy(_array, array, _arrCount);
        _array = array;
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
