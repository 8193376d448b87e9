using System.Text;

namespace Orix.Lua.Generator;

/// <summary>Generated text, a line at a time, at an indent of four spaces per level.</summary>
sealed class SourceWriter
{
    readonly StringBuilder _sb = new();
    int _indent;

    public SourceWriter(string head = "") => _sb.Append(head);

    /// <summary>One line at the current indent (an empty text still gets the indent).</summary>
    public SourceWriter Line(string text)
    {
        _sb.Append(' ', _indent * 4).Append(text).Append('\n');
        return this;
    }

    /// <summary>An empty line, without indent.</summary>
    public SourceWriter Blank()
    {
        _sb.Append('\n');
        return this;
    }

    public SourceWriter In()
    {
        _indent++;
        return this;
    }

    public SourceWriter Out()
    {
        _indent--;
        return this;
    }

    /// <summary>"{" at the current indent, then one level in.</summary>
    public SourceWriter Open() => Line("{").In();

    /// <summary>One level out, then the closing text ("}" or "};").</summary>
    public SourceWriter Close(string text = "}") => Out().Line(text);

    public override string ToString() => _sb.ToString();
}
