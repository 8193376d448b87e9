using System.Buffers.Binary;

namespace Orix.Engine.Raylib;

/// <summary>
/// The vertical metrics of a TrueType face from its `hhea` table. Raylib's glyph offsets are measured
/// from the top of the line (the ascent); these numbers turn them back into baseline-relative, y-up metrics.
/// </summary>
public readonly record struct TrueTypeMetrics(int Ascent, int Descent, int LineGap)
{
    /// <summary>The scale Raylib applies for a pixel height: the height spans ascent to descent.</summary>
    public float ScaleForPixelHeight(float pixels) => pixels / Math.Max(1, Ascent - Descent);

    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font, string name)
    {
        if (font.Length < 12) throw new InvalidDataException($"font \"{name}\": {font.Length} bytes is too short for a TrueType header");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            if (rec + 16 > font.Length) break;
            if (!font.Slice(rec, 4).SequenceEqual("hhea"u8)) continue;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            if (offset > (uint)font.Length - 10)
                throw new InvalidDataException($"font \"{name}\": the hhea table at {offset} lies outside the {font.Length} bytes");
            var t = font[(int)offset..];
            return new TrueTypeMetrics(
                BinaryPrimitives.ReadInt16BigEndian(t[4..]),
                BinaryPrimitives.ReadInt16BigEndian(t[6..]),
                BinaryPrimitives.ReadInt16BigEndian(t[8..]));
        }
        throw new InvalidDataException($"font \"{name}\": no hhea table among its {numTables} tables (not a TrueType font?)");
    }
}
