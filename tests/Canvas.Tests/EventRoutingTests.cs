/*
 * Drives a canvas with simulated mouse input and checks which object receives which pointer
 * events, in what order and with what data. Tests place graphics through CanvasFixture, then
 * press, move, release or click at screen positions; the fixture's frames turn that input into
 * events, which EventLog components record as short names. Most tests share the Back and Front
 * pair, where Front is a child of Back, so an event can reach Back either by hitting it or by
 * bubbling up from Front. The later tests cover masks, the static press event and Button.
 */
namespace Orix.Engine.Canvas.Tests;

// Screen 800x600; the canvas centre is at (400, 300).
public class EventRoutingTests
{
    /// <summary>A back panel and, over its right half, a front button-like child; each logs its events.</summary>
    sealed class Fixture
    {
        public readonly CanvasFixture f = new();
        public readonly Image back, front;
        public readonly EventLog backLog, frontLog;

        public Fixture()
        {
            // Back covers 300..500 by 200..400 on screen.
            back = CanvasFixture.Add<Image>(f.canvas, "Back", Vector2.zero, new Vector2(200, 200));
            backLog = back.sceneObject.AddComponent<EventLog>();
            // Front covers 400..500 by 250..350. Being a child of Back, it is drawn over it and
            // passes events it does not handle up to it.
            front = CanvasFixture.Add<Image>(back, "Front", new Vector2(50, 0), new Vector2(100, 100));
            frontLog = front.sceneObject.AddComponent<EventLog>();
        }
    }

