/*
 * Exercises immediate-mode drawing and the immediate GUI without a real window, using a headless
 * platform and render backend. The nested Overlay component draws from the after-render and GUI
 * callbacks while Engine.Step runs a frame, and the tests then read ImmediateDraw.frameItems and
 * ImmediateGui.frameControls. Mouse state is set through Press before a step, because the GUI
 * reacts when the next frame runs. Platform and backend are installed globally, so the constructor
 * sets them and Dispose takes them away again.
 */
namespace Orix.Engine.Tests.Gui;

public sealed class ImmediateDrawingTests : IDisposable
{
    /// <summary>
    /// The 400 by 300 size is built into the expected pixel positions.
    /// </summary>
    readonly HeadlessPlatform _platform = new(400, 300);
    readonly HeadlessRenderBackend _backend = new();

    public ImmediateDrawingTests()
    {
        Engine.Reset(_platform);
        Graphics.backend = _backend;
    }

    public void Dispose()
    {
        Engine.Reset();
        Graphics.backend = null!;
    }

    /// <summary>Draws from the after-render and GUI steps, noting whether the frame was still open.</summary>
    sealed class Overlay : Behaviour
    {
        public readonly List<bool> openAtDraw = new();
        /// <summary>
        /// Set by the GUI tests; while it is null the GUI step just records whether the frame was
        /// open.
        /// </summary>
        public Action? gui;

        protected override void OnAfterRender()
        {
            // The cast relies on the constructor having installed the headless backend.
            openAtDraw.Add(((HeadlessRenderBackend)Graphics.backend).inFrame);
            // Paired with PopMatrix, so the normalised projection does not leak into whatever is
            // drawn next.
            GL.PushMatrix();
            GL.LoadOrtho();
            GL.Begin(GL.QUADS);
            GL.Color(Color.red);
            // A texture coordinate applies to the vertices issued after it, so it has to come
            // before its vertex.
            GL.TexCoord2(0, 1); GL.Vertex3(0.25f, 0.5f, 0);
            GL.TexCoord2(1, 1); GL.Vertex3(0.5f, 0.5f, 0);
            GL.TexCoord2(1, 0); GL.Vertex3(0.5f, 0.25f, 0);
            GL.TexCoord2(0, 0); GL.Vertex3(0.25f, 0.25f, 0);
            GL.Vertex3(0.9f, 0.9f, 0); // an unfinished quad is dropped
            GL.End();
            GL.PopMatrix();
        }

        protected override void OnImmediateGui()
        {
            openAtDraw.Add(((HeadlessRenderBackend)Graphics.backend).inFrame);
            gui?.Invoke();
        }
    }

    [Fact]
    public void Quads_in_the_normalised_projection_land_in_screen_pixels_before_the_frame_is_shown()
    {
        var o = new SceneObject("o").AddComponent<Overlay>();
        int framesBefore = _backend.frameCount;
        Engine.Step(0.1f);

        // One entry comes from the after-render step and one from the GUI step, and both ran while
        // the frame was open.
        Assert.Equal(new[] { true, true }, o.openAtDraw);
        Assert.Equal(framesBefore + 1, _backend.frameCount);
        Assert.False(_backend.inFrame);
        var item = Assert.Single(ImmediateDraw.frameItems);
        Assert.Equal(4, item.vertices.Length);
        // The quad is split into two triangles, 0-1-2 and 0-2-3, that share a diagonal.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, item.indices);
        // With a 400 by 300 screen, (0.25, 0.5) becomes (0.25 * 400, 0.5 * 300) = (100, 150), and
        // (0.5, 0.25) becomes (200, 75).
        Assert.Equal(new Vector3(100, 150, 0), item.vertices[0].position);
        Assert.Equal(new Vector3(200, 75, 0), item.vertices[2].position);
        Assert.Equal(new Vector2(1, 0), item.vertices[2].uv);
        Assert.Equal((Color32)Color.red, item.vertices[3].color);

        // After the batch the projection is the one it found.
        Graphics.LoadIdentity();
        Engine.Step(0.1f);
        // Still a single item after a second frame, so the list holds the latest frame and does
        // not accumulate.
        Assert.Single(ImmediateDraw.frameItems);
    }

