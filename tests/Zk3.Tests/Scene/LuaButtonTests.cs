/*
 * Tests the Lua interface of TkitLuaButton by setting handlers from scripts, firing events with
 * calls such as btn:Click() and comparing the records left in seen. Most tests begin with Setup,
 * which binds a table named t1 to A's component and publishes the button as the global btn; Bind
 * then swaps the table. Handlers are either functions, which hold a Lua reference, or names looked
 * up on the bound table. LiveRefs is compared before and after to show that such references are
 * given back.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>
/// Script buttons from the Lua side: slots, the function-before-name rule, the bind and dispose
/// notifications, the arguments handlers get, the variables and their fixed error texts.
/// </summary>
public class LuaButtonTests : SceneTestBase
{
    /// <summary>rec(...) notes "a b c": tables and objects by name, vectors as (x,y), the rest as text.</summary>
    const string Recorder = """
        local function show(v)
          local k = type(v)
          if k == "table" and v.name then return v.name end
          if k == "table" and v.x then return "(" .. v.x .. "," .. v.y .. ")" end
          if k == "userdata" then return v.name end
          return tostring(v)
        end
        function rec(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[#parts + 1] = show((select(i, ...))) end
          seen[#seen + 1] = table.concat(parts, " ")
        end
        function Class:Clicked(...) rec("name", self, ...) end
        """;

    LuaCmp Cmp => _a.GetComponent<LuaCmp>()!;

    /// <summary>
    /// Links the button to A's component whichever object it sits on, so its names resolve on the
    /// table that Bind sets.
    /// </summary>
    TkitLuaButton AddButton(SceneObject on)
    {
        var b = on.AddComponent<TkitLuaButton>();
        b.SetLuaCmp(Cmp);
        return b;
    }

    /// <summary>
    /// Replacing the table leaves bind and dispose records in seen as well.
    /// </summary>
    void Bind(string name) => Run($"a.luaCmp.luaTable = Class.New('{name}')");

    /// <summary>
    /// The order matters: Recorder adds Clicked to the Class that Protocol provides, and Bind
    /// creates an instance of it. The step lets the button start, and clearing seen afterwards
    /// removes the records of the set-up.
    /// </summary>
    void Setup()
    {
        Run(Protocol);
        Run(Recorder);
        Bind("t1");
        var btn = AddButton(_a);
        Engine.Step(0.02f);
        _lua.SetGlobal("btn", btn);
        ClearSeen();
    }

    [Fact]
    public void A_function_wins_over_a_name_until_a_bind_releases_it_and_the_name_follows_the_new_table()
    {
        Setup();
        // The name is set first and the function second, so the click has both to choose from.
        Run("btn:SetClick('Clicked') btn:SetClick(function(t) rec('fn ' .. t.name) end) btn:Click()");
        Bind("t2");
        Run("btn:Click()");
        // The function answers the first click. Binding t2 drops it, and the second click finds
        // the name still stored and runs Clicked on t2, giving "name t2".
        Assert.Equal(new[] { "fn t1", "bind t2", "bind t2", "dispose t1", "name t2" }, Seen());
    }

    [Fact]
    public void A_name_after_a_function_releases_it_and_the_same_function_twice_keeps_the_slot()
    {
        Setup();
        int before = LiveRefs();
        Run("local f = function(...) rec('fn', ...) end btn:SetPress(f) btn:SetPress(f) btn:Press(true)");
        // Setting the same function twice adds one reference, not two.
        Assert.Equal(before + 1, LiveRefs());
        Run("btn:SetPress('Clicked') btn:Press(false)");
        Assert.Equal(before, LiveRefs());
        Assert.Equal(new[] { "fn t1 true", "name t1 false" }, Seen());
    }

    /// <summary>
    /// Arguments come in the order table, event argument, transfer, param, and missing ones are
    /// left out, as in "t1 (1,2) D 7". Without a component there is no table argument, but a
    /// component without a table passes nil. A param of false is still passed, and a destroyed
    /// transfer is skipped.
    /// </summary>
    public static TheoryData<string, string, string> ArgumentCases => new()
    {
        // case, set-up chunk (btn on A, bound to t1), expected record of one Drag(Vector2(1,2))
        { "function: table, argument", "btn:SetDrag(rec)", "t1 (1,2)" },
        { "function with transfer and param", "btn.transfer = d btn:SetDrag(rec, 7)", "t1 (1,2) D 7" },
        { "function with param false", "btn:SetDrag(rec, false)", "t1 (1,2) false" },
        { "function with the button as transfer", "btn.transferSelf = true btn:SetDrag(rec)", "t1 (1,2) A" },
        { "function without component", "btn.luaCmp = nil btn:SetDrag(rec)", "(1,2)" },
        { "function with an unbound component", "a.luaCmp.luaTable = nil btn:SetDrag(rec)", "nil (1,2)" },
        { "name with transfer and param", "btn.transfer = d btn:SetDrag('Clicked', 'p')", "name t1 (1,2) D p" },
        { "name with a destroyed transfer", "btn.transfer = g EngineObject.Destroy(g) btn:SetDrag('Clicked')", "name t1 (1,2)" },
        { "a number as name", "Class['5'] = Class.Clicked btn:SetDrag(5)", "name t1 (1,2)" },
        { "nil as name handles nothing", "btn:SetDrag('Clicked') btn:SetDrag(nil)", "" },
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Handlers_get_the_table_the_argument_the_transfer_and_the_param(string name, string setup, string expected)
    {
        // The name only labels the case in the test report.
        _ = name;
        Setup();
        Run(setup);
        // Destroy takes effect with this step, so the row with the destroyed transfer really has
        // one by the time of the drag.
        Engine.Step(0.02f);
        ClearSeen();
        Run("btn:Drag(Vector2.New(1, 2))");
        var seen = Seen().Where(s => !s.StartsWith("bind") && !s.StartsWith("dispose")).ToArray();
        // Joining gives an empty text when no handler ran, and a second record would show up
        // behind a bar.
        Assert.Equal(expected, string.Join("|", seen));
        AssertTopZero();
    }

    /// <summary>
    /// Wrong argument counts and rejected values give fixed texts, and the drag events this button
    /// lacks are refused by name. In the last three rows only the expected type is looked for in
    /// the message.
    /// </summary>
    public static TheoryData<string, string> ErrorCases => new()
    {
        { "btn:SetClick()", "invalid arguments to method: LuaButton.SetClick" },
        { "btn:Press()", "invalid arguments to method: LuaButton.Press" },
        { "btn:SetBeginDrag('x')", "the event [BeginDrag] not support for TkitLuaButton" },
        { "btn:EndDrag()", "the event [EndDrag] not support for TkitLuaButton" },
        { "btn.transfer = nil", "invalid arguments to method: Button.set_transfer" },
        { "btn.transfer = 3", "invalid arguments to method: Button.set_transfer" },
        { "btn.isEnabled = 1", "invalid arguments to method: Button.isEnabled" },
        { "btn.luaCmp = d", "invalid arguments to method: Button.set_luaCmp" },
        { "LuaButton.ClearEvent(btn, 1)", "invalid arguments to method: Button.ClearEvent" },
        { "LuaButton.ClearEvent(d)", "invalid arguments to method: Button.ClearEvent" },
        { "btn:Press(1)", "boolean" },
        { "btn:Drag(1)", "Vector2" },
        { "btn:SetClick({})", "string" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Wrong_arguments_raise_their_fixed_texts(string chunk, string text)
    {
        Setup();
        Assert.Contains(text, ErrorOf(chunk));
        AssertTopZero();
    }

    [Fact]
    public void Variables_read_and_write()
    {
        Setup();
        Run("btn.transfer = d");
        Assert.Equal(true, Eval("btn.transferSelf"));                 // any live transfer counts
        Assert.Equal("D", Eval("btn.transfer.name"));
        // False clears the transfer even though it was d and not the button itself.
        Run("btn.transferSelf = false");
        Assert.Null(Eval("btn.transfer"));
        Run("btn.transfer = g EngineObject.Destroy(g)");
        Engine.Step(0.02f);
        Run("btn.transfer = true");                                    // keeps the destroyed one
        Assert.Equal(false, Eval("btn.transferSelf"));
        Run("btn.param = { name = 'p' }");
        // Taken while the param table is held, so releasing it must give exactly one less.
        int held = LiveRefs();
        Run("btn.param = nil");
        Assert.Equal(held - 1, LiveRefs());
        Assert.Equal("t1", Eval("btn.luaCmp.luaTable.name"));
        Assert.Equal(true, Eval("btn.isEnabled"));
        Assert.True(Eval("btn.uiBtn") == null && Eval("btn.label") == null && Eval("btn.text") == null && Eval("btn.color") == null);
        // With no label present, the writes must pass without an error.
        Run("btn.text = 'ignored' btn.color = Color.New(1, 0, 0, 1)");
        Assert.Equal("A", Eval("a.luaBtn.sceneObject.name"));
        Assert.Equal("A", Eval("root:ChildBtn('A').sceneObject.name"));
    }

    [Fact]
    public void ClearEvent_empties_names_functions_and_the_param()
    {
        Setup();
        int before = LiveRefs();
        // rec and the empty table each hold a reference; ClearEvent must release both and also
        // forget the name, so neither event leaves a record.
        Run("btn:SetClick('Clicked') btn:SetPress(rec, {}) btn:ClearEvent() btn:Click() btn:Press(true)");
        Assert.Empty(Seen());
        Assert.Null(Eval("btn.param"));
        Assert.Equal(before, LiveRefs());
    }

    [Fact]
    public void Handlers_set_before_the_first_frame_are_kept()
    {
        Run(Protocol);
        Run(Recorder);
        Bind("t1");
        var btn = AddButton(_a);
        _lua.SetGlobal("btn", btn);
        // Set before the first step, to show that starting the button does not empty its slots.
        Run("btn:SetClick(function(t) rec('early ' .. t.name) end)");
        Engine.Step(0.02f);                                           // the button starts
        ClearSeen();
        Run("btn:Click()");
        Assert.Equal(new[] { "early t1" }, Seen());
    }

    [Fact]
    public void A_handler_error_reaches_the_calling_script_and_the_slot_stays()
    {
        Setup();
        Run("btn:SetClick(function() error('click boom') end)");
        Assert.Contains("click boom", ErrorOf("btn:Click()"));
        // The repeated click fails in the same way, which shows that the error did not remove the
        // handler.
        Assert.Contains("click boom", ErrorOf("btn:Click()"));
        AssertTopZero();
    }

    /// <summary>
    /// The state of the linked component when the button is destroyed: not linked at all, alive, or
    /// destroyed just before.
    /// </summary>
    public static TheoryData<string> CmpStates => new() { "none", "alive", "destroyed" };

    [Theory]
    [MemberData(nameof(CmpStates))]
    public void A_thousand_buttons_bound_and_destroyed_leave_no_reference(string cmp)
    {
        Run(Protocol);
        Run(Recorder);
        int before = LiveRefs();
        // The doubled dollar sign makes double braces the interpolation, so Lua's single braces
        // stay literal. Each round gives the button two functions and a param table to hold,
        // besides a name and the bound table of the component.
        Run($$"""
            for i = 1, 1000 do
              local o = SceneObject.New('b' .. i)
              local c = o:AddCmp(TLuaCmp)
              c.luaTable = Class.New('t' .. i)
              local b = o:AddCmp('TkitLuaButton')
              if '{{cmp}}' ~= 'none' then b.luaCmp = c end
              b:SetClick(function() end, { i })
              b:SetPress(function() end)
              b:SetDrag('Clicked')
              if '{{cmp}}' == 'destroyed' then EngineObject.Destroy(c) end
              o:Destruct()
            end
            """);
        // Destruct completes with the frame, so the count is taken after a step; even one
        // reference left per button would add a thousand.
        Engine.Step(0.02f);
        Assert.Equal(before, LiveRefs());
    }
}
