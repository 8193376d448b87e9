using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Rasterises glyphs of a TrueType face through Raylib, trying each face of a chain in turn so that
/// characters the first face lacks (Chinese in a Latin face) come from a fallback.
/// </summary>
public sealed unsafe class GlyphRasterizer
{
    private readonly Face[] _faces;

    private sealed record Face(string Name, byte[] Data, TrueTypeMetrics Metrics);

    /// <param name="faces">TTF bytes with a name for messages, the preferred face first.</param>
    public GlyphRasterizer(IEnumerable<(string Name, byte[] Data)> faces)
    {
        _faces = faces.Select(f => new Face(f.Name, f.Data, TrueTypeMetrics.Read(f.Data, f.Name))).ToArray();
        if (_faces.Length == 0) throw new ArgumentException("at least one font face is needed", nameof(faces));
    }

    /// <summary>The system fonts used where a game's font lacks a character (Chinese, then Latin and symbols).</summary>
    public static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>A chain of the given face followed by whichever system fallbacks exist.</summary>
    public static GlyphRasterizer WithSystemFallbacks(string name, byte[] data) =>
        new(new[] { (name, data) }.Concat(SystemFallbacks.Where(File.Exists).Select(p => (p, File.ReadAllBytes(p)))));

    /// <summary>Line metrics of the first face at a pixel size: ascent (up), descent (negative), line height.</summary>
    public (float Ascent, float Descent, float LineHeight) LineMetrics(int pixelSize)
    {
        var m = _faces[0].Metrics;
        var s = m.ScaleForPixelHeight(pixelSize);
        return (m.Ascent * s, m.Descent * s, (m.Ascent - m.Descent + m.LineGap) * s);
    }

    /// <summary>Rasterises the codepoints at a pixel size. Characters no face has are left out.</summary>
    public List<BakedGlyph> Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "the font size must be positive");
        var result = new List<BakedGlyph>(codepoints.Length);
        var pending = codepoints.ToArray().Distinct().ToList();
        foreach (var face in _faces)
        {
            if (pending.Count == 0) break;
            var missing = new List<int>();
            var baseline = face.Metrics.Ascent * face.Metrics.ScaleForPixelHeight(pixelSize);
            var cps = pending.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* data = face.Data)
            fixed (int* cp = cps)
                glyphs = RL.LoadFontData(data, face.Data.Length, pixelSize, cp, cps.Length, FontType.Default);
            if (glyphs == null)
            {
                missing.AddRange(cps);
            }
            else
            {
                try
                {
                    for (var i = 0; i < cps.Length; i++)
                    {
                        var g = glyphs[i];
                        // A face without the character gives neither advance nor bitmap.
                        if (g.AdvanceX == 0 && g.Image.Data == null) { missing.Add(cps[i]); continue; }
                        var w = g.Image.Data == null ? 0 : g.Image.Width;
                        var h = g.Image.Data == null ? 0 : g.Image.Height;
                        var coverage = new byte[w * h];
                        if (w * h > 0) new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                        // Raylib measures offsetY down from the line top: the ascent, truncated to whole pixels.
                        var top = (int)baseline - g.OffsetY;
                        result.Add(new BakedGlyph(cps[i], w, h, coverage, g.OffsetX, top, g.AdvanceX));
                    }
                }
                finally
                {
                    RL.UnloadFontData(glyphs, cps.Length);
                }
            }
            pending = missing;
        }
        return result;
    }
}
