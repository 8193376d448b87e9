using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Records a carousel's holder calls as text.</summary>
public sealed class RotationRecorder : Behaviour, IRotationViewHolder
{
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
    readonly HeadlessPlatform platform = new(800, 600) { advanceClockWithSteps = true };
    readonly SceneObject ring;
    readonly RotationRecorder rec;
    NUIRotationView view = null!;

    public NUIRotationViewTests()
    {
        Engine.Reset(platform);
        var camGo = new SceneObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 300;
        camGo.transform.position = new Vector3(400, 300, -500);
        UICamera.currentCamera = cam;
        UICamera.currentScheme = UICamera.ControlScheme.Mouse;
        UICamera.currentTouch = UICamera.GetTouch(-1);
        ring = new SceneObject("Ring");
        ring.transform.position = new Vector3(400, 300, 0);
        rec = new SceneObject("Holder").AddComponent<RotationRecorder>();
    }

    public void Dispose()
    {
        UICamera.currentCamera = null;
        UICamera.currentTouch = null;
    }

    NUIRotationView Build(params string[] names)
    {
        foreach (var n in names) UITools.AddChild(ring, n);
        view = ring.AddComponent<NUIRotationView>();
        view.holder = rec;
        Late();
        return view;
    }

    static void Late(float dt = 1f / 60f) => Engine.Step(dt);

    void Pointer(float x, float y) => UICamera.currentTouch!.pos = new Vector2(x, y);

    [Fact]
    public void Children_sorted_by_name_sit_on_the_ring_and_bind_directly()
    {
        Build("b", "a", "c");
        Assert.Equal(3, view.realCount);
        Assert.Equal("a", view.GetItem(0)!.name);
        Assert.Equal(new Vector3(0, 0, -100), view.GetItem(0)!.localPosition);
        Assert.Equal(new[] { "init a 0", "init b 1", "init c 2" }, rec.calls);
        // Slot 1 sits 120 degrees on: turned by -120 about y.
        var p = view.GetItem(1)!.localPosition;
        Assert.Equal((86.6f, 50f), (MathF.Round(p.x, 1), MathF.Round(p.z, 1)));
    }

    [Fact]
    public void Perspective_scales_the_front_up_and_the_back_down()
    {
        Build("a", "b", "c", "d");
        view.scaleFactor = 0.5f;
        Late();
        var s = Enumerable.Range(0, 4).Select(i => MathF.Round(view.GetItem(i)!.localScale.x, 3)).ToArray();
        Assert.Equal(new[] { 1.25f, 1f, 0.833f, 1f }, s);
        view.scaleFactor = 0f;
        Assert.Equal(Vector3.one, view.GetItem(0)!.localScale);
    }

    [Theory]
    [InlineData(9f, 0.016f, 100f, 86.532f)]  // 100 × 0.991^16
    [InlineData(9f, 5f, 100f, 0.0118f)]     // more than a second counts as 1000 ms
    [InlineData(9f, 0f, 100f, 100f)]
    [InlineData(0f, 0.016f, 100f, 100f)]     // no decay at all is kept off the logarithm's zero
    public void Momentum_decays_per_whole_millisecond(float strength, float dt, float m0, float expect)
    {
        float m = m0;
        float turn = NUIRotationView.SpringDampen(ref m, strength, dt);
        Assert.Equal(expect, m, dt == 5f ? 4 : 2);
        float ms = UISpring.Milliseconds(dt);
        Assert.Equal(strength == 0 ? m0 * 0.06f * ms : (m0 - m) * 0.06f / -MathF.Log(1f - strength * 0.001f), turn, 1);
    }

    [Theory]
    // items, front index, asked index, ring steps turned
    [InlineData(10, 9, 0, 1)]
    [InlineData(4, 0, 2, 2)]
    [InlineData(10, 2, 8, -4)]
    public void Aligning_an_index_turns_the_shorter_way(int items, int front, int index, int steps)
    {
        Build(Enumerable.Range(0, items).Select(i => "i" + i).ToArray());
        view.AlignItem(front, true);
        float phi = 360f / items;
        Assert.Equal(front, view.alignItemIndex);
        float start = view.angle;
        view.AlignItem(index, false);
        for (int i = 0; i < 400; i++) Late();
        Assert.Equal(start + steps * phi, view.angle, 1);
        Assert.Equal(index, view.alignItemIndex);
        Assert.Equal(0f, view.currentMomentum);
    }

