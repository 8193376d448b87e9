/*
 * Checks conversion between float colours and byte colours in both directions, together with
 * interpolation, arithmetic and the text form.
 */
namespace Orix.Engine.Tests.Math;

public class ColorTests
{
    /// <summary>
    /// Scaling is by 255 and then to the nearest byte: 0.5 gives 127.5 and becomes 128, while 0.998
    /// gives 254.49 and becomes 254.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(1.5f, 255)]    // out of range clamps instead of wrapping
    [InlineData(-0.2f, 0)]
    [InlineData(0.998f, 254)]
    public void Color_to_bytes_rounds_and_clamps(float channel, byte expected)
    {
        // The implicit conversion in this assignment is what is being tested.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Bytes_to_color_divide_by_255_and_round_trip()
    {
        Color c = new Color32(255, 0, 51, 128);
        Assert.True(c == new Color(1f, 0f, 0.2f, 128f / 255f));
        Assert.Equal(new Color32(255, 0, 51, 128), (Color32)c);
    }

    [Fact]
    public void Color32_lerp_rounds_each_channel()
    {
        // Red is 127.5 and rounds up to 128; green is exactly 64.
        Assert.Equal(new Color32(128, 64, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 128, 0, 255), 0.5f));
        // A factor of 3 is clamped to 1, which yields the end colour.
        Assert.Equal(new Color32(255, 128, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 128, 0, 255), 3f));
    }

    [Fact]
    public void Arithmetic_and_text()
    {
        Assert.True(Color.white * 0.5f == new Color(0.5f, 0.5f, 0.5f, 0.5f));
        // Addition includes alpha and does not clamp it: red plus blue has alpha 2, so magenta
        // needs one more.
        Assert.True(Color.red + Color.blue == Color.magenta + new Color(0, 0, 0, 1));
        Assert.True(Color.Lerp(Color.black, Color.white, 0.25f) == new Color(0.25f, 0.25f, 0.25f, 1f));
        Assert.Equal(0.3f, Color.red.WithAlpha(0.3f).a);
        Vector4 v = Color.cyan;
        Assert.Equal(new Vector4(0, 1, 1, 1), v);
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
    }
}
