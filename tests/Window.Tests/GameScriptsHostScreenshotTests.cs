namespace Orix.Window.Tests;

/// <summary>The demo's shelf of drag items and its shrinking button, in the host's own frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameScriptsHostScreenshotTests
{
    [WindowTheory]
    [InlineData(70, 330, 217, 64, 64)]     // the red item
    [InlineData(115, 330, 64, 115, 230)]   // the blue item
    [InlineData(160, 330, 242, 153, 38)]   // the stamp
    [InlineData(137, 330, 41, 41, 51)]     // the shelf between the items
    [InlineData(220, 330, 89, 89, 102)]    // the slot
    [InlineData(80, 262, 153, 89, 217)]    // the button that shrinks while pressed
    [InlineData(115, 372, 0, 0, 0)]        // above the shelf
    [InlineData(188, 330, 0, 0, 0)]        // between the shelf and the slot
    public void Shelf_slot_and_button_sit_at_their_pixels(int x, int y, int r, int g, int b)
    {
        var c = HostRun.Screenshot(2, "900x480").PixelYUp(x, y);
        bool near = Math.Abs(c.r - r) <= 8 && Math.Abs(c.g - g) <= 8 && Math.Abs(c.b - b) <= 8;
        Assert.True(near, $"({x},{y}): expected about ({r},{g},{b}), got ({c.r},{c.g},{c.b})");
    }
}
