using System.Globalization;
using System.Text;

namespace Durnel.Json;

/// <summary>A node of a JSON table: a scalar <see cref="JsonTable.Value"/> or a <see cref="JsonTable"/>.</summary>
public abstract class JsonNode
{
    /// <summary>The node's scalar text; none for a table.</summary>
    public virtual string? value => null;

    /// <summary><see cref="value"/> as an integer; 0 when it is missing, malformed or out of range.</summary>
    public virtual int intValue => value == null ? 0 : ParseInt(value);

    private protected static int ParseInt(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int result) ? result : 0;

    public virtual JsonNode? this[int index] => null;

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

    public override string ToString() => ToJson();

    public static explicit operator string?(JsonNode? node) => node?.value;

    public static explicit operator int(JsonNode? node) => node?.intValue ?? 0;
}
