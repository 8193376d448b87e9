namespace Orix.Lua.Tests;

/// <summary>
/// The runtime's trace handler, which follows a state's code area, is attached only while it is needed:
/// LuaJIT corrupts its trace recorder when any trace handler is attached as a pairs loop of a function
/// the host called directly gets a side trace.
/// </summary>
[Collection("code room")]
public class JitHandlerTests
{
    // The functions attached to trace events, as LuaJIT keeps them in the registry.
    const string Handlers = """
        local n = 0
        for _, v in pairs(debug.getregistry()._VMEVENTS or {}) do if type(v) == "function" then n = n + 1 end end
        return n
        """;

    static int HandlerCount(LuaState s) => Convert.ToInt32(s.DoString(Handlers, "=handlers")[0]);

    [Fact]
    public void Pairs_loops_called_straight_from_the_host_run_their_compiled_code_to_the_same_answers()
    {
        string expected = ChildProgram.PairsLoopsFromTheHost(jit: false);
        Assert.StartsWith("ok ", expected);

        var (exit, output) = ChildProgram.Run("pairs-loops-from-the-host");

        Assert.True(exit == 0, $"the child exited with {exit}: {output}");
        Assert.Equal(expected, output);
    }

    [Fact]
    public void A_started_state_keeps_no_trace_handler_but_a_scripts_own()
    {
        using var s = new LuaState();
        s.Start();
        Assert.Equal(0, HandlerCount(s));

        var r = s.DoString("""
            local seen = {}
            local function mine(what) seen[#seen + 1] = what end
            jit.attach(mine, "trace")
            local x = 0
            for i = 1, 1000 do x = x + i % 3 end
            local attached = HANDLERS
            jit.attach(mine)
            return attached, HANDLERS, seen[1], seen[#seen]
            """.Replace("HANDLERS", "(function() " + Handlers + " end)()"), "=test");

        Assert.Equal(1, Convert.ToInt32(r[0]));
        Assert.Equal(0, Convert.ToInt32(r[1]));
        Assert.Equal("start", r[2]);
        Assert.Equal("stop", r[3]);
        Assert.True(!s.JitOffForNoRoom);
    }

    // A flush nobody saw is found at the next frame: the handler waits for the next area, then goes.
    [Fact]
    public void A_flush_seen_by_no_handler_is_found_by_the_frame_and_the_next_trace_is_followed_again()
    {
        using var s = new LuaState();
        s.Start();
        s.DoString("local x = 0 for i = 1, 1000 do x = x + i % 5 end jit.flush()", "=test");
        Assert.Equal(0, HandlerCount(s));

        s.Update(0.016, 0.016);
        Assert.Equal(1, HandlerCount(s));

        var r = s.DoString("local x = 0 for i = 1, 1000 do x = x + i % 7 end return x, require('jit.util').traceinfo(1) ~= nil", "=test");
        Assert.Equal(true, r[1]);
        Assert.Equal(0, HandlerCount(s));
        s.Update(0.016, 0.016);
        Assert.Equal(0, HandlerCount(s));
        Assert.Equal(true, s.DoString("return jit.status()", "=test")[0]);
    }

    // Without a script handler, a script turning the JIT back on where there is no room meets the failure once.
    [Fact]
    public void With_no_room_a_script_turning_the_JIT_on_again_has_it_turned_off_at_the_first_hot_loop()
    {
        using var room = RoomTaker.TakeAll();
        using var s = new LuaState();
        var warnings = new List<string>();
        s.Warn = warnings.Add;
        s.Start();
        Assert.True(s.JitOffForNoRoom);
        Assert.Equal(0, HandlerCount(s));

        var r = s.DoString("""
            jit.on()
            local x = 0
            for i = 1, 100000 do x = x + i % 7 end
            return x, jit.status()
            """, "=test");

        Assert.Equal((double)Enumerable.Range(1, 100000).Sum(i => i % 7), Convert.ToDouble(r[0]));
        Assert.Equal(false, r[1]);
        Assert.Equal(0, HandlerCount(s));
        Assert.Equal([LuaState.NoRoomWarning], warnings);
    }
}
