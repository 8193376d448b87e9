/*
 * Checks Texture2D as a store of pixels: PNG loading and saving, block access, formats,
 * readability and mip counts. Pixel arrays run from the bottom row up while image files run from
 * the top row down, so the PNG tests use pictures whose rows differ. Asymmetric supplies the
 * picture for the round trip and for the refused images. PixelsOf is internal because the packer
 * tests use it too.
 */
namespace Orix.Engine.Tests.Media;

[Collection("MediaGlobals")]
public class TextureTests
{
    /// <summary>3×2 picture whose every pixel differs, so flips and swaps show.</summary>
    static Texture2D Asymmetric()
    {
        var t = new Texture2D(3, 2, TextureFormat.RGBA32, false) { name = "asym" };
        var px = new Color32[6];
        // Runs from (0, 255, 0, 200) to (200, 105, 35, 205), so nothing overflows a byte, and the
        // alpha below 255 shows whether transparency survives.
        for (int i = 0; i < 6; i++) px[i] = new Color32((byte)(i * 40), (byte)(255 - i * 30), (byte)(i * 7), (byte)(200 + i));
        t.SetPixels32(px);
        return t;
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_bottom_row_first()
    {
        var src = Asymmetric();
        var png = src.EncodeToPNG();
        // Starts at 1×1, so LoadImage has to take its size from the file.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(src.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Png_top_row_of_the_image_lands_at_the_highest_y()
    {
        // A file whose top row is red and bottom row blue, written top row first as image files are.
        var rgbaTopDown = new byte[]
        {
            255, 0, 0, 255, 255, 0, 0, 255,
            0, 0, 255, 255, 0, 0, 255, 255,
        };
        using var ms = new MemoryStream();
        // A separate writer makes this file: with EncodeToPNG, a wrong flip on saving could cancel
        // the same one on loading.
        new StbImageWriteSharp.ImageWriter().WritePng(rgbaTopDown, 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(ms.ToArray()));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(1, 1));
        // Sampling at 0.99 reaches past the centre of the top row. Clamp repeats the red row
        // there, where wrapping would blend in blue from the bottom.
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)t.GetPixelBilinear(0.5f, 0.99f));
    }

    public static TheoryData<string, byte[]> BadImages()
    {
        // The first 16 bytes of a PNG hold the signature plus the length and type of the first
        // chunk, but no picture size. Half the file starts validly and breaks off later.
        var png = Asymmetric().EncodeToPNG();
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "not an image", "hello world, not a picture"u8.ToArray() },
            { "truncated", png[..(png.Length / 2)] },
            { "header only", png[..16] },
        };
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Corrupt_image_is_refused_and_texture_unchanged(string why, byte[] data)
    {
        var t = Asymmetric();
        // Size and pixels are both compared afterwards, so a load that resizes before it finds the
        // damage fails here.
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(data), why);
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void SetPixels_GetPixels_round_trip_and_blocks()
    {
        var t = new Texture2D(4, 3, TextureFormat.RGBA32, false);
        var colors = Enumerable.Range(0, 12).Select(i => new Color(i / 12f, 1f - i / 12f, 0.5f, 1f)).ToArray();
        t.SetPixels(colors);
        var back = t.GetPixels();
        // Compared as Color32, because the texture stores 8 bits per channel and values such as
        // 1/12 do not survive exactly.
        for (int i = 0; i < 12; i++) Assert.Equal((Color32)colors[i], (Color32)back[i]);

        // The block covers x 1 to 2 and y 1 to 2, which leaves (0,0) untouched for the check
        // below.
        t.SetPixels32(1, 1, 2, 2, PixelsOf(4, new Color32(9, 8, 7, 6)));
        var block = t.GetPixels32(1, 1, 2, 2);
        Assert.All(block, c => Assert.Equal(new Color32(9, 8, 7, 6), c));
        Assert.NotEqual(new Color32(9, 8, 7, 6), t.GetPixel32(0, 0));
        // The array must match the texture's 12 pixels. Below, x = 3 with width 2 passes the right
        // edge at 4.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels32(3, 0, 2, 1));
    }

    [Fact]
    public void Rgb_format_keeps_alpha_opaque_and_unreadable_texture_refuses_reads()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24, false);
        // RGB24 has no alpha channel, so the 0.25 is dropped and reads give 255.
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 0.25f));
        Assert.Equal(255, t.GetPixel32(0, 0).a);
        t.Apply(false, makeNoLongerReadable: true);
        Assert.False(t.isReadable);
        Assert.Throws<InvalidOperationException>(() => t.GetPixels32());
    }

    [Fact]
    public void Mip_count_follows_the_largest_side()
    {
        // 256 halves down to 1 in 9 levels; the shorter side stays at 1 for the last one.
        Assert.Equal(9, new Texture2D(256, 128, TextureFormat.RGBA32, true).mipmapCount);
        Assert.Equal(1, new Texture2D(256, 128, TextureFormat.RGBA32, false).mipmapCount);
    }

    internal static Color32[] PixelsOf(int n, Color32 c) => Enumerable.Repeat(c, n).ToArray();
}
