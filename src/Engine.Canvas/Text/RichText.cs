/*
 * Turns marked-up text into a list of visible characters, each with the colour and style in force
 * where it stands. Parse walks the string once and offers each opening bracket to TryTag, which
 * either consumes a whole tag and updates the state or leaves the bracket to be shown. That state
 * is a stack of colours and two depth counters, so nested tags unwind one level at a time.
 */
using System.Globalization;

namespace Orix.Engine.Canvas;

/// <summary>
/// Reads the markup a text may hold: &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt;, &lt;color=name&gt;,
/// &lt;b&gt; and &lt;i&gt; with their closing tags. Anything that is not a well-formed tag shows as written.
/// </summary>
public static class RichText
{
    /// <summary>One visible character with the colour and style its tags give it (no colour: the text's own).</summary>
    public readonly record struct Run(char ch, Color? color, FontStyle style);

    /// <summary>
    /// Packed as red, green, blue, alpha from the highest byte down, the order TryColor unpacks.
    /// </summary>
    static readonly Dictionary<string, uint> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffffff, ["black"] = 0x000000ff, ["blue"] = 0x0000ffff, ["brown"] = 0xa52a2aff,
        ["cyan"] = 0x00ffffff, ["darkblue"] = 0x0000a0ff, ["fuchsia"] = 0xff00ffff, ["green"] = 0x008000ff,
        ["grey"] = 0x808080ff, ["gray"] = 0x808080ff, ["lightblue"] = 0xadd8e6ff, ["lime"] = 0x00ff00ff,
        ["magenta"] = 0xff00ffff, ["maroon"] = 0x800000ff, ["navy"] = 0x000080ff, ["olive"] = 0x808000ff,
        ["orange"] = 0xffa500ff, ["purple"] = 0x800080ff, ["red"] = 0xff0000ff, ["silver"] = 0xc0c0c0ff,
        ["teal"] = 0x008080ff, ["white"] = 0xffffffff, ["yellow"] = 0xffff00ff,
    };

    /// <summary>
    /// Positions in the result differ from those in the text once a tag has been removed, so later
    /// steps must index the runs.
    /// </summary>
    public static List<Run> Parse(string text, bool rich)
    {
        var runs = new List<Run>(text.Length);
        var colors = new Stack<Color>();
        // Depths rather than flags: after two bold tags and one closing tag the depth is 1 and the
        // text stays bold.
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, colors, ref bold, ref italic, out int end))
            {
                // The end is the closing bracket itself; the loop's increment steps past it.
                i = end;
                continue;
            }
            var style = (bold > 0, italic > 0) switch
            {
                (true, true) => FontStyle.BoldAndItalic,
                (true, false) => FontStyle.Bold,
                (false, true) => FontStyle.Italic,
                _ => FontStyle.Normal,
            };
            runs.Add(new Run(c, colors.Count > 0 ? colors.Peek() : null, style));
        }
        return runs;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text, true);
        var chars = new char[runs.Count];
        for (int i = 0; i < runs.Count; i++) chars[i] = runs[i].ch;
        return new string(chars);
    }

    /// <summary>
    /// The colours and depths change only when this returns true. A closing tag with nothing open
    /// is refused and so appears as text, and tag names must match in lower case.
    /// </summary>
    static bool TryTag(string text, int start, Stack<Color> colors, ref int bold, ref int italic, out int end)
    {
        // A bracket that is the last character is fine: searching from the text's length finds
        // nothing and gives -1.
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        switch (tag)
        {
            case "b": bold++; return true;
            case "i": italic++; return true;
            case "/b" when bold > 0: bold--; return true;
            case "/i" when italic > 0: italic--; return true;
            case "/color" when colors.Count > 0: colors.Pop(); return true;
        }
        // Quotes around the value are optional, since they are trimmed before the lookup.
        if (tag.StartsWith("color=") && TryColor(tag[6..].Trim('"').ToString(), out var color))
        {
            colors.Push(color);
            return true;
        }
        return false;
    }

    public static bool TryColor(string value, out Color color)
    {
        color = default;
        uint rgba;
        if (value.StartsWith('#'))
        {
            var hex = value.AsSpan(1);
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out rgba))
                return false;
            // Six digits carry no alpha, so they move up a byte and get full alpha: ff8000 becomes
            // ff8000ff.
            if (hex.Length == 6) rgba = (rgba << 8) | 0xff;
        }
        else if (!s_names.TryGetValue(value, out rgba)) return false;
        color = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);
        return true;
    }
}
