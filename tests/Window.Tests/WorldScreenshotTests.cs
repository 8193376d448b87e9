using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The world demo on the 320×240 window: one world unit is 40 px, the origin at (160, 120). The
/// slider's clip is held at half a second, so it sits at x = 1 unit (200 px), y = −1.2 units (72 px).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldScreenshotTests(WindowFixture window)
{
    private static ScreenImage? s_shot;

    private ScreenImage Shot() => s_shot ??= window.Run(() =>
    {
        var parts = WorldDemoScene.Build();
        try
        {
            parts.slider.Play(WorldDemoScene.SlideClip);
            var state = parts.slider[WorldDemoScene.SlideClip]!;
            state.speed = 0f;
            state.time = 0.5f;
            window.Frame(_ => { });
            return window.Frame(_ => { });
        }
        finally
        {
            EngineObject.DestroyImmediate(parts.root);
        }
    });

    [WindowTheory]
    [InlineData(100, 100, 0, 255, 0)]     // the mesh, green through its material's colour
    [InlineData(65, 65, 0, 255, 0)]       // near its bottom left corner (60, 60)
    [InlineData(150, 120, 255, 0, 0)]     // the sprite over the mesh's right part (higher order)
    [InlineData(175, 135, 255, 0, 0)]
    [InlineData(200, 72, 0, 0, 255)]      // the slider at half its clip
    [InlineData(165, 72, 0, 0, 0)]        // where the slider starts: empty at this frame
    [InlineData(55, 120, 0, 0, 0)]        // left of the mesh
    [InlineData(260, 180, 0, 0, 0)]
    public void Mesh_sprite_and_animated_object_sit_at_their_pixels(int x, int y, int r, int g, int b)
    {
        var p = Shot().PixelYUp(x, y);
        bool near = Math.Abs(p.r - r) <= 8 && Math.Abs(p.g - g) <= 8 && Math.Abs(p.b - b) <= 8;
        Assert.True(near, $"({x},{y}): expected about ({r},{g},{b}), got ({p.r},{p.g},{p.b})");
    }
}
