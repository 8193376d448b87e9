namespace Orix.Engine;

/// <summary>
/// Bakes glyphs for fonts. A backend keeps its own state per font (handed back by
/// <see cref="Open"/>, stored on the font) and one atlas texture per font.
/// </summary>
public interface IFontBackend
{
    /// <summary>Prepares a font from TrueType bytes, or an engine default face when none.</summary>
    object Open(Font font, byte[]? fontData);

    bool HasCharacter(Font font, char c);

    /// <summary>
    /// Makes sure the characters are in the atlas at this size and style. Returns true when the atlas
    /// had to be rebuilt, which moves glyphs already handed out.
    /// </summary>
    bool RequestCharacters(Font font, string characters, int size, FontStyle style);

    /// <summary>The glyph when it has been requested at this size and style; false otherwise.</summary>
    bool TryGetCharacter(Font font, char c, int size, FontStyle style, out CharacterInfo info);

    Texture2D GetAtlas(Font font);

    /// <summary>Distance between baselines, and from the top of a line to its baseline, at a size.</summary>
    (int LineHeight, int Ascent) GetLineMetrics(Font font, int size);

    void Close(Font font);
}
