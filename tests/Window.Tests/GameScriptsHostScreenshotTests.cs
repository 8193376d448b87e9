namespace Orix.Window.Tests;

/// <summary>
/// The demo's shelf of drag items and its shrinking button, in the host's own frame (900x480): the
/// screen's parts, laid out from its origin, moved so their middle (155, 30) is the window's centre.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameScriptsHostScreenshotTests
{
    [WindowTheory]
    [InlineData(350, 229, 217, 64, 64)]   // the red item (x 335..365, y 214..244)
    [InlineData(390, 229, 64, 115, 230)]  // the blue item
    [InlineData(430, 229, 242, 153, 38)]  // the stamp
    [InlineData(370, 229, 41, 41, 51)]    // the shelf between the items
    [InlineData(480, 229, 89, 89, 102)]   // the slot
    [InlineData(545, 229, 153, 89, 217)]  // the button that shrinks while pressed
    [InlineData(455, 229, 0, 0, 0)]       // between the shelf and the slot
    [InlineData(625, 229, 0, 0, 0)]       // right of the button
    public void Shelf_slot_and_button_sit_at_their_pixels(int x, int y, int r, int g, int b)
    {
        var c = HostRun.Screenshot(2, "900x480", "screens/game_scripts").PixelYUp(x, y);
        bool near = Math.Abs(c.r - r) <= 8 && Math.Abs(c.g - g) <= 8 && Math.Abs(c.b - b) <= 8;
        Assert.True(near, $"({x},{y}): expected about ({r},{g},{b}), got ({c.r},{c.g},{c.b})");
    }
}
