using Orix.Engine;
using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

/// <summary>Frames whose content did not change are not drawn again; anything that may have changed the screen draws.</summary>
public sealed class QuietFrameTests
{
    // One frame of a script: 'a'/'b' record that content, '!' casts doubt before a frame of 'a', 'r' resets before one.
    // The expectation has '+' for a drawn frame and '.' for a skipped one.
    [Theory]
    [InlineData("aaa", "+..")]
    [InlineData("aabba", "+.+.+")]
    [InlineData("aa!a", "+.+.")]
    [InlineData("aar", "+.+")]
    [InlineData("abab", "++++")]
    public void A_frame_is_drawn_only_when_its_record_or_the_screen_may_have_changed(string frames, string expected)
    {
        var quiet = new QuietFrames();
        var drawn = "";
        foreach (var f in frames)
        {
            if (f == '!') quiet.Doubt();
            if (f == 'r') quiet.Reset();
            quiet.Next.Clear();
            quiet.Next.Add(f == 'b' ? 2 : 1);
            drawn += quiet.MustDraw() ? '+' : '.';
        }
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_quiet_screen_is_drawn_again_every_so_many_frames()
    {
        var quiet = new QuietFrames();
        var drawnAt = new List<int>();
        for (var frame = 0; frame < 3 * (QuietFrames.MaxQuietFrames + 1); frame++)
        {
            quiet.Next.Clear();
            quiet.Next.AddRun<int>([1, 2, 3]);
            if (quiet.MustDraw()) drawnAt.Add(frame);
        }
        var n = QuietFrames.MaxQuietFrames + 1;
        Assert.Equal([0, n, 2 * n], drawnAt);
    }

    [Fact]
    public void Runs_keep_their_bounds_so_moved_values_count_as_a_change()
    {
        var quiet = new QuietFrames();
        quiet.Next.AddRun<int>([1, 2]);
        quiet.Next.AddRun<int>([3]);
        Assert.True(quiet.MustDraw());
        quiet.Next.Clear();
        quiet.Next.AddRun<int>([1]);
        quiet.Next.AddRun<int>([2, 3]);
        Assert.True(quiet.MustDraw());
    }
}

/// <summary>The window backend with quiet frames on: what it skips and what always draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuietWindowTests(WindowFixture window)
{
    private static readonly Color32 s_red = new(255, 0, 0, 255);

    // Frame steps, each one of: "same" (the item as it is), "move" (its vertices change in place),
    // "tint" (its texture's pixels change), "shot" (a capture is pending), "quiet" (MaxQuietFrames unchanged frames).
    // The expectation lists whether the last frame of each step was drawn.
    [WindowTheory]
    [InlineData("same same same", "+..")]
    [InlineData("same move same", "++.")] // the frame after a change is compared with the changed one
    [InlineData("same same move same", "+.+.")]
    [InlineData("same tint same", "++.")]
    [InlineData("same same shot same", "+.+.")]
    [InlineData("same same quiet same", "+.+.")]
    public void Unchanged_frames_are_skipped_and_changes_draw(string steps, string expected)
    {
        var drawn = window.Run(() =>
        {
            var renderer = window.Runtime.Renderer;
            var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
            texture.SetPixels32([s_red, s_red, s_red, s_red]);
            texture.Apply(false, false);
            var quad = DrawItems.Quad(10, 10, 90, 90, texture, Color.white);
            var result = "";
            renderer.skipsUnchangedFrames = true;
            try
            {
                foreach (var step in steps.Split(' '))
                {
                    var frames = 1;
                    switch (step)
                    {
                        case "move": quad.vertices[0].position.x += 5; break;
                        case "tint": texture.SetPixel(0, 0, Color.blue); texture.Apply(false, false); break;
                        case "shot": renderer.CaptureNextFrame(); break;
                        case "quiet": frames = QuietFrames.MaxQuietFrames; break;
                    }
                    for (var i = 0; i < frames; i++)
                    {
                        Graphics.drawList.Add(quad);
                        Engine.Engine.Step(1f / 60f);
                    }
                    result += renderer.lastFrameDrawn ? '+' : '.';
                }
            }
            finally
            {
                renderer.skipsUnchangedFrames = false;
                EngineObject.DestroyImmediate(texture);
            }
            return result;
        });
        Assert.Equal(expected, drawn);
    }
}
