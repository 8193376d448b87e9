/*
 * Checks how a LuaCmp component binds a Lua table to a scene object, notifies scripts about it and
 * lets it go again. Tests run Lua chunks against the objects set up by the base class. The Lua
 * callbacks append to the global table seen, which the tests read back through Seen(), while
 * counters on onBindLua and onDispose watch the same events from C#. A chunk that resets seen must
 * run after Protocol or the binding whose entries it is meant to drop. Reference counts taken
 * before and after an action show whether tables and callbacks were released.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

public class LuaCmpTests : SceneTestBase
{
    /// <summary>
    /// Looks the component up on each use, so a test that destroys _a or needs the instance
    /// afterwards has to keep its own copy first.
    /// </summary>
    LuaCmp cmp => _a.GetComponent<LuaCmp>()!;

    /// <summary>
    /// Lua source pasted into Init calls that replace the Protocol callbacks, for rows that still
    /// need disposals recorded in seen.
    /// </summary>
    const string PlainDispose = "function(t) seen[#seen + 1] = 'dispose ' .. t.name end";

    /// <summary>
    /// The rows fix the order on replacement: with x,y the callback for y runs before x is
    /// disposed, giving bind x|bind y|dispose x. They also separate the two notifications:
    /// onBindLua is counted only where the callback itself binds, yet the table ends up bound even
    /// when the callback does nothing or is absent.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string?> BindCases => new()
    {
        // case, Init call (after seen = {}), assignments, expected callbacks, OnBindLua count, bound name
        { "nested bind in the callback", "", "x", "bind x|bind x", 1, "x" },
        { "no bind callback", $"LuaCmp.Init(nil, {PlainDispose}, nil, nil)", "x,y", "dispose x", 0, "y" },
        { "a callback that binds nothing", $"LuaCmp.Init(function(t) seen[#seen + 1] = 'bind ' .. t.name end, {PlainDispose}, nil, nil)", "x,y", "bind x|bind y|dispose x", 0, "y" },
        { "the same table again", "", "x,x", "bind x|bind x", 1, "x" },
        { "nil releases", "", "x,nil", "bind x|bind x|dispose x", 1, null },
        { "four nils", "LuaCmp.Init(nil, nil, nil, nil)", "x,nil", "", 0, null },
    };

    [Theory]
    [MemberData(nameof(BindCases))]
    public void Bind_protocol(string name, string init, string assignments, string expected, int onBind, string? bound)
    {
        _ = name;
        Run(Protocol);
        // Runs after Protocol, so a non-empty init replaces its callbacks and an empty one keeps
        // them.
        Run("seen = {} " + init);
        int binds = 0, disposes = 0;
        cmp.onBindLua += () => binds++;
        cmp.onDispose += () => disposes++;
        Run("tables = {}");
        // Each name creates its table once and reuses it, so x,x assigns the identical table twice
        // and must cause no second round of callbacks.
        foreach (var t in assignments.Split(','))
            Run(t == "nil" ? "a.luaCmp.luaTable = nil" : $"tables.{t} = tables.{t} or Class.New('{t}') a.luaCmp.luaTable = tables.{t}");
        Assert.Equal(expected, string.Join("|", Seen()));
        Assert.Equal(onBind, binds);
        Assert.Equal(bound, Eval("a.luaCmp.luaTable and a.luaCmp.luaTable.name"));
        // Replacing a table disposes the previous one, so distinct names minus one gives the
        // count: x,y gives 1 and x,x gives 0. In the rows ending in nil the only table is
        // released, which is 1.
        Assert.Equal(assignments.EndsWith("nil") ? 1 : assignments.Split(',').Distinct().Count() - 1, disposes);
        AssertTopZero();
    }

    /// <summary>
    /// A bind error is logged with its Lua traceback rather than raised to the assigning chunk, and
    /// the old table stays bound with no reference gained or lost.
    /// </summary>
    [Fact]
    public void A_failing_bind_callback_is_logged_and_changes_nothing()
    {
        Run(Protocol);
        Run("a.luaCmp.luaTable = Class.New('old')");
        int refs = LiveRefs();
        Run("LuaCmp.Init(function() error('bind boom') end, nil, nil, nil)");
        // Counted again after Init, because swapping the four Protocol callbacks for a single one
        // changes the number of live references by itself.
        refs = LiveRefs();
        Run("a.luaCmp.luaTable = Class.New('new')");
        Assert.Contains(Logged(LogType.Exception), m => m.Contains("bind boom") && m.Contains("stack traceback"));
        Assert.Equal("old", Eval("a.luaCmp.luaTable.name"));
        Assert.Equal(refs, LiveRefs());
    }

    /// <summary>
    /// Unlike a bind error, this one reaches the assigning script. By then the old table x is
    /// released and onDispose has fired, but y was not bound, so the component ends up empty.
    /// </summary>
    [Fact]
    public void A_failing_dispose_callback_still_releases_and_then_raises()
    {
        Run("LuaCmp.Init(nil, function() error('dispose boom') end, nil, nil)");
        Run("a.luaCmp.luaTable = { name = 'x' }");
        int disposes = 0;
        cmp.onDispose += () => disposes++;
        Assert.Contains("dispose boom", ErrorOf("a.luaCmp.luaTable = { name = 'y' }"));
        Assert.Null(Eval("a.luaCmp.luaTable"));
        Assert.Equal(1, disposes);
        Assert.True(cmp.NoTable);
    }

    [Theory]
    [InlineData("LuaCmp.Init(nil, nil, nil)", "requires 4 params")]
    [InlineData("LuaCmp.Init(nil, nil, nil, nil, nil)", "requires 4 params")]
    [InlineData("LuaCmp.Init(function() end, function() end, 3, nil)", "arg 3 must be a LuaFunction or nil")]
    public void Init_argument_errors(string call, string text)
    {
        var message = ErrorOf(call);
        Assert.Contains("LuaCmp.Init(LuaFunction onLuaCmpBind, LuaFunction onLuaCmpDispose, LuaFunction onLuaCmpLoad, LuaFunction luaIs)", message);
        Assert.Contains(text, message);
        // positions before the bad one are replaced already
        Assert.Equal(call.Contains(" 3,"), _lua.onLuaCmpBind > 0 && _lua.onLuaCmpDispose > 0);
    }

    [Fact]
    public void Init_replaces_and_releases_the_callback_references()
    {
        int before = LiveRefs();
        Run(Protocol);
        // Protocol installs four callbacks at one reference each. Running it again must release
        // the old four, so the total stays at four instead of growing to eight.
        Assert.Equal(before + 4, LiveRefs());
        Run(Protocol);
        Assert.Equal(before + 4, LiveRefs());
        Run("LuaCmp.Init(nil, function() end, nil, nil)");
        Assert.Equal(before + 1, LiveRefs());
        Run("LuaCmp.Init(nil, nil, nil, nil)");
        Assert.Equal(before, LiveRefs());
        Assert.Equal(0, _lua.onLuaCmpBind + _lua.onLuaCmpDispose + _lua.onLuaCmpLoad + _lua.onLuaIs);
    }

    /// <summary>
    /// The table is bound after AddCmp has returned, so Start, which waits for the next Step, still
    /// reaches it. Toggling enabled then delivers one OnDisable and one OnEnable. Clearing seen at
    /// the end of the chunk drops the entries made by the binding itself.
    /// </summary>
    [Fact]
    public void Life_cycle_reaches_only_a_table_bound_before_the_moment()
    {
        Run(Protocol);
        Run("""
            Mover = setmetatable({}, { __index = Class })
            Mover.__index = Mover
            function Mover:Start() seen[#seen + 1] = 'Start' end
            function Mover:OnEnable() seen[#seen + 1] = 'OnEnable' end
            function Mover:OnDisable() seen[#seen + 1] = 'OnDisable' end
            local o = SceneObject.New('N')
            made = o:AddCmp(TLuaCmp)
            made.luaTable = setmetatable({ name = 'm' }, Mover)
            seen = {}
            """);
        Engine.Step(0.02f);
        Run("made.enabled = false made.enabled = true");
        Assert.Equal(new[] { "Start", "OnDisable", "OnEnable" }, Seen());
    }

    [Fact]
    public void The_application_component_forwards_focus_pause_and_quit()
    {
        var app = new SceneObject("App").AddComponent<LuaCmpApp>();
        _lua.SetGlobal("app", app);
        Run("""
            seen = {}
            local function note(s) seen[#seen + 1] = s end
            app.luaTable = {
              OnApplicationFocus = function(self, f) note("focus " .. tostring(f)) end,
              OnApplicationPause = function(self, p) note("pause " .. tostring(p)) end,
              OnApplicationQuit = function(self) note("quit") end,
            }
            """);
        // The first frame changes nothing on the platform and must record nothing, since only
        // changes are forwarded.
        Engine.Step(0.02f);
        _platform.isPaused = true;
        Engine.Step(0.02f);
        _platform.isPaused = false;
        // Pause and focus both change before the same Step, which is what makes their relative
        // order visible.
        _platform.isFocused = false;
        Engine.Step(0.02f);
        _platform.isFocused = true;
        _platform.quitRequested = true;
        Engine.Step(0.02f);
        // focus is told before pause within a frame
        Assert.Equal(new[] { "pause true", "focus false", "pause false", "focus true", "quit" }, Seen());
    }

    [Fact]
    public void A_non_function_start_entry_is_skipped()
    {
        Run("a.luaCmp.luaTable = { Start = 5, OnEnable = {} }");
        Engine.Step(0.02f);
        Run("c.luaC.luaTable = { }");
        Engine.Step(0.02f);
        // nothing was called: a call of the number or the table would be logged as a script error
        Assert.Empty(Logged(LogType.Exception, LogType.Error));
        Assert.Equal(5.0, Eval("a.luaCmp.luaTable.Start"));
    }

    [Fact]
    public void A_thousand_components_bound_and_destroyed_leave_no_reference()
    {
        Run(Protocol);
        int before = LiveRefs();
        Run("""
            for i = 1, 1000 do
              local o = SceneObject.New('n' .. i)
              local cmp = o:AddCmp(TLuaCmp)
              cmp.luaTable = Class.New('t' .. i)
              if i % 2 == 0 then cmp.luaTable = Class.New('u' .. i) end
              o:Destruct()
            end
            """);
        Engine.Step(0.02f);
        Assert.Equal(before, LiveRefs());
        // The loop binds 1000 t tables and 500 u tables, 1500 in all. Each is recorded as bound
        // twice under Protocol and disposed once, which makes 4500 entries.
        Assert.Equal(1500 * 2 + 1500, Seen().Count(s => s.StartsWith("bind") || s.StartsWith("dispose")));
    }

    [Fact]
    public void A_component_that_never_woke_releases_its_table_when_destroyed()
    {
        Run(Protocol);
        var hidden = new SceneObject("Hidden");
        // Deactivated before the component is added, so the component never wakes, yet binding
        // still takes one reference that destruction must give back.
        hidden.SetActive(false);
        var sleeper = hidden.AddComponent<LuaCmp>();
        _lua.SetGlobal("sleeper", sleeper);
        int before = LiveRefs();
        Run("sleeper.luaTable = Class.New('z')");
        Assert.Equal(before + 1, LiveRefs());
        EngineObject.DestroyImmediate(hidden);
        Assert.Equal(before, LiveRefs());
        Assert.Contains("dispose z", Seen());
    }

    [Fact]
    public void A_closed_state_leaves_the_component_inert()
    {
        Run(Protocol);
        Run("a.luaCmp.luaTable = Class.New('x')");
        int disposes = 0;
        cmp.onDispose += () => disposes++;
        // Kept in a local because the checks go on after the Lua state is closed. From then on the
        // component reports no table, calls return false, and neither closing the state nor
        // destroying the object raises onDispose.
        var c0 = cmp;
        _lua.Dispose();
        Assert.True(c0.NoTable);
        Assert.False(c0.CallFunction("Start"));
        EngineObject.DestroyImmediate(_a);
        Assert.Equal(0, disposes);
    }
}
