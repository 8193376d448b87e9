using System.Buffers;
namespace Durnel.Json;

/// <summary>
/// The one-pass lenient reader of <see cref="JsonTable"/>. "[" and "{" are interchangeable, and so are
/// "]" and "}"; unquoted scalars stay text; an item that no separator or closing bracket ends is dropped.
/// It fills a <see cref="JsonTableStore"/>: the entries of the open tables gather by depth and move into
/// the store, each table's in one run, when the table closes (or the text ends).
/// </summary>
internal struct JsonTableReader
{
    private readonly JsonTable _root;
    private readonly string _text;
    private readonly JsonTableStore _store;
    // The open tables: the root is number 0 at depth 0; _stack[d] is the table open at depth d below the current one.
    private int[] _stack;
    private int _depth;
    private Level?[] _levels;
    private int _current;
    private int _pendingName;
    // The pending string stays a slice of the text until it is used, so that a name can come from the cache.
    private bool _hasPendingString;
    private bool _pendingUnescape;
    private int _stringStart;
    private int _stringEnd;
    private int _tokenStart;
    private readonly JsonNameCache _names;
    private static readonly SearchValues<char> s_structural = SearchValues.Create("\"',:[]{}");
    private static readonly SearchValues<char> s_doubleQuotedStops = SearchValues.Create("\"\\");
    private static readonly SearchValues<char> s_singleQuotedStops = SearchValues.Create("'\\");

    public JsonTableReader(JsonTable root, string text)
    {
        _root = root;
        _text = text;
        _store = new JsonTableStore(text);
        _store.NewTable();
        _stack = new int[8];
        _depth = 0;
        _levels = new Level?[8];
        _current = -1;
        _pendingName = -1;
        _hasPendingString = false;
        _pendingUnescape = false;
        _stringStart = 0;
        _stringEnd = 0;
        _tokenStart = 0;
        _names = new JsonNameCache(_store, text.Length);
    }

    public void Read()
    {
        ReadTokens();
        // Tables the text left open keep what they hold.
        for (int d = _depth; d > 0; d--)
            Flush(d, d == _depth ? _current : _stack[d]);
        Flush(0, 0);
        foreach (var level in _levels)
            level?.Release();
        _root.Attach(_store);
    }

