/*
 * Drives the older button both by engine messages and from Lua, checking handler calls, the Lua
 * references it holds and its isEnabled switch. Make registers the class and binds a table named t
 * to A's component, and each test then works through the global lb. Handlers write to seen, which
 * Make empties last so that set-up records do not count.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The older toolkit button: names from the scene data, functions from scripts, its own Lua class.</summary>
public class LuaButtonLegacyTests : SceneTestBase
{
    LuaButtonLegacy Make()
    {
        // Registration must come before SetGlobal below, so that lb reaches Lua with its class
        // known.
        _lua.BeginModule(null);             // a game that still uses it registers it itself
        LuaButtonLegacy.Register(_lua);
        _lua.EndModule();
        Run(Protocol);
        // A record is the table's name, the argument, then the param, as in "t true p".
        Run("function Class:On(...) local p = { self.name } for i = 1, select('#', ...) do p[#p + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(p, ' ') end");
        Run("a.luaCmp.luaTable = Class.New('t')");
        var b = _a.AddComponent<LuaButtonLegacy>();
        b.SetLuaCmp(_a.GetComponent<LuaCmp>());
        _lua.SetGlobal("lb", b);
        ClearSeen();
        return b;
    }

    [Fact]
    public void Notifications_run_names_or_functions_and_a_disabled_button_hears_nothing()
    {
        var b = Make();
        Run("lb:SetTooltip('On') lb:SetScroll('On', 'p') lb:SetClick(function(t) seen[#seen + 1] = 'fn ' .. t.name end)");
        _a.SendMessage("OnTooltip", true);
        _a.SendMessage("OnScroll", 1.5f);
        _a.SendMessage("OnClick");
        b.enabled = false;
        // Sent to a disabled button, this click must add no fourth record.
        _a.SendMessage("OnClick");
        Assert.Equal(new[] { "t true p", "t 1.5 p", "fn t" }, Seen());
        Assert.Contains("invalid arguments to method: LuaButtonLegacy.SetTooltip", ErrorOf("lb:SetTooltip()"));
        Assert.Contains("invalid arguments to method: Button.ClearEvent", ErrorOf("LuaButtonLegacy.ClearEvent(lb, 1)"));
    }

    [Fact]
    public void A_new_live_component_keeps_the_functions_nil_releases_them_and_so_does_destruction()
    {
        var b = Make();
        // Counted after Make, so the bound table is already in the baseline.
        int before = LiveRefs();
        Run("lb:SetPress(function() end) lb.luaCmp = c.luaC");
        Assert.Equal(before + 1, LiveRefs());
        Run("lb.luaCmp = nil");
        Assert.Equal(before, LiveRefs());
        // Function and param table are both held until the button goes, which takes the step after
        // Destroy.
        Run("lb:SetDrag(function() end, {})");
        EngineObject.Destroy(b);
        Engine.Step(0.02f);
        Assert.Equal(before, LiveRefs());
    }

    [Fact]
    public void isEnabled_works_on_the_button_or_a_collider_and_never_on_the_component()
    {
        var b = Make();
        Assert.Equal(false, Eval("lb.isEnabled"));                  // nothing to switch
        Run("lb.isEnabled = true");
        // The collider gives isEnabled something to switch; the button component stays enabled.
        var col = _a.AddComponent<BoxCollider>();
        Run("lb.isEnabled = false");
        Assert.False(col.enabled);
        Assert.True(b.enabled);
        Run("lb.text = 5 lb.labelColor = 'x'");                    // no label: the value is not looked at
        Assert.Null(Eval("lb.color"));
        Run("lb.tkitBtn = lb.sceneObject:AddCmp(UIButtonColor)");
        Assert.True(Eval("lb.tkitBtn") is UIButtonColor);
    }
}
