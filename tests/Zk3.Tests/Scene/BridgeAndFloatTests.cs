/*
 * Checks components that turn host events into calls on a Lua table: bridges with numbered slots
 * of method names, and listeners that fire when a press lands outside their object. Protocol and
 * Record are loaded first, because they supply the Class whose M and N methods write to seen; then
 * a table is bound, the log is cleared, the event is raised and Seen is compared. LiveRefs is read
 * before and after to show that held params and functions are released.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>Function and event bridges, and the outside-press listeners.</summary>
public class BridgeAndFloatTests : SceneTestBase
{
    /// <summary>
    /// M logs its arguments, with host objects shown by name, while N logs only their number.
    /// select('#') counts nils too, so a plain "M" proves that no argument was passed, not even
    /// nil.
    /// </summary>
    const string Record = """
        local function show(v) if type(v) == "userdata" then return v.name end return tostring(v) end
        function Class:M(...) local p = { "M" } for i = 1, select("#", ...) do p[#p + 1] = show((select(i, ...))) end seen[#seen + 1] = table.concat(p, " ") end
        function Class:N(...) seen[#seen + 1] = "N " .. select("#", ...) end
        """;

    T Bridge<T>() where T : LuaFuncBridge
    {
        var br = _a.AddComponent<T>();
        Engine.Step(0.02f);                            // takes the LuaCmp beside it at start
        _lua.SetGlobal("br", br);
        return br;
    }

    void Setup()
    {
        Run(Protocol);
        Run(Record);
        Run("a.luaCmp.luaTable = Class.New('t')");
        // Binding the table may log entries of its own, so the log is emptied before the part
        // under test.
        ClearSeen();
    }

    [Fact]
    public void Slots_hold_names_within_the_slot_count_and_call_them_with_the_bridge_and_param()
    {
        Setup();
        var br = Bridge<LuaEventBridge2>();
        Run("br:SetFunction(1.9, 'M') br:SetFunction(2, 'N')");   // 1.9 is slot 1; slot 2 is beyond two slots
        // Slot 0 was never given a name, so this call adds nothing to the log.
        br.LuaEventOne();
        br.LuaEventTwo();
        Run("br.transferSelf = true br.param = 7");
        br.LuaEventTwo();
        Run("br.transferSelf = false");
        br.LuaEventTwo();
        Run("br.param = nil");
        br.LuaEventTwo();
        Run("br:Clear()");
        br.LuaEventTwo();
        // The bridge sits on object A, hence "M A 7" with transferSelf on and "M 7" with it off. A
        // nil param is dropped rather than passed, and nothing is logged after Clear.
        Assert.Equal(new[] { "M", "M A 7", "M 7", "M" }, Seen());
        Assert.Equal("t", Eval("br.luaCmp.luaTable.name"));
    }

    [Fact]
    public void CheckFuncCount_resizes_to_the_slot_count_keeping_names()
    {
        Setup();
        var br = Bridge<LuaEventBridge8>();
        Run("br:SetFunction(0, 'M') br:SetFunction(2, 'N') br:CheckFuncCount()");
        br.LuaEventOne();
        br.LuaEventThree();
        // The last of the eight slots exists but holds no name, so the call does nothing.
        br.LuaEventEight();
        Assert.Equal(new[] { "M", "N 0" }, Seen());
        Assert.Contains("invalid arguments to method: LuaEventBridge.SetFunction", ErrorOf("br:SetFunction('x', 'M')"));
        // A number is not taken as a truth value here, although Lua itself treats 1 as true.
        Assert.Contains("invalid arguments to method: LuaEventBridge.SetTransferSelf", ErrorOf("br.transferSelf = 1"));
        Assert.Contains("invalid arguments to method: LuaEventBridge.SetLuaContainer", ErrorOf("br.luaCmp = d"));
    }

    [Fact]
    public void A_panel_move_bridge_calls_its_slot_while_enabled()
    {
        Setup();
        var panel = _a.AddComponent<UIPanel>();
        var br = Bridge<UIPanelMoveLuaEvent>();
        Run("br:SetFunction(0, 'N')");
        panel.onClipMove?.Invoke(panel);
        br.enabled = false;
        panel.onClipMove?.Invoke(panel);
        br.enabled = true;
        panel.onClipMove?.Invoke(panel);
        // Three moves give two entries: the one made while the bridge was disabled is missed, and
        // enabling it again restores the calls.
        Assert.Equal(new[] { "N 0", "N 0" }, Seen());
    }

    [Fact]
    public void Bridges_and_listeners_release_params_and_functions_at_destruction()
    {
        Setup();
        int before = LiveRefs();
        // Each round holds a table and two functions from the host side. Over 200 rounds even one
        // forgotten reference per object would lift the count by 200.
        Run("""
            for i = 1, 200 do
              local o = SceneObject.New('o' .. i)
              local br = o:AddCmp('LuaEventBridge4')
              br.param = { i }
              local f = o:AddCmp('LuaFloatEvent')
              f:SetListener(function() end)
              local c = o:AddCmp('LuaCmpFloat')
              c:SetListener(function() end)
              o:Destruct()
            end
            """);
        Engine.Step(0.02f);
        Assert.Equal(before, LiveRefs());
    }

    static void Press(SceneObject? go)
    {
        // Calls the subscribers of the static onPress one by one, as a press on the given object
        // would; with no subscriber the list is empty and nothing happens.
        foreach (var d in UICamera.onPress?.GetInvocationList() ?? [])
            ((Action<SceneObject?, bool>)d)(go, true);
    }

    [Fact]
    public void A_float_component_reports_outside_presses_to_a_function_before_its_name()
    {
        Run(Protocol);
        Run(Record);
        var o = Child(_root, "Drop");
        var inner = Child(o, "Inner");
        var f = o.AddComponent<LuaCmpFloat>();
        _lua.SetGlobal("f", f);
        // Both a name and a function are set, to show that the function is the one called.
        Run("f.luaTable = Class.New('drop') f:SetListener('N') f:SetListener(function(t, ...) seen[#seen + 1] = 'fn ' .. t.name .. ' ' .. select('#', ...) end)");
        Engine.Step(0.02f);
        ClearSeen();
        // Inner is a child of the listening object, so this press counts as inside and is not
        // reported.
        Press(inner);
        Press(_d);
        Run("f:SetListener('M')");
        Press(_d);
        f.enabled = false;
        Press(_d);
        // Of the four presses only two are logged: Inner is inside, and the last one comes while
        // the component is disabled. Setting the name M also put the earlier function out of use.
        Assert.Equal(new[] { "fn drop 0", "M" }, Seen());
    }

    [Theory]
    [InlineData(10, 4, 0)]
    [InlineData(4, 4, 1)]
    [InlineData(2, 4, 1)]
    public void isLower_ignores_presses_on_panels_drawn_above(int theirs, int mine, int reports)
    {
        Run(Protocol);
        Run(Record);
        var o = Child(_root, "Drop");
        o.AddComponent<UIPanel>().depth = mine;
        var other = Child(_root, "Other");
        other.AddComponent<UIPanel>().depth = theirs;
        var ev = o.AddComponent<LuaFloatEvent>();
        // With isLower set, a press on a panel of greater depth is skipped: 10 against 4 gives no
        // report, while equal depth, 4 against 4, still gives one.
        ev.isLower = true;
        ev.SetLuaCmp(_a.GetComponent<LuaCmp>());
        ev.SetListener("N");
        // The name was set before this bind and has to survive it, or the cases expecting a report
        // would fail.
        Run("a.luaCmp.luaTable = Class.New('t')");
        Engine.Step(0.02f);
        ClearSeen();
        Press(other);
        Assert.Equal(reports, Seen().Length);
    }

    [Fact]
    public void A_float_event_hands_its_transfer_and_drops_its_function_when_the_table_binds()
    {
        Run(Protocol);
        Run(Record);
        var o = Child(_root, "Tip");
        var ev = o.AddComponent<LuaFloatEvent>();
        _lua.SetGlobal("ev", ev);
        Run("ev.luaCmp = a.luaCmp ev.transfer = d ev:SetListener('M') a.luaCmp.luaTable = Class.New('t')");
        Engine.Step(0.02f);
        ClearSeen();
        Press(_root);
        // Once the transfer object is destroyed, the next press calls M with no argument at all,
        // which is the second, bare "M".
        Run("ev.transfer = g EngineObject.Destroy(g)");
        Engine.Step(0.02f);
        Press(_root);
        int before = LiveRefs();
        Run("local fn = function(t, x) seen[#seen + 1] = 'fn ' .. t.name end ev:SetListener(fn) ev:SetListener(fn)");
        // Setting the same function twice may hold only one reference, so the first must be
        // released or reused.
        Assert.Equal(before + 1, LiveRefs());
        Press(_root);
        Run("a.luaCmp.luaTable = Class.New('u')");     // a bind drops the function; the name stays
        // The count returns to its old value because the reference to table u takes the place of
        // the one to t, and the function's reference is gone.
        Assert.Equal(before, LiveRefs());
        Press(_root);
        // The two binds log their own bind and dispose entries, which are filtered out to leave
        // just the presses.
        Assert.Equal(new[] { "M D", "M", "fn t", "M" }, Seen().Where(s => !s.StartsWith("bind") && !s.StartsWith("dispose")));
        Assert.Contains("invalid arguments to method: LuaFloatEvent.set_transfer", ErrorOf("ev.transfer = 3"));
        Assert.Contains("invalid arguments to method: LuaFloatCmp.SetListener", ErrorOf("ev:SetListener()"));
    }
}
