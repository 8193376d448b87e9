/*
 * Drives a DragRotationView in a headless engine and checks where it puts its children, how it
 * limits its angle and how it moves after a release. The constructor builds a view with no
 * children, so a test that needs a circle calls Children first. Tests then write the angle or send
 * presses and drags, and use Frames to pass time, because snapping and coasting unfold over engine
 * steps. The _stops counter gathers onStopMove calls, so a test can tell one report from several.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

[Collection(AppCollection.Name)]
public class DragRotationViewTests
{
    readonly DragRotationView _view;
    int _stops;

    public DragRotationViewTests()
    {
        // xUnit constructs the class anew for each test and each data row, so engine, view and
        // counter start fresh every time.
        Engine.Reset(new HeadlessPlatform(800, 600) { advanceClockWithSteps = true });
        var go = new SceneObject("Circle");
        _view = go.AddComponent<DragRotationView>();
        _view.onStopMove = () => _stops++;
    }

    void Children(params string[] names)
    {
        foreach (var n in names) UITools.AddWidget<UIWidget>(_view.sceneObject, n);
        // Runs after the whole loop, so that order and spacing are worked out from the full set of
        // children.
        _view.CheckChilds();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(0.02f);
    }

    /// <summary>
    /// Looks the child up by name on each call, so names must be unique in a test. A name that was
    /// not added breaks at the caller, because the null is only hidden from the compiler.
    /// </summary>
    Transform Named(string n) => _view.transform.Find(n)!;

    [Fact]
    public void Children_by_name_sit_evenly_on_the_circle_and_get_forwarders()
    {
        // Added out of order on purpose: places go by name. Four children stand 90 degrees apart
        // at radius 300, so a is in front at z -300, b at x 300, c behind at z 300 and d at x
        // -300.
        Children("d", "b", "a", "c");
        Assert.Equal(new Vector3(0, 0, -300), Named("a").localPosition);
        Assert.Equal(300f, Named("b").localPosition.x, 3);
        Assert.Equal(0f, Named("b").localPosition.z, 3);
        Assert.Equal(300f, Named("c").localPosition.z, 3);
        Assert.Equal(-300f, Named("d").localPosition.x, 3);
        Assert.All(new[] { "a", "b", "c", "d" }, n => Assert.Same(_view, Named(n).GetComponent<DragRotationContents>()!.dragView));
        // The front child is drawn on top and lit fully; the back one darkened to half.
        Assert.Equal(1f, Named("a").GetComponent<UIWidget>()!.color.r, 3);
        Assert.Equal(0.5f, Named("c").GetComponent<UIWidget>()!.color.r, 3);
        Assert.True(Named("a").GetComponent<UIWidget>()!.depth > Named("c").GetComponent<UIWidget>()!.depth);
    }

    /// <summary>
    /// The angle is measured from +y towards +x: (212, -212) lies right and below, a quarter turn
    /// plus 45, hence 135. Upper left gives -45.
    /// </summary>
    [Theory]
    [InlineData(212f, -212f, 135f)]
    [InlineData(-212f, 212f, -45f)]
    public void Child_angles_on_the_z_axis_run_clockwise_from_the_top(float x, float y, float angle)
    {
        _view.axis = DragRotationView.ViewAxis.Z;
        var c = new SceneObject("c").transform;
        c.SetParent(_view.transform, false);
        c.localPosition = new Vector3(x, y, 0);
        Assert.Equal(angle, _view.ChildAngle(c), 0);
    }

    /// <summary>
    /// The range is above -180 up to and including 180. So 540 loses one turn and reads 180, -180
    /// reads as 180, and 190 becomes -170.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(190f, -170f)]
    public void Angles_are_kept_in_the_half_open_turn(float written, float read)
    {
        _view.Angle = written;
        Assert.Equal(read, _view.Angle, 3);
    }

    [Fact]
    public void Released_with_align_the_circle_snaps_back_to_the_nearest_child_and_tells_once()
    {
        Children("a", "b", "c", "d");
        _view.dragEffect = DragRotationView.DragEffect.Align;
        // With children every 90 degrees, 30 is nearer to 0 than to 90, so the snap must go back
        // to index 0.
        _view.Angle = 30f;
        _view.OnPress(Named("a"), true);
        _view.OnPress(Named("a"), false);
        Frames(200);
        Assert.Equal(0f, _view.Angle, 0);
        Assert.Equal(1, _stops);
        Assert.Equal(0, _view.CurIndex);
    }

    [Fact]
    public void A_coasting_momentum_travels_its_whole_distance_and_a_press_stops_it()
    {
        Children("a", "b", "c");
        _view.dragEffect = DragRotationView.DragEffect.Momentum;
        _view.OnPress(Named("a"), true);
        _view.Drag(new Vector2(10, 0));
        _view.OnPress(Named("a"), false);
        // Taken after the release, so the turn made by the drag itself is not counted as coasting.
        float start = _view.Angle;
        Assert.True(_view.isRotating);
        Frames(400);
        // Momentum m travels m / 0.15 in all.
        float m = 10f * 35f * 0.01f * 0.67f;
        // Here m is 2.345, so the coast adds about 15.6 degrees; both sides are rounded to whole
        // degrees.
        Assert.Equal(start + m / 0.15f, _view.Angle, 0);
        Assert.Equal(1, _stops);

        _view.OnPress(Named("a"), true);
        _view.Drag(new Vector2(-10, 0));
        _view.OnPress(Named("a"), false);
        Frames(1);
        Assert.False(_view.isRotating); // coasting towards negative angles
        _view.OnPress(Named("a"), true);
        float held = _view.Angle;
        Frames(50);
        Assert.Equal(held, _view.Angle);
        // Still 1 from the first coast: stopping the second one by a press does not count as a
        // stop.
        Assert.Equal(1, _stops);
    }

    [Fact]
    public void Depths_step_by_the_offset_and_bound_children_keep_their_own()
    {
        Children("a", "b", "c");
        _view.widgetDepthOffset = 10;
        // Equal depths give a known start. With an offset of 10 the three children then spread
        // downwards from 23 to 13 and 3.
        foreach (var n in new[] { "a", "b", "c" }) Named(n).GetComponent<UIWidget>()!.depth = 23;
        _view.UpdateAngle();
        var depths = new[] { "a", "b", "c" }.Select(n => Named(n).GetComponent<UIWidget>()!.depth).OrderBy(d => d).ToArray();
        Assert.Equal(new[] { 3, 13, 23 }, depths);

        var tinted = Named("c").GetComponent<UIWidget>()!;
        // A child with a BindWidgetColor keeps the colour written to it, even when a turn to 90
        // degrees would otherwise shade it anew.
        tinted.sceneObject.AddComponent<BindWidgetColor>().Bind = Named("a").GetComponent<UIWidget>();
        tinted.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        _view.Angle = 90f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), tinted.color);
    }

    [Fact]
    public void The_forwarder_passes_press_and_drag_messages_of_its_child()
    {
        Children("a", "b");
        Frames(1);
        var a = Named("a").sceneObject;
        a.SendMessage("OnPress", true);
        Assert.True(_view.IsPressed);
        a.SendMessage("OnDrag", new Vector2(20, 0));
        Assert.True(_view.IsDrag);
        // The drag of 20 along x turns the view by 20 degrees, which shows that the vector arrives
        // unchanged through the child's forwarder.
        Assert.Equal(20f, _view.Angle, 3);
        a.SendMessage("OnPress", false);
        Assert.False(_view.IsPressed);
    }
}
