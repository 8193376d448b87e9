/*
 * Checks how a LuaContainer turns a script name into a bound table, and how it runs Lua functions
 * at once or after a delay. Containers come either from a JSON template, where loading happens
 * during instantiation, or from the object c that the base class provides, where scripts call Load
 * and Invoke. Callbacks must therefore be installed before a template is instantiated. Results are
 * read from the Lua global seen, from the log and from the count of live references. Delays are
 * crossed by stepping the engine with fixed times.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

public class LuaContainerTests : SceneTestBase
{
    /// <summary>
    /// Both strings go into the JSON unescaped, so they must not contain quotes or backslashes. A
    /// template that fails to parse throws with the parser's message, while errors during loading
    /// end up in the log.
    /// </summary>
    static SceneObject FromTemplate(string scriptName, string script, string type = "LuaContainer")
    {
        string json = $$"""
            { "root": { "name": "Win", "components": [ { "type": "{{type}}", "fields": { "mScriptName": "{{scriptName}}", "mScript": "{{script}}" } } ] } }
            """;
        var template = ObjectTemplate.Parse(json, "win", out var error) ?? throw new InvalidOperationException(error);
        return ObjectTemplate.Instantiate(template)!;
    }

    public static TheoryData<string, string, string, string, string, string?> LoadCases => new()
    {
        // case, Init (Protocol, or a replacement), script name, inline text, expected callbacks, expected log text
        { "loads and binds", Protocol, "ui/win", "inline", "load ui/win inline|bind ui/win|bind ui/win", null },
        { "empty inline text is nil", Protocol, "ui/win", "", "load ui/win nil|bind ui/win|bind ui/win", null },
        { "no name does nothing", Protocol, "", "", "", null },
        { "no load callback", "seen = {}", "ui/win", "", "", "LuaContainer.Load(string scriptName, string script = null).onLuaCmpLoad not set" },
        { "a raising callback", "seen = {} LuaCmp.Init(nil, nil, function() error('load boom') end, nil)", "ui/win", "", "", "load boom" },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Containers_load_their_script_at_creation(string name, string init, string scriptName, string script, string seen, string? log)
    {
        _ = name;
        Run(init);
        var win = FromTemplate(scriptName, script);
        var container = win.GetComponent<LuaContainer>()!;
        Assert.Equal(seen, string.Join("|", Seen()));
        if (log == null) Assert.Empty(Logged(LogType.Error, LogType.Exception));
        else Assert.Contains(Logged(LogType.Error, LogType.Exception), m => m.Contains(log));
        // Checks the row rather than the container: a case expects no log text exactly when it
        // expects callbacks or has no script name.
        Assert.Equal(seen.Length > 0 || scriptName.Length == 0, log == null);
        // The name comes from the template field, so it is kept even when the load callback is
        // missing or raises.
        Assert.Equal(scriptName, container.scriptName);
    }

    /// <summary>
    /// The type LuaScene is found through the same luaC accessor in Lua, and its table carries the
    /// script name as its name.
    /// </summary>
    [Fact]
    public void A_scene_container_loads_like_any_container()
    {
        Run(Protocol);
        var scene = FromTemplate("scenes/first", "", "LuaScene");
        Assert.True(scene.GetComponent<LuaScene>() != null);
        Assert.Equal("load scenes/first nil|bind scenes/first|bind scenes/first", string.Join("|", Seen()));
        _lua.SetGlobal("scene", scene);
        Assert.Equal("scenes/first", Eval("scene.luaC.luaTable.name"));
    }

    /// <summary>
    /// Load without a name does nothing here, whether the container is bound or has no stored name.
    /// A new name on a bound container loads and binds the new table first and disposes the old one
    /// last, as in the row ending in dispose x.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> ScriptLoadCases => new()
    {
        // case, chunk on the unbound container C, expected callbacks, bound name afterwards, script name afterwards
        { "a name and a text", "c.luaC:Load('x', 'code')", "load x code|bind x|bind x", "x", "x" },
        { "a name and an empty text", "c.luaC:Load('x', '')", "load x nil|bind x|bind x", "x", "x" },
        { "no name and no editor name does nothing", "c.luaC.luaTable = nil seen = {} c.luaC:Load()", "", null, "" },
        { "a name on a bound container loads again", "c.luaC:Load('x') c.luaC:Load('y')", "load x nil|bind x|bind x|load y nil|bind y|bind y|dispose x", "y", "y" },
        { "no name on a bound container does nothing", "c.luaC:Load('x') seen = {} c.luaC:Load()", "", "x", "x" },
        { "a callback that binds nothing still records the name", "LuaCmp.Init(nil, nil, function(cmp, name) seen[#seen + 1] = 'load ' .. name end, nil) c.luaC:Load('z')", "load z", null, "z" },
    };

    [Theory]
    [MemberData(nameof(ScriptLoadCases))]
    public void Script_side_Load(string name, string chunk, string seen, string? bound, string scriptName)
    {
        _ = name;
        Run(Protocol);
        Run("seen = {} " + chunk);
        Assert.Equal(seen, string.Join("|", Seen()));
        Assert.Equal(bound, Eval("c.luaC.luaTable and c.luaC.luaTable.name"));
        Assert.Equal(scriptName, Eval("c.luaC.scriptName"));
        AssertTopZero();
    }

    /// <summary>
    /// With delay 0 the function runs inside the Invoke call, so its error reaches the calling
    /// chunk. With a delay there is no caller left, so the error is logged in the frame that runs
    /// it. Both paths must give back every reference they took.
    /// </summary>
    [Fact]
    public void An_error_in_an_invoked_function_reaches_the_caller_or_the_log()
    {
        Run("function bad(x) error('invoked boom ' .. tostring(x)) end");
        int before = LiveRefs();
        Assert.Contains("invoked boom now", ErrorOf("c.luaC:Invoke(bad, 0, 'now')"));
        Assert.Equal(before, LiveRefs());
        Run("c.luaC:Invoke(bad, 0.5, 'later')");
        Engine.Step(0.3f);
        Assert.DoesNotContain(Logged(LogType.Exception), m => m.Contains("invoked boom"));
        Engine.Step(0.3f);
        Assert.Contains(Logged(LogType.Exception), m => m.Contains("invoked boom later"));
        Assert.Equal(before, LiveRefs());
        AssertTopZero();
    }

    /// <summary>
    /// Creation needs the main state source and only logs an error without it, leaving the
    /// container unbound with its name stored. The source still returns null afterwards, so the
    /// later calls show that Load from a script works without it.
    /// </summary>
    [Fact]
    public void Without_a_main_state_the_container_stays_unbound_and_loads_later()
    {
        Run(Protocol);
        LuaContainer.s_mainStateSource = () => null;
        var win = FromTemplate("ui/win", "");
        Assert.Contains(Logged(LogType.Error), m => m.StartsWith("LuaContainer.Load(string scriptName, string script = null), the LuaMain.mainState not ready"));
        _lua.SetGlobal("win", win.GetComponent<LuaContainer>());
        Run("win:Load()");
        Assert.Equal("ui/win", Eval("win.luaTable.name"));
        ClearSeen();
        // Once bound, a call without a name is ignored; only an explicit name loads again.
        Run("win:Load()");
        Assert.Empty(Seen());
        Run("win:Load('ui/other')");
        Assert.Equal("load ui/other nil", Seen()[0]);
        Assert.Equal("ui/other", Eval("win.scriptName"));
    }

    /// <summary>
    /// The new name is recorded only if the load callback returns. One that returns without binding
    /// still counts, as the last row of ScriptLoadCases shows.
    /// </summary>
    [Fact]
    public void A_failed_load_keeps_the_old_name()
    {
        Run(Protocol);
        Run("c.luaC:Load('first')");
        Run("LuaCmp.Init(nil, nil, function() error('load boom') end, nil)");
        Run("c.luaC:Load('second')");
        Assert.Equal("first", Eval("c.luaC.scriptName"));
    }

    [Fact]
    public void Invoke_now_and_later()
    {
        Run("calls = {} function rec(...) calls[#calls + 1] = table.concat({ ... }, ',') end");
        // The count is read in the same chunk as the call, which proves that a zero delay runs the
        // function before Invoke returns.
        Run("c.luaC:Invoke(rec, 0) seenNow = #calls");
        Assert.Equal(1.0, Eval("seenNow"));
        Run("c.luaC:Invoke(rec, 0.5, 1, 'two')");
        // Two steps of 0.3 straddle the 0.5 delay: nothing has run at 0.3, and at 0.6 the call
        // arrives with its extra arguments in order.
        Engine.Step(0.3f);
        Assert.Equal(1.0, Eval("#calls"));
        Engine.Step(0.3f);
        Assert.Equal("1,two", Eval("calls[2]"));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void A_delayed_call_dropped_by_its_object_is_released(string how)
    {
        Run("calls = 0 function rec() calls = calls + 1 end");
        int before = LiveRefs();
        Run("c.luaC:Invoke(rec, 0.5, {}, 'x')");
        // The pending call holds two references, for the function and the table argument; the
        // string adds none.
        Assert.Equal(before + 2, LiveRefs());
        if (how == "destroyed") EngineObject.DestroyImmediate(_c);
        else _c.SetActive(false);
        // Steps well past the 0.5 delay, so a call that had survived would have run by now and
        // raised calls above 0.
        Engine.Step(0.6f);
        Engine.Step(0.6f);
        Assert.Equal(0.0, Eval("calls"));
        Assert.Equal(before, LiveRefs());
    }

    [Theory]
    [InlineData("c.luaC:Invoke(5, 1)", "invalid arguments to method: Scene.Invoke")]
    [InlineData("c.luaC:Invoke(rec)", "invalid arguments to method: Scene.Invoke")]
    [InlineData("LuaContainer.Invoke(nil, rec, 1)", "invalid arguments to method: Scene.Invoke")]
    [InlineData("LuaContainer.Load(nil)", "invalid arguments to method: LuaContainer.Load")]
    public void Invoke_and_Load_argument_errors(string chunk, string text)
    {
        // Defines rec for the rows that name it; otherwise they would pass nil and fail for a
        // different reason than the missing delay or the nil container.
        Run("function rec() end");
        Assert.Contains(text, ErrorOf(chunk));
    }

    /// <summary>
    /// A string names a method of the component instead of a Lua function. Dispose is accepted and
    /// scheduled, while StopAllRoutines is refused with a logged error that does not stop the
    /// chunk.
    /// </summary>
    [Fact]
    public void Invoke_by_name_reaches_only_the_script_component_methods()
    {
        Run(Protocol);
        Run("c.luaC.luaTable = Class.New('t') seen = {}");
        Run("c.luaC:Invoke('Dispose', 1) c.luaC:Invoke('StopAllRoutines', 1)");
        Assert.Contains(Logged(LogType.Error), m => m.Contains("StopAllRoutines couldn't be called"));
        // Three steps reach 0.9, just short of the delay of 1, so nothing may be disposed yet. The
        // fourth step reaches 1.2 and runs Dispose, which releases table t.
        for (int i = 0; i < 3; i++) Engine.Step(0.3f);
        Assert.Empty(Seen());
        Engine.Step(0.3f);
        Assert.Equal(new[] { "dispose t" }, Seen());
    }
}
