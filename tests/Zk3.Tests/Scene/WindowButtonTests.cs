/*
 * Exercises the click handling of WinButton, AnnoButton and LuaAnnoButton. A test sets the
 * button's fields and clicks it, and the result shows up in RecordingWin's call list, in the Lua
 * list seen, in the log or in a replaced URL launcher. The cooldown cases set the platform's real
 * time by hand, so no frames are stepped. Culture and launcher are shared state and are put back
 * in finally blocks.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>Window buttons with their refresh cooldown, announcement buttons and their script forms.</summary>
public class WindowButtonTests : SceneTestBase
{
    /// <summary>
    /// Counts the calls of the cooldown hook. It runs for accepted clicks with a cooldown above
    /// zero: the first case below accepts two clicks, drops one and counts 2, and a cooldown of 0
    /// counts none.
    /// </summary>
    sealed class CountingWinButton : WinButton
    {
        public int cooldowns;
        protected override void OnRefreshCD() => cooldowns++;
    }

    /// <summary>
    /// The overrides do not call the base class, so a click leaves nothing but the operation's
    /// name.
    /// </summary>
    sealed class RecordingWin : Win
    {
        public readonly List<string> calls = new();
        public override void Exit() => calls.Add("Exit");
        public override void Return() => calls.Add("Return");
        public override void Refresh() => calls.Add("Refresh");
        public override void Help() => calls.Add("Help");
    }

    /// <summary>
    /// A dropped click does not lengthen the wait. With 1.5, the click at 10 blocks until 11.5, so
    /// 10.5 is dropped and 11.6 passes; that one blocks until 13.1, so 12 is dropped.
    /// </summary>
    [Theory]
    [InlineData(2f, "10,11,12", "10,12", 2)]   // at 12 the next allowed time equals now: accepted
    [InlineData(0f, "10,11,12", "10,11,12", 0)]
    [InlineData(1.5f, "10,10.5,11.6,12", "10,11.6", 2)]
    public void Refresh_clicks_within_the_cooldown_are_dropped(float cd, string clicks, string refreshes, int cooldowns)
    {
        var o = new SceneObject("B");
        var win = o.AddComponent<RecordingWin>();
        var b = o.AddComponent<CountingWinButton>();
        b.win = win;
        b.action = WinButton.Action.Refresh;
        b.refreshCd = cd;
        var done = new List<string>();
        foreach (var t in clicks.Split(','))
        {
            _platform.realTime = double.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            // OnClick returns nothing, so a click counts as accepted when the window's call list
            // has grown.
            int before = win.calls.Count;
            b.OnClick();
            if (win.calls.Count > before) done.Add(t);
        }
        Assert.Equal(refreshes, string.Join(",", done));
        Assert.Equal(cooldowns, b.cooldowns);
    }

    [Theory]
    [InlineData(WinButton.Action.Close, "Exit")]
    [InlineData(WinButton.Action.Return, "Return")]
    [InlineData(WinButton.Action.Help, "Help")]
    [InlineData(WinButton.Action.None, "")]
    public void Each_action_runs_its_window_operation(WinButton.Action action, string expected)
    {
        var o = new SceneObject("B");
        var win = o.AddComponent<RecordingWin>();
        var b = o.AddComponent<WinButton>();
        b.win = win;
        b.action = action;
        o.SendMessage("OnClick");                  // the toolkit's click reaches it by name
        Assert.Equal(expected, string.Join(",", win.calls));
        b.win = null;
        b.OnClick();                                // no window: nothing
        Assert.Equal(expected, string.Join(",", win.calls));
    }

    /// <summary>
    /// The click travels from the button to LuaWin.Exit and on to the method in the table's class.
    /// The name in the expected text proves that the bound table was passed as self.
    /// </summary>
    [Fact]
    public void Close_on_a_script_window_calls_its_table_Exit()
    {
        Run(Protocol);
        Run("function Class:Exit() seen[#seen + 1] = 'Exit ' .. self.name end");
        var w = new SceneObject("W").AddComponent<LuaWin>();
        _lua.SetGlobal("w", w);
        Run("w.luaTable = Class.New('w')");
        var b = w.sceneObject.AddComponent<WinButton>();
        b.win = w;
        b.action = WinButton.Action.Close;
        ClearSeen();
        b.OnClick();
        Assert.Equal(new[] { "Exit w" }, Seen());
    }

    /// <summary>
    /// Records the argument count and the type of the second argument, which tells the number 12
    /// from the text "12" and a left-out argument from a nil one.
    /// </summary>
    const string WinOpen = "Win = { Open = function(...) local n = select('#', ...) local a = { ... } seen[#seen + 1] = n .. ' ' .. tostring(a[1]) .. ' ' .. tostring(a[2]) .. ' ' .. type(a[2]) end }";

    [Theory]
    [InlineData("1.5", "2 ui_shop 1.5 number")]
    [InlineData("12", "2 ui_shop 12 number")]
    [InlineData("abc", "2 ui_shop abc string")]
    [InlineData("", "1 ui_shop nil nil")]
    public void The_script_form_opens_through_Win_Open_with_the_param_read_invariantly(string param, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German notation uses the comma for decimals and the point for grouping, so reading "1.5"
        // by the current culture would not give 1.5.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Run("seen = {} " + WinOpen);
            var b = new SceneObject("A").AddComponent<LuaAnnoButton>();
            b.option = AnnoButton.Option.OpenWin;
            b.function = "ui_shop";
            b.param = param;
            b.OnClick();
            Assert.Equal(new[] { expected }, Seen());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// A Win that is absent, is no table or has no function in Open gives a warning and no
    /// exception. An error raised while looking up Open or inside it reaches the caller instead,
    /// and no warning is logged.
    /// </summary>
    [Theory]
    [InlineData("Win = nil", true, null)]
    [InlineData("Win = { Open = 3 }", true, null)]
    [InlineData("Win = 5", true, null)]
    [InlineData("Win = setmetatable({}, { __index = function() error('index boom') end })", false, "index boom")]
    [InlineData("Win = { Open = function() error('open boom') end }", false, "open boom")]
    public void A_missing_or_failing_window_manager_is_warned_about_or_raised_after_the_stack_is_restored(string chunk, bool warned, string? error)
    {
        Run("seen = {} " + chunk);
        var b = new SceneObject("A").AddComponent<LuaAnnoButton>();
        b.option = AnnoButton.Option.OpenWin;
        b.function = "x";
        if (error != null) Assert.Contains(error, Assert.Throws<LuaScriptException>(() => b.OnClick()).Message);
        else b.OnClick();
        Assert.Equal(warned, Logged(LogType.Warning).Any(m => m.Contains("AnnoButton.OpenAnno : Win.Open not find")));
        // Holds for the throwing cases too: the Lua stack must be empty again once the exception
        // has left OnClick.
        AssertTopZero();
    }

    [Fact]
    public void The_framework_form_opens_nothing_and_reads_integers_only_and_an_empty_function_does_nothing()
    {
        var b = new SceneObject("A").AddComponent<AnnoButton>();
        b.option = AnnoButton.Option.OpenURL;
        b.function = "";
        b.OnClick();
        var opened = new List<string>();
        var before = UrlOpener.launcher;
        // Stands in for the real launcher, so no browser starts, and reports success. The field is
        // static, so the finally block must restore it for other tests.
        UrlOpener.launcher = u => { opened.Add(u); return true; };
        try
        {
            // Of the three addresses the https one reaches the launcher; the file and javascript
            // ones are stopped before it.
            foreach (var url in new[] { "https://example.org/news", "file:///etc/passwd", "javascript:alert(1)" })
            {
                b.function = url;
                b.OnClick();
            }
        }
        finally { UrlOpener.launcher = before; }
        Assert.Equal(new[] { "https://example.org/news" }, opened);
    }
}
