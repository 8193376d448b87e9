/*
 * Takes one LuaState through its basic path: a script run before anything is bound, registration,
 * Start, then host calls that succeed and fail. The same host exception is met twice, caught by
 * pcall inside Lua and then left to reach the host.
 */
namespace Orix.Lua.Tests;

public class SmokeTests
{
    [Fact]
    public void Basics()
    {
        using var s = new LuaState();
        var r = s.DoString("return 1 + 2, 'a', nil, true");
        Assert.Equal(new object?[] { 3.0, "a", null, true }, r);
        s.BeginModule(null);
        s.BeginStaticLibs("T");
        s.RegFunction("Add", L => { LuaStack.Push(L, LuaStack.CheckNumber(L, 1) + LuaStack.CheckNumber(L, 2)); return 1; });
        s.RegFunction("Boom", L => throw new InvalidOperationException("boom"));
        s.EndStaticLibs();
        s.EndModule();
        s.Start();
        Assert.Equal(5.0, s.DoString("return T.Add(2, 3)")[0]);
        var ok = s.DoString("local ok, e = pcall(T.Boom) return ok, e");
        Assert.Equal(false, ok[0]);
        Assert.Contains("boom", (string)ok[1]!);
        var ex = Assert.Throws<LuaScriptException>(() => s.DoString("T.Boom()", "x"));
        Assert.Contains("boom", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        // Neither the results nor the failed calls may leave anything on the main stack.
        Assert.Equal(0, LuaNative.lua_gettop(s.L));
    }
}
