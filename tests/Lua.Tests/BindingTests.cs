/*
 * Checks how host classes, arrays, enums and functions behave once they are visible to Lua, and
 * how long proxies, references and the state itself live. Most tests open a Host, run a script
 * through its State or evaluate one expression with Eval, and compare the result; Lua numbers come
 * back as double, hence expected values such as 3.0. The lifetime tests rest on one order: Dispose
 * or a finalizer queues a release, and a later Collect on the state carries it out. Registration
 * calls come in Begin and End pairs that must be closed in reverse order.
 */
namespace Orix.Lua.Tests;

public class BindingTests
{
    /// <summary>
    /// A new Thing has Value 1, so a + b with b.Value = 2 gives 3 and the unary minus gives -1. In
    /// the comparison row, the and operator cuts the three results to the first, so the 1 comes
    /// from a &lt; b being true.
    /// </summary>
    [Theory]
    [InlineData("Thing.New('a'):GetName()", "a")]
    [InlineData("Thing.New('a').Value", 1.0)]
    [InlineData("(function() local t = Thing.New('a') t.Value = 5 return t.Value end)()", 5.0)]
    [InlineData("Thing.New('a').anything", "dyn:anything")] // __index fallback for unknown keys
    [InlineData("(function() local a, b = Thing.New('a'), Thing.New('b') b.Value = 2 return a + b end)()", 3.0)]
    [InlineData("-Thing.New('a')", -1.0)]
    [InlineData("(function() local a, b = Thing.New('a'), Thing.New('b') b.Value = 2 return a < b, a <= b, b < a end)() and 1", 1.0)]
    [InlineData("Thing.New('a')(1, 2)", "called a with 3")]
    [InlineData("tostring(Thing.New('q'))", "Thing:q")]
    [InlineData("T.Flag", false)]
    public void Members_operators_and_fallbacks(string expr, object expected)
    {
        using var h = new Host();
        // The flag is static and outlives each Host, so it is set here rather than trusted to be
        // false.
        Host.StaticFlag = false;
        Assert.Equal(expected, h.Eval(expr));
    }

    [Fact]
    public void Static_variables_read_and_write_on_the_library_table()
    {
        using var h = new Host();
        Host.StaticFlag = false;
        h.State.DoString("T.Flag = true");
        // Reading the C# field first proves that the assignment went through the setter instead of
        // leaving a plain value in the table.
        Assert.True(Host.StaticFlag);
        Assert.Equal(true, h.Eval("T.Flag"));
        // Put back because other tests share the static field.
        Host.StaticFlag = false;
    }

    [Fact]
    public void A_base_registered_later_is_linked_and_members_come_through_the_chain()
    {
        using var h = new Host();
        h.State.SetGlobal("dog", new Dog { Name = "rex" });
        Assert.Equal("rex", h.Eval("dog:GetName()"));  // from Thing, two levels up
        Assert.Equal(4.0, h.Eval("dog.Legs"));           // from Creature, whose base was registered after it
        // The dog's Value of 1 and t's Value of 1 add up to 2.
        Assert.Equal(2.0, h.Eval("(function() local t = Thing.New('x') t.Value = 1 return dog + t end)()")); // inherited operator
    }

    [Fact]
    public void Reopening_a_class_or_module_adds_members()
    {
        using var h = new Host();
        var s = h.State;
        // A null name opens the global scope: what is registered directly inside is reached from
        // scripts without a prefix, as Thing and CS are below.
        s.BeginModule(null);
        s.BeginClass(typeof(Thing), null);
        // A registered function pushes its results and returns how many it pushed.
        s.RegFunction("Extra", L => { LuaStack.Push(L, "extra"); return 1; });
        s.EndClass();
        s.BeginModule("CS");
        s.RegFunction("A", L => { LuaStack.Push(L, 1.0); return 1; });
        s.EndModule();
        // Opening CS a second time has to find the table made above; a fresh table would lose A,
        // and CS.A() + CS.B() could not give 1 + 2 = 3.
        s.BeginModule("CS");
        s.RegFunction("B", L => { LuaStack.Push(L, 2.0); return 1; });
        s.EndModule();
        s.EndModule();
        Assert.Equal("extra", h.Eval("Thing.New('a'):Extra()"));
        Assert.Equal("a", h.Eval("Thing.New('a'):GetName()"));
        Assert.Equal(3.0, h.Eval("CS.A() + CS.B()"));
    }