    [Theory]
    [InlineData(450f, 300f, "front")]   // over both: the later (upper) one
    [InlineData(350f, 300f, "back")]
    [InlineData(50f, 50f, "none")]
    public void Click_goes_to_the_topmost_graphic_under_the_pointer(float x, float y, string who)
    {
        var s = new Fixture();
        s.f.Click(x, y);
        // Both logs are checked for each row, so an event that reaches the wrong object as well as
        // the right one fails the test.
        Assert.Equal(who == "front" ? new[] { "down", "up", "click" } : Array.Empty<string>(), s.frontLog.events);
        Assert.Equal(who == "back" ? new[] { "down", "up", "click" } : Array.Empty<string>(), s.backLog.events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        var s = new Fixture();
        // Removed at once, so no handler is left on Front when the click arrives. Front is still
        // the graphic that is hit; only the receiver changes.
        EngineObject.DestroyImmediate(s.frontLog);
        s.f.Click(450, 300);
        Assert.Equal(new[] { "down", "up", "click" }, s.backLog.events);
    }

    [Theory]
    [InlineData("raycastTarget")]
    [InlineData("group")]
    [InlineData("inactive")]
    public void Graphics_that_do_not_take_the_pointer_let_it_through(string how)
    {
        var s = new Fixture();
        switch (how)
        {
            case "raycastTarget": s.front.raycastTarget = false; break;
            case "group": s.front.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "inactive": s.front.sceneObject.SetActive(false); break;
        }
        // x 450 is inside Front, so the click can only land on Back when Front is passed over.
        s.f.Click(450, 300);
        Assert.Empty(s.frontLog.events);
        Assert.Equal(new[] { "down", "up", "click" }, s.backLog.events);
    }

    [Fact]
    public void A_group_that_stops_raycasts_stops_its_whole_subtree()
    {
        var s = new Fixture();
        // The group sits on Back while the pointer is over Front, so Front must take the setting
        // from its parent.
        s.back.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        s.f.Click(450, 300);
        Assert.Empty(s.frontLog.events);
        Assert.Empty(s.backLog.events);
    }

    [Theory]
    [InlineData(0, 5, "second")]
    [InlineData(5, 0, "first")]
    public void Higher_canvas_sorting_order_wins_whatever_the_creation_order(int firstOrder, int secondOrder, string winner)
    {
        var f = new CanvasFixture();
        // The first canvas is created before the second in both rows, so only the sorting order
        // can explain the change of winner.
        f.canvas.sortingOrder = firstOrder;
        var a = CanvasFixture.Add<Image>(f.canvas, "A", Vector2.zero, new Vector2(100, 100)).sceneObject.AddComponent<EventLog>();
        var second = f.MakeCanvas("Second", secondOrder);
        var b = CanvasFixture.Add<Image>(second, "B", Vector2.zero, new Vector2(100, 100)).sceneObject.AddComponent<EventLog>();
        f.Click(400, 300);
        Assert.Equal(winner == "first", a.events.Contains("click"));
        Assert.Equal(winner == "second", b.events.Contains("click"));
        // Drawing follows the same order.
        var drawn = f.LastItems.OrderBy(i => i.sortOrder).Select(i => ((Graphic)i.owner!).name).ToArray();
        // The higher order comes last, which means it is drawn on top, in line with the click
        // going to it.
        Assert.Equal(winner == "second" ? new[] { "A", "B" } : new[] { "B", "A" }, drawn);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_hits_with_its_own_order()
    {
        var f = new CanvasFixture();
        var over = CanvasFixture.Add<Canvas>(f.canvas, "Nested", Vector2.zero, new Vector2(100, 100));
        over.overrideSorting = true;
        // The nested canvas has order 10 against 5 for the Later canvas. If it took its parent's
        // place in the order instead of its own, this value would play no part in the result.
        over.sortingOrder = 10;
        var inner = CanvasFixture.Add<Image>(over, "Inner", Vector2.zero, new Vector2(100, 100)).sceneObject.AddComponent<EventLog>();
        var later = f.MakeCanvas("Later", 5);
        var top = CanvasFixture.Add<Image>(later, "Other", Vector2.zero, new Vector2(100, 100)).sceneObject.AddComponent<EventLog>();
        f.Click(400, 300);
        Assert.Contains("click", inner.events);
        Assert.Empty(top.events);
    }

    /// <summary>
    /// The threshold itself counts as a drag: a move of 9 still gives a click, a move of exactly 10
    /// begins a drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void Drag_begins_only_past_the_threshold_and_cancels_the_click(float distance, bool drags)
    {
        var s = new Fixture();
        s.f.Press(450, 300);
        s.f.MoveTo(450 + distance, 300);
        // Gives the move a frame of its own while the button is still down, so a drag can begin
        // before the release.
        s.f.Frame();
        s.f.Release();
        // The drag ends after the up event, and no click follows.
        if (drags) Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, s.frontLog.events);
        else Assert.Equal(new[] { "down", "up", "click" }, s.frontLog.events);
    }

    [Fact]
    public void Drag_events_carry_button_delta_and_press_position()
    {
        var s = new Fixture();
        s.f.Press(450, 300);
        s.f.MoveTo(470, 310);
        s.f.Frame();
        // Read before the release, so this is the event data of the drag.
        var e = s.frontLog.last!;
        Assert.Equal(PointerEventData.InputButton.Left, e.button);
        // The pointer went from (450, 300) to (470, 310) in one step, so the delta is the whole
        // distance from the press.
        Assert.Equal(new Vector2(20, 10), e.delta);
        Assert.Equal(new Vector2(450, 300), e.pressPosition);
        Assert.Null(e.pressEventCamera);
        s.f.Release();
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_up_and_a_pause_resets()
    {
        var s = new Fixture();
        s.f.Click(450, 300);
        s.f.Click(450, 300);
        Assert.Equal(2, s.frontLog.lastClickCount);
        // A pause of one second is long enough for the next press to count as the first again.
        s.f.Frame(1f);
        s.f.Click(450, 300);
        Assert.Equal(1, s.frontLog.lastClickCount);
    }

    [Fact]
    public void Rect_mask_hides_hits_outside_it()
    {
        var f = new CanvasFixture();
        var mask = CanvasFixture.Add<RectMask2D>(f.canvas, "Mask", Vector2.zero, new Vector2(100, 100));
        var inner = CanvasFixture.Add<Image>(mask, "Wide", Vector2.zero, new Vector2(300, 100)).sceneObject.AddComponent<EventLog>();
        // Wide covers 250..550 but its mask only 350..450. So 480 is inside the image and outside
        // the mask, while 420 below is inside both.
        f.Click(480, 300);
        Assert.Empty(inner.events);
        f.Frame(1f);
        f.Click(420, 300);
        Assert.Contains("click", inner.events);
        var item = f.LastItems.Single(i => i.owner is Image);
        Assert.Equal(new Rect(350, 250, 100, 100), item.clipRect);
    }

    [Fact]
    public void Every_delivered_press_is_observable_and_a_failing_listener_does_not_stop_it()
    {
        var s = new Fixture();
        var seen = new List<string>();
        Action<SceneObject, PointerEventData> bad = (_, _) => throw new InvalidOperationException("listener fault");
        Action<SceneObject, PointerEventData> good = (o, _) => seen.Add(o.name);
        // The failing listener is added first, so the good one is only reached if the exception is
        // caught for each listener by itself; a plain event call would stop at the first throw.
        ExecuteEvents.pointerPressDelivered += bad;
        ExecuteEvents.pointerPressDelivered += good;
        try
        {
            s.f.Click(450, 300);
            // Nothing lies under (50, 50), so this press is not delivered and adds no name to the
            // list.
            s.f.Click(50, 50);
        }
        finally
        {
            // The event is static, so listeners left on it would stay for the tests that follow.
            ExecuteEvents.pointerPressDelivered -= bad;
            ExecuteEvents.pointerPressDelivered -= good;
        }
        Assert.Equal(new[] { "Front" }, seen);
        Assert.Contains("click", s.frontLog.events);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_its_graphic()
    {
        var f = new CanvasFixture();
        var img = CanvasFixture.Add<Image>(f.canvas, "Button", Vector2.zero, new Vector2(100, 100));
        var button = img.sceneObject.AddComponent<Button>();
        var block = button.colors;
        block.pressedColor = Color.red;
        // With no fade the pressed colour reaches the renderer straight away and can be checked
        // right after the press.
        block.fadeDuration = 0f;
        button.colors = block;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Press(400, 300);
        Assert.Equal(Color.red, img.canvasRenderer.GetColor());
        f.Release();
        Assert.Equal(1, clicks);
        // First the button's own switch blocks the click. Further down that switch is on again and
        // the group alone blocks it, so the count stays at 1 for two separate reasons.
        button.interactable = false;
        f.Frame(1f);
        f.Click(400, 300);
        Assert.Equal(1, clicks);
        img.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        button.interactable = true;
        f.Frame(1f);
        f.Click(400, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_click_a_button()
    {
        var f = new CanvasFixture();
        var img = CanvasFixture.Add<Image>(f.canvas, "Button", Vector2.zero, new Vector2(100, 100));
        var button = img.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Puts the pointer over the button in a frame before the press, so the two button changes
        // are the only input left to handle.
        f.MoveTo(400, 300);
        f.Frame();
        // Both changes are queued before the next frame. If only the last state were read, the
        // press would be lost; instead the first frame handles the press and the second the
        // release, which clicks.
        f.platform.QueueMouseButton(0, true);
        f.platform.QueueMouseButton(0, false);
        f.Frame();
        Assert.Equal(0, clicks); // pressed
        f.Frame();
        Assert.Equal(1, clicks);
        // One more frame shows that the click is not raised twice.
        f.Frame();
        Assert.Equal(1, clicks);
    }
}
