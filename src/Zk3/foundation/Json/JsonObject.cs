using System.Text;

namespace Durnel.Json;

/// <summary>
/// A JSON tree: each node has an optional member name, a scalar text or a list of children, and a type.
/// A text is split at its top-level commas and each piece is read the same way. Quoted strings are
/// respected while splitting, and their escapes are resolved.
/// </summary>
public sealed class JsonObject
{
    public enum Type : byte
    {
        UnKnown = 0,
        Value = 1,
        String = 2,
        Array = 3,
        Object = 4,
    }

    private const int MaxDepth = 1000;
    private const string DepthMessage = "jsonobject just allow 1000 depth!";

    private readonly string? _name;
    private readonly string? _value;
    private readonly Type _type;
    private readonly List<JsonObject>? _list;

    public JsonObject(string? json)
        : this(json, true)
    {
    }

    /// <summary>Reads json; checkName tells whether a leading "name": prefix is looked for.</summary>
    /// <exception cref="InsufficientExecutionStackException">The text nests deeper than the limit.</exception>
    public JsonObject(string? json, bool checkName)
        : this(json ?? "", 0, json?.Length ?? 0, checkName)
    {
    }

    private JsonObject(string src, int start, int end, bool checkName)
    {
        while (start < end && char.IsWhiteSpace(src[start]))
            start++;
        while (end > start && char.IsWhiteSpace(src[end - 1]))
            end--;
        if (start == end)
        {
            _name = "";
            _value = "";
            return;
        }
        char c = src[start];
        if (checkName && IsQuote(c))
        {
            int q = ClosingQuote(src, start, end);
            if (q > 0)
            {
                int p = SkipWhiteSpace(src, q + 1, end);
                if (p < end && src[p] == ':')
                {
                    _name = JsonStringCodec.Unescape(src, start + 1, q);
                    p = SkipWhiteSpace(src, p + 1, end);
                    if (p < end)
                    {
                        start = p;
                        c = src[p];
                    }
                }
            }
        }
        switch (c)
        {
            case '"':
            case '\'':
                _type = Type.String;
                // A lone quote character is an empty string.
                int valueEnd = end - start >= 2 && src[end - 1] == c ? end - 1 : end;
                _value = JsonStringCodec.Unescape(src, start + 1, valueEnd);
                break;
            case '[':
            case '{':
                _type = c == '[' ? Type.Array : Type.Object;
                _list = new List<JsonObject>(4);
                if (end - start >= 2)
                    SplitChildren(src, start, end);
                break;
            default:
                _type = Type.Value;
                _value = src.Substring(start, end - start);
                break;
        }
    }

    public string? name => _name;

    public string? value => _value;

    public Type type => _type;

    public bool hasChild => _list != null;

    public int childCount => _list?.Count ?? 0;

    public JsonObject? this[int index] => GetChild(index);

    public JsonObject? GetChild(int index) =>
        _list != null && index >= 0 && index < _list.Count ? _list[index] : null;

    public override string ToString()
    {
        var sb = new StringBuilder(64);
        ToString(sb, true);
        return sb.ToString();
    }

    public void ToString(StringBuilder sb, bool name)
    {
        if (name && !string.IsNullOrEmpty(_name))
        {
            sb.Append('"');
            JsonStringCodec.AppendJsonEscaped(sb, _name);
            sb.Append("\":");
        }
        if (_list != null)
        {
            bool array = _type == Type.Array;
            sb.Append(array ? '[' : '{');
            foreach (var child in _list)
            {
                child.ToString(sb, true);
                sb.Append(',');
            }
            if (_list.Count > 0)
                sb.Length--;
            sb.Append(array ? ']' : '}');
        }
        else if (_type == Type.String)
        {
            sb.Append('"');
            JsonStringCodec.AppendJsonEscaped(sb, _value ?? "");
            sb.Append('"');
        }
        else
        {
            sb.Append(_value);
        }
    }

    /// <summary>
    /// Splits src[start..end) (starting with a bracket) at its top-level commas. Brackets, commas and
    /// quotes of the other kind inside a quoted string are part of the string.
    /// </summary>
    private void SplitChildren(string src, int start, int end)
    {
        bool childCheckName = _type != Type.Array;
        int separator = start;
        int depth = 0;
        char inString = '\0';
        bool blank = true;
        for (int i = start + 1; i < end; i++)
        {
            char ch = src[i];
            if (ch == '\\')
            {
                i++;
                blank = false;
                continue;
            }
            if (inString != '\0')
            {
                if (ch == inString)
                    inString = '\0';
                continue;
            }
            switch (ch)
            {
                case '"':
                case '\'':
                    inString = ch;
                    blank = false;
                    continue;
                case '[':
                case '{':
                    if (++depth > MaxDepth)
                        throw new InsufficientExecutionStackException(DepthMessage);
                    blank = false;
                    continue;
            }
            if (depth > 0)
            {
                if (ch is ']' or '}')
                    depth--;
                continue;
            }
            switch (ch)
            {
                case ',':
                    _list!.Add(new JsonObject(src, separator + 1, i, childCheckName));
                    separator = i;
                    blank = false;
                    break;
                case ']':
                case '}':
                    if (!blank)
                        _list!.Add(new JsonObject(src, separator + 1, i, childCheckName));
                    // Nothing after the closing bracket belongs to this node.
                    return;
                default:
                    if (!char.IsWhiteSpace(ch))
                        blank = false;
                    break;
            }
        }
    }

    private static bool IsQuote(char c) => c is '"' or '\'';

    /// <summary>The position of the quote that closes the one at start, skipping escapes; -1 when there is none.</summary>
    private static int ClosingQuote(string src, int start, int end)
    {
        char quote = src[start];
        for (int i = start + 1; i < end; i++)
        {
            if (src[i] == '\\')
                i++;
            else if (src[i] == quote)
                return i;
        }
        return -1;
    }

    private static int SkipWhiteSpace(string src, int pos, int end)
    {
        while (pos < end && char.IsWhiteSpace(src[pos]))
            pos++;
        return pos;
    }
}
