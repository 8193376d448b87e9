/*
 * Checks which typed characters the toolkit input's NUIInputLogic lets through, for byte and width
 * limits, Chinese and white-space filters, and the validation kind. A named setup builds a fresh
 * engine and one configured input through Logic, and Validate then returns the character to
 * insert, possibly changed, or '\0' for a rejected one. A second table sends the same text to the
 * canvas UIInputLogic and expects the same answer from both. The last test goes through UIInput
 * itself, to show that inserted text passes the component one character at a time.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class InputLogicTests
{
    static NUIInputLogic Logic(UIInput.Validation kind, int bytes = 0, int width = 0, bool cn = false, bool space = false, bool enabled = true)
    {
        // The reset comes first because the scene objects below belong to the engine it prepares;
        // a caller that adds more objects must do so after Logic returns.
        Engine.Reset(new HeadlessPlatform());
        var go = new SceneObject("input");
        go.AddComponent<UIPanel>();
        var input = go.AddComponent<UIInput>();
        input.validation = kind;
        var l = go.AddComponent<NUIInputLogic>();
        l.byteLimit = bytes; l.widthLimit = width; l.disableCN = cn; l.TrimSpace = space;
        Engine.Step(0.016f);
        // Switched off only after a frame has run with the component enabled, so the "off" cases
        // test a component that was active and then disabled.
        l.enabled = enabled;
        return l;
    }

    /// <summary>
    /// '\0' as result means the character is refused. With a limit of 4 bytes, "ab" counts 2 and 中
    /// counts 2, so the first 中 fits and the next is refused. Integer takes '-' only at position 0
    /// and only when the text has none yet. Username and Name don't refuse the letter but change
    /// its case.
    /// </summary>
    public static TheoryData<string, string, int, char, char> Cases => new()
    {
        // setup, text, position, typed, result
        { "bytes4", "ab", 2, '中', '中' },
        { "bytes4", "ab中", 3, '中', '\0' },
        { "width3", "a", 1, 'b', 'b' },
        { "width3", "ab", 2, 'c', 'c' },
        { "width3", "abc", 3, 'd', '\0' },
        { "width3", "中", 1, '中', '中' },
        { "cn", "", 0, '中', '\0' },
        { "cn", "", 0, 'a', 'a' },
        { "space", "a", 1, ' ', '\0' },
        { "space", "a", 1, '\t', '\0' },
        { "int", "12", 0, '-', '-' },
        { "int", "12", 1, '-', '\0' },
        { "int", "-12", 0, '-', '\0' },
        { "int", "1", 1, 'x', '\0' },
        { "float", "1.5", 3, '.', '\0' },
        { "float", "15", 2, '.', '.' },
        { "user", "", 0, 'A', 'a' },
        { "alnum", "", 0, '_', '\0' },
        { "file", "a", 1, 'b', 'b' },
        { "file", "a", 1, '.', '.' },
        { "file", "a", 1, '/', '\0' },
        { "name", "", 0, 'j', 'J' },
        { "name", "jo", 2, 'E', 'e' },
        // Disabled: the limits still hold, the kind does not.
        { "off", "12345", 5, '6', '\0' },
        { "off", "1", 1, 'x', 'x' },
        { "off", "1", 1, ' ', '\0' },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Limits_filters_then_the_validation_kind(string setup, string text, int pos, char typed, char result)
    {
        var l = setup switch
        {
            "bytes4" => Logic(UIInput.Validation.None, bytes: 4),
            "width3" => Logic(UIInput.Validation.None, width: 3),
            "cn" => Logic(UIInput.Validation.None, cn: true),
            "space" => Logic(UIInput.Validation.None, space: true),
            "int" => Logic(UIInput.Validation.Integer),
            "float" => Logic(UIInput.Validation.Float),
            "user" => Logic(UIInput.Validation.Username),
            "alnum" => Logic(UIInput.Validation.Alphanumeric),
            "file" => Logic(UIInput.Validation.Filename),
            "name" => Logic(UIInput.Validation.Name),
            _ => Logic(UIInput.Validation.Integer, bytes: 5, space: true, enabled: false),
        };
        Assert.Equal(result, l.Validate(text, pos, typed));
    }

    /// <summary>
    /// The Chinese filter is probed at its edges: 龥 is U+9FA5 and refused, while U+9FA6 just after
    /// it and U+4DFF, just below the ideograph block at U+4E00, pass. Chinese punctuation and
    /// full-width Latin letters pass as well.
    /// </summary>
    public static TheoryData<bool, bool, int, string, char, bool> SharedCases => new()
    {
        // Chinese filter, white-space filter, width limit, text, typed, accepted
        { true, false, 0, "", '中', false },
        { true, false, 0, "", '龥', false },
        { true, false, 0, "", '\n', true },
        { true, false, 0, "ab", '\n', true },
        { true, false, 0, "", '。', true },
        { true, false, 0, "", 'Ａ', true },
        { true, false, 0, "", '\u9FA6', true },
        { true, false, 0, "", '\u4DFF', true },
        { false, true, 0, "a", '\n', false },
        { false, true, 0, "a", '\u3000', false },
        { false, false, 2, "a", 'b', true },
        { false, false, 2, "ab", 'c', false },
    };

    [Theory]
    [MemberData(nameof(SharedCases))]
    public void The_toolkit_and_the_canvas_input_filter_a_character_alike(bool cn, bool space, int width, string text, char typed, bool accepted)
    {
        var toolkit = Logic(UIInput.Validation.None, width: width, cn: cn, space: space);
        var o = new SceneObject("Field");
        o.AddComponent<RectTransform>();
        var field = o.AddComponent<Orix.Engine.Canvas.InputField>();
        var canvas = o.AddComponent<UIInputLogic>();
        canvas.widthLimit = width;
        canvas.disableCN = cn;
        canvas.trimSpace = space;
        // Both components get a frame before they are asked; the canvas side is reached only
        // through the field's onValidateInput, which must be set by then.
        Engine.Step(0.016f);
        char expected = accepted ? typed : '\0';
        Assert.Equal(expected, toolkit.Validate(text, text.Length, typed));
        Assert.Equal(expected, field.onValidateInput!(text, text.Length, typed));
    }

    [Fact]
    public void The_input_uses_the_component_for_every_character()
    {
        var l = Logic(UIInput.Validation.Integer, bytes: 3);
        var input = l.input!;
        Assert.Same(input, l.GetComponent<UIInput>());
        input.Set("");
        input.isSelected = true;
        // The letter is dropped without using up the limit: 1, 2 and 3 fill the three bytes, then
        // 4 and 5 are refused, leaving "123".
        input.Insert("1a2345");
        Assert.Equal("123", input.value);
        Assert.Equal(0, NUIInputLogic.GetInputByteCount(null));
        // One byte for the Latin letter and two for each Chinese one: 1 + 2 + 2 = 5.
        Assert.Equal(5, NUIInputLogic.GetInputByteCount("a中文"));
    }
}
