/*
 * Scans the text once, buffering characters that become a run when a valid colour tag opens or
 * closes. A stack keeps the outer colours, so a nested tag's end restores the enclosing colour.
 * ImmediateGui joins the runs' text to measure it without tags, then GuiPainter draws them in
 * order.
 */
namespace Orix.Engine;

/// <summary>
/// Splits text with colour tags ("&lt;color=#rrggbbaa&gt;…&lt;/color&gt;", also #rrggbb) into runs of one
/// colour. Tags that do not parse stay in the text as written.
/// </summary>
public static class GuiRichText
{
    public readonly record struct Run(string Text, Color32 Color);

    public static List<Run> Parse(string? text, Color32 baseColor)
    {
        var runs = new List<Run>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color32>();
        var current = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out var c, out int end))
                {
                    // Buffered text must be emitted before current changes, since the local Flush
                    // stamps runs with it.
                    Flush();
                    colors.Push(current);
                    current = c;
                    i = end;
                    continue;
                }
                // A closing tag with nothing open falls through and stays as text.
                if (colors.Count > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    Flush();
                    current = colors.Pop();
                    i += 8;
                    continue;
                }
            }
            sb.Append(text[i++]);
        }
        Flush();
        return runs;

        void Flush()
        {
            // Adjacent tags leave the buffer empty and add no run.
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), current));
            sb.Clear();
        }
    }

    static bool TryOpen(string text, int at, out Color32 color, out int end)
    {
        color = default;
        end = at;
        const string head = "<color=#";
        if (string.CompareOrdinal(text, at, head, 0, head.Length) != 0) return false;
        int close = text.IndexOf('>', at + head.Length);
        if (close < 0) return false;
        var hex = text.AsSpan(at + head.Length, close - at - head.Length);
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get full alpha: ff8000 becomes 0xFF8000FF, read below as 255, 128, 0, 255.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        end = close + 1;
        return true;
    }
}
