using System.Buffers;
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
    // Scalars are immutable, so equal ones can be one node: lists of records repeat them endlessly.
    private readonly JsonReadCache _cache;
    private Shape[] _shapes;
    private const int MaxShapeDepth = 64;
    private const int MaxShapeSize = 32;
    private static readonly SearchValues<char> Structural = SearchValues.Create("\"',:[]{}");
    private static readonly SearchValues<char> DoubleQuotedStops = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> SingleQuotedStops = SearchValues.Create("'\\");

    public JsonTableReader(JsonTable root, string text)
    {
        _root = root;
        _text = text;
        _stack = new List<JsonTable>();
        _shapes = [];
        _current = null;
        _pendingName = null;
        _hasPendingString = false;
        _pendingUnescape = false;
        _stringStart = 0;
        _stringEnd = 0;
        _tokenStart = 0;
        _cache = new JsonReadCache(text.Length);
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
                int stop = text.AsSpan(i).IndexOfAny(quote == '"' ? DoubleQuotedStops : SingleQuotedStops);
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
            int next = text.AsSpan(i).IndexOfAny(Structural);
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
    private JsonTable NewTable(int depth) =>
        depth < _shapes.Length ? new JsonTable(_shapes[depth].ArraySize, _shapes[depth].NamedSize) : new JsonTable();

    private void RememberShape(int depth, JsonTable table)
    {
        if (depth >= MaxShapeDepth)
            return;
        if (depth >= _shapes.Length)
            Array.Resize(ref _shapes, Math.Min(MaxShapeDepth, Math.Max(depth + 1, _shapes.Length * 2)));
        _shapes[depth] = new Shape(Math.Min(table.ArrayCount, MaxShapeSize), Math.Min(table.NamedCount, MaxShapeSize));
    }

    private readonly record struct Shape(int ArraySize, int NamedSize);

    private void Emit(JsonTable target, int end)
    {
        int start, length;
        bool isStr = _hasPendingString;
        if (isStr)
        {
            start = _stringStart;
            length = _stringEnd - _stringStart;
            if (_pendingUnescape && _text.AsSpan(start, length).Contains('\\'))
            {
                Place(target, new JsonTable.Value(PendingString(), true));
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
                target.Insert(_pendingName, new JsonTable.Value(null, false), false);
            return;
        }
        if (_pendingName != null)
            target.InsertSlice(_pendingName, _text, start, length, isStr);
        else
            target.Add(_cache.Value(_text.AsSpan(start, length), isStr));
    }

    private void Place(JsonTable target, JsonTable.Value value)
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