    [Fact]
    public void Host_arrays_index_from_zero_and_know_their_length()
    {
        using var h = new Host();
        h.State.SetGlobal("a", new[] { 5, 6, 7 });
        Assert.Equal(new object?[] { 5.0, 7.0, 3.0, 3.0 }, h.State.DoString("return a[0], a[2], #a, a.Length"));
        // The select call drops pcall's false and keeps the message. The '=' in the chunk name
        // makes Lua print the rest as it stands, which gives the "arr:1:" prefix.
        var e = h.State.DoString("return select(2, pcall(function() return a[3] end))", "=arr")[0];
        Assert.Equal("arr:1: array index 3 out of range (length 3)", e);
    }

    [Fact]
    public void Enums_are_tables_of_numbers()
    {
        using var h = new Host();
        h.State.BeginModule(null);
        h.State.RegEnum(typeof(DayOfWeek));
        h.State.EndModule();
        // DayOfWeek counts from Sunday as 0, so Wednesday is 3.
        Assert.Equal(3.0, h.Eval("DayOfWeek.Wednesday"));
    }

    [Fact]
    public void One_proxy_per_object_and_a_shared_eq_with_dead_objects_equal()
    {
        using var h = new Host();
        var a = new Thing { Name = "a" };
        var b = new OtherThing { Name = "b" };
        var c = new Thing { Name = "c" };
        h.State.SetGlobal("a", a);
        h.State.SetGlobal("a2", a);
        h.State.SetGlobal("b", b);
        h.State.SetGlobal("c", c);
        // rawequal skips __eq, so this holds only if both pushes of the object gave the same
        // proxy.
        Assert.Equal(true, h.Eval("rawequal(a, a2)"));
        Assert.Equal(false, h.Eval("a == b"));
        b.Alive = false;
        c.Alive = false;
        // different classes, both destroyed: equal through the one shared __eq; live against dead: not equal
        Assert.Equal(true, h.Eval("b == c"));
        Assert.Equal(false, h.Eval("a == c"));
        // Lua does not call __eq for values of different types, so the comparison with nil below
        // succeeds only if a dead object is pushed as nil.
        h.State.SetGlobal("dead", c);
        Assert.Equal(true, h.Eval("dead == nil"));
        // Here c is still the proxy pushed while the object was alive. NeedThing must see it as
        // null and return '<null>'; the ~= is then false and the whole expression becomes nil.
        Assert.Null(h.Eval("T.NeedThing(c) ~= '<null>' or nil"));
    }

    [Fact]
    public void Proxies_released_by_the_collector_are_freed_through_the_queue()
    {
        using var h = new Host();
        h.State.DoString("for i = 1, 200 do local t = Thing.New('t' .. i) end");
        int before = h.State.Proxies.Count;
        Assert.True(before >= 200);
        h.State.Collect(full: true);
        // More than 150 proxies must be gone; the margin leaves room for a few that the collector
        // still finds reachable.
        Assert.True(h.State.Proxies.Count < before - 150, $"{h.State.Proxies.Count} proxies left of {before}");
        // a collected object pushed again gets a working proxy
        var t = new Thing { Name = "again" };
        // The same object is pushed, let go, collected and pushed again; an entry left over from
        // the first proxy would break the last lookup.
        h.State.SetGlobal("x", t);
        h.State.DoString("x = nil");
        h.State.Collect(full: true);
        h.State.SetGlobal("x", t);
        Assert.Equal("again", h.Eval("x:GetName()"));
    }

    [Fact]
    public void References_are_released_only_through_the_queue()
    {
        using var h = new Host();
        h.State.DoString("function f() return 1 end");
        // Counted after f is defined, so that the differences below come from GetFunction alone,
        // which takes one registry reference per call.
        int baseRefs = h.RegistryRefs();
        var fns = Enumerable.Range(0, 10).Select(_ => h.State.GetFunction("f")!).ToList();
        Assert.Equal(baseRefs + 10, h.RegistryRefs());
        foreach (var f in fns) f.Dispose();
        fns[0].Dispose(); // twice: still one release
        Assert.Equal(baseRefs + 10, h.RegistryRefs()); // queued, not yet released
        h.State.Collect();
        Assert.Equal(baseRefs, h.RegistryRefs());

        MakeGarbage(h.State);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(baseRefs + 5, h.RegistryRefs()); // a finalizer only queues: Lua is never touched from its thread
        h.State.Collect();
        Assert.Equal(baseRefs, h.RegistryRefs());
    }

