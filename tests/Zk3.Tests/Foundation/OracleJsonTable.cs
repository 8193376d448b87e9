using Durnel.Json;
using Durnel.Util;
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Pelnor.Zk3.Tests.Foundation;

// The table reader as it was before its records were kept flat: the oracle the model test compares against.

/// <summary>The node base of the oracle: what JsonNode gives a table and its values.</summary>
internal abstract class OracleNode
{
    public virtual string? value => null;
    public virtual int intValue => value == null ? 0 : ParseInt(value);
    protected static int ParseInt(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int result) ? result : 0;
    public virtual OracleNode? this[int index] => null;
    public virtual void ToJson(StringBuilder builder)
    {
        string? text = value;
        if (text != null)
            builder.Append(text);
    }
    public string ToJson()
    {
        var builder = new StringBuilder(256);
        ToJson(builder);
        return builder.ToString();
    }
}


/// <summary>
/// A JSON table shaped like a Lua table: an array part (values by position) and a named part (values by
/// name, in the order of first insertion), so a JSON array and a JSON object are the same type. It reads
/// leniently, in one pass, and never rejects malformed text: it keeps whatever it could place.
/// </summary>
internal sealed class OracleTable : OracleNode, IEnumerable<KeyValuePair<string, OracleNode>>, IEnumerable<OracleNode>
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
        // A OracleNode; or, for a slice, null or the slice's text once it was asked for as a string.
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

    private OracleNode[]? _array;
    private Node[]? _table;
    private int[]? _buckets;
    private int _lastIdx;
    private int _arrCount;
    private int _tbCount;
    // The text the reader sliced this table's pending scalars from.
    private string? _source;

    public OracleTable()
    {
    }

    public OracleTable(int arrSize, int tbSize)
    {
        if (arrSize > 0)
            _array = new OracleNode[arrSize];
        if (tbSize > 0)
            ResizeTable(tbSize <= MaxUnbucketed ? tbSize : HashHelpers.GetPrime(tbSize));
    }

    /// <summary>Reads the text; none or empty text gives an empty table.</summary>
    public OracleTable(string? json)
    {
        if (!string.IsNullOrEmpty(json))
            new OracleReader(this, json).Read();
    }

    public int ArrayCount => _arrCount;

    internal int NamedCount => _tbCount;

    public override OracleNode? this[int index] => index >= 0 && index < _arrCount ? _array![index] : null;

    public void Add(OracleNode? val)
    {
        if (val == null)
            return;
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
            case OracleNode node:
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
        ref Node node = ref _table![slot];
        if (!node.IsSlice)
            return ((OracleNode?)node.value)?.value;
        // The text alone: a node for it is made only when one is asked for.
        return node.value as string ?? (string)(node.value = _source!.Substring(node.start, node.Length));
    }

    public int GetInt(string? name)
    {
        int slot = FindSlot(name);
        if (slot < 0)
            return 0;
        ref Node node = ref _table![slot];
        if (node.IsSlice)
            return ParseInt(_source.AsSpan(node.start, node.Length));
        return ((OracleNode?)node.value)?.intValue ?? 0;
    }

    public override void ToJson(StringBuilder builder)
    {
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
                ValueAt(i).ToJson(builder);
            }
        }
        if (builder.Length == start)
            return;
        // The first separator becomes the opening bracket: one pass, no look-ahead.
        bool named = _tbCount > 0;
        builder[start] = named ? '{' : '[';
        builder.Append(named ? '}' : ']');
    }

    /// <summary>The named part's pairs in insertion order.</summary>
    public IEnumerator<KeyValuePair<string, OracleNode>> GetEnumerator()
    {
        for (int i = 0; i < _lastIdx; i++)
            yield return new KeyValuePair<string, OracleNode>(_table![i].name, ValueAt(i));
    }

    /// <summary>The array part's values, then the named part's values.</summary>
    IEnumerator<OracleNode> IEnumerable<OracleNode>.GetEnumerator()
    {
        for (int i = 0; i < _arrCount; i++)
            yield return _array![i];
        for (int i = 0; i < _lastIdx; i++)
            yield return ValueAt(i);
    }

    /// <summary>Pairs (index, node) of the array part, then (name, node) of the named part.</summary>
    IEnumerator IEnumerable.GetEnumerator()
    {
        for (int i = 0; i < _arrCount; i++)
            yield return new KeyValuePair<object, OracleNode>(i, _array![i]);
        for (int i = 0; i < _lastIdx; i++)
            yield return new KeyValuePair<object, OracleNode>(_table![i].name, ValueAt(i));
    }

    internal OracleNode? Find(string? name)
    {
        int slot = FindSlot(name);
        return slot < 0 ? null : ValueAt(slot);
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

    private OracleNode ValueAt(int slot)
    {
        ref Node node = ref _table![slot];
        if (node.IsSlice)
        {
            node.value = new Value(node.value as string ?? _source!.Substring(node.start, node.Length), node.IsQuoted);
            node.slice = NoSlice;
        }
        return (OracleNode)node.value!;
    }

    internal void Insert(string name, OracleNode value, bool add)
    {
        ref Node node = ref Entry(name, add);
        node.value = value;
        node.slice = NoSlice;
    }

    /// <summary>Inserts, or replaces in place, a named scalar that stays a slice of source until it is used.</summary>
    internal void InsertSlice(string name, string source, int start, int length, bool isStr)
    {
        _source = source;
        ref Node node = ref Entry(name, false);
        node.value = null;
        node.start = start;
        node.slice = isStr ? length | QuotedBit : length;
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
        _table[slot] = new Node { name = name, slice = NoSlice };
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
        var array = new OracleNode[capacity];
        if (_array != null)
            Array.Copy(_array, array, _arrCount);
        _array = array;
    }

    /// <summary>A scalar: its text and whether it is written as a quoted string.</summary>
    public sealed class Value : OracleNode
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


/// <summary>
/// The one-pass lenient reader of <see cref="OracleTable"/>. "[" and "{" are interchangeable, and so are
/// "]" and "}"; unquoted scalars stay text; an item that no separator or closing bracket ends is dropped.
/// </summary>
internal struct OracleReader
{
    private readonly OracleTable _root;
    private readonly string _text;
    private readonly List<OracleTable> _stack;
    private OracleTable? _current;
    private string? _pendingName;
    // The pending string stays a slice of the text until it is used, so that a name can come from the cache.
    private bool _hasPendingString;
    private bool _pendingUnescape;
    private int _stringStart;
    private int _stringEnd;
    private int _tokenStart;
    // Scalars are immutable, so equal ones can be one node: lists of records repeat them endlessly.
    private readonly OracleCache _cache;
    private Shape[] _shapes;
    private const int MaxShapeDepth = 64;
    private const int MaxShapeSize = 32;
    private static readonly SearchValues<char> s_structural = SearchValues.Create("\"',:[]{}");
    private static readonly SearchValues<char> s_doubleQuotedStops = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> s_singleQuotedStops = SearchValues.Create("'\\");

    public OracleReader(OracleTable root, string text)
    {
        _root = root;
        _text = text;
        _stack = new List<OracleTable>();
        _shapes = [];
        _current = null;
        _pendingName = null;
        _hasPendingString = false;
        _pendingUnescape = false;
        _stringStart = 0;
        _stringEnd = 0;
        _tokenStart = 0;
        _cache = new OracleCache(text.Length);
    }

    public void Read()
    {
        string text = _text;
        char quote = '\0';
        bool unescape = false;
        bool expectValue = true;
        int i = 0;
        while (i < text.Length)
        {
            if (quote != '\0')
            {
                // Only the closing quote and backslashes matter inside a string: skip to the next of them.
                int stop = text.AsSpan(i).IndexOfAny(quote == '"' ? s_doubleQuotedStops : s_singleQuotedStops);
                if (stop < 0)
                    return;
                i += stop;
                if (text[i] == '\\')
                {
                    // The next character is escaped and never ends the string (white space, no escape letter, only cancels it).
                    if (!unescape && i + 1 < text.Length && IsEscapeLetter(text[i + 1]))
                        unescape = true;
                    i += 2;
                    continue;
                }
                // Once one string needed it, every later string goes through the unescaping.
                _hasPendingString = true;
                _pendingUnescape = unescape;
                _stringStart = _tokenStart;
                _stringEnd = i;
                quote = '\0';
                _tokenStart = i + 1;
                i++;
                continue;
            }
            // Outside strings, white space and token characters change nothing until the next structural one.
            int next = text.AsSpan(i).IndexOfAny(s_structural);
            if (next < 0)
                return;
            i += next;
            char c = text[i];
            switch (c)
            {
                case '"':
                case '\'':
                    quote = c;
                    _tokenStart = i + 1;
                    break;
                case ',':
                    if (expectValue)
                    {
                        _current ??= _root;
                        Emit(_current, i);
                    }
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = null;
                    expectValue = true;
                    break;
                case ':':
                    if (expectValue && _pendingName == null)
                    {
                        _pendingName = _hasPendingString ? PendingName() : TrimmedToken(i);
                        _hasPendingString = false;
                        _tokenStart = i + 1;
                    }
                    break;
                case '[':
                case '{':
                    Open();
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = null;
                    break;
                default: // ']' or '}'
                    if (expectValue)
                        Emit(_current ?? _root, i);
                    Close();
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = null;
                    expectValue = false;
                    break;
            }
            i++;
        }
    }

    private static bool IsEscapeLetter(char c) =>
        c is '\\' or '"' or '\'' or '/' or 'n' or 'r' or 'u' or 't' or 'v' or 'a' or 'b' or 'f';

    private void Open()
    {
        if (_current == null)
        {
            _current = _root;
            return;
        }
        _stack.Add(_current);
        var table = NewTable(_stack.Count);
        if (_pendingName != null)
            _current.Insert(_pendingName, table, false);
        else
            _current.Add(table);
        _current = table;
    }

    private void Close()
    {
        if (_current != null)
            RememberShape(_stack.Count, _current);
        if (_stack.Count == 0)
        {
            _current = null;
            return;
        }
        _current = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
    }

    /// <summary>
    /// A new table sized like the last one closed at the same depth: the records of a list share their
    /// shape, so they then fill their storage without growing it. Capped so that one large table does not
    /// inflate all its small siblings.
    /// </summary>
    private OracleTable NewTable(int depth) =>
        depth < _shapes.Length ? new OracleTable(_shapes[depth].ArraySize, _shapes[depth].NamedSize) : new OracleTable();

    private void RememberShape(int depth, OracleTable table)
    {
        if (depth >= MaxShapeDepth)
            return;
        if (depth >= _shapes.Length)
            Array.Resize(ref _shapes, Math.Min(MaxShapeDepth, Math.Max(depth + 1, _shapes.Length * 2)));
        _shapes[depth] = new Shape(Math.Min(table.ArrayCount, MaxShapeSize), Math.Min(table.NamedCount, MaxShapeSize));
    }

    private readonly record struct Shape(int ArraySize, int NamedSize);

    private void Emit(OracleTable target, int end)
    {
        int start, length;
        bool isStr = _hasPendingString;
        if (isStr)
        {
            start = _stringStart;
            length = _stringEnd - _stringStart;
            if (_pendingUnescape && _text.AsSpan(start, length).Contains('\\'))
            {
                Place(target, new OracleTable.Value(PendingString(), true));
                return;
            }
        }
        else if (end > _tokenStart)
        {
            var token = _text.AsSpan(_tokenStart, end - _tokenStart);
            var trimmed = token.TrimStart();
            start = end - trimmed.Length;
            length = trimmed.TrimEnd().Length;
        }
        else
        {
            if (_pendingName != null)
                target.Insert(_pendingName, new OracleTable.Value(null, false), false);
            return;
        }
        if (_pendingName != null)
            target.InsertSlice(_pendingName, _text, start, length, isStr);
        else
            target.Add(_cache.Value(_text.AsSpan(start, length), isStr));
    }

    private void Place(OracleTable target, OracleTable.Value value)
    {
        if (_pendingName != null)
            target.Insert(_pendingName, value, false);
        else
            target.Add(value);
    }

    private string? TrimmedToken(int end)
    {
        if (end <= _tokenStart)
            return null;
        var token = _text.AsSpan(_tokenStart, end - _tokenStart).Trim();
        return token.IsEmpty ? null : _cache.Name(token);
    }

    private string PendingString() => JsonStringCodec.Unescape(_text, _stringStart, _stringEnd);

    private string PendingName()
    {
        var span = _text.AsSpan(_stringStart, _stringEnd - _stringStart);
        return _pendingUnescape && span.Contains('\\') ? PendingString() : _cache.Name(span);
    }
}



/// <summary>
/// The shared names and scalars of one read. A list of records repeats the same few names and many equal
/// short values, so each is made once. Direct-mapped: a colliding text simply takes the slot over, which
/// costs one more allocation later and never changes a result.
/// </summary>
internal sealed class OracleCache
{
    private const int MinSlots = 16;
    private const int MaxSlots = 512;
    // Longer scalars are rarely repeated; hashing them would be wasted work.
    private const int MaxValueLength = 16;

    private readonly string?[] _names;
    private readonly OracleTable.Value?[] _bareValues;
    private readonly OracleTable.Value?[] _quotedValues;
    private readonly int _mask;

    /// <summary>Sized by the text: a short one cannot hold many distinct texts.</summary>
    public OracleCache(int textLength)
    {
        int slots = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)(textLength / 16)), MinSlots, MaxSlots);
        _mask = slots - 1;
        _names = new string?[slots];
        _bareValues = new OracleTable.Value?[slots];
        _quotedValues = new OracleTable.Value?[slots];
    }

    public string Name(ReadOnlySpan<char> text)
    {
        ref string? slot = ref _names[Slot(text)];
        if (slot == null || !text.SequenceEqual(slot))
        {
            // The program's own literal when there is one, so a lookup by that literal matches by reference.
            string name = text.ToString();
            slot = string.IsInterned(name) ?? name;
        }
        return slot;
    }

    public OracleTable.Value Value(ReadOnlySpan<char> text, bool isStr)
    {
        if (text.Length > MaxValueLength)
            return new OracleTable.Value(text.ToString(), isStr);
        ref OracleTable.Value? slot = ref (isStr ? _quotedValues : _bareValues)[Slot(text)];
        if (slot == null || !text.SequenceEqual(slot.mVal))
            slot = new OracleTable.Value(text.ToString(), isStr);
        return slot;
    }

    private int Slot(ReadOnlySpan<char> text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return (int)((h ^ (h >> 16)) & _mask);
    }
}
