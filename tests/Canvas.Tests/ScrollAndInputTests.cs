/*
 * Checks scrolling and text entry, mainly by feeding simulated pointer, wheel and keyboard input
 * to a canvas and reading back what the components did. A test builds its widget on a
 * CanvasFixture, sends input through the fixture or its platform, and runs frames so that the
 * canvas can act on it. Static helpers build the scroll view and the field and wrap the drag and
 * typing sequences. The point (400, 300) lies on the widget under test, and y grows upwards.
 */
namespace Orix.Engine.Canvas.Tests;

public class ScrollAndInputTests
{
    /// <summary>A 100x100 view at the screen centre over a 100x300 content, top edges aligned.</summary>
    static (CanvasFixture f, ScrollRect scroll, RectTransform content) MakeScroll(ScrollRect.MovementType type)
    {
        // The content's y is that of its centre: at -100 it spans -250 to 50, so its top meets the
        // view's top at 50. At 100 it spans -50 to 250 and the bottoms meet, which gives 200 units
        // of travel.
        var f = new CanvasFixture();
        var view = CanvasFixture.Add<Image>(f.canvas, "View", Vector2.zero, new Vector2(100, 100));
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = CanvasFixture.Add<Image>(view, "Content", new Vector2(0, -100), new Vector2(100, 300)).rectTransform;
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = type;
        // With inertia off, a release leaves the content where the drag put it; the inertia test
        // turns it back on.
        scroll.inertia = false;
        return (f, scroll, content);
    }

    /// <summary>
    /// Splits the movement into four equal steps with a frame after each, so the canvas sees a
    /// continuing drag and not one jump. With dy = 60 the pointer visits y 315, 330, 345 and 360
    /// before it is released.
    /// </summary>
    static void Drag(CanvasFixture f, float dy)
    {
        f.Press(400, 300);
        for (int i = 1; i <= 4; i++)
        {
            f.MoveTo(400, 300 + dy * i / 4);
            f.Frame();
        }
        f.Release();
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        var (f, _, content) = MakeScroll(ScrollRect.MovementType.Clamped);
        // Dragging up by 400 would carry the content from -100 far beyond 100, and dragging down
        // by 800 far below -100, so both ends of the travel are hit.
        Drag(f, 400f);
        Assert.Equal(100f, content.anchoredPosition.y, 3);
        Drag(f, -800f);
        Assert.Equal(-100f, content.anchoredPosition.y, 3);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_end_and_springs_back()
    {
        var (f, _, content) = MakeScroll(ScrollRect.MovementType.Elastic);
        f.Press(400, 300);
        // The pointer goes down 20 and then 50. The content starts at its top end, so both moves
        // pull past it, and the lower bound of -150 leaves room for just the 50 units of the
        // second move.
        f.MoveTo(400, 280);
        f.Frame();
        f.MoveTo(400, 230);
        f.Frame();
        float stretched = content.anchoredPosition.y;
        Assert.InRange(stretched, -150f, -100.5f);   // pulled past the end, less than the pointer moved
        f.Release();
        // The spring needs many frames to settle, and it approaches the end gradually, hence the
        // looser tolerance of one decimal place.
        for (int i = 0; i < 120; i++) f.Frame();
        Assert.Equal(-100f, content.anchoredPosition.y, 1);
    }

    [Fact]
    public void Inertia_keeps_moving_after_release_and_stop_movement_halts()
    {
        // Unrestricted movement keeps the ends and the spring out of the result, so movement after
        // the release comes from velocity alone.
        var (f, scroll, content) = MakeScroll(ScrollRect.MovementType.Unrestricted);
        scroll.inertia = true;
        Drag(f, 60f);
        float released = content.anchoredPosition.y;
        Assert.True(scroll.velocity.y > 0f);
        f.Frame();
        Assert.True(content.anchoredPosition.y > released);
        scroll.StopMovement();
        float stopped = content.anchoredPosition.y;
        f.Frame();
        Assert.Equal(stopped, content.anchoredPosition.y, 3);
    }

    [Fact]
    public void Normalized_position_reads_and_sets_the_travel_and_reports_changes()
    {
        var (f, scroll, content) = MakeScroll(ScrollRect.MovementType.Clamped);
        f.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);   // at the top
        var seen = new List<Vector2>();
        // Subscribing after the first frame means that the list holds just the change made by the
        // setter below.
        scroll.onValueChanged.AddListener(seen.Add);
        // The scale runs from 1 at the top to 0 at the bottom, so 0 puts the content the full 200
        // units up, from -100 to 100.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(100f, content.anchoredPosition.y, 3);
        Assert.Single(seen);
        Assert.Equal(0f, seen[0].y, 3);
    }

