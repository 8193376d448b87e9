/*
 * Checks that a failure in a script, a host function or a callback reaches the host as a
 * LuaScriptException, or reaches Lua as an error that pcall can catch, with the Lua stack back at
 * its earlier height. The tests provoke failures through DoString, function and delegate calls,
 * and the frame entries Update, LateUpdate and FixedUpdate, then compare message, traceback, inner
 * exception and h.Top. Tests that push values themselves hold the state's lock while they do so.
 * Other tests cover argument checks, native entry points and the refusal of a reference from
 * another state.
 */
using System.Runtime.InteropServices;
namespace Orix.Lua.Tests;

public unsafe class ErrorBoundaryTests
{
    /// <summary>
    /// With Run the script itself fails. With CallBack the script just defines f, and the failure
    /// comes when the host calls it.
    /// </summary>
    public enum Mode { Run, CallBack }

    // script, expected fragment of the message, traceback expected, inner host exception expected
    public static TheoryData<string, Mode, string, string, bool, bool> Shapes => new()
    {
        { "host function throws", Mode.Run, "T.Throw()", "test:1: InvalidOperationException: host boom", true, true },
        { "getter throws", Mode.Run, "local x = Thing.New('a').Bad", "test:1: InvalidOperationException: getter boom", true, true },
        { "setter throws", Mode.Run, "Thing.New('a').Bad = 1", "test:1: InvalidOperationException: setter boom", true, true },
        { "operator throws", Mode.Run, "local x = Thing.New('a') - Thing.New('b')", "test:1: InvalidOperationException: operator boom", true, true },
        { "unknown field write", Mode.Run, "Thing.New('a').nope = 1", "test:1: field or property 'nope' does not exist on Thing", true, false },
        { "read-only write", Mode.Run, "Thing.New('a').ReadOnly = 1", "test:1: property 'ReadOnly' of Thing is read-only", true, false },
        { "callback into Lua errors", Mode.CallBack, "function f() error('script boom') end", "script boom", true, false },
        { "host -> Lua -> host nesting", Mode.Run, "T.CallBack(function() T.Throw() end)", "host boom", true, true },
        { "error in a coroutine", Mode.Run, "coroutine.wrap(function() T.Throw() end)()", "host boom", true, true },
        { "error with a table value", Mode.Run, "error({ code = 1 })", "(error object is a table value)", true, false },
        { "table value with __tostring", Mode.Run, "error(setmetatable({}, { __tostring = function() return 'custom text' end }))", "custom text", true, false },
        { "nested pcall rethrown", Mode.Run, "local ok, e = pcall(T.Throw) assert(not ok) error('outer: ' .. e, 0)", "outer: InvalidOperationException: host boom", true, true },
        { "syntax error", Mode.Run, "local = 1", "'<name>' expected near '='", false, false },
    };

