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
    private string? _pendingString;
    private int _tokenStart;

    public JsonTableReader(JsonTable root, string text)
    {
        _root = root;
        _text = text;
        _stack = new List<JsonTable>();
        _current = null;
        _pendingName = null;
        _pendingString = null;
        _tokenStart = 0;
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
                    string s = text.Substring(_tokenStart, i - _tokenStart);
                    // Once one string needed it, every later string goes through the unescaping.
                    _pendingString = unescape ? JsonEscapes.Unescape(s) : s;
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
                    _pendingString = null;
                    _pendingName = null;
                    expectValue = true;
                    break;
                case ':':
                    if (expectValue && _pendingName == null)
                    {
                        _pendingName = _pendingString ?? TrimmedToken(i);
                        _pendingString = null;
                        _tokenStart = i + 1;
                    }
                    break;
                case '[':
                case '{':
                    Open();
                    _tokenStart = i + 1;
                    _pendingString = null;
                    _pendingName = null;
                    break;
                case ']':
                case '}':
                    if (expectValue)
                        Emit(_current ?? _root, i);
                    _current = _stack.Count > 0 ? Pop() : null;
                    _tokenStart = i + 1;
                    _pendingString = null;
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
        if (_pendingString != null)
            value = new JsonTable.Value(_pendingString, true);
        else if (end > _tokenStart)
            value = new JsonTable.Value(_text.AsSpan(_tokenStart, end - _tokenStart).Trim().ToString(), false);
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
        return token.IsEmpty ? null : token.ToString();
    }
}
