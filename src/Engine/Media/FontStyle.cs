/*
 * Names the glyph styles that, with character and size, key atlas cells.
 */
namespace Orix.Engine;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
