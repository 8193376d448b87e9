/*
 * Runs a named two-line chunk whose second line calls a throwing host function, and expects the
 * error to arrive as a LuaScriptException.
 */
namespace Orix.Lua.Tests;
public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var s = new LuaState();
        s.BeginModule(null);
        s.BeginStaticLibs("T");
        s.RegFunction("Boom", L => throw new LuaException("boom"));
        s.EndStaticLibs();
        s.EndModule();
        var ex = Assert.Throws<LuaScriptException>(() => s.DoString("local x = 1\nT.Boom()", "=chunkx"));
        Assert.Fail(ex.Message);
    }
}