    /// <summary>
    /// Each row runs above a number the test has pushed, so both a leaked value and one popped too
    /// many show up. An inner exception is expected where host code threw, and none where Lua or
    /// the binding raised the error itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Failure_becomes_an_exception_with_the_stack_restored(string name, Mode mode, string script, string fragment, bool traceback, bool inner)
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        LuaNative.lua_pushnumber(h.L, 42); // something of the caller's already on the stack
        var ex = Assert.Throws<LuaScriptException>(() =>
        {
            if (mode == Mode.Run) h.State.DoString(script, "=test");
            else
            {
                // This must succeed, for it defines f; the expected exception comes from the call
                // below.
                h.State.DoString(script, "=test");
                using var f = h.State.GetFunction("f")!;
                f.Call();
            }
        });
        Assert.Contains(fragment, ex.Message);
        // A syntax error has no traceback because the chunk never starts to run.
        Assert.Equal(traceback, ex.Message.Contains("stack traceback"));
        Assert.Equal(inner, ex.InnerException != null);
        // The one value left is the 42 pushed before the failure.
        Assert.Equal(1, h.Top);
        Assert.Equal(42.0, LuaNative.lua_tonumber(h.L, 1));
        Assert.Equal(3.0, h.Eval("T.Add(1, 2)")); // the state still works
        // The name just labels the row in the test results.
        _ = name;
    }

    const string Boom = "local function boom(t)\n  return t.x\nend\nfunction f()\n  boom(nil)\nend\nfunction g()\n  local t\n  return t.y\nend\n";

    // The traceback names the failing function's own line and each caller's, once, however the
    // failing call was reached: from the host, or from a frame subscriber raised again by the frame.
    [Theory]
    [InlineData("f", new[] { "test:2: attempt to index local 't'", "test:2: in function", "test:5: in function" })]
    [InlineData("g", new[] { "test:9: attempt to index local 't'", "test:9: in function" })]
    [InlineData("frame", new[] { "test:2: attempt to index local 't'", "test:2: in function", "test:5: in function" })]
    public void A_runtime_error_carries_the_traceback_from_the_failing_line(string call, string[] lines)
    {
        using var h = new Host();
        // The '@' marks the chunk name as a file name, so positions read "test:2:" without any
        // quoting of the source.
        h.State.DoString(Boom, "@test");
        var ex = Assert.Throws<LuaScriptException>(() =>
        {
            if (call == "frame")
            {
                // The subscriber calls f instead of being f, so the frame has to carry an error
                // that began two calls further down.
                h.State.DoString("Frame.AddUpdate(function() f() end)");
                h.State.Update(0.1, 0.1);
            }
            else
            {
                using var fn = h.State.GetFunction(call)!;
                fn.Call();
            }
        });
        int at = ex.Message.IndexOf("stack traceback:", StringComparison.Ordinal);
        Assert.True(at > 0, ex.Message);
        // The first and last positions agree only if the header occurs once, so an error raised
        // again on its way out must not gain a second traceback.
        Assert.Equal(at, ex.Message.LastIndexOf("stack traceback:", StringComparison.Ordinal));
        Assert.StartsWith(lines[0], ex.Message);
        // The search starts at the header, since the message in front of it also contains the
        // failing position.
        foreach (var line in lines.Skip(1)) Assert.Contains(line, ex.Message[at..]);
    }

    [Fact]
    public void Lua_side_pcall_catches_host_errors_with_the_script_position()
    {
        using var h = new Host();
        // The closure matters: T.Throw is then called from Lua code, whose position "here:1:" goes
        // in front of the message. Passed straight to pcall, as in the nested pcall row of Shapes,
        // it has no Lua caller and gets no position.
        var r = h.State.DoString("local ok, e = pcall(function() T.Throw() end) return ok, e", "=here");
        Assert.Equal(false, r[0]);
        Assert.Equal("here:1: InvalidOperationException: host boom", r[1]);
        // The original host exception stays readable from the state even though the script caught
        // the error.
        Assert.IsType<InvalidOperationException>(h.State.LastHostError);
    }

    [Fact]
    public void Twenty_thousand_errors_through_host_functions_leave_the_process_and_stack_intact()
    {
        using var h = new Host();
        // Each pass fails twice, once in a host function that pcall calls directly and once in a
        // getter read inside a closure, so 10000 passes count 20000 failures.
        var r = h.State.DoString(@"
            local n, o = 0, Thing.New('x')
            for i = 1, 10000 do
              local ok = pcall(T.Throw)
              if not ok then n = n + 1 end
              ok = pcall(function() return o.Bad end)
              if not ok then n = n + 1 end
            end
            return n");
        Assert.Equal(20000.0, r[0]);
        // These failures are not caught in Lua and cross into the host as exceptions, the other
        // way out of the boundary.
        for (int i = 0; i < 500; i++)
            Assert.Throws<LuaScriptException>(() => h.State.DoString("T.Throw()"));
        Assert.Equal(0, h.Top);
    }

    // Each shape fails once per call from the host side; the loop checks the stack after every single failure.
    public static TheoryData<string, string> LoopShapes => new()
    {
        { "host function", "host boom" },
        { "operator", "operator boom" },
        { "operator argument check", "bad argument #2 (Thing expected, got number)" },
        { "setter", "setter boom" },
        { "getter", "getter boom" },
        { "callback", "script boom" },
        { "delegate", "script boom" },
        { "host -> Lua -> host", "setter boom" },
        { "frame entry", "operator boom" },
    };

    /// <summary>
    /// The check runs after each failure, so a single leaked slot is reported at the first pass
    /// instead of as an overflow thousands of passes later.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopShapes))]
    public void Thousands_of_failures_each_restore_the_top(string shape, string fragment)
    {
        using var h = new Host();
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        // The frame subscriber is added for every shape, but it runs just when Update is called,
        // which the last arm of the switch does.
        h.State.DoString(@"
            o = Thing.New('o')
            function failing() error('script boom') end
            function viaHost() T.CallBack(function() o.Bad = 1 end) end
            Frame.AddUpdate(function() local x = o - o end)");
        using var failing = h.State.GetFunction("failing")!;
        using var viaHost = h.State.GetFunction("viaHost")!;
        var asDelegate = failing.ToDelegate<Action>();
        LuaNative.lua_pushnumber(h.L, 7); // the caller's own value below
        // Any name without an arm of its own falls to Update, which is how "frame entry" is run; a
        // new row in LoopShapes needs its own arm here.
        Action fail = shape switch
        {
            "host function" => () => h.State.DoString("T.Throw()"),
            "operator" => () => h.State.DoString("local x = o - o"),
            "operator argument check" => () => h.State.DoString("local x = o + 5"),
            "setter" => () => h.State.DoString("o.Bad = 1"),
            "getter" => () => h.State.DoString("local x = o.Bad"),
            "callback" => () => failing.Call(),
            "delegate" => () => asDelegate(),
            "host -> Lua -> host" => () => viaHost.Call(),
            _ => () => h.State.Update(0.1, 0.1),
        };
        for (int i = 0; i < 5000; i++)
        {
            var e = Assert.Throws<LuaScriptException>(fail);
            Assert.Contains(fragment, e.Message);
            Assert.Equal(1, h.Top);
        }
        Assert.Equal(7.0, LuaNative.lua_tonumber(h.L, 1));
        Assert.Equal(3.0, h.Eval("T.Add(1, 2)"));
        // A full collection must neither fail after so many errors nor disturb the value still on
        // the stack.
        h.State.Collect(full: true);
        Assert.Equal(1, h.Top);
    }

    [Fact]
    public void Results_keep_their_count_through_the_trampoline()
    {
        using var h = new Host();
        // The count tells no result from a single nil: one nil would give 1 here.
        Assert.Equal(0.0, h.Eval("select('#', T.Nothing())"));
        Assert.Equal(new object?[] { 1.0, 2.0, 3.0 }, h.State.DoString("return T.Many()"));
    }

    // the fixed texts of the argument checks, raised as Lua errors
    [Theory]
    [InlineData("T.Add('x', 1)", "bad argument #1 (number expected, got string)")]
    [InlineData("T.Add(1, Thing.New('a'))", "bad argument #2 (number expected, got Thing)")]
    [InlineData("T.Add(1, Vector3.New(1, 2, 3))", "bad argument #2 (number expected, got Vector3)")]
    [InlineData("T.Count(1, 2, 3)", "no overload for method takes '3' arguments")]
    [InlineData("T.Bool(1)", "bad argument #1 (boolean expected, got number)")]
    [InlineData("T.Str({})", "bad argument #1 (string expected, got table)")]
    [InlineData("T.NeedThing(5)", "bad argument #1 (Thing expected, got number)")]
    [InlineData("T.InvalidArgs()", "invalid arguments to method: LuaSrf.Decode")]
    [InlineData("T.AtLeast()", "Foo(a, b) requires at least 2 params")]
    [InlineData("T.Disposed()", "SDK.SetLuaExt(LuaTable table = null), the State was Disposed")]
    public void Argument_checks_raise_their_texts(string script, string text)
    {
        using var h = new Host();
        // The script is wrapped in a Lua function on the chunk's first line, so each text is
        // preceded by "s:1: ". The pcall keeps the error in Lua, and e is the message without a
        // traceback.
        var r = h.State.DoString($"local ok, e = pcall(function() {script} end) return e", "=s");
        Assert.Equal("s:1: " + text, r[0]);
    }

    /// <summary>
    /// Conversion to int drops the fraction towards zero, so -3.9 gives -3, and a value too large
    /// stops at the greatest int: 1e12 gives 2147483647. nil is accepted for strings and objects
    /// and arrives as null.
    /// </summary>
    [Theory]
    [InlineData("T.Int(3.9)", 3.0)]
    [InlineData("T.Int(-3.9)", -3.0)]
    [InlineData("T.Int(1e12)", 2147483647.0)]
    [InlineData("T.Str(12)", "12")]
    [InlineData("T.Add('2', 1)", 3.0)]        // numeric strings convert, as in Lua's own checks
    [InlineData("T.Add(' 0x10 ', 0)", 16.0)]
    [InlineData("T.Add('0', 0)", 0.0)]          // zero is read again to tell it from what is none
    [InlineData("T.Add(0, -0)", 0.0)]
    [InlineData("T.Str(nil)", "<null>")]
    [InlineData("T.NeedThing(nil)", "<null>")]
    public void Argument_checks_accept(string expr, object expected)
    {
        using var h = new Host();
        Assert.Equal(expected, h.Eval(expr));
    }

    /// <summary>
    /// Lua calls this through a raw function pointer, and a managed exception must not leave such a
    /// method, or the process ends. Guard therefore runs the body and turns what it throws into a
    /// Lua error.
    /// </summary>
    [UnmanagedCallersOnly]
    static int NativeHalf(IntPtr L) => LuaState.Guard(L, &NativeHalfBody);

    /// <summary>
    /// The body may throw freely because it runs under Guard. For example 5 pushes 2.5 and returns
    /// 1, the number of results, while -1 throws before anything is pushed.
    /// </summary>
    static int NativeHalfBody(IntPtr L)
    {
        double d = LuaStack.CheckNumber(L, 1);
        if (d < 0) throw new InvalidOperationException("negative");
        LuaStack.Push(L, d / 2);
        return 1;
    }

    // a host function that is its own native entry: results, checks and failures as through the dispatch
    [Theory]
    [InlineData("return N.Half(5)", 2.5)]
    [InlineData("local ok, e = pcall(N.Half, -1) return e", "InvalidOperationException: negative")]
    [InlineData("local ok, e = pcall(function() N.Half('a') end) return e", "s:1: bad argument #1 (number expected, got string)")]
    [InlineData("local n = 0 for i = 1, 1000 do if not pcall(N.Half, -i) then n = n + 1 end end return n", 1000.0)]
    [InlineData("local ok, e = pcall(function() return N.half end) return e", "s:1: bad argument #1 (number expected, got no value)")]
    public void Native_entries_keep_the_error_rule(string script, object expected)
    {
        using var h = new Host();
        h.State.BeginModule(null);
        h.State.BeginStaticLibs("N");
        h.State.RegFunction("Half", &NativeHalf, 1);
        // The same entry serves as the getter of a variable whose name differs from the function
        // in case alone, and the null pointer means no setter. Reading N.half passes no number at
        // index 1, hence the "got no value" row.
        h.State.RegVar("half", &NativeHalf, (delegate* unmanaged<IntPtr, int>)null);
        h.State.EndStaticLibs();
        h.State.EndModule();
        // Measured after registration, so the comparison below covers the script alone.
        int top = h.Top;
        Assert.Equal(expected, h.State.DoString(script, "=s")[0]);
        Assert.Equal(top, h.Top);
        // The text "-1" occurs in just one row, the one where the body throws a host exception.
        if (script.Contains("-1")) Assert.IsType<InvalidOperationException>(h.State.LastHostError);
    }

    /// <summary>
    /// A number without a name comes back as its own digits, as 10 does.
    /// </summary>
    [Theory]
    [InlineData(-1, "LUA_TNONE")]
    [InlineData(4, "LUA_TSTRING")]
    [InlineData(8, "LUA_TTHREAD")]
    [InlineData(10, "10")]
    public void Type_constant_names(int type, string name) => Assert.Equal(name, LuaStack.TypeConstantName(type));

    /// <summary>
    /// Status 0 is success and is given as the digit, not as a constant name.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "LUA_YIELD")]
    [InlineData(5, "LUA_ERRERR")]
    public void Status_names(int status, string name) => Assert.Equal(name, LuaStack.StatusName(status));

    /// <summary>
    /// A reference is a slot number in its own state's registry; in another state the same number
    /// could stand for a different value. The refusal must also leave nothing on the second state's
    /// stack.
    /// </summary>
    [Fact]
    public void A_reference_of_another_state_is_refused()
    {
        using var a = new Host();
        using var b = new Host();
        a.State.DoString("function f() end");
        // Locals are disposed in reverse order, so f is let go before the state it belongs to.
        using var f = a.State.GetFunction("f")!;
        Assert.Throws<LuaException>(() => b.State.SetGlobal("g", f));
        Assert.Equal(0, b.Top);
    }

    /// <summary>
    /// A subscriber that throws must not keep the next one from running, yet the host still has to
    /// receive the error once the frame entry returns.
    /// </summary>
    [Fact]
    public void Frame_entry_failure_restores_the_top_and_other_subscribers_still_run()
    {
        using var h = new Host();
        h.State.DoString(@"
            ran = 0
            Frame.AddUpdate(function() T.Throw() end)
            Frame.AddUpdate(function(dt) ran = ran + dt end)
            Frame.AddLateUpdate(function() T.Throw() end)
            Frame.AddFixedUpdate(function() T.Throw() end)");
        int top = h.Top;
        // The three entries run in turn on one state, so each must also work after the failures of
        // those before it.
        var entries = new (string name, Action run)[]
        {
            ("update", () => h.State.Update(0.5, 0.5)),
            ("late", () => h.State.LateUpdate()),
            ("fixed", () => h.State.FixedUpdate(0.02)),
        };
        foreach (var (name, run) in entries)
        {
            var ex = Assert.Throws<LuaScriptException>(run);
            Assert.Contains("host boom", ex.Message);
            Assert.IsType<InvalidOperationException>(ex.InnerException);
            Assert.True(top == h.Top, $"{name} left {h.Top - top} values on the stack");
        }
        // The second update subscriber added 0.5 exactly once, although the one registered before
        // it threw.
        Assert.Equal(0.5, h.Eval("ran"));
    }

    [Fact]
    public void Frame_entries_that_succeed_leave_the_top_where_it_was()
    {
        using var h = new Host();
        h.State.DoString("ran = 0 Frame.AddUpdate(function(dt) ran = ran + dt end)");
        int top = h.Top;
        // The script subscribes to Update alone, so the other two entries also show that a run
        // without its subscribers leaves the stack as it was.
        for (int i = 0; i < 3; i++)
        {
            h.State.FixedUpdate(0.02);
            h.State.Update(0.25, 0.25);
            h.State.LateUpdate();
        }
        Assert.Equal(top, h.Top);
        // Three updates of 0.25 give 0.75; both numbers are exact in binary, so the test can
        // compare without a tolerance.
        Assert.Equal(0.75, h.Eval("ran"));
    }
}
