namespace Orix.Engine.Toolkit.Tests;

public class ScrollViewTests
{
    /// <summary>
    /// A 200 by 200 clipped window at (400, 300) over a 200 by 400 column whose top meets the
    /// window's top; the column forwards the pointer to the scroll view. No event camera
    /// component, so screen pixels are world units.
    /// </summary>
    sealed class Rig
    {
        public readonly HeadlessPlatform platform = new(800, 600);
        public readonly UIScrollView view;
        public readonly UIPanel panel;
        public readonly List<string> log = new();

        public Rig(UIScrollView.DragEffect effect)
        {
            Engine.Reset(platform);
            new SceneObject("events").AddComponent<UICamera>();
            var go = new SceneObject("scroll");
            go.transform.localPosition = new Vector3(400, 300, 0);
            panel = go.AddComponent<UIPanel>();
            panel.clipping = UIDrawCall.Clipping.HardClip;
            panel.baseClipRegion = new Vector4(0, 0, 200, 200);
            view = go.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Vertical;
            view.dragEffect = effect;
            view.onDragStarted = () => log.Add("started");
            view.onDragFinished = () => log.Add("finished");
            view.onStoppedMoving = () => log.Add("stopped");
            var column = UITools.AddWidget<UIWidget>(go, "column");
            column.SetDimensions(200, 400);
            column.transform.localPosition = new Vector3(0, -100, 0);
            column.boxCollider = true;
            column.sceneObject.AddComponent<UIDragScrollView>();
        }

        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Step(0.016f); }

        public void MoveTo(float y) { platform.mousePosition = new Vector2(400, y); Step(); }

