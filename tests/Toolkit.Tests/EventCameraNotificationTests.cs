/*
 * Feeds simulated mouse input to the event camera and compares the messages a widget receives with
 * the expected sequence. Recorder writes each message down as text together with the touch id
 * current at that moment. The constructor runs for every test, so each starts with a fresh engine,
 * one 50 x 50 widget around (100, 100) and an empty record. Input is set on the platform first and
 * takes effect when Frame steps the engine.
 */
namespace Orix.Engine.Toolkit.Tests;

/// <summary>What the event camera tells objects: tooltips, clicks of every mouse button with its touch id, and the global press.</summary>
public class EventCameraNotificationTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> seen = new();

        public Recorder()
        {
            // A message without an argument is stored as "OnClick 0" and one with an argument as
            // "OnPress True 0". The id has to be read inside the handler, since it belongs to the
            // event being delivered.
            foreach (var m in new[] { "OnPress", "OnClick", "OnDoubleClick", "OnTooltip" })
                OnMessage(m, a => seen.Add(a == null ? $"{m} {UICamera.currentTouchID}" : $"{m} {a} {UICamera.currentTouchID}"));
        }
    }

    readonly HeadlessPlatform _platform = new(400, 300);
    readonly Recorder _rec;
    readonly UICamera _cam;

    public EventCameraNotificationTests()
    {
        Engine.Reset(_platform);
        _cam = new SceneObject("events").AddComponent<UICamera>();
        var panel = new SceneObject("panel");
        panel.AddComponent<UIPanel>();
        var w = UITools.AddWidget<UIWidget>(panel, "w");
        w.width = 50;
        w.height = 50;
        w.boxCollider = true;
        w.transform.position = new Vector3(100f, 100f, 0f);
        _rec = w.sceneObject.AddComponent<Recorder>();
    }

    /// <summary>
    /// The default of 0.1 s makes times easy to add up: a Click is two frames, or 0.2 s.
    /// </summary>
    void Frame(float dt = 0.1f) => Engine.Step(dt);

    void Click(int button)
    {
        _platform.SetMouseButton(button, true); Frame();
        _platform.SetMouseButton(button, false); Frame();
    }

    [Theory]
    [InlineData(0, 0)]        // the left button is the first finger
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void Each_mouse_button_presses_and_clicks_as_its_own_touch(int button, int touch)
    {
        _platform.mousePosition = new Vector2(100f, 100f);
        Frame();
        Click(button);
        // Tooltip messages depend on how long the mouse rests, so they are filtered out before the
        // order is compared.
        Assert.Equal(new[] { $"OnPress True {touch}", $"OnPress False {touch}", $"OnClick {touch}" },
            _rec.seen.Where(s => !s.StartsWith("OnTooltip")).ToArray());
    }

    [Fact]
    public void A_press_and_release_between_two_frames_press_release_and_click_in_order()
    {
        _platform.mousePosition = new Vector2(100f, 100f);
        Frame();
        // Both changes are queued before any frame runs, so the button is already up again when
        // the camera first looks. Neither the press nor the release may get lost.
        _platform.QueueMouseButton(0, true);
        _platform.QueueMouseButton(0, false);
        Frame();
        Frame();
        Assert.Equal(new[] { "OnPress True 0", "OnPress False 0", "OnClick 0" },
            _rec.seen.Where(s => !s.StartsWith("OnTooltip")).ToArray());
    }

    [Fact]
    public void Two_quick_clicks_add_a_double_click_a_slow_second_does_not()
    {
        _platform.mousePosition = new Vector2(100f, 100f);
        Frame();
        Click(0);
        Click(0);
        // The second click ends 0.2 s after the first and makes a pair with it. This full second
        // keeps the third click from making another.
        Frame(1f);
        Click(0);
        Assert.Equal(1, _rec.seen.Count(s => s.StartsWith("OnDoubleClick")));
        Assert.Equal(3, _rec.seen.Count(s => s.StartsWith("OnClick")));
    }

    [Fact]
    public void A_quick_click_on_another_object_is_no_double_click()
    {
        var other = UITools.AddWidget<UIWidget>(_rec.transform.parent.sceneObject, "other");
        other.width = 50;
        other.height = 50;
        other.boxCollider = true;
        other.transform.position = new Vector3(200f, 100f, 0f);
        var rec2 = other.sceneObject.AddComponent<Recorder>();
        _platform.mousePosition = new Vector2(100f, 100f);
        Frame();
        Click(0);
        _platform.mousePosition = new Vector2(200f, 100f);
        // No frame runs between the move and the press, so the press itself must find the widget
        // at the new position. The click comes quickly enough for a double click, and only the
        // change of object prevents one.
        Click(0);
        Assert.DoesNotContain(rec2.seen, s => s.StartsWith("OnDoubleClick"));
        Assert.Contains(rec2.seen, s => s.StartsWith("OnClick"));
    }

    [Fact]
    public void Resting_the_mouse_shows_a_tooltip_once_and_moving_hides_it()
    {
        _cam.tooltipDelay = 0.5f;
        _platform.mousePosition = new Vector2(100f, 100f);
        for (int i = 0; i < 4; i++) Frame();          // 0.4 s
        Assert.DoesNotContain(_rec.seen, s => s.StartsWith("OnTooltip"));
        // Ten more frames bring the rest to 1.4 s, far past the 0.5 s delay, and still only one
        // tooltip message may arrive.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(new[] { "OnTooltip True -1" }, _rec.seen.ToArray());
        // Two pixels keep the pointer on the widget, so it is the movement that hides the tooltip.
        _platform.mousePosition = new Vector2(102f, 100f);
        Frame();
        Assert.Equal(new[] { "OnTooltip True -1", "OnTooltip False -1" }, _rec.seen.ToArray());
        Assert.True(UICamera.tooltipObject == null);
    }

    [Fact]
    public void A_failing_press_subscriber_leaves_the_others_their_press()
    {
        var heard = new List<bool>();
        Action<SceneObject?, bool> bad = (_, _) => throw new InvalidOperationException("boom");
        Action<SceneObject?, bool> good = (_, p) => heard.Add(p);
        // The throwing handler is added first, so the good one is reached only if the camera
        // carries on after the exception.
        UICamera.onPress += bad;
        UICamera.onPress += good;
        try
        {
            // This point is far from the widget: the global event is raised for a press over no
            // object too.
            _platform.mousePosition = new Vector2(300f, 250f);
            Frame();
            Click(0);
        }
        finally
        {
            // onPress is static and would carry these handlers into later tests.
            UICamera.onPress -= bad;
            UICamera.onPress -= good;
        }
        Assert.Equal(new[] { true, false }, heard);
    }
}
