using System.Collections.Concurrent;
using Orix.Lua;

namespace Orix.Lua.Tests;

/// <summary>The watchdog of calls that hold their thread too long: told with a traceback, stopped on request.</summary>
public sealed class StuckCallTests
{
    // Compiled code never reaches a hook: these loops run in the interpreter (see the compiled case below).
    const string Spin = """
        local function spin()
          while true do os.clock() end
        end
        """;

    public static TheoryData<string, string> Loops => new()
    {
        { "plain", Spin + "\nspin()" },
        { "coroutine", Spin + "\nlocal co = coroutine.create(spin)\nwhile true do coroutine.resume(co) end" },
    };

    [Theory, MemberData(nameof(Loops))]
    public void A_stuck_call_is_told_with_its_traceback_and_stopped_on_request(string kind, string script)
    {
        using var s = new LuaState();
        Assert.True(LuaState.CanHookStuckCalls, "the native guard was not built");
        s.DoString("jit.off()");
        var told = new ConcurrentQueue<string>();
        s.WatchStuckCalls(TimeSpan.FromMilliseconds(300), text =>
        {
            told.Enqueue(text);
            s.StopRunningCall("test over");
        });
        var e = Assert.Throws<LuaScriptException>(() => s.DoString(script, "@stuck.lua"));
        Assert.Contains(LuaState.StoppedMessage + "test over", e.Message);
        var text = Assert.Single(told);
        Assert.StartsWith("lua: a script has held the main thread for", text);
        Assert.Contains("stack traceback:", text);
        Assert.Contains("stuck.lua:2: in function", text);
        _ = kind;

        // the next call is neither stopped nor told about, and a later stuck one is told and stopped again
        Assert.Equal(3.0, s.DoString("return 1 + 2")[0]);
        Assert.Single(told);
        Assert.Throws<LuaScriptException>(() => s.DoString(script, "@stuck.lua"));
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public unsafe void A_loop_in_compiled_code_is_told_without_traceback()
    {
        using var s = new LuaState();
        int* flag = (int*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(int));
        try
        {
            var told = new ConcurrentQueue<string>();
            s.WatchStuckCalls(TimeSpan.FromMilliseconds(200), text =>
            {
                told.Enqueue(text);
                System.Threading.Volatile.Write(ref *flag, 1);
            });
            // spins, compiled, until the watchdog has told (or, should that never come, for 20 s)
            s.DoString($"local p, t = require('ffi').cast('volatile int *', {(long)flag}ULL), os.clock() while p[0] == 0 and os.clock() - t < 20 do end", "@hot.lua");
            var text = Assert.Single(told);
            Assert.Contains("in compiled code", text);
            Assert.DoesNotContain("stack traceback", text);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(flag); }
    }

    [Fact]
    public void Nothing_is_stopped_when_no_call_runs_and_a_call_in_time_is_not_told()
    {
        using var s = new LuaState();
        var told = new ConcurrentQueue<string>();
        s.WatchStuckCalls(TimeSpan.FromSeconds(30), told.Enqueue);
        Assert.False(s.StopRunningCall("nothing runs"));
        Assert.Equal(5.0, s.DoString("local n = 0 for i = 1, 5 do os.clock() n = n + 1 end return n")[0]);
        Assert.Empty(told);
    }
}
