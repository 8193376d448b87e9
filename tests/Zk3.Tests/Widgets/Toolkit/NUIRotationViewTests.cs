/*
 * Tests the NUIRotationView carousel: placing and binding items, turning, momentum, alignment,
 * dragging and depth order. The constructor prepares the engine, a camera and an empty ring; Build
 * then adds children, attaches the view and runs one step, after which the recorder holds the
 * first bindings. Pointer moves the current touch, and Late passes time for work that spans
 * frames. Rotate, by contrast, binds and sorts at once, so its results are checked without a step.
 * The camera and touch are static state, which Dispose clears after each test.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Records a carousel's holder calls as text.</summary>
public sealed class RotationRecorder : Behaviour, IRotationViewHolder
{
    /// <summary>
    /// Holds the calls in order as short text. Tests clear it after the setup, so that just the
    /// calls of the step under test remain.
    /// </summary>
    public readonly List<string> calls = new();
    public void OnRotationViewInitItem(IRotationView view, Transform item, int index) => calls.Add($"init {item.name} {index}");
    public void OnRotationViewAlignItem(IRotationView view, int index) => calls.Add($"align {index}");
    public void OnRotationViewDragStarted(IRotationView view) => calls.Add("started");
    public void OnRotationViewDragFinished(IRotationView view) => calls.Add("finished");
}

/// <summary>
/// A carousel at (400, 300) seen by an orthographic camera that maps one screen pixel to one world
/// unit (an 800 by 600 screen), with the event camera's pointer under test control.
/// </summary>
[Collection(AppCollection.Name)]
public class NUIRotationViewTests : IDisposable
{
    readonly HeadlessPlatform _platform = new(800, 600) { advanceClockWithSteps = true };
    readonly SceneObject _ring;
    readonly RotationRecorder _rec;
    /// <summary>
    /// Null until Build runs, so a test must call Build before it uses the view.
    /// </summary>
    NUIRotationView _view = null!;

    public NUIRotationViewTests()
    {
        Engine.Reset(_platform);
        var camGo = new SceneObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // This is half the visible height: 600 units over 600 pixels gives the scale of one. With
        // the camera at (400, 300), screen and world x and y agree.
        cam.orthographicSize = 300;
        camGo.transform.position = new Vector3(400, 300, -500);
        UICamera.currentCamera = cam;
        UICamera.currentScheme = UICamera.ControlScheme.Mouse;
        // Pointer writes to this touch, so it must be set before any test moves the pointer.
        UICamera.currentTouch = UICamera.GetTouch(-1);
        _ring = new SceneObject("Ring");
        _ring.transform.position = new Vector3(400, 300, 0);
        _rec = new SceneObject("Holder").AddComponent<RotationRecorder>();
    }

    public void Dispose()
    {
        // Static fields outlive the test object; left set, they would hand this camera and touch
        // to later tests.
        UICamera.currentCamera = null;
        UICamera.currentTouch = null;
    }

    NUIRotationView Build(params string[] names)
    {
        // Children exist before the view is added and the holder is set before the step, so that
        // step finds all items and reports each binding.
        foreach (var n in names) UITools.AddChild(_ring, n);
        _view = _ring.AddComponent<NUIRotationView>();
        _view.holder = _rec;
        Late();
        return _view;
    }

    static void Late(float dt = 1f / 60f) => Engine.Step(dt);

    void Pointer(float x, float y) => UICamera.currentTouch!.pos = new Vector2(x, y);

    [Fact]
    public void Children_sorted_by_name_sit_on_the_ring_and_bind_directly()
    {
        Build("b", "a", "c");
        Assert.Equal(3, _view.realCount);
        Assert.Equal("a", _view.GetItem(0)!.name);
        Assert.Equal(new Vector3(0, 0, -100), _view.GetItem(0)!.localPosition);
        Assert.Equal(new[] { "init a 0", "init b 1", "init c 2" }, _rec.calls);
        // Slot 1 sits 120 degrees on: turned by -120 about y.
        var p = _view.GetItem(1)!.localPosition;
        // With radius 100, x is 100 × sin 120° = 86.6 and z is -100 × cos 120° = 50.
        Assert.Equal((86.6f, 50f), (MathF.Round(p.x, 1), MathF.Round(p.z, 1)));
    }

    [Fact]
    public void Perspective_scales_the_front_up_and_the_back_down()
    {
        Build("a", "b", "c", "d");
        _view.scaleFactor = 0.5f;
        Late();
        var s = Enumerable.Range(0, 4).Select(i => MathF.Round(_view.GetItem(i)!.localScale.x, 3)).ToArray();
        // The front scale is 1 / 0.8, the back 1 / 1.2, and the sides, level with the centre, stay
        // at 1.
        Assert.Equal(new[] { 1.25f, 1f, 0.833f, 1f }, s);
        _view.scaleFactor = 0f;
        // Read without a step in between: setting the factor to 0 restores the scale at once.
        Assert.Equal(Vector3.one, _view.GetItem(0)!.localScale);
    }

    [Theory]
    [InlineData(9f, 0.016f, 100f, 86.532f)]  // 100 × 0.991^16
    [InlineData(9f, 5f, 100f, 0.0118f)]     // more than a second counts as 1000 ms
    [InlineData(9f, 0f, 100f, 100f)]
    [InlineData(0f, 0.016f, 100f, 100f)]     // no decay at all is kept off the logarithm's zero
    public void Momentum_decays_per_whole_millisecond(float strength, float dt, float m0, float expect)
    {
        // A copy, because SpringDampen changes its argument and the starting value is needed for
        // the expected turn.
        float m = m0;
        float turn = NUIRotationView.SpringDampen(ref m, strength, dt);
        // After the long step only 0.0118 is left, which two decimals would blur to 0.01, so that
        // row is compared to four.
        Assert.Equal(expect, m, dt == 5f ? 4 : 2);
        float ms = UISpring.Milliseconds(dt);
        // The turn is the momentum summed over the decay: losing 13.468 in 16 ms at strength 9
        // turns about 89.4. At strength 0 the logarithm is 0 and cannot divide, so the steady form
        // applies: 100 × 0.06 × 16 = 96.
        Assert.Equal(strength == 0 ? m0 * 0.06f * ms : (m0 - m) * 0.06f / -MathF.Log(1f - strength * 0.001f), turn, 1);
    }

    /// <summary>
    /// Rows cover the wrap and the tie. From 9 to 0 of ten is one step on, not nine back; from 2 to
    /// 8 is four back, not six on; and two of four is exactly half a turn, which goes the positive
    /// way.
    /// </summary>
    [Theory]
    // items, front index, asked index, ring steps turned
    [InlineData(10, 9, 0, 1)]
    [InlineData(4, 0, 2, 2)]
    [InlineData(10, 2, 8, -4)]
    public void Aligning_an_index_turns_the_shorter_way(int items, int front, int index, int steps)
    {
        Build(Enumerable.Range(0, items).Select(i => "i" + i).ToArray());
        // With true the view jumps to the index at once, giving a known start; with false, below,
        // it turns over the following frames.
        _view.AlignItem(front, true);
        float phi = 360f / items;
        Assert.Equal(front, _view.alignItemIndex);
        float start = _view.angle;
        _view.AlignItem(index, false);
        for (int i = 0; i < 400; i++) Late();
        Assert.Equal(start + steps * phi, _view.angle, 1);
        Assert.Equal(index, _view.alignItemIndex);
        Assert.Equal(0f, _view.currentMomentum);
    }

    [Fact]
    public void Wrap_mode_rebinds_one_item_per_step_and_looks_items_up_in_the_window()
    {
        Build("a", "b", "c", "d");
        // Ten data items share four objects, so the view binds a window of four indices. It starts
        // at 0 to 3, and each 90 degree step moves it by one.
        _view.realCount = 10;
        Late();
        _rec.calls.Clear();
        _view.Rotate(90f);
        // The window is now 1 to 4. Only a, which held index 0, is bound again; the other three
        // keep their items.
        Assert.Equal(new[] { "init a 4" }, _rec.calls);
        Assert.Equal("a", _view.GetItem(4)!.name);
        Assert.Equal("b", _view.GetItem(1)!.name);
        Assert.Null(_view.GetItem(0));
        // Index 8 would fall on the same object as 4, yet it lies outside the window, so the
        // lookup must return null rather than a.
        Assert.Null(_view.GetItem(8));
        Assert.Equal(new[] { 1, 2, 3, 4 }, _view.items.Select(p => p.Key));
        _rec.calls.Clear();
        _view.Rotate(-90f);
        Assert.Equal(new[] { "init a 0" }, _rec.calls);
        // A new count while turned three steps binds the whole window again.
        _view.Rotate(270f);
        _rec.calls.Clear();
        _view.realCount = 12;
        Late();
        Assert.Equal(new[] { "init d 3", "init a 4", "init b 5", "init c 6" }, _rec.calls);
    }

    [Fact]
    public void Dragging_right_turns_the_front_item_right_under_the_pointer()
    {
        Build("a", "b", "c", "d", "e", "f");
        Pointer(400, 300);
        _view.Press(true);
        _view.Drag(); // the first step only takes the pointer
        Pointer(430, 300);
        _view.Drag();
        var front = _view.GetItem(0)!.position;
        // The item follows the pointer in x, not by a fixed angle: 30 units at radius 100 is a
        // turn of about 17.5 degrees.
        Assert.Equal(430f, front.x, 0);
        Assert.True(_view.isDragging);
        // Moving the front item right means turning towards lower indices, which is the negative
        // direction.
        Assert.True(_view.currentMomentum < 0f);
        _view.Press(false);
        Assert.Contains("finished", _rec.calls);
    }

    [Fact]
    public void Without_momentum_a_drag_leaves_nothing_after_release()
    {
        Build("a", "b", "c", "d");
        _view.momentum = 0f;
        Pointer(400, 300);
        _view.Press(true);
        _view.Drag();
        Pointer(460, 300);
        _view.Drag();
        float turned = _view.angle;
        _view.Press(false);
        for (int i = 0; i < 10; i++) Late();
        Assert.Equal(turned, _view.angle);
        // Guards the check above, which would also pass if the drag had never turned the ring.
        Assert.NotEqual(0f, turned);
    }

    [Fact]
    public void A_fling_with_alignment_rests_exactly_on_an_item_telling_each_front_change_once()
    {
        Build("a", "b", "c", "d", "e", "f", "g", "h");
        _view.alignItem = true;
        _rec.calls.Clear();
        _view.currentMomentum = 300f;
        for (int i = 0; i < 600; i++) Late();
        // Eight items stand 45 degrees apart, so the resting angle divided by 45 must be a whole
        // number.
        float steps = _view.angle / 45f;
        Assert.Equal(MathF.Round(steps), steps, 3);
        var aligns = _rec.calls.Where(c => c.StartsWith("align")).ToList();
        // Makes sure the fling passed several items; with fewer than two entries the comparison of
        // neighbours would check nothing.
        Assert.True(aligns.Count > 2);
        Assert.DoesNotContain(aligns.Zip(aligns.Skip(1)), p => p.First == p.Second);
        Assert.Equal("align " + _view.alignItemIndex, aligns[^1]);
    }

    [Fact]
    public void Scrolling_adds_momentum_and_a_release_always_ends_the_press()
    {
        Build("a", "b", "c");
        _view.Scroll(4f);
        // A scroll of 4 adds a quarter of itself, so equal scrolls add up to 1 and then 2.
        Assert.Equal(1f, _view.currentMomentum);
        _view.Scroll(4f);
        Assert.Equal(2f, _view.currentMomentum);
        _view.Scroll(-4f);
        // A scroll against the motion first drops the old momentum: plain adding would give 2 - 1
        // = 1, not -1.
        Assert.Equal(-1f, _view.currentMomentum);
        Pointer(400, 300);
        _view.Press(true);
        // A zero radius makes the view unable to rotate while the press is held. The release must
        // still be taken, and a new press and drag must work once the radius is back.
        _view.radius = 0f;
        Late();
        Assert.False(_view.shouldRotate);
        _view.Press(false);
        Assert.False(_view.isDragging);
        _view.radius = 100f;
        Late();
        _view.Press(true);
        _view.Drag();
        Pointer(420, 300);
        _view.Drag();
        Assert.True(_view.isDragging);
    }

    [Fact]
    public void A_destroyed_holder_is_skipped_and_depths_follow_distance()
    {
        Build("a", "b", "c", "d");
        foreach (var t in _view.items.Select(p => p.Value)) t.sceneObject.AddComponent<UIWidget>();
        _view.depthSpace = 10;
        _view.depthBase = 5;
        // The view still refers to the destroyed holder; the turn below must run through without
        // calling it.
        EngineObject.DestroyImmediate(_rec);
        _view.Rotate(10f);
        // Farthest (largest z) lowest: the back item c, then the sides, the front a highest.
        Assert.Equal(35, _view.GetItem(0)!.GetComponent<UIWidget>()!.depth);
        Assert.Equal(5, _view.GetItem(2)!.GetComponent<UIWidget>()!.depth);
        var bound = _view.GetItem(1)!.sceneObject.AddComponent<BindWidgetDepth>();
        bound.Bind(_view.GetItem(0)!.GetComponent<UIWidget>(), 0);
        _view.Rotate(1f);
        // With a BindWidgetDepth the view writes the depth to the offset. Item 1 stands at a side,
        // so it has one of the two middle ranks.
        Assert.Contains(bound.depthOffset, new[] { 15, 25 });
    }

    [Fact]
    public void The_forwarder_presses_drags_and_releases_its_carousel()
    {
        Build("a", "b", "c", "d");
        var fwd = _view.GetItem(0)!.sceneObject.AddComponent<NUIRotationDrag>();
        Late();
        Assert.Same(_view, fwd.rotationView);
        Pointer(400, 300);
        fwd.sceneObject.SendMessage("OnPress", true);
        // The drag argument is left at zero because the carousel reads the pointer's position from
        // the current touch.
        fwd.sceneObject.SendMessage("OnDrag", Vector2.zero);
        Pointer(440, 300);
        fwd.sceneObject.SendMessage("OnDrag", Vector2.zero);
        Assert.True(_view.isDragging);
        // Disabling the forwarder in the middle of a drag acts as a release: dragging ends and the
        // holder is told, without an OnPress false.
        fwd.enabled = false;
        Assert.False(_view.isDragging);
        Assert.Contains("finished", _rec.calls);
    }
}
