using StbImageSharp;
using StbImageWriteSharp;

namespace Orix.Engine;

/// <summary>PNG/JPEG decoding and PNG encoding; pixels on our side always have the bottom row first.</summary>
internal static class ImageCodec
{
    public readonly record struct Decoded(int Width, int Height, bool HasAlpha, Color32[] Pixels);

    /// <summary>Decodes an image file. Returns false with a reason for anything that is not a whole, sane image.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Decoded image, out string error)
    {
        image = default;
        if (data.Length == 0) { error = "no image data"; return false; }
        var bytes = data.ToArray();
        try
        {
            // Read the header first so a forged size cannot make us allocate gigabytes.
            using (var probe = new MemoryStream(bytes, false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null) { error = "not a PNG or JPEG image"; return false; }
                var i = info.Value;
                if (i.Width <= 0 || i.Height <= 0 || i.Width > Texture.MaxSize || i.Height > Texture.MaxSize)
                {
                    error = $"image size {i.Width}x{i.Height} is outside 1..{Texture.MaxSize}";
                    return false;
                }
            }
            var result = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Data is null || result.Data.Length < result.Width * result.Height * 4)
            {
                error = "image data is incomplete";
                return false;
            }
            bool alpha = result.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
            image = new Decoded(result.Width, result.Height, alpha, PixelOps.FromTopDownRgba(result.Data, result.Width, result.Height));
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            // the decoder's own words, where it has any (a cut file often throws with a blank message)
            error = string.IsNullOrWhiteSpace(e.Message) ? "the image data is damaged or cut short" : "the image data is damaged: " + e.Message.Trim();
            return false;
        }
    }

    public static byte[] EncodePng(Color32[] pixels, int width, int height)
    {
        var rgba = PixelOps.ToTopDownRgba(pixels, width, height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