        public float contentY => view.transform.localPosition.y;
    }

    [Theory]
    // With the spring the content may leave the window while held and springs back after release;
    // with plain momentum it is held inside at every step.
    [InlineData(UIScrollView.DragEffect.MomentumAndSpring, 260f)]
    [InlineData(UIScrollView.DragEffect.Momentum, 300f)]
    public void Dragging_the_top_down_is_undone_within_the_panel(UIScrollView.DragEffect effect, float heldY)
    {
        var rig = new Rig(effect);
        rig.MoveTo(300);
        rig.platform.SetMouseButton(0, true); rig.Step();
        rig.MoveTo(250);   // past the touch drag threshold: the drag starts here, without a jump
        rig.MoveTo(230);
        rig.MoveTo(210);
        Assert.Equal(heldY, rig.contentY, 3);
        Assert.True(rig.view.isDragging);
        rig.platform.SetMouseButton(0, false);
        rig.Step(300);

        Assert.Equal(300f, rig.contentY, 2);
        Assert.Equal(0f, rig.panel.clipOffset.y, 2);
        Assert.False(rig.view.isDragging);
        Assert.Equal(new[] { "started", "finished", "stopped" }, rig.log);
        var spring = rig.view.GetComponent<SpringPanel>();
        Assert.True(spring == null || !spring.enabled);
    }

    [Fact]
    public void Release_inside_the_window_coasts_on_the_momentum_then_stops()
    {
        var rig = new Rig(UIScrollView.DragEffect.MomentumAndSpring);
        int moves = 0;
        rig.view.onMomentumMove = () => moves++;
        rig.MoveTo(300);
        rig.platform.SetMouseButton(0, true); rig.Step();
        rig.MoveTo(350);
        rig.MoveTo(370);
        rig.MoveTo(390);
        float atRelease = rig.contentY;
        Assert.Equal(340f, atRelease, 3);
        rig.platform.SetMouseButton(0, false);
        rig.Step(400);
        Assert.True(moves > 0);
        Assert.True(rig.contentY > atRelease + 1f, $"no coasting: {rig.contentY}");
        // The column is 400 tall in a 200 window: it can rise at most 200.
        Assert.InRange(rig.contentY, atRelease, 500f);
        Assert.Equal(rig.contentY - 300f, -rig.panel.clipOffset.y, 2);
        Assert.Equal("stopped", rig.log[^1]);
        Assert.Equal(Vector3.zero, rig.view.currentMomentum);
    }

    [Fact]
    public void MoveRelative_shifts_the_clip_offset_against_the_content_and_says_so()
    {
        var rig = new Rig(UIScrollView.DragEffect.MomentumAndSpring);
        var seen = new List<Vector2>();
        rig.panel.onClipMove = p => seen.Add(p.clipOffset);
        rig.view.MoveRelative(new Vector3(0, 30, 0));
        Assert.Equal(new[] { new Vector2(0, -30) }, seen);
        Assert.Equal(330f, rig.contentY);
        // The window now shows content 30 lower, so the visible region moved down in content space.
        Assert.Equal(-30f, rig.panel.finalClipRegion.y);
    }

    [Theory]
    [InlineData(0f, 1f, 300f)]    // bottom edge shown
    [InlineData(0f, 0f, 100f)]    // top edge shown
    [InlineData(0f, 0.5f, 200f)]
    public void SetDragAmount_places_the_window_along_the_content(float x, float y, float expectedY)
    {
        var rig = new Rig(UIScrollView.DragEffect.MomentumAndSpring);
        rig.view.SetDragAmount(x, y, true);
        // Content top at 100 over a window from −100 to 100: y 0 keeps the top in view (no move).
        Assert.Equal(expectedY + 200f, rig.contentY, 3);
    }

    [Fact]
    public void Release_after_the_view_was_switched_off_still_ends_the_press()
    {
        var rig = new Rig(UIScrollView.DragEffect.MomentumAndSpring);
        rig.MoveTo(300);
        rig.platform.SetMouseButton(0, true); rig.Step();
        rig.MoveTo(250); rig.MoveTo(230);
        rig.view.GetComponentInChildren<UIDragScrollView>()!.enabled = false;
        Assert.False(rig.view.isDragging);
        Assert.Equal("finished", rig.log[^1]);
    }

    [Theory]
    [InlineData(10f, 0.016f, 0.1485f)]
    [InlineData(10f, 2f, 0.99996f)]     // frame times above a second count as one second
    [InlineData(10f, 0.0004f, 0f)]      // below half a millisecond nothing moves
    public void Spring_factor_is_integrated_in_milliseconds(float strength, float dt, float expected)
    {
        Assert.Equal(expected, UISpring.Lerp(strength, dt), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1000f)]
    [InlineData(5000f)]
    public void Dampen_strength_outside_its_range_gives_a_finite_move(float strength)
    {
        var m = new Vector3(10, 0, 0);
        var travel = UISpring.Dampen(ref m, strength, 0.016f);
        Assert.True(float.IsFinite(travel.x) && float.IsFinite(m.x), $"travel {travel.x}, momentum {m.x}");
        Assert.True(travel.x > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spring_position_reaches_its_target_and_reports_once(bool worldSpace)
    {
        Engine.Reset(new HeadlessPlatform());
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vector3(50, 0, 0);
        var go = new SceneObject("moving");
        go.transform.SetParent(parent.transform, false);
        var sp = SpringPosition.Begin(go, new Vector3(100, 40, 0), 12f);
        sp.worldSpace = worldSpace;
        int finished = 0;
        sp.onFinished = () => { finished++; Assert.Same(sp, SpringPosition.current); };
        for (int i = 0; i < 600 && sp.enabled; i++) Engine.Step(0.016f);
        Engine.Step(0.016f);
        Assert.False(sp.enabled);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(100, 40, 0), worldSpace ? go.transform.position : go.transform.localPosition);
    }

    [Theory]
    // wheel factor, range the content glides by for five notches toward the column's end
    [InlineData(0.25f, 60f, 140f)]
    [InlineData(0.5f, 120f, 200f)]
    public void Wheel_notches_glide_by_about_a_step_each_times_the_wheel_factor(float factor, float least, float most)
    {
        var rig = new Rig(UIScrollView.DragEffect.Momentum);
        rig.view.scrollWheelFactor = factor;
        rig.MoveTo(300);
        float before = rig.contentY;
        for (int i = 0; i < 5; i++)
        {
            rig.platform.Scroll(new Vector2(0, -1));
            rig.Step();
        }
        rig.Step(200);
        Assert.InRange(rig.contentY - before, least, most);
    }
}
