/*
 * Calls LuaServer's registered functions from Lua with missing or wrongly typed arguments and
 * checks the error text that comes back. The constructor resets the engine, registers the binding,
 * starts the Lua state and then publishes the globals server and other. The theory runs one chunk
 * per case and looks for the text in the thrown LuaScriptException. No connection is configured,
 * so a case has to fail on its arguments alone.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Net;

/// <summary>The connection's script face misused from Lua: the fixed texts, without any server.</summary>
public sealed class LuaServerMisuseTests : IDisposable
{
    readonly LuaState _lua = new();

    public LuaServerMisuseTests()
    {
        Engine.Reset(new HeadlessPlatform());
        EngineLog.writeToStderr = false;
        _lua.IsAlive = o => o is not EngineObject e || e != null;
        LuaServer.Register(_lua);
        _lua.Start();
        _lua.SetGlobal("server", new SceneObject("lua-net").AddComponent<LuaServer>());
        // A live engine object of the wrong type: the calls that pass it get past the argument
        // count and must fail on the type check.
        _lua.SetGlobal("other", new SceneObject("not-a-server"));
    }

    public void Dispose()
    {
        _lua.Dispose();
        Engine.Reset(new HeadlessPlatform());
    }

    [Theory]
    [InlineData("LuaServer.Stop()", "LuaServer.Stop arg count [0] not match")]
    [InlineData("LuaServer.Stop(other)", "LuaServer.Stop first arg must be LuaServer")]
    [InlineData("LuaServer.HeartBeat(other)", "LuaServer.HeartBeat first arg must LuaServer")]
    [InlineData("LuaServer.Logout(other)", "LuaServer.Logout first arg must LuaServer")]
    [InlineData("LuaServer.Send(other, 'x')", "LuaServer.Send first arg must be LuaServer")]
    [InlineData("LuaServer.SendCom(other, 'x')", "LuaServer.Function first arg must be LuaServer")]
    [InlineData("LuaServer.Configure(other, 'h', 1, 'z')", "LuaServer.Configure first arg must be LuaServer")]
    [InlineData("LuaServer.VdoGetDat('x')", "LuaServer.GetJsonDat(IVdoObject) arg not match")]
    [InlineData("LuaServer.VdoPutDat('x', 'y')", "LuaServer.VdoPutDat(IVdoObject, string) arg not match")]
    [InlineData("LuaServer.Startup(other)", "LuaServer.Startup first arg must be LuaServer")]
    public void Each_misuse_raises_its_fixed_text(string chunk, string text)
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(chunk, "=misuse"));
        Assert.Contains(text, e.Message);
    }
}
