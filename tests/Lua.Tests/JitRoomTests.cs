using System.Runtime.InteropServices;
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

    [Fact]
    public void With_no_room_near_the_library_the_state_turns_its_JIT_off_once_and_keeps_running()
    {
        using var room = RoomTaker.TakeAll();
        using var s = new LuaState();
        var warnings = new List<string>();
        s.Warn = warnings.Add;

        var r = s.DoString(HotLoops, "=test");
        var again = s.DoString(HotLoops, "=test");

        double sum = Enumerable.Range(1, 100000).Sum(i => i % 7);
        Assert.Equal([sum, sum], new[] { r[0], r[1] }.Select(Convert.ToDouble));
        Assert.Equal(sum, Convert.ToDouble(again[1]));
        Assert.Equal(false, r[2]);
        Assert.True(s.JitOffForNoRoom);
        Assert.Equal([LuaState.NoRoomWarning], warnings);
        // the script's own trace handler still saw the failure, once: no hot loop retried it
        var seen = (LuaTable)r[3]!;
        Assert.Equal(1, seen.Length);
        Assert.Equal(27.0, Convert.ToDouble(seen[1]));
        Assert.Equal(0, ((LuaTable)again[3]!).Length);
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
    const int PROT_NONE = 0, MAP_PRIVATE = 0x02, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr mmap(IntPtr addr, UIntPtr length, int prot, int flags, int fd, IntPtr offset);

    [DllImport("libc", SetLastError = true)]
    static extern int munmap(IntPtr addr, UIntPtr length);

    readonly List<(ulong Start, ulong End)> _taken = [];

    public static RoomTaker TakeAll()
    {
        LuaLibraries.EnsureLoaded();
        var t = new RoomTaker();
        // other threads of the runtime may map memory meanwhile: take what is free until nothing is left
        for (int pass = 0; pass < 20; pass++)
        {
            var holes = LuaLibraries.RoomNearLuaJit();
            if (holes.Count == 0) return t;
            foreach (var (start, end) in holes)
            {
                IntPtr p = mmap((IntPtr)(long)start, (UIntPtr)(end - start), PROT_NONE,
                    MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
                if (p == (IntPtr)(-1)) continue;
                if ((ulong)(long)p != start) { munmap(p, (UIntPtr)(end - start)); continue; }
                t._taken.Add((start, end));
            }
        }
        t.Dispose();
        throw new InvalidOperationException("could not take the room near LuaJIT");
    }

    public void Dispose()
    {
        foreach (var (start, end) in _taken) munmap((IntPtr)(long)start, (UIntPtr)(end - start));
        _taken.Clear();
    }
}