    /// <summary>
    /// Closing a nested tag returns to the outer colour, as the "c" run shows, and six digits imply
    /// an alpha of ff. A malformed tag or a stray closing tag stays in the text as written, while
    /// an unclosed tag colours the text up to its end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:ffffffff")]
    [InlineData("<color=#ff0000ff>red</color> after", "red:ff0000ff| after:ffffffff")]
    [InlineData("<color=#00ff00>a<color=#0000ff80>b</color>c</color>", "a:00ff00ff|b:0000ff80|c:00ff00ff")]
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>:ffffffff")]
    [InlineData("a</color>b", "a</color>b:ffffffff")]
    [InlineData("<color=#ff0000ff>open", "open:ff0000ff")]
    public void Colour_tags_split_text_into_runs(string text, string expected)
    {
        // White is the base colour, so untagged runs print as ffffffff.
        var runs = GuiRichText.Parse(text, new Color32(255, 255, 255, 255));
        Assert.Equal(expected, string.Join("|", runs.Select(r => $"{r.Text}:{r.Color.r:x2}{r.Color.g:x2}{r.Color.b:x2}{r.Color.a:x2}")));
    }

    void Press(Vector2 guiPoint, bool held)
    {
        // GUI points count down from the top and the mouse position counts up from the bottom, so
        // y is flipped: 30 becomes 270 on the 300-pixel screen.
        _platform.mousePosition = new Vector2(guiPoint.x, _platform.screenHeight - guiPoint.y);
        // This sets the button's held state. A click arises from the change between two steps, so
        // a new press needs a released step before it.
        _platform.SetMouseButton(0, held);
    }

    [Fact]
    public void Windows_flow_their_controls_answer_clicks_and_follow_a_drag()
    {
        var o = new SceneObject("o").AddComponent<Overlay>();
        var rect = new Rect(20, 20, 200, 150);
        int clicks = 0;
        bool flag = false;
        int tab = 0;
        // The GUI keeps no copy of these values for the caller: rect, flag and tab are passed in
        // and the returned value is stored for the next frame. Dropping the assignment to rect
        // would stop the window from following a drag.
        o.gui = () => rect = ImmediateGui.Window(3, rect, _ =>
        {
            tab = ImmediateGui.TabBar(tab, new[] { "one", "two" }, 30);
            ImmediateGui.BeginHorizontal();
            if (ImmediateGui.Button("Go")) clicks++;
            flag = ImmediateGui.Toggle(flag, "Flag");
            ImmediateGui.EndHorizontal();
            ImmediateGui.Label("<color=#ff0000ff>red</color> text");
        }, "Tools");
        // The first frame lays the controls out, which gives the rectangles that the presses aim
        // at.
        Engine.Step(0.1f);

        var c = ImmediateGui.frameControls;
        Assert.Equal(new[] { "window", "tabs", "button", "toggle", "label" }, c.Select(x => x.Kind));
        var tabs = c[1].Rect;
        var go = c[2].Rect;
        var toggle = c[3].Rect;
        Assert.True(tabs.yMax <= go.yMin, "the row sits under the tabs");
        Assert.Equal(go.y, toggle.y);
        Assert.True(go.xMax <= toggle.xMin, "the toggle follows the button in its row");
        Assert.True(c[4].Rect.y >= go.yMax);

        Press(go.center, true);
        Engine.Step(0.1f);
        Press(go.center, true); // held, not pressed again
        Engine.Step(0.1f);
        // Moving on with the button up ends the first press, so the press that follows counts as a
        // fresh one on the toggle.
        Press(toggle.center, false);
        Engine.Step(0.1f);
        Press(toggle.center, true);
        Engine.Step(0.1f);
        // Five pixels in from the right edge lies on the last tab, so tab becomes 1.
        Press(new Vector2(tabs.xMax - 5, tabs.center.y), false);
        Engine.Step(0.1f);
        Press(new Vector2(tabs.xMax - 5, tabs.center.y), true);
        Engine.Step(0.1f);
        // The button was down over "Go" for two frames but counted one click.
        Assert.Equal((1, true, 1), (clicks, flag, tab));

        // Dragging the title bar moves the window by the mouse's travel.
        Press(new Vector2(60, 30), false);
        Engine.Step(0.1f);
        // The window's top edge is at y = 20, so this point grips it 10 pixels down, in the title
        // bar.
        Press(new Vector2(60, 30), true);
        Engine.Step(0.1f);
        // The mouse travels (30, 20), which takes the window from (20, 20) to (50, 40).
        Press(new Vector2(90, 50), true);
        Engine.Step(0.1f);
        Press(new Vector2(90, 50), false);
        Engine.Step(0.1f);
        Assert.Equal(new Vector2(50, 40), rect.position);
    }