    /// <summary>
    /// A method of its own, so that the test's frame holds no local pointing at the functions when
    /// the garbage collector runs.
    /// </summary>
    static void MakeGarbage(LuaState s)
    {
        for (int i = 0; i < 5; i++) _ = s.GetFunction("f");
    }

    [Fact]
    public void Generation_gated_release_ignores_a_reused_reference()
    {
        using var h = new Host();
        h.State.DoString("function f() return 1 end");
        var f = h.State.GetFunction("f")!;
        // The slot number alone cannot tell the old holder from the new one; the generation read
        // here is what marks the later release as stale.
        int r = f.Reference, g = f.Generation;
        f.Dispose();
        h.State.Collect();
        var again = h.State.GetFunction("f")!; // the registry hands out the same slot again
        Assert.Equal(r, again.Reference);
        // Were this release honoured, the slot would be emptied under again and the call below
        // would fail.
        h.State.ReleaseRef(r, g);
        h.State.Collect();
        Assert.Equal(1.0, again.Call()[0]);
    }

    [Fact]
    public void Functions_become_delegates()
    {
        using var h = new Host();
        h.State.DoString("function add(a, b) return a + b end function say(s) said = s end");
        using var add = h.State.GetFunction("add")!;
        using var say = h.State.GetFunction("say")!;
        Assert.Equal(5.0, add.ToDelegate<Func<double, double, double>>()(2, 3));
        // The same Lua function serves another signature: the result is converted to the
        // delegate's return type, here the int 7.
        Assert.Equal(7, add.ToDelegate<Func<int, int, int>>()(3, 4));
        say.ToDelegate<Action<string>>()("hello");
        Assert.Equal("hello", h.Eval("said"));
        // The factory ignores its function, so the text "registered" proves that it was used;
        // calling add without arguments would raise an error instead.
        LuaDelegates.Register<Func<string>>(fn => () => "registered");
        Assert.Equal("registered", add.ToDelegate<Func<string>>()());
    }

    [Fact]
    public void Host_calls_global_functions_with_arguments_and_results()
    {
        using var h = new Host();
        h.State.DoString("Game = { Sum = function(...) local s = 0 for _, v in ipairs({...}) do s = s + v end return s, select('#', ...) end }");
        // The dotted name is followed through the Game table, and both results come back: the sum
        // 6 and the argument count 3.
        Assert.Equal(new object?[] { 6.0, 3.0 }, h.State.Call("Game.Sum", 1, 2, 3));
        Assert.Throws<LuaScriptException>(() => h.State.Call("Game.Missing"));
        Assert.Equal(0, h.Top);
    }

    [Fact]
    public void Disposal_raises_the_destroy_event_once_before_closing()
    {
        var s = new LuaState();
        int raised = 0;
        bool openDuringEvent = false;
        // The handler calls Dispose again from inside the event. With the nested call, the outer
        // one and the repeat below, the count must still be 1.
        s.OnDestroy += st => { raised++; openDuringEvent = !st.IsClosed; st.Dispose(); };
        s.Dispose();
        s.Dispose();
        Assert.Equal(1, raised);
        Assert.True(openDuringEvent);
        Assert.True(s.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => s.DoString("return 1"));
    }

    [Fact]
    public void The_state_is_found_from_a_coroutine_handle()
    {
        using var h = new Host();
        h.State.BeginModule(null);
        h.State.BeginStaticLibs("Probe");
        // A coroutine runs on its own lua_State handle, so L differs from the main one here; Get
        // must still lead to the owning state, and IsMainLine must say no.
        h.State.RegFunction("Same", L => { LuaStack.Push(L, LuaState.Get(L) == h.State && !h.State.IsMainLine(L)); return 1; });
        h.State.EndStaticLibs();
        h.State.EndModule();
        Assert.Equal(true, h.Eval("coroutine.wrap(function() return Probe.Same() end)()"));
    }
}
