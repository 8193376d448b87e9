namespace Orix.Lua.Tests;

// Takes the whole address room near LuaJIT for a while: nothing else may start states meanwhile.
[CollectionDefinition("code room", DisableParallelization = true)]
public class CodeRoomCollection { }

/// <summary>
/// LuaJIT places machine code only near its own code. A state that cannot get code memory there must
/// turn its JIT off at the first failure instead of retrying on every hot loop.
/// </summary>
[Collection("code room")]
public class JitRoomTests
{
    const string HotLoops = """
        local seen = {}
        jit.attach(function(what, tr, func, pc, err)
          if what == "abort" then seen[#seen + 1] = err end
        end, "trace")
        local function sum(n) local x = 0 for i = 1, n do x = x + i % 7 end return x end
        local plain = sum(100000)
        local co = coroutine.wrap(function() coroutine.yield(sum(100000)) end)
        return plain, co(), jit.status(), seen
        """;

    // A script that turns the JIT back on meets the failure once more per hot loop it starts, and no more.
    [Theory]
    [InlineData("", 0)]
    [InlineData("jit.on()", 1)]
    public void With_no_room_near_the_library_the_state_turns_its_JIT_off_once_and_keeps_running(string prefix, int aborts)
    {
        using var room = RoomTaker.TakeAll();
        using var s = new LuaState();
        // the state compiles its first loop while it starts
        Assert.True(s.JitOffForNoRoom);
        var warnings = new List<string>();
        s.Warn = warnings.Add;
        s.Start();

        var r = s.DoString(prefix + "\n" + HotLoops, "=test");
        var again = s.DoString(prefix + "\n" + HotLoops, "=test");

        double sum = Enumerable.Range(1, 100000).Sum(i => i % 7);
        Assert.Equal([sum, sum, sum, sum], new[] { r[0], r[1], again[0], again[1] }.Select(Convert.ToDouble));
        Assert.Equal(false, r[2]);
        Assert.Equal([LuaState.NoRoomWarning], warnings);
        // the script's own trace handler saw each failure: no hot loop retried it
        foreach (var seen in new[] { (LuaTable)r[3]!, (LuaTable)again[3]! })
        {
            Assert.Equal(aborts, seen.Length);
            for (int i = 1; i <= aborts; i++) Assert.Equal(27.0, Convert.ToDouble(seen[i]));
        }
    }

    [Fact]
    public void A_state_without_the_failure_keeps_its_JIT_and_the_script_keeps_its_own_handlers()
    {
        using var h = new Host();
        var warnings = new List<string>();
        h.State.Warn = warnings.Add;
        var r = h.State.DoString("""
            local events = {}
            local function on_trace(what) events[#events + 1] = "trace:" .. what end
            local function on_bc() events[#events + 1] = "bc" end
            jit.attach(on_trace, "trace")
            jit.attach(on_bc, "bc")
            loadstring("return 1")
            jit.flush() -- a flush is a trace event of its own
            jit.attach(on_trace)
            jit.attach(on_bc)
            loadstring("return 2")
            jit.flush()
            return table.concat(events, ","), jit.status()
            """, "=test");
        Assert.Equal("bc,trace:flush", r[0]);
        Assert.Equal(true, r[1]);
        Assert.False(h.State.JitOffForNoRoom);
        Assert.Empty(warnings);
    }

