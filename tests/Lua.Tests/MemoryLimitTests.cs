using Orix.Lua;

namespace Orix.Lua.Tests;

/// <summary>The state's memory ceiling: refused to scripts as a catchable error, never to the host.</summary>
// Hundreds of megabytes mapped and unmapped: not while another state has the room near LuaJIT let go.
[Collection("code room")]
public sealed class MemoryLimitTests
{
    const long Limit = 64L << 20;

    static LuaState Limited()
    {
        var s = new LuaState();
        Assert.True(LuaState.CanLimitMemory, "the native guard was not built");
        Assert.True(s.SetMemoryLimit(Limit));
        return s;
    }

    [Fact]
    public void A_greedy_script_gets_a_catchable_error_at_the_ceiling_and_the_state_goes_on()
    {
        using var s = Limited();
        var r = s.DoString("""
            local held = {}
            local ok, err = pcall(function()
              for i = 1, 100000 do held[i] = string.rep(string.char(65 + i % 26), 2^20 + i) end
            end)
            local n = #held
            held = nil
            collectgarbage("collect")
            return ok, err, n, #string.rep("x", 2^20)
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("not enough memory", (string)r[1]!);
        // it stopped near the ceiling, not at the first string or far past it
        Assert.InRange(Convert.ToInt32(r[2]), 32, 64);
        // after letting go the state allocates again
        Assert.Equal(1 << 20, Convert.ToInt32(r[3]));
        Assert.True(s.MemoryRefusals > 0);
        Assert.InRange(s.MemoryUsed, 1, Limit);
    }

    // LuaJIT's memory error would unwind through the managed frames of a host function, or abort
    // the process outside any protected call: the host's own allocations always pass.
    [Fact]
    public void The_host_is_never_refused_even_past_the_ceiling()
    {
        using var s = Limited();
        s.BeginModule(null);
        s.RegFunction("Big", L => { LuaStack.Push(L, new string('h', 8 << 20)); return 1; }, 1);
        s.EndModule();
        var r = s.DoString("""
            held = {}
            local ok = pcall(function() for i = 1, 1000 do held[i] = string.rep("x", 2^20 + i) end end)
            local big = Big()          -- at the ceiling, from a host function
            return ok, #big
            """);
        Assert.Equal(false, r[0]);
        Assert.Equal(8 << 20, Convert.ToInt32(r[1]));
        // and between calls, at the ceiling still
        s.SetGlobal("fromHost", new string('g', 8 << 20));
        Assert.True(s.MemoryUsed > Limit);
        Assert.Equal(8 << 20, Convert.ToInt32(s.DoString("return #fromHost")[0]));
        // a script allocating more gets the error again
        Assert.Contains("not enough memory", Assert.Throws<LuaScriptException>(() => s.DoString("local y = string.rep('y', 2^20) return #y")).Message);
    }

    [Fact]
    public void The_count_follows_what_the_state_holds_and_the_ceiling_can_be_lifted()
    {
        using var s = Limited();
        long start = s.MemoryUsed;
        s.DoString("big = string.rep('y', 8 * 2^20)");
        // the string, and the work buffer it was built in until the next collection
        long holding = s.MemoryUsed;
        Assert.InRange(holding - start, 8L << 20, (16L << 20) + (1L << 20));
        s.DoString("big = nil collectgarbage('collect')");
        Assert.True(holding - s.MemoryUsed >= 8L << 20, $"{holding - s.MemoryUsed} bytes let go");
        // the counted total agrees with the collector's own
        Assert.InRange(s.MemoryUsed - Convert.ToInt64((double)s.DoString("return collectgarbage('count') * 1024")[0]!), -4096, 4096);

        Assert.Throws<LuaScriptException>(() => s.DoString("big = string.rep('z', 100 * 2^20)"));
        Assert.True(s.SetMemoryLimit(0));
        Assert.Equal(0, s.MemoryLimit);
        s.DoString("big = string.rep('z', 100 * 2^20)");
        Assert.Equal(100 << 20, Convert.ToInt32(s.DoString("return #big")[0]));
    }

    [Fact]
    public void A_state_on_the_lua_side_trampoline_takes_no_ceiling()
    {
        using var s = new LuaState(nativeGuard: false);
        Assert.False(s.SetMemoryLimit(Limit));
        Assert.Equal(0, s.MemoryLimit);
        Assert.Equal(100 << 20, Convert.ToInt32(s.DoString("return #string.rep('z', 100 * 2^20)")[0]));
    }
}
