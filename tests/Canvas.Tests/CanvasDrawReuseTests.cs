/*
 * Checks that a canvas redraws correctly after a change made between two frames. Each test builds
 * a CanvasFixture, steps a frame to get a first drawing, changes one thing, steps again and
 * compares the recorded draw items. Drawn reduces an item to its bounds and colour, so position,
 * size and tint can be compared in one assertion.
 */
namespace Orix.Engine.Canvas.Tests;

// Screen 800x600; the canvas centre is at (400, 300).
public class CanvasDrawReuseTests
{
    /// <summary>
    /// The bounds cover all vertices, but the colour is that of the first one only. The item must
    /// have at least one vertex, or the index at the end throws.
    /// </summary>
    static (Rect Bounds, Color32 Color) Drawn(DrawItem item)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var v in item.vertices)
        {
            xMin = MathF.Min(xMin, v.position.x); yMin = MathF.Min(yMin, v.position.y);
            xMax = MathF.Max(xMax, v.position.x); yMax = MathF.Max(yMax, v.position.y);
        }
        return (Rect.MinMaxRect(xMin, yMin, xMax, yMax), item.vertices[0].color);
    }

    // A 100x100 white image in a 200x200 panel, drawn once; then one change and another frame.
    // The second frame must draw what the change made, never the first frame's vertices.
    [Theory]
    [InlineData("nothing", 350, 250, 450, 350, 255, 255, 255, 255)]
    [InlineData("move", 400, 250, 500, 350, 255, 255, 255, 255)]
    [InlineData("move parent", 350, 270, 450, 370, 255, 255, 255, 255)]
    [InlineData("resize", 300, 250, 500, 350, 255, 255, 255, 255)]
    [InlineData("scale canvas", 300, 200, 500, 400, 255, 255, 255, 255)]
    [InlineData("colour", 350, 250, 450, 350, 255, 0, 0, 255)]
    [InlineData("renderer tint", 350, 250, 450, 350, 0, 255, 0, 255)]
    [InlineData("group alpha", 350, 250, 450, 350, 255, 255, 255, 128)]
    [InlineData("renderer alpha", 350, 250, 450, 350, 255, 255, 255, 64)]
    [InlineData("new mesh", 350, 250, 450, 350, 0, 0, 255, 255)]
    public void An_overlay_graphic_draws_what_changed_since_the_last_frame(string change,
        float xMin, float yMin, float xMax, float yMax, byte r, byte g, byte b, byte a)
    {
        var f = new CanvasFixture();
        var panel = CanvasFixture.Add<RectTransform>(f.canvas, "Panel", Vector2.zero, new Vector2(200, 200));
        var image = CanvasFixture.Add<Image>(panel, "Image", Vector2.zero, new Vector2(100, 100));
        f.Frame();
        // The centred image spans 350 to 450 by 250 to 350. Checking this first proves that there
        // was an earlier drawing which the second frame could wrongly repeat.
        Assert.Equal((Rect.MinMaxRect(350, 250, 450, 350), new Color32(255, 255, 255, 255)), Drawn(Assert.Single(f.LastItems)));

        switch (change)
        {
            // Moving 50 to the right puts the centre at x 450, so the bounds run from 400 to 500.
            // The parent's move below shifts y by 20 in the same way, without touching the image
            // itself.
            case "move": image.rectTransform.anchoredPosition = new Vector2(50, 0); break;
            case "move parent": panel.anchoredPosition = new Vector2(0, 20); break;
            case "resize": image.rectTransform.sizeDelta = new Vector2(200, 100); break;
            // The 100x100 image covers 200x200 pixels at scale 2 and stays centred: 300 to 500 by
            // 200 to 400.
            case "scale canvas": f.canvas.scaleFactor = 2f; break;
            case "colour": image.color = Color.red; break;
            case "renderer tint": image.canvasRenderer.SetColor(Color.green); break;
            // Half of 255 is 127.5 and is expected as 128; the renderer's quarter is 63.75 and is
            // expected as 64. Alpha is therefore rounded, not cut off.
            case "group alpha": panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            case "renderer alpha": image.canvasRenderer.SetAlpha(0.25f); break;
            case "new mesh":
                var vh = new VertexHelper();
                // The quad fills the same area as the image did, so only its blue colour tells the
                // new mesh from the old one. It goes straight to the renderer, and the next frame
                // must not replace it with the image's own geometry.
                vh.AddQuad(new Vector2(-50, -50), new Vector2(50, 50), Vector2.zero, Vector2.one, Color.blue);
                image.canvasRenderer.SetMesh(vh);
                break;
        }
        f.Frame();
        Assert.Equal((Rect.MinMaxRect(xMin, yMin, xMax, yMax), new Color32(r, g, b, a)), Drawn(Assert.Single(f.LastItems)));
    }

    [Fact]
    public void A_cleared_renderer_draws_nothing_until_it_has_a_mesh_again()
    {
        var f = new CanvasFixture();
        var image = CanvasFixture.Add<Image>(f.canvas, "Image", Vector2.zero, new Vector2(100, 100));
        f.Frame();
        image.canvasRenderer.Clear();
        f.Frame();
        Assert.Empty(f.LastItems);
        // Clearing the renderer does not make the image build its mesh again; marking its vertices
        // dirty does.
        image.SetVerticesDirty();
        f.Frame();
        Assert.Equal(Rect.MinMaxRect(350, 250, 450, 350), Drawn(Assert.Single(f.LastItems)).Bounds);
    }

    /// <summary>
    /// Nothing on the canvas changes here, so a check for changes that looked only at the graphic
    /// and its canvas would repeat stale screen positions. An orthographic size of 300 shows 600
    /// units on 600 pixels, so moving the camera 50 units right moves the picture 50 pixels left at
    /// an unchanged size.
    /// </summary>
    [Fact]
    public void A_world_canvas_graphic_follows_its_camera_when_only_the_camera_moved()
    {
        var f = new CanvasFixture();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 300;
        cam.transform.position = new Vector3(0, 0, -10);
        f.canvas.renderMode = RenderMode.WorldSpace;
        f.canvas.worldCamera = cam;
        var image = CanvasFixture.Add<Image>(f.canvas, "Image", Vector2.zero, new Vector2(100, 100));
        f.Frame();
        var before = Drawn(Assert.Single(f.LastItems)).Bounds;

        cam.transform.position = new Vector3(50, 0, -10);
        f.Frame();
        var after = Drawn(Assert.Single(f.LastItems)).Bounds;
        Assert.Equal(before.xMin - 50, after.xMin, 2);
        Assert.Equal(before.yMin, after.yMin, 2);
        Assert.Equal(before.width, after.width, 2);
    }
}
