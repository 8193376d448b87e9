namespace Orix.Engine;

/// <summary>
/// Pixel formats a 2D texture can declare. Headless textures keep 8-bit RGBA pixels whatever the
/// declared format; the block-compressed ones exist so that memory estimates and bundle records
/// can name them, and creating a texture in one of them is allowed (its pixels start cleared).
/// </summary>
public enum TextureFormat
{
    Alpha8,
    R8,
    ARGB4444,
    RGBA4444,
    RGB565,
    RGB24,
    RGBA32,
    ARGB32,
    BGRA32,
    RHalf,
    RGHalf,
    RGBAHalf,
    RFloat,
    RGFloat,
    RGBAFloat,
    DXT1,
    DXT5,
    PVRTC_RGB2,
    PVRTC_RGBA2,
    PVRTC_RGB4,
    PVRTC_RGBA4,
    ETC_RGB4,
    ETC2_RGB,
    ETC2_RGBA1,
    ETC2_RGBA8,
    ASTC_RGB_4x4,
    ASTC_RGB_5x5,
    ASTC_RGB_6x6,
    ASTC_RGB_8x8,
    ASTC_RGB_10x10,
    ASTC_RGB_12x12,
    ASTC_RGBA_4x4,
    ASTC_RGBA_5x5,
    ASTC_RGBA_6x6,
    ASTC_RGBA_8x8,
    ASTC_RGBA_10x10,
    ASTC_RGBA_12x12,
}
