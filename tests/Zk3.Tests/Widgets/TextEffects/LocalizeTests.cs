/*
 * Checks how labels and sprites get their localized text from three components: one that combines
 * a main text with arguments, one that translates a key piece by piece, and one that formats
 * through a Lua function. Lookups go through the static hook L.onFallback, which the constructor
 * subscribes to and Dispose leaves, so s_words serves as the language table during a test.
 * Labelled fills the saved fields while the object is inactive and then activates it, so the text
 * is on the label without a frame step. Later changes arrive through SetText, OnLocalize or a
 * broadcast message.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

public sealed class LocalizeTests : EffectsTestBase
{
    /// <summary>
    /// Shared by the tests of this class, so a test that changes an entry must put it back. An
    /// absent key, such as "missing", makes the lookup return null.
    /// </summary>
    static readonly Dictionary<string, string> s_words = new()
    {
        ["of"] = "{0} of {1}", ["lv"] = "level", ["title"] = "Title", ["a"] = "A", ["b"] = "B", ["pad"] = "[{0,4}|{1,-3}]",
    };

    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    readonly L.Fallback _words = key => s_words.GetValueOrDefault(key);

    public LocalizeTests() => L.onFallback += _words;

    public override void Dispose()
    {
        L.onFallback -= _words;
        base.Dispose();
    }

    /// <summary>A label with the component, set up through its saved fields as a template would.</summary>
    T Labelled<T>(string labelText, NUILabelLocalize.Style style, NUILabelLocalize.Text main, params NUILabelLocalize.Text[] args) where T : NUILabelLocalize
    {
        var l = Widget<UILabel>("label");
        l.text = labelText;
        // Fields in place before the component wakes, as a template puts them.
        l.sceneObject.SetActive(false);
        var c = l.sceneObject.AddComponent<T>();
        // Having no arguments is stored as null, not as an empty array. Set looks the field up on
        // NUILabelLocalize itself, so this also works when T is a derived type.
        Set(c, "mTexts", args.Length == 0 ? null : args);
        Set(c, "mText", main);
        Set(c, "mStyle", style);
        l.sceneObject.SetActive(true);
        return c;
    }

    // saved fields, by the names templates store them under
    static void Set(object o, string field, object? value) =>
        Orix.Engine.FieldModel.FindDeclared(typeof(NUILabelLocalize), field)!.SetValue(o, value);

    /// <summary>
    /// K makes a text that is looked up as a key, T one that is taken literally; the second
    /// constructor argument decides.
    /// </summary>
    static NUILabelLocalize.Text K(string key) => new(key, false);
    static NUILabelLocalize.Text T(string text) => new(text, true);

    /// <summary>
    /// In the "pad" case {0,4} right-aligns "ab" to four places and {1,-3} left-aligns "c" to
    /// three. Format without arguments leaves the placeholders standing, a missing key adds nothing
    /// to a concatenation, Join puts the main text between the arguments, and None ignores them.
    /// </summary>
    public static TheoryData<NUILabelLocalize.Style, NUILabelLocalize.Text, NUILabelLocalize.Text[], string> Styles() => new()
    {
        { NUILabelLocalize.Style.Format, K("of"), new[] { T("3"), T("5") }, "3 of 5" },
        { NUILabelLocalize.Style.Format, K("pad"), new[] { T("ab"), T("c") }, "[  ab|c  ]" },
        { NUILabelLocalize.Style.Format, K("of"), new NUILabelLocalize.Text[0], "{0} of {1}" },
        { NUILabelLocalize.Style.Concat, T("Lv."), new[] { K("lv") }, "Lv.level" },
        { NUILabelLocalize.Style.Concat, T("x"), new[] { K("missing"), T("y") }, "xy" },
        { NUILabelLocalize.Style.Join, T(","), new[] { T("a"), T("b"), T("c"), T("d") }, "a,b,c,d" },
        { NUILabelLocalize.Style.Join, T(","), new[] { T("a") }, "a" },
        { NUILabelLocalize.Style.None, K("title"), new[] { T("ignored") }, "Title" },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Styles_combine_the_main_text_with_its_arguments(NUILabelLocalize.Style style, NUILabelLocalize.Text main, NUILabelLocalize.Text[] args, string expected)
        => Assert.Equal(expected, Labelled<NUILabelLocalize>("", style, main, args).GetComponent<UILabel>()!.text);

    [Fact]
    public void A_format_error_leaves_the_previous_text_and_a_bad_index_changes_nothing()
    {
        var c = Labelled<NUILabelLocalize>("", NUILabelLocalize.Style.Format, K("of"), T("1"), T("2"));
        var label = c.GetComponent<UILabel>()!;
        // Two stored arguments fill {0} and {1}, so {2} throws before the label is written. Index
        // 5 lies beyond those two arguments and is ignored without an exception.
        Assert.Throws<FormatException>(() => c.SetText("{2}", true));
        c.SetText(5, "x", true);
        Assert.Equal("1 of 2", label.text);
    }

    [Fact]
    public void The_language_message_recomputes_the_text()
    {
        var c = Labelled<NUILabelLocalize>("", NUILabelLocalize.Style.None, K("title"));
        // The entry changes after the label was filled, so the new word can appear only if the
        // broadcast makes the component look its key up again.
        s_words["title"] = "Titre";
        try
        {
            _ui.BroadcastMessage("OnLocalize");
            Assert.Equal("Titre", c.GetComponent<UILabel>()!.text);
        }
        finally { s_words["title"] = "Title"; }
    }

    [Theory]
    [InlineData("[title]", "[", "]", "", "[Title]")]
    [InlineData("a\nb", "", "", "\\n", "A\nB")]
    [InlineData("a,,b,", "", "", ",", "A,,B,")]
    public void A_key_with_head_tail_and_separator(string key, string head, string tail, string split, string expected)
    {
        var l = Widget<UILabel>("label");
        l.text = key;
        var c = l.sceneObject.AddComponent<NUILocalize>();
        // Set before the first step, so they are in place when the text is computed. For "[title]"
        // the head and tail come off, "title" becomes "Title", and both go back on. The split
        // "\\n" is a backslash and an n, yet it matches a real line break. Empty pieces survive:
        // "a,,b," gives "A,,B,".
        c.head = head; c.tail = tail; c.split = split;
        Step(1);
        Assert.Equal(expected, l.text);
    }

    [Fact]
    public void A_label_inside_an_input_sets_its_default_and_a_sprite_inside_a_button_its_normal_sprite()
    {
        var input = new SceneObject("input").AddComponent<UIInput>();
        input.transform.SetParent(_ui.transform, false);
        var label = Widget<UILabel>("label", input.sceneObject);
        input.label = label;
        label.sceneObject.AddComponent<NUILocalize>().value = "typed";
        Assert.Equal("typed", input.defaultText);

        var button = new SceneObject("button").AddComponent<UIButton>();
        button.transform.SetParent(_ui.transform, false);
        var sprite = Widget<UISprite>("sprite", button.sceneObject);
        // The sprite is made the button's tween target before the value is assigned; the name must
        // then reach both the button's normal sprite and the sprite itself.
        button.tweenTarget = sprite.sceneObject;
        sprite.sceneObject.AddComponent<NUILocalize>().value = "btn_ok";
        Assert.Equal(("btn_ok", "btn_ok"), (button.normalSprite, sprite.spriteName));
    }

    [Fact]
    public void The_script_formatted_label_logs_its_three_cases_and_passes_the_values()
    {
        var before = LuaNUILabelLocalize.s_mainStateSource;
        // Without a Lua state the label keeps its text and the first of the three messages is
        // logged.
        LuaNUILabelLocalize.s_mainStateSource = () => null;
        var c = Labelled<LuaNUILabelLocalize>("editor text", NUILabelLocalize.Style.CustomFormat, T("%s-%s"), T("x"), K("a"));
        var label = c.GetComponent<UILabel>()!;
        Assert.Equal("editor text", label.text);
        using var lua = new LuaState();
        lua.Start();
        LuaNUILabelLocalize.s_mainStateSource = () => lua;
        try
        {
            label.text = "kept";
            // The state now exists but has no STRF, which gives the second message.
            c.OnLocalize();
            // Returns nil unless exactly two values arrive, so "x-A" proves that both were passed:
            // the literal as it is and the key "a" translated.
            lua.DoString("STRF = function(f, ...) return #{...} == 2 and string.format(f, ...) or nil end");
            c.OnLocalize();
            Assert.Equal("x-A", label.text);
            // A number does not count as a formatted text: the third message is logged and the
            // label is left alone.
            lua.DoString("STRF = function() return 5 end");
            label.text = "kept";
            c.OnLocalize();
            Assert.Equal("kept", label.text);
            // An error raised inside STRF comes out as an exception, not as a log entry, and the
            // Lua stack must still end up empty.
            lua.DoString("STRF = function() error('boom') end");
            Assert.Contains("boom", Assert.Throws<LuaScriptException>(() => c.OnLocalize()).Message);
            using (lua.Lock.Hold()) Assert.Equal(0, Orix.Lua.LuaNative.lua_gettop(lua.L));
        }
        finally { LuaNUILabelLocalize.s_mainStateSource = before; }
        // Distinct, because the test does not fix how often a message is logged, just which ones
        // appear and in what order they first do.
        Assert.Equal(new[]
        {
            "want localize luaformat, but LuaMain.mainState not ready",
            "want localize luaformat, but STRF(gconst.lua STRF = string.format) not found",
            "want localize luaformat, call STRF(gconst.lua STRF = string.format) return error",
        }, Errors().Distinct());
    }
}
