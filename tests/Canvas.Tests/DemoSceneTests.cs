/*
 * Builds the demo scene on a headless 1280x720 platform, steps one frame and checks the draw items
 * the backend recorded, finding each part's item by its owner.
 */
namespace Orix.Engine.Canvas.Tests;

public class DemoSceneTests
{
    [Fact]
    public void Demo_scene_draws_each_part_once_with_the_scroll_content_clipped_to_its_view()
    {
        Engine.Reset(new HeadlessPlatform(1280, 720));
        var backend = new HeadlessRenderBackend();
        Graphics.backend = backend;
        var parts = CanvasDemoScene.Build();
        Engine.Step(1f / 60f);
        var items = backend.lastFrameItems;
        Assert.Equal(5, items.Count);   // image, panel, view background, content, text
        var content = items.Single(i => ReferenceEquals(i.owner, parts.scrolledContent));
        Assert.Equal(new Rect(860, 430, 160, 160), content.clipRect);
        Assert.Null(items.Single(i => ReferenceEquals(i.owner, parts.image)).clipRect);
        // A sliced panel has nine cells, each a quad with four vertices of its own.
        Assert.Equal(9 * 4, items.Single(i => ReferenceEquals(i.owner, parts.slicedPanel)).vertices.Length);
        Assert.All(items, i => Assert.True(i.IsWellFormed(out _)));
    }
}