    private void ReadTokens()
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
                int stop = quote == '"' ? Next(text, i, DoubleQuoted, s_doubleQuotedStops) : Next(text, i, SingleQuoted, s_singleQuotedStops);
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
            int next = Next(text, i, StructuralKinds, s_structural);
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
                        if (_current < 0)
                            _current = 0;
                        Emit(i);
                    }
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = -1;
                    expectValue = true;
                    break;
                case ':':
                    if (expectValue && _pendingName < 0)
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
                    _pendingName = -1;
                    break;
                default: // ']' or '}'
                    if (expectValue)
                        Emit(i);
                    Close();
                    _tokenStart = i + 1;
                    _hasPendingString = false;
                    _pendingName = -1;
                    expectValue = false;
                    break;
            }
            i++;
        }
    }

    // Bits of the ASCII characters that stop each scan.
    private const byte StructuralKinds = 1, DoubleQuoted = 2, SingleQuoted = 4;

    private static ReadOnlySpan<byte> Stops =>
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        // ' ' ! " # $ % & ' ( ) * + , - . /
        0, 0, 3, 0, 0, 0, 0, 5, 0, 0, 0, 0, 1, 0, 0, 0,
        // 0-9 : ; < = > ?
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0,
        // @ A-O
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        // P-Z [ \ ] ^ _
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 6, 1, 0, 0,
        // ` a-o
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        // p-z { | } ~ DEL
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 0,
    ];

    // The distance from i to the next stop character, or -1. Tokens are short: the first characters are
    // looked at one by one, which beats setting up a vector search; a longer run takes the vector search.
    private static int Next(string text, int i, byte kind, SearchValues<char> stops)
    {
        var table = Stops;
        int end = Math.Min(text.Length, i + 16);
        for (int k = i; k < end; k++)
        {
            char c = text[k];
            if (c < 128 && (table[c] & kind) != 0)
                return k - i;
        }
        if (end == text.Length)
            return -1;
        int found = text.AsSpan(end).IndexOfAny(stops);
        return found < 0 ? -1 : end - i + found;
    }

    private static bool IsEscapeLetter(char c) =>
        c is '\\' or '"' or '\'' or '/' or 'n' or 'r' or 'u' or 't' or 'v' or 'a' or 'b' or 'f';

    private void Open()
    {
        if (_current < 0)
        {
            _current = 0;
            return;
        }
        int table = _store.NewTable();
        var parent = LevelAt(_depth);
        if (_pendingName >= 0)
            parent.Put(_pendingName, JsonTableStore.TableKind, table);
        else
            parent.Add(JsonTableStore.TableKind, table);
        if (++_depth == _stack.Length)
            Array.Resize(ref _stack, _stack.Length * 2);
        _stack[_depth - 1] = _current;
        _current = table;
    }

    private void Close()
    {
        if (_depth == 0)
        {
            _current = -1;
            return;
        }
        Flush(_depth, _current);
        _current = _stack[--_depth];
    }

    // The table's entries move into the store in one run, the array part first; the level is then free for its next sibling.
    private void Flush(int depth, int table)
    {
        ref var range = ref _store.TableAt(table);
        var level = depth < _levels.Length ? _levels[depth] : null;
        if (level == null)
        {
            range = default;
            return;
        }
        range.ArrayCount = level.ArrayCount;
        range.ArrayStart = _store.Append(level.Array, level.ArrayCount);
        range.NamedCount = level.NamedCount;
        range.NamedStart = _store.Append(level.Named, level.NamedCount);
        level.Clear();
    }

    private Level LevelAt(int depth)
    {
        if (depth >= _levels.Length)
            Array.Resize(ref _levels, Math.Max(depth + 1, _levels.Length * 2));
        return _levels[depth] ??= new Level();
    }

    private void Emit(int end)
    {
        int start, length;
        var target = LevelAt(_depth);
        bool isStr = _hasPendingString;
        if (isStr)
        {
            start = _stringStart;
            length = _stringEnd - _stringStart;
            if (_pendingUnescape && _text.AsSpan(start, length).Contains('\\'))
            {
                Place(target, JsonTableStore.EscapedKind, _store.AddEscaped(PendingString()));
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
            if (_pendingName >= 0)
                target.Put(_pendingName, JsonTableStore.NullKind, 0);
            return;
        }
        Place(target, isStr ? length | JsonTableStore.QuotedBit : length, start);
    }

    private void Place(Level target, int info, int start)
    {
        if (_pendingName >= 0)
            target.Put(_pendingName, info, start);
        else
            target.Add(info, start);
    }

    private int TrimmedToken(int end)
    {
        if (end <= _tokenStart)
            return -1;
        var token = _text.AsSpan(_tokenStart, end - _tokenStart).Trim();
        return token.IsEmpty ? -1 : _names.Id(token);
    }

    private string PendingString() => JsonStringCodec.Unescape(_text, _stringStart, _stringEnd);

    private int PendingName()
    {
        var span = _text.AsSpan(_stringStart, _stringEnd - _stringStart);
        return _pendingUnescape && span.Contains('\\') ? _store.AddName(PendingString()) : _names.Id(span);
    }

    /// <summary>The entries of the table open at one depth: values by position, and names in the order first seen.</summary>
    private sealed class Level
    {
        // Up to this many names a repeated one is found by a plain search; past it, through an index.
        private const int MaxSearched = 32;

        public JsonTableStore.Entry[]? Array;
        public int ArrayCount;
        public JsonTableStore.Entry[]? Named;
        public int NamedCount;
        private Dictionary<int, int>? _index;
        private bool _indexed;

        public void Add(int info, int start)
        {
            Grow(ref Array, ArrayCount);
            Array![ArrayCount++] = new JsonTableStore.Entry { Name = -1, Start = start, Info = info };
        }

        /// <summary>A repeated name takes the new value in its first place.</summary>
        public void Put(int name, int info, int start)
        {
            int at = Find(name);
            if (at < 0)
            {
                Grow(ref Named, NamedCount);
                at = NamedCount++;
                if (_indexed)
                {
                    _index!.Add(name, at);
                }
                else if (NamedCount > MaxSearched)
                {
                    // Kept for the next table at this depth: wide records would otherwise make one each.
                    _index ??= new Dictionary<int, int>(NamedCount * 2);
                    for (int i = 0; i < NamedCount - 1; i++)
                        _index.Add(Named![i].Name, i);
                    _index.Add(name, at);
                    _indexed = true;
                }
            }
            Named![at] = new JsonTableStore.Entry { Name = name, Start = start, Info = info };
        }

        private int Find(int name)
        {
            if (_indexed)
                return _index!.TryGetValue(name, out int i) ? i : -1;
            for (int i = 0; i < NamedCount; i++)
            {
                if (Named![i].Name == name)
                    return i;
            }
            return -1;
        }

        public void Clear()
        {
            ArrayCount = 0;
            NamedCount = 0;
            if (_indexed)
                _index!.Clear();
            _indexed = false;
        }

        // The gathering arrays are lent by the pool: only the store outlives the read.
        public void Release()
        {
            if (Array != null)
                ArrayPool<JsonTableStore.Entry>.Shared.Return(Array);
            if (Named != null)
                ArrayPool<JsonTableStore.Entry>.Shared.Return(Named);
            Array = Named = null;
        }

        private static void Grow(ref JsonTableStore.Entry[]? entries, int count)
        {
            if (entries == null)
            {
                entries = ArrayPool<JsonTableStore.Entry>.Shared.Rent(16);
            }
            else if (count == entries.Length)
            {
                var larger = ArrayPool<JsonTableStore.Entry>.Shared.Rent(count * 2);
                entries.AsSpan(0, count).CopyTo(larger);
                ArrayPool<JsonTableStore.Entry>.Shared.Return(entries);
                entries = larger;
            }
        }
    }
}
