/*
 * Checks how LuaCmp.CallFunction calls a method by name on the component's bound Lua table, with
 * its argument overloads, its out-result overloads and its failures. The tests load Table, which
 * binds inst to object A, make the call from C#, and then read the global last or the returned
 * value. The boolean that CallFunction returns says whether a callable method was found, while
 * errors raised during the lookup or the call come out as exceptions. Most tests end with
 * AssertTopZero, since a call must leave nothing on the Lua stack.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Scene;

public class CallFunctionTests : SceneTestBase
{
    LuaCmp cmp => _a.GetComponent<LuaCmp>()!;

    // Methods live on the class, reached through the instance's metatable; each records what it got.
    const string Table = """
        Base = {}
        Base.__index = Base
        local function text(v) if type(v) == "table" and getmetatable(v) == nil then return "table" end return tostring(v) end
        function Base:Echo(...)
          local parts = { tostring(self == inst), select("#", ...) }
          for i = 1, select("#", ...) do parts[#parts + 1] = text((select(i, ...))) end
          last = table.concat(parts, " ")
        end
        function Base:Nothing() last = "nothing" end
        function Base:Yes() return true end
        function Base:One() return 1 end
        function Base:Many() return 7, 8, 9 end
        function Base:Count(...) return select("#", ...) end
        function Base:Owner() return a end
        function Base:Boom() error("method boom") end
        inst = setmetatable({ Num = 5, Tbl = {} }, Base)
        a.luaCmp.luaTable = inst
        """;

    /// <summary>
    /// Each row holds a label, the call, whether a method should be found and the expected text in
    /// last. Null arguments still count, so the array of 1, "s" and null gives "true 3 1 s nil".
    /// Entries that exist but are not functions, like Num and Tbl, are reported as not found and do
    /// not raise an error.
    /// </summary>
    public static TheoryData<string, Func<LuaCmp, bool>, bool, string?> Forms => new()
    {
        { "no arguments", c => c.CallFunction("Echo"), true, "true 0" },
        { "array", c => c.CallFunction("Echo", new object?[] { 1, "s", null }), true, "true 3 1 s nil" },
        { "missing array", c => c.CallFunction("Echo", (object?[]?)null), true, "true 0" },
        { "boolean", c => c.CallFunction("Echo", true), true, "true 1 true" },
        { "integer and value", c => c.CallFunction("Echo", 5, "x"), true, "true 2 5 x" },
        { "float", c => c.CallFunction("Echo", 1.5f), true, "true 1 1.5" },
        { "2D vector", c => c.CallFunction("Echo", new Vector2(1, 2)), true, "true 1 Vector2(1, 2)" },
        { "three values", c => c.CallFunction("Echo", true, "b", 3), true, "true 3 true b 3" },
        { "four values", c => c.CallFunction("Echo", 1, 2f, "c", false), true, "true 4 1 2 c false" },
        { "five values", c => c.CallFunction("Echo", 1, 2, 3, 4, 5), true, "true 5 1 2 3 4 5" },
        { "a missing value", c => c.CallFunction("Echo", (object?)null, 2), true, "true 2 nil 2" },
        { "host object", c => c.CallFunction("Echo", c.sceneObject), true, "true 1 A (SceneObject)" },
        { "missing method", c => c.CallFunction("Nope"), false, null },
        { "number entry", c => c.CallFunction("Num"), false, null },
        { "table entry", c => c.CallFunction("Tbl", 1), false, null },
        { "empty name", c => c.CallFunction(""), false, null },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Argument_forms(string name, Func<LuaCmp, bool> call, bool found, string? got)
    {
        // The name only labels the case in the test list.
        _ = name;
        Run(Table);
        Assert.Equal(found, call(cmp));
        // When no method is found last was never set, so the expected null also proves that
        // nothing ran.
        Assert.Equal(got, Eval("last"));
        AssertTopZero();
    }

    /// <summary>
    /// Only the first Lua result is taken: Many returns 7, 8, 9 and gives 7. A method without a
    /// result reads as false, and a missing one leaves the type's default, such as 0 for int.
    /// </summary>
    public static TheoryData<string, Func<LuaCmp, (bool, object?)>, bool, object?> Results => new()
    {
        { "nothing reads false", c => (c.CallFunction("Nothing", out bool r), r), true, false },
        { "true", c => (c.CallFunction("Yes", out bool r), r), true, true },
        { "first of many", c => (c.CallFunction("Many", out int r), r), true, 7 },
        { "with an argument", c => (c.CallFunction("One", out int r, "x"), r), true, 1 },
        { "two arguments", c => (c.CallFunction("Count", out int r, 1, "x"), r), true, 2 },
        { "three arguments", c => (c.CallFunction("Count", out int r, 1, true, 3f), r), true, 3 },
        { "four arguments", c => (c.CallFunction("Count", out int r, 1, 2, 3, 4), r), true, 4 },
        { "five arguments", c => (c.CallFunction("Count", out int r, 1, 2, 3, 4, "e"), r), true, 5 },
        { "array of three", c => (c.CallFunction("Count", out int r, new object?[] { 1, null, 3 }), r), true, 3 },
        { "a host object back", c => (c.CallFunction("Owner", out SceneObject? r), (object?)(r == null ? null : r.name)), true, "A" },
        { "a missing method with arguments", c => (c.CallFunction("Nope", out int r, 1, 2), r), false, 0 },
        { "missing gives the default", c => (c.CallFunction("Nope", out bool r), r), false, false },
        { "array form", c => (c.CallFunction("Yes", out bool r, new object?[] { 1 }), r), true, true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Result_forms(string name, Func<LuaCmp, (bool, object?)> call, bool found, object? value)
    {
        _ = name;
        Run(Table);
        var (ok, r) = call(cmp);
        Assert.Equal(found, ok);
        Assert.Equal(value, r);
        AssertTopZero();
    }

    [Theory]
    [InlineData("One")]
    [InlineData("Echo")]
    public void A_boolean_result_of_another_kind_is_a_type_error(string method)
    {
        // Echo is changed to return a string, while One already returns the number 1. Neither may
        // be taken as a boolean, although Lua would treat both as true.
        Run(Table.Replace("last = table.concat(parts, \" \")", "last = 'x' return 'str'"));
        // Throws demands exactly LuaException, not a type derived from it.
        Assert.Throws<LuaException>(() => cmp.CallFunction(method, out bool _));
        AssertTopZero();
    }

    [Fact]
    public void A_raising_method_throws_with_traceback_and_restores_the_stack()
    {
        Run(Table);
        var e = Assert.Throws<LuaScriptException>(() => cmp.CallFunction("Boom"));
        Assert.Contains("method boom", e.Message);
        Assert.Contains("stack traceback", e.Message);
        // The error leaves the call midway, so whatever was pushed before it has to be removed on
        // this path too.
        AssertTopZero();
    }

    [Fact]
    public void A_host_failure_inside_the_method_is_the_inner_cause()
    {
        Run(Table);
        // The exception starts in C#, passes through the running Lua method and comes out in C#
        // again; both its text and the exception itself must survive.
        Run("function Base:Host() return a:GetCmps('NoSuchType') end");
        var e = Assert.Throws<LuaScriptException>(() => cmp.CallFunction("Host"));
        Assert.Contains("TypeUtil.GetType can not find type by name : NoSuchType", e.Message);
        Assert.NotNull(e.InnerException);
        AssertTopZero();
        // the next failure of a pure script carries no stale cause
        var plain = Assert.Throws<LuaScriptException>(() => cmp.CallFunction("Boom"));
        // If the host exception were kept from the earlier call, it would wrongly appear as the
        // cause of this one.
        Assert.Null(plain.InnerException);
    }

    [Fact]
    public void An_index_metamethod_that_raises_comes_back_as_a_script_error()
    {
        // The error comes from looking the method up, before any call, so the lookup needs the
        // same protection as the call.
        Run("a.luaCmp.luaTable = setmetatable({}, { __index = function() error('lookup boom') end })");
        var e = Assert.Throws<LuaScriptException>(() => cmp.CallFunction("Anything"));
        Assert.Contains("lookup boom", e.Message);
        AssertTopZero();
    }

    [Fact]
    public void An_unbound_component_runs_nothing()
    {
        // A global Echo exists, so the test would notice a lookup that fell back to globals when
        // no table is bound.
        Run("last = nil function Echo() last = 'ran' end");
        Assert.False(cmp.CallFunction("Echo"));
        Assert.False(cmp.CallFunction("Echo", out bool r));
        // The out value is still set to its default when nothing runs.
        Assert.False(r);
        Assert.Null(Eval("last"));
    }

    [Fact]
    public void A_table_handle_of_another_state_is_refused()
    {
        Run(Table);
        using var other = new LuaState();
        // Both locks are taken because the stacks are used directly below. They are released in
        // reverse order, before the other state is disposed.
        using var held = _lua.Lock.Hold(); // the test touches the stacks itself
        using var heldOther = other.Lock.Hold();
        // A table reference means something only in the state that made it, so pushing it to
        // another state has to report false.
        Assert.False(cmp.PushTable(other.L));
        Assert.True(cmp.PushTable(_lua.L));
        // The successful push left the table on the stack, so it is emptied by hand.
        Orix.Lua.LuaNative.lua_settop(_lua.L, 0);
    }
}
