/*
 * Writes and reads whole images as tightly packed RGBA bytes, throwing when the size, the file or
 * its content does not fit.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>PNG files through Raylib's image code (no window needed). Pixels are RGBA, rows top first.</summary>
public static unsafe class PngFile
{
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Four bytes a pixel with no row padding: a 2x3 image needs exactly 24.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes given for a {width}x{height} RGBA image");
        fixed (byte* p = rgba)
        {
            // Only borrows the pinned span, so it is not passed to UnloadImage.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.ExportImage(image, path)) throw new IOException($"could not write the PNG \"{path}\"");
        }
    }

    public static byte[] Read(string path, out int width, out int height)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no PNG at \"{path}\"", path);
        var image = RL.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"\"{path}\" is not an image Raylib can read");
        try
        {
            // Files may decode to other formats; the length below counts on four bytes a pixel.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            // Copied before the finally block frees the native pixels.
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally { RL.UnloadImage(image); }
    }
}