    // A full code area fails as a missing one does, but after traces were made in it: LuaJIT flushes it
    // and the next trace gets a new area. That is no lack of room.
    [Fact]
    public void A_state_that_fills_its_code_area_keeps_its_JIT_and_compiles_again()
    {
        using var h = new Host();
        var warnings = new List<string>();
        h.State.Warn = warnings.Add;
        var r = h.State.DoString("""
            local flushes, after, total = 0, 0, 0
            jit.attach(function(what)
              if what == "flush" then flushes = flushes + 1 elseif what == "stop" and flushes > 0 then after = after + 1 end
            end, "trace")
            for k = 1, 20000 do
              local f = loadstring("local x = 0 for i = 1, 200 do x = x + (i * " .. k .. ") % 13 end return x")
              total = total + f()
            end
            return flushes, after, jit.status(), total
            """, "=test");
        double total = 0;
        for (int k = 1; k <= 20000; k++) for (int i = 1; i <= 200; i++) total += (double)(i * k) % 13;
        Assert.Equal(total, Convert.ToDouble(r[3]));
        Assert.True(Convert.ToDouble(r[0]) >= 1, "the loops did not fill a code area");
        Assert.True(Convert.ToDouble(r[1]) >= 1, "nothing was compiled after the flush");
        Assert.Equal(true, r[2]);
        Assert.False(h.State.JitOffForNoRoom);
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_room_let_go_for_a_code_area_is_kept_again_around_it_and_taken_back_once_the_area_is_gone()
    {
        // in a process of its own: states of other tests keep areas of the process-wide room for as long as they live
        var (exit, output) = ChildProgram.Run("room-let-go-and-taken-back");
        Assert.True(exit == 0 && output == "ok", $"exit {exit}: {output}");
    }

    /// <summary>"ok", or what did not hold.</summary>
    public static string RoomLetGoAndTakenBack()
    {
        LuaLibraries.EnsureLoaded();
        if (Room().Count == 0) return "no reserved room after loading the library";
        // a code area in the middle of the room, placed while no state can start (the room's lock is held)
        ulong area = 0, areaEnd = 0;
        bool placed = false;
        LuaLibraries.WithRoom(() =>
        {
            var (start, end) = Room().MaxBy(r => r.End - r.Start);
            area = (start + (end - start) / 2) & ~0xffffUL;
            areaEnd = area + (512 << 10);
            placed = LuaLibraries.Placeholder(area, areaEnd);
        });
        var kept = Room();
        if (!placed) return "the room was not let go";
        if (kept.Any(r => r.Start < areaEnd && area < r.End)) return "the area is still counted as room";
        if (!kept.Any(r => r.End == area) || !kept.Any(r => r.Start == areaEnd)) return "the room around the area was not kept";

        LuaLibraries.munmap((IntPtr)(long)area, (nuint)(areaEnd - area));
        LuaLibraries.WithRoom(() => { });
        return Room().Any(r => r.Start <= area && areaEnd <= r.End) ? "ok" : "the area's room was not taken back";
    }

    static List<(ulong Start, ulong End)> Room()
    {
        var r = LuaLibraries.TakeRoom();
        LuaLibraries.ReturnRoom(r);
        return r;
    }

    [Fact]
    public void A_bad_handler_gives_the_usual_argument_error()
    {
        using var h = new Host();
        var e = Assert.Throws<LuaScriptException>(() => h.State.DoString("jit.attach(42, 'trace')", "=test"));
        Assert.Contains("bad argument #1 to 'attach' (function expected, got number)", e.Message);
    }
}

/// <summary>Fills every free hole within LuaJIT's code reach with inaccessible placeholders until disposed.</summary>
sealed class RoomTaker : IDisposable
{
    readonly List<(ulong Start, ulong End)> _taken = [];
    List<(ulong Start, ulong End)> _reserved = [];

    public static RoomTaker TakeAll()
    {
        LuaLibraries.EnsureLoaded();
        // the room the runtime keeps for code areas stays held, and is no longer let go
        var t = new RoomTaker { _reserved = LuaLibraries.TakeRoom() };
        // other threads of the runtime may map memory meanwhile: take what is free until nothing is left
        for (int pass = 0; pass < 20; pass++)
        {
            var holes = LuaLibraries.RoomNearLuaJit();
            if (holes.Count == 0) return t;
            foreach (var (start, end) in holes)
                if (LuaLibraries.Placeholder(start, end)) t._taken.Add((start, end));
        }
        t.Dispose();
        throw new InvalidOperationException("could not take the room near LuaJIT");
    }

    public void Dispose()
    {
        foreach (var (start, end) in _taken) LuaLibraries.munmap((IntPtr)(long)start, (nuint)(end - start));
        _taken.Clear();
        LuaLibraries.ReturnRoom(_reserved);
        _reserved = [];
    }
}
