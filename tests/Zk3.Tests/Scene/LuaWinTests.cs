/*
 * Drives LuaWin and LuaPage components from C# and from Lua and checks what reaches the table
 * bound to them. A test calls Start to load the scripts, NewWin to create the component and
 * publish it as the Lua global win, then Bind to attach a table. Methods called on the component
 * end up in that table's class, which appends to the global list seen, and the test reads it back
 * with Seen. Binding also writes to seen, so tests clear the list before the calls they measure.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>Windows and pages: settings into the table at bind, the operations, floating windows and the script properties.</summary>
public class LuaWinTests : SceneTestBase
{
    /// <summary>
    /// Adds methods to the Class that Protocol creates, so it must run after Protocol. Return and
    /// Hide are left out on purpose of the cases below, which need a table without them. Init
    /// records its argument count as well as its first argument, because a nil argument gives "Init
    /// 1 nil" while no argument would give "Init 0 nil".
    /// </summary>
    const string Methods = """
        function Class:Enter() seen[#seen + 1] = "Enter" end
        function Class:Exit() seen[#seen + 1] = "Exit" end
        function Class:Refresh() seen[#seen + 1] = "Refresh" end
        function Class:Help() seen[#seen + 1] = "Help" end
        function Class:Init(...) seen[#seen + 1] = "Init " .. select("#", ...) .. " " .. tostring((...)) end
        function Class:Show() seen[#seen + 1] = "Show" end
        """;

    /// <summary>
    /// Each call overwrites the global win, so Bind and later chunks act on the newest window.
    /// </summary>
    LuaWin NewWin(SceneObject? parent = null, string name = "W")
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent.transform, false);
        var w = o.AddComponent<LuaWin>();
        _lua.SetGlobal("win", w);
        return w;
    }

    /// <summary>
    /// The assignment runs Protocol's bind callback, which assigns the table once more behind its
    /// re-entry guard and leaves "bind w" in seen.
    /// </summary>
    void Bind(string target = "win") => Run($"{target}.luaTable = Class.New('w')");

    void Start()
    {
        // The window's mRect and the scripts' Rect.New need the registered value types, so this
        // comes before a window is bound.
        LuaValueTypeExtend.Register(_lua);
        Run(Protocol);
        Run(Methods);
    }

    [Fact]
    public void A_new_window_copies_its_editor_settings_into_the_table_at_bind()
    {
        Start();
        NewWin();
        Bind();
        // table.concat raises an error on booleans and nil, hence the tostring around those
        // fields; the numbers can go in as they are.
        Assert.Equal("true false false false false false 0 0 10 0 0 0 0 0 nil",
            Eval("""
                (function(t) local r = t.mRect return table.concat({ tostring(t.mAutoHide), tostring(t.mIsFloat), tostring(t.mFloatLower),
                  tostring(t.mIsFixed), tostring(t.mIsBackLayer), tostring(t.mNoCover), t.mMutex, t.mSort, t.mLifeTime, t.mSizeStyle,
                  r.x, r.y, r.width, r.height, tostring(t.mAnima) }, " ") end)(win.luaTable)
                """));
        // the keys are a copy: the properties change the component, not the table
        Run("win.mutex = 5.9 win.sort = -1e12 win.lifeTime = 2.5 win.bounds = Rect.New(1, 2, 3, 4) win.sizeStyle = 3");
        // The leading 0 is mMutex, still the value copied at bind. The component itself holds 5,
        // as 5.9 loses its fraction, and -2147483648, as -1e12 lies below the int range and ends
        // at its minimum.
        Assert.Equal("0 5 -2147483648 2.5 4 3", Eval("table.concat({ win.luaTable.mMutex, win.mutex, win.sort, win.lifeTime, win.bounds.height, win.sizeStyle }, ' ')"));
        AssertTopZero();
    }

    public static TheoryData<string, string, string> OperationCases => new()
    {
        // case, chunk before (win bound to table w), expected calls of Return
        { "Return when the table has it", "function Class:Return() seen[#seen + 1] = 'Return' end", "Return" },
        { "Exit in place of a missing Return", "", "Exit" },
        { "nothing when unbound", "win.luaTable = nil seen = {}", "" },
    };

    [Theory]
    [MemberData(nameof(OperationCases))]
    public void Return_falls_back_to_Exit(string name, string chunk, string expected)
    {
        _ = name;
        Start();
        var w = NewWin();
        Bind();
        // A method added to Class after the bind is still found, because the bound table looks it
        // up through __index at the call.
        Run(chunk);
        ClearSeen();
        w.Return();
        Assert.Equal(expected, string.Join("|", Seen()));
    }

    [Fact]
    public void The_window_operations_call_their_table_methods_and_a_Return_error_does_not_exit()
    {
        Start();
        var w = NewWin();
        Bind();
        ClearSeen();
        w.Enter(); w.Exit(); w.Refresh(); w.Help();
        Assert.Equal(new[] { "Enter", "Exit", "Refresh", "Help" }, Seen());
        // Exit stands in for a Return that is missing, not for one that fails: the error reaches
        // the caller and seen stays empty.
        Run("function Class:Return() error('return boom') end");
        ClearSeen();
        Assert.Contains("return boom", Assert.Throws<Orix.Lua.LuaScriptException>(() => w.Return()).Message);
        Assert.Empty(Seen());
    }

    /// <summary>
    /// A press inside the window's own hierarchy keeps it open. With floatLower on, so does a press
    /// on a panel of greater depth: 5 against 3 stays, while the equal depth 3, or no panel at all,
    /// still exits.
    /// </summary>
    public static TheoryData<string, int?, bool, int> PressCases => new()
    {
        // pressed object, its panel depth (null: no panel), floatLower, Exit count (own panel depth 3)
        { "child", null, false, 0 },
        { "outside", null, false, 1 },
        { "outside", 5, true, 0 },
        { "outside", 3, true, 1 },
        { "outside", null, true, 1 },
        { "nothing", null, false, 1 },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_floating_window_exits_on_a_press_outside(string pressed, int? depth, bool lower, int exits)
    {
        Start();
        var w = NewWin();
        w.sceneObject.AddComponent<UIPanel>().depth = 3;
        var child = Child(w.sceneObject, "C");
        var other = new SceneObject("Other");
        if (depth is int dd) other.AddComponent<UIPanel>().depth = dd;
        Bind();
        Run($"win.floatLower = {(lower ? "true" : "false")} win.isFloat = true");
        Assert.Equal(lower, w.isFloat && Eval("win.floatLower") is true);
        ClearSeen();
        var target = pressed switch { "child" => child, "outside" => other, _ => null };
        RaisePress(target, true);
        RaisePress(target, false);                 // a release never closes
        Assert.Equal(exits, Seen().Count(s => s == "Exit"));
    }

    /// <summary>
    /// Calls the handlers as the toolkit would on a press. The delegate is null while nobody
    /// listens, which becomes an empty loop, and the invocation list is a snapshot, so a handler
    /// may unsubscribe during the loop.
    /// </summary>
    static void RaisePress(SceneObject? go, bool pressed)
    {
        foreach (var d in UICamera.onPress?.GetInvocationList() ?? [])
            ((Action<SceneObject?, bool>)d)(go, pressed);
    }

    [Fact]
    public void Floating_follows_isFloat_the_bind_and_the_release_and_is_never_doubled()
    {
        Start();
        var w = NewWin();
        var other = new SceneObject("Other");
        Bind();
        RaisePress(other, true);
        // The bind has already written to seen, so the check looks for Exit alone.
        Assert.Empty(Seen().Where(s => s == "Exit"));
        Run("win.isFloat = true win.isFloat = true");
        ClearSeen();
        RaisePress(other, true);
        Assert.Equal(new[] { "Exit" }, Seen());
        Run("win.luaTable = Class.New('again')");   // bind while floating: still one subscription
        ClearSeen();
        RaisePress(other, true);
        Assert.Equal(new[] { "Exit" }, Seen().Where(s => s == "Exit"));
        Run("win.isFloat = false");
        ClearSeen();
        RaisePress(other, true);
        Assert.Empty(Seen());
        Run("win.isFloat = true win.luaTable = nil");  // released: no longer listening
        // Removing the last handler leaves the delegate null; otherwise no remaining handler may
        // have this window as its target.
        Assert.True(UICamera.onPress == null || !UICamera.onPress.GetInvocationList().Any(d => d.Target == w));
    }

    [Fact]
    public void Panel_depth_alpha_and_the_adapter_are_found_beside_the_window()
    {
        Start();
        var w = NewWin();
        Assert.Null(Eval("win.panel"));
        Assert.Equal(0.0, Eval("win.depth"));
        // Without a panel the depth reads 0 and setting it raises no error. The panel added next
        // is found although an earlier read gave nil, so the 6 and the 0.5 below arrive on it.
        Run("win.depth = 4");
        var panel = w.sceneObject.AddComponent<UIPanel>();
        Run("win.depth = 6 win.alpha = 0.5");
        Assert.Equal((6, 0.5f), (panel.depth, panel.alpha));
        var anim = w.sceneObject.AddComponent<UITweenerAdapter>();
        Assert.Equal(true, Eval("win.anima == win.sceneObject.anima"));
        // Clearing the property does not lose the adapter: the next read finds it on the object
        // again.
        Run("win.anima = nil");
        Assert.Same(anim, w.anima);
        Bind();
        Assert.Equal(true, Eval("win.luaTable.mAnima == win.anima"));
    }

    [Fact]
    public void A_page_copies_its_keys_and_passes_exactly_one_Init_argument()
    {
        Start();
        var o = new SceneObject("P");
        var page = o.AddComponent<LuaPage>();
        _lua.SetGlobal("page", page);
        // The settings come before the table in this chunk because the keys are copied at the
        // bind; later changes would not show in the table.
        Run("page.mutex = 3 page.lifeTime = 1.5 page.luaTable = Class.New('p')");
        Assert.Equal("3 1.5 nil nil", Eval("table.concat({ page.luaTable.mMutex, page.luaTable.mLifeTime, tostring(page.luaTable.mAnim), tostring(rawget(page.luaTable, 'mAnima')) }, ' ')"));
        ClearSeen();
        page.Init(7);
        page.Init(o);
        page.Init(null);
        page.Show();
        page.Hide();                                 // the table has no Hide: ignored
        Assert.Equal(new[] { "Init 1 7", "Init 1 P (SceneObject)", "Init 1 nil", "Show" }, Seen());
    }
}
