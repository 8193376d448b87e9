using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>
/// The demo game's world screen (screens/world.lua, template world_demo) in the host's own frame, its
/// camera on the plate's middle (world 600, 410) at the window's centre (450, 240): a yellow plate
/// drawn by a mesh renderer from (330, 210) to (570, 290), and the checkered badge of a sprite
/// renderer over its right end, bobbed up by its animator (by at most a few pixels at frame 2).
/// </summary>
public sealed class WorldHostScreenshotTests
{
    [WindowFact]
    public void World_screen_shows_the_mesh_and_the_animated_sprite_over_it()
    {
        var shot = HostRun.Screenshot(2, "900x480", "screens/world");
        static bool Yellow(Color32 c) => c.r > 240 && c.g is > 190 and < 220 && c.b < 30;
        foreach (var (x, y) in new[] { (340, 220), (450, 250), (510, 280) })
            Assert.True(Yellow(shot.PixelYUp(x, y)), $"({x},{y}) is not the plate: {shot.PixelYUp(x, y)}");
        var badge = shot.PixelYUp(550, 240);
        Assert.True(!Yellow(badge) && badge.r + badge.g + badge.b > 200, $"the badge does not cover the plate at (550,240): {badge}");
        var right = shot.PixelYUp(610, 240);
        Assert.True(right.r + right.g + right.b < 30, $"(610,240) should be empty: {right}");
    }

    /// <summary>Over an open screen, its Back button (0.85, 0.55, 0.15) at the top left: 120x40 from (10, 432).</summary>
    [WindowTheory]
    [InlineData(14, 436, true)]
    [InlineData(126, 468, true)]
    [InlineData(140, 452, false)]
    [InlineData(70, 426, false)]
    public void The_back_button_stands_at_the_top_left_corner(int x, int y, bool back)
    {
        var c = HostRun.Screenshot(2, "900x480", "screens/world").PixelYUp(x, y);
        bool orange = Math.Abs(c.r - 217) <= 12 && Math.Abs(c.g - 140) <= 12 && Math.Abs(c.b - 38) <= 12;
        Assert.True(orange == back, $"({x},{y}) is {c}; {(back ? "expected the Back button" : "expected no button")}");
    }
}