    [Fact]
    public void Wrap_mode_rebinds_one_item_per_step_and_looks_items_up_in_the_window()
    {
        Build("a", "b", "c", "d");
        view.realCount = 10;
        Late();
        rec.calls.Clear();
        view.Rotate(90f);
        Assert.Equal(new[] { "init a 4" }, rec.calls);
        Assert.Equal("a", view.GetItem(4)!.name);
        Assert.Equal("b", view.GetItem(1)!.name);
        Assert.Null(view.GetItem(0));
        Assert.Null(view.GetItem(8));
        Assert.Equal(new[] { 1, 2, 3, 4 }, view.items.Select(p => p.Key));
        rec.calls.Clear();
        view.Rotate(-90f);
        Assert.Equal(new[] { "init a 0" }, rec.calls);
        // A new count while turned three steps binds the whole window again.
        view.Rotate(270f);
        rec.calls.Clear();
        view.realCount = 12;
        Late();
        Assert.Equal(new[] { "init d 3", "init a 4", "init b 5", "init c 6" }, rec.calls);
    }

    [Fact]
    public void Dragging_right_turns_the_front_item_right_under_the_pointer()
    {
        Build("a", "b", "c", "d", "e", "f");
        Pointer(400, 300);
        view.Press(true);
        view.Drag(); // the first step only takes the pointer
        Pointer(430, 300);
        view.Drag();
        var front = view.GetItem(0)!.position;
        Assert.Equal(430f, front.x, 0);
        Assert.True(view.isDragging);
        Assert.True(view.currentMomentum < 0f);
        view.Press(false);
        Assert.Contains("finished", rec.calls);
    }

    [Fact]
    public void Without_momentum_a_drag_leaves_nothing_after_release()
    {
        Build("a", "b", "c", "d");
        view.momentum = 0f;
        Pointer(400, 300);
        view.Press(true);
        view.Drag();
        Pointer(460, 300);
        view.Drag();
        float turned = view.angle;
        view.Press(false);
        for (int i = 0; i < 10; i++) Late();
        Assert.Equal(turned, view.angle);
        Assert.NotEqual(0f, turned);
    }

    [Fact]
    public void A_fling_with_alignment_rests_exactly_on_an_item_telling_each_front_change_once()
    {
        Build("a", "b", "c", "d", "e", "f", "g", "h");
        view.alignItem = true;
        rec.calls.Clear();
        view.currentMomentum = 300f;
        for (int i = 0; i < 600; i++) Late();
        float steps = view.angle / 45f;
        Assert.Equal(MathF.Round(steps), steps, 3);
        var aligns = rec.calls.Where(c => c.StartsWith("align")).ToList();
        Assert.True(aligns.Count > 2);
        Assert.DoesNotContain(aligns.Zip(aligns.Skip(1)), p => p.First == p.Second);
        Assert.Equal("align " + view.alignItemIndex, aligns[^1]);
    }

    [Fact]
    public void Scrolling_adds_momentum_and_a_release_always_ends_the_press()
    {
        Build("a", "b", "c");
        view.Scroll(4f);
        Assert.Equal(1f, view.currentMomentum);
        view.Scroll(4f);
        Assert.Equal(2f, view.currentMomentum);
        view.Scroll(-4f);
        Assert.Equal(-1f, view.currentMomentum);
        Pointer(400, 300);
        view.Press(true);
        view.radius = 0f;
        Late();
        Assert.False(view.shouldRotate);
        view.Press(false);
        Assert.False(view.isDragging);
        view.radius = 100f;
        Late();
        view.Press(true);
        view.Drag();
        Pointer(420, 300);
        view.Drag();
        Assert.True(view.isDragging);
    }

    [Fact]
    public void A_destroyed_holder_is_skipped_and_depths_follow_distance()
    {
        Build("a", "b", "c", "d");
        foreach (var t in view.items.Select(p => p.Value)) t.sceneObject.AddComponent<UIWidget>();
        view.depthSpace = 10;
        view.depthBase = 5;
        EngineObject.DestroyImmediate(rec);
        view.Rotate(10f);
        // Farthest (largest z) lowest: the back item c, then the sides, the front a highest.
        Assert.Equal(35, view.GetItem(0)!.GetComponent<UIWidget>()!.depth);
        Assert.Equal(5, view.GetItem(2)!.GetComponent<UIWidget>()!.depth);
        var bound = view.GetItem(1)!.sceneObject.AddComponent<BindWidgetDepth>();
        bound.Bind(view.GetItem(0)!.GetComponent<UIWidget>(), 0);
        view.Rotate(1f);
        Assert.Contains(bound.depthOffset, new[] { 15, 25 });
    }

    [Fact]
    public void The_forwarder_presses_drags_and_releases_its_carousel()
    {
        Build("a", "b", "c", "d");
        var fwd = view.GetItem(0)!.sceneObject.AddComponent<NUIRotationDrag>();
        Late();
        Assert.Same(view, fwd.rotationView);
        Pointer(400, 300);
        fwd.sceneObject.SendMessage("OnPress", true);
        fwd.sceneObject.SendMessage("OnDrag", Vector2.zero);
        Pointer(440, 300);
        fwd.sceneObject.SendMessage("OnDrag", Vector2.zero);
        Assert.True(view.isDragging);
        fwd.enabled = false;
        Assert.False(view.isDragging);
        Assert.Contains("finished", rec.calls);
    }
}
