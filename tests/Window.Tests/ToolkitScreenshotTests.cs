using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Engine.Toolkit;

namespace Orix.Window.Tests;

/// <summary>
/// The toolkit's demo screen drawn through the window: root at the screen centre, scaled by a half
/// (480 design units on a 240 pixel screen), so local (x, y) lands at (160 + x/2, 120 + y/2).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ToolkitScreenshotTests(WindowFixture window)
{
    private static ScreenImage? s_shot;

    private ScreenImage Shot() => s_shot ??= window.Run(() =>
    {
        var root = ToolkitDemoScene.Build(new Font("Toolkit demo"));
        root.GetComponent<UIRoot>()!.manualHeight = 480;
        try
        {
            window.Frame(_ => { });
            return window.Frame(_ => { });
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
            var atlas = SceneObject.Find("Atlas");
            if (atlas != null) EngineObject.DestroyImmediate(atlas);
        }
    });

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 6)
    {
        var ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"expected about ({expected.r},{expected.g},{expected.b}), got ({actual.r},{actual.g},{actual.b})");
    }

    [WindowTheory]
    [InlineData(60, 180, 230, 230, 240)]   // sliced sprite's centre
    [InlineData(133, 180, 40, 90, 200)]    // its right border, 4 pixels wide
    [InlineData(60, 218, 40, 90, 200)]     // its top border
    [InlineData(260, 180, 230, 230, 240)]  // the clipped sprite well inside its window
    [InlineData(260, 60, 230, 230, 240)]   // texture widget's centre
    [InlineData(232, 60, 40, 90, 200)]     // its 16 pixel border
    [InlineData(205, 180, 0, 0, 0)]        // left of the clip window: cut away
    [InlineData(260, 214, 0, 0, 0)]        // above it
    public void Demo_screen_pixels_sit_where_the_widgets_are(int x, int y, byte r, byte g, byte b)
    {
        AssertNear(new Color32(r, g, b, 255), Shot().PixelYUp(x, y));
    }

    [WindowFact]
    public void Soft_clip_fades_the_child_panel_towards_its_edge()
    {
        var shot = Shot();
        // The window spans x 210..310 with 8 pixels of softness; the sprite there is its blue border.
        int edge = shot.PixelYUp(212, 180).b, inside = shot.PixelYUp(219, 180).b;
        Assert.InRange(inside, 190, 210);
        Assert.InRange(edge, 15, (int)(inside * 0.6));
        Assert.True(shot.PixelYUp(214, 180).b > edge, "the fade does not grow inwards");
    }

    [WindowFact]
    public void Label_leaves_ink_with_its_coloured_word()
    {
        var shot = Shot();
        int ink = 0, red = 0;
        for (int y = 86; y <= 114; y++)
            for (int x = 0; x <= 140; x++)
            {
                var p = shot.PixelYUp(x, y);
                if (p.r + p.g + p.b > 300) ink++;
                if (p.r > 150 && p.g < 80 && p.b < 80) red++;
            }
        Assert.True(ink > 20, $"only {ink} light pixels where the label is");
        Assert.True(red > 5, $"only {red} red pixels for the red word");
    }
}