    static InputField MakeField(CanvasFixture f)
    {
        var img = CanvasFixture.Add<Image>(f.canvas, "Field", Vector2.zero, new Vector2(200, 40));
        var field = img.sceneObject.AddComponent<InputField>();
        var label = CanvasFixture.Add<Text>(img, "Label", Vector2.zero, new Vector2(200, 40));
        // The label covers the whole field, so it must not take the click meant for the image that
        // carries the InputField.
        label.raycastTarget = false;
        field.textComponent = label;
        return field;
    }

    /// <summary>
    /// Queued characters reach the focused field when the frame runs, so the field must have been
    /// clicked first.
    /// </summary>
    static void Type(CanvasFixture f, string s)
    {
        f.platform.Type(s);
        f.Frame();
    }

    [Fact]
    public void Typing_goes_through_the_validation_callback_with_text_and_position()
    {
        var f = new CanvasFixture();
        var field = MakeField(f);
        var calls = new List<string>();
        // The callback gets the text so far, the insert position and the typed character, and its
        // return value is what gets inserted; '\0' inserts nothing. Because 'x' is refused, 'b' is
        // offered at index 1 with the text still "A".
        field.onValidateInput = (text, index, ch) =>
        {
            calls.Add($"{text}|{index}|{ch}");
            return ch == 'x' ? '\0' : char.ToUpperInvariant(ch);
        };
        f.Click(400, 300);
        Assert.True(field.isFocused);
        Type(f, "axb");
        Assert.Equal("AB", field.text);
        Assert.Equal(new[] { "|0|a", "A|1|x", "A|1|b" }, calls);
        Assert.Equal("AB", field.textComponent!.text);
    }

    /// <summary>
    /// A minus counts only at the front of an integer, and a second decimal point is dropped while
    /// the digits after it stay. Names get a capital at the start of each word and lower case
    /// elsewhere, and a doubled space shrinks to one.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "a b_c9", "abc9")]
    [InlineData(InputField.ContentType.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentType.Standard, "any thing!", "any thing!")]
    public void The_fields_own_validation_follows_its_content_type(InputField.ContentType type, string typed, string result)
    {
        var f = new CanvasFixture();
        var field = MakeField(f);
        field.contentType = type;
        f.Click(400, 300);
        Type(f, typed);
        Assert.Equal(result, field.text);
    }

    [Fact]
    public void Character_limit_backspace_and_end_edit()
    {
        var f = new CanvasFixture();
        var field = MakeField(f);
        field.characterLimit = 3;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Click(400, 300);
        Type(f, "abcdef");
        Assert.Equal("abc", field.text);
        f.platform.SetKey(KeyCode.Backspace, true);
        f.Frame();
        // The key is let go before the next frame so that Backspace is not still held when Return
        // is tested.
        f.platform.SetKey(KeyCode.Backspace, false);
        Assert.Equal("ab", field.text);
        f.platform.SetKey(KeyCode.Return, true);
        f.Frame();
        f.platform.SetKey(KeyCode.Return, false);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "ab" }, ended);
        // The limit of 3 holds for text set from code as well as for typed text, so "wxyz" loses
        // its last letter.
        field.text = "wxyz";
        Assert.Equal("wxy", field.text);
    }

    [Fact]
    public void Pressing_elsewhere_deselects_and_ends_the_edit()
    {
        var f = new CanvasFixture();
        var field = MakeField(f);
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        f.Click(400, 300);
        Assert.Equal(field.sceneObject, f.events.currentSelectedObject);
        f.Frame(1f);
        // The field is 200 by 40 around the centre, so a click near the corner misses it, clears
        // the selection and ends the edit once.
        f.Click(20, 20);
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
        Assert.True(f.events.currentSelectedObject == null);
    }

    /// <summary>
    /// One notch moves the content 20 units at sensitivity 1, so 2.5 gives 5 x 20 x 2.5 = 250. That
    /// is more than the 200 units of travel, which is why the test uses unrestricted movement.
    /// </summary>
    [Theory]
    // sensitivity, content moved by five notches of the wheel turned toward the list's end
    [InlineData(1f, 100f)]
    [InlineData(2.5f, 250f)]
    [InlineData(0f, 0f)]
    public void Wheel_notches_scroll_by_a_step_each_times_the_sensitivity(float sensitivity, float moved)
    {
        var (f, scroll, content) = MakeScroll(ScrollRect.MovementType.Unrestricted);
        scroll.scrollSensitivity = sensitivity;
        // The pointer has to rest over the view, with a frame run, before the wheel is turned,
        // since the scroll goes to what lies under it.
        f.MoveTo(400, 300);
        f.Frame();
        for (int i = 0; i < 5; i++)
        {
            f.platform.Scroll(new Vector2(0, -1));
            f.Frame();
        }
        Assert.Equal(-100f + moved, content.anchoredPosition.y, 3);
    }
}