    [Fact]
    public void A_scroll_view_clamps_to_its_content_and_the_largest_float_shows_the_end()
    {
        var o = new SceneObject("o").AddComponent<Overlay>();
        var pos = new Vector2(0, float.MaxValue);
        int lines = 40;
        o.gui = () => ImmediateGui.Window(1, new Rect(0, 0, 300, 200), _ =>
        {
            ImmediateGui.BeginVertical("box");
            // The largest float is passed in on each frame, and pos receives the clamped offset
            // that comes back.
            pos = ImmediateGui.BeginScrollView(new Vector2(0, float.MaxValue));
            for (int i = 0; i < lines; i++) ImmediateGui.Label("line " + i);
            ImmediateGui.EndScrollView();
            ImmediateGui.EndVertical();
        }, "log");
        // BeginScrollView returns before the labels are laid out, so the content height is not yet
        // known on the first frame. The second frame can clamp against it.
        Engine.Step(0.1f);
        Engine.Step(0.1f);

        var view = ImmediateGui.frameControls.Single(c => c.Kind == "scroll").Rect;
        var labels = ImmediateGui.frameControls.Where(c => c.Kind == "label").ToList();
        Assert.True(pos.y > 0);
        // Compared to one decimal place, which absorbs float error in the layout.
        Assert.Equal(view.yMax, labels[^1].Rect.yMax, 1);  // the last line ends at the view's bottom
        Assert.True(labels[0].Rect.y < view.y, "the first line is scrolled out");
        var glyphItems = ImmediateDraw.frameItems.Where(i => i.texture != null).ToList();
        // Textured items need a clip rectangle, or scrolled-out lines would be drawn outside the
        // view.
        Assert.All(glyphItems, i => Assert.NotNull(i.clipRect));

        // Two lines fit inside the view, which leaves nothing to scroll and forces the offset to
        // 0.
        lines = 2;
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Equal(0f, pos.y);
    }
    [Fact]
    public void Dragging_the_scroll_bar_moves_the_view_by_the_travel_times_content_over_view()
    {
        var o = new SceneObject("o").AddComponent<Overlay>();
        var pos = Vector2.zero;
        o.gui = () => ImmediateGui.Window(1, new Rect(0, 0, 300, 200), _ =>
        {
            ImmediateGui.BeginVertical("box");
            // Here the returned offset is fed back in, so a drag can build on the previous frame.
            pos = ImmediateGui.BeginScrollView(pos);
            for (int i = 0; i < 40; i++) ImmediateGui.Label("line " + i);
            ImmediateGui.EndScrollView();
            ImmediateGui.EndVertical();
        }, "log");
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        var view = ImmediateGui.frameControls.Single(c => c.Kind == "scroll").Rect;
        var labels = ImmediateGui.frameControls.Where(c => c.Kind == "label").ToList();
        // Measured between two labels, so the height does not depend on the current offset, which
        // shifts both equally.
        float content = labels[^1].Rect.yMax - labels[0].Rect.y;
        // Centred across the bar and just below its top, where it can be gripped while the view is
        // unscrolled.
        var onBar = new Vector2(view.xMax - ImmediateGui.ScrollBarWidth / 2, view.y + 2);

        Press(onBar, true);
        Engine.Step(0.1f);
        // Pressing alone must not make the view jump; movement starts with the travel.
        Assert.Equal(0f, pos.y);
        Press(onBar + new Vector2(40, 30), true);     // only the vertical travel counts
        Engine.Step(0.1f);
        // If the content were four times as tall as the view, 30 pixels of travel would scroll
        // 120. Precision 0 compares whole numbers.
        Assert.Equal(30f * content / view.height, pos.y, 0);
        float dragged = pos.y;
        // The mouse moves a further 30 pixels in the same step as the release, and that travel
        // must not count either.
        Press(onBar + new Vector2(0, 60), false);
        Engine.Step(0.1f);
        Press(onBar + new Vector2(0, 90), false);      // released: moving no longer scrolls
        Engine.Step(0.1f);
        Assert.Equal(dragged, pos.y);
        Press(new Vector2(view.center.x, view.center.y), true);   // a press inside the view, off the bar
        Engine.Step(0.1f);
        Press(new Vector2(view.center.x, view.center.y + 50), true);
        Engine.Step(0.1f);
        Assert.Equal(dragged, pos.y);
    }
}
