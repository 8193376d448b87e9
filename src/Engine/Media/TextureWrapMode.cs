/*
 * Numbers the texture wrap modes explicitly, from 0 to 3.
 */
namespace Orix.Engine;

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}
