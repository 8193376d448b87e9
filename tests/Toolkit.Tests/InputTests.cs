/*
 * Checks the text input field: which characters pass validation, how the length limit cuts, how
 * typing and keys move the caret, and when the callbacks fire. Input resets the engine and builds
 * a field with a grey "Your name" label. Text gets in by Insert, by assigning value, or by typing
 * on the platform and stepping a frame, which needs the field to be selected. The last test is
 * about the event camera's press subscribers and builds its own scene.
 */
namespace Orix.Engine.Toolkit.Tests;

public class InputTests
{
    static UIInput Input(HeadlessPlatform? platform = null)
    {
        Engine.Reset(platform ?? new HeadlessPlatform());
        new SceneObject("events").AddComponent<UICamera>();
        var go = new SceneObject("input");
        go.AddComponent<UIPanel>();
        var label = UITools.AddWidget<UILabel>(go, "label");
        label.text = "Your name";
        label.color = Color.grey;
        var input = go.AddComponent<UIInput>();
        // The label gets its text and colour before it is attached, because the field takes them
        // as the placeholder to show while it is empty and not selected.
        input.label = label;
        return input;
    }

    /// <summary>
    /// Characters are judged one by one and may be dropped or changed. For Integer, "-12-3a4" keeps
    /// its leading minus and loses the second minus and the letter, giving "-1234". Name
    /// capitalises word starts, lowers the rest and drops a second space or apostrophe.
    /// </summary>
    [Theory]
    [InlineData(UIInput.Validation.None, "a/b:c", "a/b:c")]
    [InlineData(UIInput.Validation.Integer, "-12-3a4", "-1234")]
    [InlineData(UIInput.Validation.Integer, "1-2", "12")]            // a minus only at the start
    [InlineData(UIInput.Validation.Float, "-1.2.3-", "-1.23")]
    [InlineData(UIInput.Validation.Alphanumeric, "ab_C9! é", "abC9")]
    [InlineData(UIInput.Validation.Username, "John_Doe9", "johndoe9")]
    [InlineData(UIInput.Validation.Name, "john  o'Neil's", "John O'Neils")]
    [InlineData(UIInput.Validation.Name, "mARY", "Mary")]
    [InlineData(UIInput.Validation.Filename, "a.b/c:d|e\"f", "a.bcdef")]
    public void Typed_text_passes_the_validation_kind(UIInput.Validation kind, string typed, string expected)
    {
        var input = Input();
        input.validation = kind;
        input.Insert(typed);
        Assert.Equal(expected, input.value);
        // Assigned text goes through the same checks.
        input.value = "";
        input.value = typed;
        Assert.Equal(expected, input.value);
    }

    /// <summary>
    /// A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(3, "abcdef", "abc")]
    [InlineData(0, "abcdef", "abcdef")]
    public void Character_limit_cuts_typed_and_assigned_text(int limit, string text, string expected)
    {
        var input = Input();
        input.characterLimit = limit;
        input.Insert(text);
        Assert.Equal(expected, input.value);
        // With a limit of 3 the field is already full, so the extra character is dropped and
        // nothing is pushed out for it.
        input.Insert("z");
        Assert.Equal(limit > 0 ? expected : expected + "z", input.value);
        input.value = text + text;
        Assert.Equal(limit > 0 ? expected : text + text, input.value);
    }

    [Fact]
    public void Callback_replaces_the_validation_kind()
    {
        var input = Input();
        input.validation = UIInput.Validation.Integer;
        // Returning '\0' drops the character. Integer alone would refuse all three letters, so
        // "AB" shows that only the callback is asked.
        input.onValidate = (text, pos, ch) => ch == 'x' ? '\0' : char.ToUpperInvariant(ch);
        input.Insert("axb");
        Assert.Equal("AB", input.value);
    }

    [Fact]
    public void Selected_input_takes_typed_text_at_the_caret_and_keys()
    {
        var platform = new HeadlessPlatform();
        var input = Input(platform);
        int changes = 0, submits = 0;
        input.onChange.Add(new EventDelegate(() => changes++));
        input.onSubmit.Add(new EventDelegate(() => { submits++; Assert.Same(input, UIInput.current); }));
        Engine.Step(0.016f);
        Assert.Equal("Your name", input.label!.text);

        // Selecting the field takes the placeholder away, although the value was empty all along.
        input.isSelected = true;
        Assert.Equal("", input.label.text);
        platform.Type("ac"); Engine.Step(0.016f);
        // Press and release each get a frame, so that the next key counts as a new press.
        void Key(KeyCode k) { platform.SetKey(k, true); Engine.Step(0.016f); platform.SetKey(k, false); Engine.Step(0.016f); }
        // Moves the caret between a and c. The b then goes in there, and Backspace removes it
        // again, leaving the caret at 1.
        Key(KeyCode.LeftArrow);
        platform.Type("b"); Engine.Step(0.016f);
        Assert.Equal("abc", input.value);
        Key(KeyCode.Backspace);
        Assert.Equal("ac", input.value);
        Assert.Equal(1, input.cursorPosition);
        Key(KeyCode.Return);
        // The three changes are "ac", which counts once because it came in one frame, then the b
        // and the Backspace. The arrow key and Return change no text.
        Assert.Equal((3, 1), (changes, submits));

        input.value = "";
        input.isSelected = false;
        Assert.Equal("Your name", input.label.text);
        Assert.Equal(Color.grey, input.label.color);
    }

    [Fact]
    public void Every_press_subscriber_hears_the_press_even_when_one_before_it_throws()
    {
        var platform = new HeadlessPlatform(800, 600);
        Engine.Reset(platform);
        new SceneObject("events").AddComponent<UICamera>();
        var heard = new List<bool>();
        var errors = new List<string>();
        EngineLog.LogHandler onLog = (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        EngineLog.messageLogged += onLog;
        // The whole delegate is replaced, so that the failing handler is sure to be first; the
        // finally block puts the saved one back.
        var saved = UICamera.onPress;
        UICamera.onPress = (_, _) => throw new InvalidOperationException("first subscriber fails");
        UICamera.onPress += (_, down) => heard.Add(down);
        try
        {
            Engine.Step(0.016f);
            platform.SetMouseButton(0, true);
            Engine.Step(0.016f);
            platform.SetMouseButton(0, false);
            Engine.Step(0.016f);
        }
        finally
        {
            UICamera.onPress = saved;
            EngineLog.messageLogged -= onLog;
        }
        Assert.Equal(new[] { true, false }, heard);
        // The first subscriber throws on the press and again on the release, and both exceptions
        // must reach the log.
        Assert.Equal(2, errors.Count(e => e.Contains("first subscriber fails")));
    }
}
