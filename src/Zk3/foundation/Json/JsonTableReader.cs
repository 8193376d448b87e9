namespace Durnel.Json;

/// <summary>
/// The one-pass lenient reader of <see cref="JsonTable"/>. "[" and "{" are interchangeable, and so are
/// "]" and "}"; unquoted scalars stay text; an item that no separator or closing bracket ends is dropped.
/// </summary>
internal struct JsonTableReader
{
    private readonly JsonTable _root;
    private readonly string _text;
    private readonly List<JsonTable> _stack;
    private JsonTable? _current;
    private string? _pendingName;
    // The pending string stays a slice of the text until it is used, so that a name can come from the cache.
    private bool _hasPendingString;
    private bool _pendingUnescape;
    private int _stringStart;
    private int _stringEnd;
    private int _tokenStart;
    private HashSet<string>? _names;
    // Scalars are immutable, so equal short ones can be one node: lists of records repeat them endlessly.
    private Dictionary<string, JsonTable.Value>? _bareValues;
    private Dictionary<string, JsonTable.Value>? _quotedValues;
    private const int MaxSharedLength = 16;
    private const int MaxSharedCount = 1024;

    public JsonTableReader(JsonTable root, string text)
    {
        _root = root;
        _text = text;
        _stack = new List<JsonTable>();
        _current = null;
        _pendingName = null;
        _hasPendingString = false;
        _pendingUnescape = false;
        _stringStart = 0;
        _stringEnd = 0;
        _tokenStart = 0;
        _names = null;
        _bareValues = null;
        _quotedValues = null;
    }

    public void Read()
    {
        string text = _text;
        char quote = '\0';
        bool escapePending = false;
        bool unescape = false;
        bool expectValue = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                escapePending = false;
                continue;
            }
            if (quote != '\0')
            {
                if (escapePending)
                {
                    if (!unescape && IsEscapeLetter(c))
                        unescape = true;
                    escapePending = false;
                }
                else if (c == '\\')
                {
                    escapePending = true;
                }
                else if (c == quote)
                {
                    // Once one string needed it, every later string goes through the unescaping.
                    _hasPendingString = true;
                    _pendingUnescape = unescape;
                    _stringStart = _tokenStart;
                    _stringEnd = i;
                    quote = '\0';
                    _tokenStart = i + 1;
                }
                continue;
            }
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
                case ']':
                case '}':
                    if (expectValue)
                        Emit(_current ?? _root, i);
                    _current = _stack.Count > 0 ? Pop() : null;
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = null;
                    expectValue = false;
                    break;
            }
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
        var table = new JsonTable();
        if (_pendingName != null)
            _current.Insert(_pendingName, table, false);
        else
            _current.Add(table);
        _current = table;
    }

    private JsonTable Pop()
    {
        var table = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        return table;
    }

    private void Emit(JsonTable target, int end)
    {
        JsonTable.Value value;
        if (_hasPendingString)
        {
            var span = _text.AsSpan(_stringStart, _stringEnd - _stringStart);
            value = _pendingUnescape && span.Contains('\\')
                ? new JsonTable.Value(PendingString(), true)
                : Shared(ref _quotedValues, span, true);
        }
        else if (end > _tokenStart)
            value = Shared(ref _bareValues, _text.AsSpan(_tokenStart, end - _tokenStart).Trim(), false);
        else if (_pendingName != null)
            value = new JsonTable.Value(null, false);
        else
            return;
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
        return token.IsEmpty ? null : Name(token);
    }

    private string PendingString()
    {
        string s = _text.Substring(_stringStart, _stringEnd - _stringStart);
        return _pendingUnescape ? JsonEscapes.Unescape(s) : s;
    }

    private string PendingName()
    {
        var span = _text.AsSpan(_stringStart, _stringEnd - _stringStart);
        return _pendingUnescape && span.Contains('\\') ? PendingString() : Name(span);
    }

    private static JsonTable.Value Shared(ref Dictionary<string, JsonTable.Value>? cache, ReadOnlySpan<char> text, bool isStr)
    {
        if (text.Length > MaxSharedLength)
            return new JsonTable.Value(text.ToString(), isStr);
        cache ??= new Dictionary<string, JsonTable.Value>(StringComparer.Ordinal);
        var lookup = cache.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var value))
            return value;
        value = new JsonTable.Value(text.ToString(), isStr);
        if (cache.Count < MaxSharedCount)
            cache.Add(value.mVal!, value);
        return value;
    }

    /// <summary>One string per distinct name: a list of records repeats the same few names.</summary>
    private string Name(ReadOnlySpan<char> span)
    {
        _names ??= new HashSet<string>(StringComparer.Ordinal);
        var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(span, out string? name))
        {
            name = span.ToString();
            _names.Add(name);
        }
        return name;
    }
}
