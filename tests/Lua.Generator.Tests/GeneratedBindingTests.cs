/*
 * Runs Lua chunks against the glue generated for the Fixture types and compares the values or
 * error texts that come back. GeneratedBindingTests covers overloads, variables, events, enums,
 * delegates and the two guards, while ScriptValueTests covers collections, params, ref parameters,
 * operators and nullables. The test runner makes a new instance for each case, so each case gets
 * its own LuaState, bound in the constructor and closed in Dispose. Globals set by a chunk last
 * for that one case, but static members of Gadget carry over.
 */
using Fixture;
using Orix.Lua;

namespace Orix.Lua.Generator.Tests;

/// <summary>The generated glue of this assembly's export list, driven from a real Lua state.</summary>
public sealed class GeneratedBindingTests : IDisposable
{
    readonly LuaState _lua = new();

    public GeneratedBindingTests()
    {
        // The classes are bound and the delegate factory set up before the state starts, so the
        // chunks run against the complete set of exports.
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Takes an expression, not statements, because return is put in front of it. Further results
    /// are dropped, so a case that cares about them has to use select.
    /// </summary>
    object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    /// <summary>
    /// Fails the test if the chunk runs without error or throws another exception type. Callers
    /// look for a part of the message, since Lua can put the chunk name and line before it.
    /// </summary>
    string ErrorOf(string chunk) => Assert.Throws<LuaScriptException>(() => _lua.DoString(chunk)).Message;

    /// <summary>
    /// Numbers come back as double, hence 3.0 for an int field. TryHalf returns its bool and then
    /// the out value, so select('#', ...) gives 2 and select(2, ...) gives the half. The brackets
    /// around the call in the third TryHalf case cut it down to the first result.
    /// </summary>
    [Theory]
    [InlineData("Gadget.Pick(4)", "int 4")]
    [InlineData("Gadget.Pick('x')", "string x")]
    [InlineData("Gadget.Pick(Gadget.New('g'))", "gadget g")]
    [InlineData("Gadget.Pick(1, 2)", "two 3")]
    [InlineData("Gadget.New('a'):Name()", "name a")]
    [InlineData("Gadget.New('a'):Name('p-')", "p-a")]
    [InlineData("Gadget.New(3).size", 3.0)]
    [InlineData("Gadget.New().label", "")]
    [InlineData("Gadget.New(3):Grow()", 4.0)]
    [InlineData("Gadget.New(3):Grow(5)", 8.0)]
    [InlineData("select('#', Gadget.New():TryHalf(6))", 2.0)]
    [InlineData("select(2, Gadget.New():TryHalf(7))", 3.0)]
    [InlineData("(Gadget.New():TryHalf(7))", false)]
    [InlineData("Gadget.New():Kind(Widget)", "Widget")]
    [InlineData("Gadget.New():Kind(typeof(Gadget))", "Gadget")]
    [InlineData("tostring(Gadget.New('t'))", "Gadget(t)")]
    public void Overloads_are_chosen_by_count_then_by_types(string expr, object expected) => Assert.Equal(expected, Eval(expr));

    /// <summary>
    /// The Lua table counts from one, but the array made from it counts from zero: for { 4, 5, 6 },
    /// numbers[0] + numbers[2] is 4 + 6, and the addition binds tighter than the joining, which
    /// gives 3:10.
    /// </summary>
    [Theory]
    [InlineData("return Gadget.Join({ 'a', 'b', 'c' })", "a,b,c")]
    [InlineData("return Gadget.Join({})", "")]
    [InlineData("return Gadget.Pick({ 'x', 'y' })", "list x,y")]
    [InlineData("local g = Gadget.New() g.numbers = { 4, 5, 6 } return g.numbers.Length .. ':' .. g.numbers[0] + g.numbers[2]", "3:10")]
    [InlineData("local g = Gadget.New() g.numbers = {} return tostring(g.numbers.Length)", "0")]
    public void Plain_tables_are_taken_where_arrays_are_asked_for(string chunk, string expected) => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    /// <summary>
    /// A write to a variable counts the object as argument 1 and the value as argument 2. The entry
    /// number is the position in the Lua table, counted from one.
    /// </summary>
    [Theory]
    [InlineData("Gadget.Join({ 'a', {} })", "bad argument #1 (entry 2: String expected, got table)")]
    [InlineData("Gadget.New().numbers = { 1, 'x' }", "bad argument #2 (entry 2: Int32 expected, got string)")]
    [InlineData("Gadget.Join(Vector3.New(1, 2, 3))", "bad argument #1")]
    public void An_entry_that_does_not_convert_names_its_place(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));

    /// <summary>
    /// A colon call passes the object first, so Name(1, 2) is reported as three arguments. When
    /// just one overload has the right count, the error names the argument that failed, as for
    /// Pick('a', 2). When several have it, as for Pick(true), no single argument can be blamed and
    /// the method is named instead.
    /// </summary>
    [Theory]
    [InlineData("Gadget.Pick()", "no overload for method takes '0' arguments")]
    [InlineData("Gadget.Pick(1, 2, 3)", "no overload for method takes '3' arguments")]
    [InlineData("Gadget.Pick(true)", "invalid arguments to method: Gadget.Pick")]
    [InlineData("Gadget.New(true)", "invalid arguments to ctor method: Gadget.New")]
    [InlineData("Gadget.Pick('a', 2)", "bad argument #1 (number expected, got string)")]
    [InlineData("Gadget.New():Name(1, 2)", "no overload for method takes '3' arguments")]
    [InlineData("Gadget.Name(Widget, 'x')", "bad argument #1 (Gadget expected, got table)")]
    [InlineData("Gadget.New():Kind({})", "bad argument #2 (Type expected, got table)")]
    [InlineData("Gadget.Secret()", "attempt to call field 'Secret' (a nil value)")]
    public void Wrong_calls_get_the_fixed_texts(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));

    /// <summary>
    /// Enum values cross as plain numbers, so Mode.Fast reads back as 5.0 and a write of 2 equals
    /// Mode.Slow. The value written to Gadget.made stays in the host after the state is closed.
    /// </summary>
    [Theory]
    [InlineData("local g = Gadget.New() g.size = 4 return g.size", 4.0)]
    [InlineData("local g = Gadget.New() g.mode = Mode.Fast return g.mode", 5.0)]
    [InlineData("local g = Gadget.New() g.mode = 2 return g.mode == Mode.Slow", true)]
    [InlineData("Gadget.made = 5 return Gadget.made", 5.0)]
    [InlineData("return Gadget.Version", 3.0)]
    [InlineData("return Gadget.Limit", 99.0)]
    [InlineData("return Gadget.New().fixedId", 7.0)]
    [InlineData("return Gadget.New(3).area", 9.0)]
    public void Variables_read_and_write(string chunk, object expected) => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    /// <summary>
    /// The cases reach the same refusal from different causes: no setter, a readonly field, a
    /// constant, and label, which is writable in C# but marked in the export list.
    /// </summary>
    [Theory]
    [InlineData("Gadget.New().area = 1", "property 'area' of Gadget is read-only")]
    [InlineData("Gadget.New().fixedId = 1", "property 'fixedId' of Gadget is read-only")]
    [InlineData("Gadget.New('a').label = 'b'", "property 'label' of Gadget is read-only")]
    [InlineData("Gadget.Version = 4", "property 'Version' of Gadget is read-only")]
    [InlineData("Gadget.Limit = 4", "property 'Limit' of Gadget is read-only")]
    [InlineData("Gadget.New().nothing = 4", "field or property 'nothing' does not exist on Gadget")]
    public void Read_only_members_refuse_writes(string chunk, string text)
    {
        Assert.Contains(text, ErrorOf(chunk));
        // Read again after each refusal, since a write that raised an error could still have left
        // a value in the class table that hides the host's one.
        Assert.Equal(3.0, Eval("Gadget.Version"));
        Assert.Equal(99.0, Eval("Gadget.Limit"));
    }

    [Fact]
    public void Events_take_functions_through_plus_and_minus_only()
    {
        // Lua has no += operator, so a handler is added by reading the event, adding the function
        // and assigning the result back. The variables are global because the later chunks read
        // them. The handler is removed before "two" is raised, so seen holds one entry.
        _lua.DoString("""
            seen = {}
            g = Gadget.New()
            f = function(t) seen[#seen + 1] = t end
            g.changed = g.changed + f
            g:Raise("one")
            g.changed = g.changed - f
            g:Raise("two")
            """);
        Assert.Equal(1.0, Eval("#seen"));
        Assert.Equal("one", Eval("seen[1]"));
        const string text = "The event 'Gadget.changed' can only appear on the left hand side of += or -= when used outside of the type 'Gadget'";
        Assert.Contains(text, ErrorOf("g.changed = f"));
        // The sum was made from another gadget's event, so it is refused even though it has the
        // right form.
        Assert.Contains(text, ErrorOf("g.changed = Gadget.New().changed + f"));
        Assert.Contains("The event 'Gadget.reset' can only appear", ErrorOf("Gadget.reset = nil"));

        // The event is static and outlives this state, so the handler must be removed again. The
        // second raise shows that it is gone, as n stays at 1.
        _lua.DoString("n = 0 local r = function() n = n + 1 end Gadget.reset = Gadget.reset + r Gadget.RaiseReset() Gadget.reset = Gadget.reset - r Gadget.RaiseReset()");
        Assert.Equal(1.0, Eval("n"));
    }

    [Fact]
    public void Enums_have_their_names_and_a_conversion_from_integers()
    {
        Assert.Equal(new object?[] { 0.0, 2.0, 5.0 }, _lua.DoString("return Mode.Off, Mode.Slow, Mode.Fast"));
        // The fraction is dropped, not rounded: 5.7 gives 5.
        Assert.Equal(5.0, Eval("Mode.IntToEnum(5.7)"));
        Assert.Equal(0.0, Eval("Gadget.New():Next(Mode.Fast)"));
        Assert.Equal(2.0, Eval("Outer.Inner.B"));
        Assert.Equal(1.0, Eval("Outer.Inner.IntToEnum(1)"));
        Assert.Equal(typeof(Mode), Eval("typeof(Mode)"));
        Assert.Equal(typeof(Outer.Inner), Eval("typeof(Outer.Inner)"));
    }

    [Fact]
    public void Nested_classes_live_in_their_outer_table()
    {
        Assert.Equal(4.0, Eval("Outer.Box.New(4).v"));
        Assert.Equal(typeof(Outer.Box), Eval("typeof(Outer.Box)"));
        // rawget goes past any metatable on the globals, so this proves that Box itself was not
        // placed there.
        Assert.Null(Eval("rawget(_G, 'Box')"));
        // The string picks the text constructor, which stores the length of 'abc'.
        Assert.Equal(3.0, Eval("Outer.Box.New('abc').v"));
        Assert.Contains("invalid arguments to ctor method: Outer.Box.New", ErrorOf("Outer.Box.New(true)"));
        // New is called with a dot, so the count holds just the two values given and no object.
        Assert.Contains("no overload for method takes '2' arguments", ErrorOf("Outer.Box.New(1, 2)"));
    }

    [Fact]
    public void Script_functions_become_the_delegates_members_take()
    {
        // Both types were registered because exported members use them: Apply and transform take
        // the first, changed takes the second.
        Assert.True(LuaDelegates.IsRegistered(typeof(Func<int, int>)));
        Assert.True(LuaDelegates.IsRegistered(typeof(Action<string>)));
        Assert.Equal(12.0, Eval("Gadget.New():Apply(function(v) return v * 3 end, 4)"));
        _lua.DoString("g = Gadget.New() g.transform = function(v) return v + 1 end");
        var g = (Gadget)Eval("g")!;
        // The host calls the Lua function through the delegate, so this works only while the state
        // is open.
        Assert.Equal(11, g.transform!(10));
        Assert.Contains("bad argument #2 (Func`2 expected, got number)", ErrorOf("Gadget.New():Apply(1, 2)"));
    }

    /// <summary>
    /// Own and Middling are listed under Widget, as Middle is not exported. Name belongs to Gadget
    /// and is found through the base, which the rawget case proves by finding no copy in Widget's
    /// own table.
    /// </summary>
    [Theory]
    [InlineData("Widget.New():Own()", "own")]
    [InlineData("Widget.New():Middling()", "middle")]
    [InlineData("Widget.New():Name()", "name ")]
    [InlineData("Widget.Pick(2)", "int 2")]
    [InlineData("rawget(Widget, 'Name') == nil", true)]
    [InlineData("Widget.New().size", 0.0)]
    public void Members_come_through_the_bases(string expr, object expected) => Assert.Equal(expected, Eval(expr));

    [Fact]
    public void Indexers_answer_unknown_keys()
    {
        _lua.DoString("g = Gadget.New() g:Put('hp', 30)");
        Assert.Equal(30.0, Eval("g['hp']"));
        // The key was never put, so the indexer's -1 comes back. A real member wins over the
        // indexer, which is why size below gives 0 and not -1.
        Assert.Equal(-1.0, Eval("g.mp"));
        Assert.Equal(0.0, Eval("g.size"));
    }

    [Fact]
    public void Hooks_run_while_the_class_is_open_and_a_missing_one_is_skipped()
    {
        int before = Gadget.s_hooked;
        // The constructor has already bound _lua, so a second state is needed to see the count
        // rise. It is compared with the earlier value because the counter is static. The export
        // list also names a hook that does not exist, and Bind would fail here if that were not
        // skipped. Start is not called, so the hook must have run during Bind.
        using var other = new LuaState();
        LuaBinder.Bind(other);
        Assert.Equal(before + 1, Gadget.s_hooked);
    }

    [Fact]
    public void A_dead_object_is_named_so()
    {
        _lua.DoString("g = Gadget.New('d')");
        ((Gadget)Eval("g")!).alive = false;
        // Eval gave back the same host object that the global g holds, so the change made from C#
        // is seen by the next call.
        Assert.Contains("bad argument #1 (Gadget expected, got destroyed Gadget)", ErrorOf("g:Name()"));
        // Comparing a dead object must still give an answer instead of raising the error above.
        Assert.Equal(true, Eval("g == Gadget.New()") is false);
    }

    [Fact]
    public void Equality_is_identity_of_the_host_object()
    {
        // The part before "or" gives false either way, so the result rests on g == g. It also
        // checks that comparing an object with a function raises no error.
        Assert.Equal(true, Eval("(function() local g = Gadget.New() return g == Gadget.Pick and false or g == g end)()"));
        Assert.Equal(false, Eval("Gadget.New() == Gadget.New()"));
        _lua.SetGlobal("h", new Gadget("same"));
        // Each use of h passes the object again, and rawequal ignores metamethods, so both must
        // yield the very same Lua value.
        Assert.Equal(true, Eval("h == h and rawequal(h, h)"));
    }

    /// <summary>
    /// Gives a started state with the chosen guard, which the caller must dispose. Unlike the
    /// constructor it does not set up the delegate factory, and none of its callers passes a script
    /// function to a host member.
    /// </summary>
    static LuaState Bound(bool nativeGuard)
    {
        var s = new LuaState(nativeGuard);
        LuaBinder.Bind(s);
        s.Start();
        return s;
    }

    // what members of the native guard's shapes give, on its fast path and under the Lua-side trampoline alike
    public static TheoryData<string, object> FastShapes => new()
    {
        { "Meter.Truncate(2.7)", 2.0 },
        { "Meter.Truncate(-2.7)", -2.0 },
        { "Meter.Truncate(1e12)", (double)int.MaxValue },
        { "Meter.Truncate(0/0)", 0.0 },
        { "Meter.Truncate('7.5')", 7.0 },
        { "Meter.Wide(2^40 + 0.5)", 1099511627776.0 },
        { "Meter.Wide(-1e300)", (double)long.MinValue },
        { "Meter.Narrow(0.1)", (double)0.1f },
        { "Meter.Above(2, 1)", true },
        { "Meter.Above(1, 2)", false },
        { "Meter.Sum4(0.5, 1.9, 0.25, 3.9)", 0.5 + 1 + 0.25 + 3 },
        { "(function() local m = Meter.New() local r = select('#', m:Set(11.6)) return r .. ',' .. m.level .. ',' .. tostring(m.IsLoud) end)()", "0,11,true" },
        { "(function() local m = Meter.New() m.gain = 0.1 m.level = 2 return m.gain + m.level end)()", (double)0.1f + 2 },
        { "Widget.New():Twice(4.5)", 8.0 },
        { "Gadget.Version + Gadget.Limit", 102.0 },
        { "select(2, pcall(Meter.Fails, 2))", "InvalidOperationException: fails at 2" },
        { "select(2, pcall(function()\n Meter.Fails(3) end))", "s:2: InvalidOperationException: fails at 3" },
        { "select(2, pcall(function() Meter.Sum4(1, 2, 3) end))", "s:1: no overload for method takes '3' arguments" },
        { "select(2, pcall(function() Meter.Sum4(1, 2, 3, 'x') end))", "s:1: bad argument #4 (number expected, got string)" },
        { "select(2, pcall(function() Meter.New():Set() end))", "s:1: no overload for method takes '1' arguments" },
        { "select(2, pcall(function() Meter.Set(Gadget.New(), 1) end))", "s:1: bad argument #1 (Meter expected, got Gadget)" },
        { "select(2, pcall(function() Meter.New().level = false end))", "s:1: bad argument #2 (number expected, got boolean)" },
        { "select(2, pcall(function() local g = Widget.New() g.alive = false local r = g:Twice(1) return r end))", "s:1: bad argument #1 (Middle expected, got destroyed Widget)" },
    };

    /// <summary>
    /// Fractions are cut towards zero, so -2.7 gives -2. Values out of range stop at the limit, so
    /// 1e12 gives int.MaxValue, and 0/0 gives 0. Sum4 cuts its int and long arguments before
    /// adding: 0.5 + 1 + 0.25 + 3 is 4.75. An error carries a line when a Lua function made the
    /// call, but none when pcall calls the member directly. The last case stores its result first,
    /// since returning the call itself would be a tail call and lose the caller's frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastShapes))]
    public void Number_members_give_the_same_on_both_guards(string expr, object expected)
    {
        foreach (bool nativeGuard in new[] { true, false })
        {
            using var s = Bound(nativeGuard);
            // The guard flag is part of both sides so that a failure shows which guard differed.
            // The expected numbers must be double, because a boxed int does not equal a boxed
            // double.
            Assert.Equal((nativeGuard, expected), (nativeGuard, s.DoString("return " + expr, "=s")[0]));
        }
    }

    [Fact]
    public void The_native_guard_calls_the_fast_body_of_a_fitting_member()
    {
        using var native = Bound(nativeGuard: true);
        using var trampoline = Bound(nativeGuard: false);
        // FromFastBody looks at the name of its direct caller, so the same script gives 1 or 0
        // depending on the path taken. Equal results elsewhere could not show that the fast path
        // was used at all.
        Assert.Equal(1.0, native.DoString("return Meter.FromFastBody()")[0]);
        Assert.Equal(0.0, trampoline.DoString("return Meter.FromFastBody()")[0]);
    }
}

/// <summary>What scripts hold crossing into and out of the host: collections, params, ref, operators, nullables.</summary>
public sealed class ScriptValueTests : IDisposable
{
    readonly LuaState _lua = new();

    public ScriptValueTests()
    {
        LuaBinder.Bind(_lua);
        LuaDelegateFactory.Init();
        _lua.Start();
    }

    public void Dispose() => _lua.Dispose();

    string ErrorOf(string chunk) => Assert.Throws<LuaScriptException>(() => _lua.DoString(chunk)).Message;

    /// <summary>
    /// Most chunks join several values into one string, since the test compares a single result.
    /// Members of a collection are read before keys, so d.Count is the size and d.hp an entry. A
    /// failed TryGetValue gives nil as its second result, not the 0 that C# would leave there. The
    /// pairs case sorts its output so that it does not depend on order.
    /// </summary>
    public static TheoryData<string, object> Results => new()
    {
        // list results: Count, #, zero-based indexer, writes, Add/Remove/Contains/Clear, the iteration the glue gives
        { "local l = Gadget.New().scores return l.Count .. ',' .. #l .. ',' .. l[0] .. ',' .. l[1]", "2,2,10,20" },
        { "local g = Gadget.New() g.scores[1] = 25.0 g.scores:Add(30) return g.scores[1] + g.scores[2]", 55.0 },
        { "local l = Gadget.New().scores local r = l:Remove(10) return tostring(r) .. ',' .. tostring(l:Remove(99)) .. ',' .. l.Count .. ',' .. l[0]", "true,false,1,20" },
        { "local l = Gadget.New().scores return tostring(l:Contains(20)) .. tostring(l:Contains(21)) .. tostring(l:Contains('x'))", "truefalsefalse" },
        { "local l = Gadget.New().scores l:Clear() return l.Count", 0.0 },
        { "local s = '' for i, v in Gadget.New().scores:ipairs() do s = s .. i .. '=' .. v .. ';' end return s", "0=10;1=20;" },
        { "local n = 0 local l = Gadget.New().scores l:Clear() for _ in l:ipairs() do n = n + 1 end return n", 0.0 },
        // dictionary results: indexer by key (nil when missing), writes, Add/Remove/ContainsKey/TryGetValue, pairs
        { "local d = Gadget.New().stock return d.hp .. ',' .. d['hp'] .. ',' .. tostring(d.mp) .. ',' .. d.Count", "3,3,nil,1" },
        { "local d = Gadget.New().stock d.mp = 7 d:Add('xp', 1) return d.mp + d.xp + d.Count", 11.0 },
        { "local d = Gadget.New().stock return tostring(d:ContainsKey('hp')) .. tostring(d:ContainsKey('no')) .. tostring(d:Remove('hp')) .. d.Count", "truefalsetrue0" },
        { "local d = Gadget.New().stock local f, v = d:TryGetValue('hp') local g, w = d:TryGetValue('zz') return tostring(f) .. v .. tostring(g) .. tostring(w)", "true3falsenil" },
        { "local g = Gadget.New() g.stock.mp = 5 local t = {} for k, v in g.stock:pairs() do t[#t + 1] = k .. '=' .. v end table.sort(t) return table.concat(t, ',')", "hp=3,mp=5" },
        { "local g = Gadget.New() g.parts[4] = Gadget.New('p') return g.parts[4].label .. tostring(g.parts[5])", "pnil" },
        // tables taken where collections are asked for
        { "return Gadget.Total({ 1, 2, 3 })", 6.0 },
        { "return Gadget.Total({ 1, 2 }, 10)", 30.0 },
        { "return Gadget.Listed({ 'a', 'b' })", "List`1:a,b" },
        { "return Gadget.Listed({})", "List`1:" },
        { "return Gadget.Last({ 4, 5, 6 })", 6.0 },
        { "return Gadget.Tally({ b = 2, a = 1 })", "a=1,b=2" },
        { "return Gadget.Total(Gadget.New().scores)", 30.0 },
        { "local g = Gadget.New() g.scores = { 7, 8, 9 } return g.scores.Count .. ':' .. g.scores[2]", "3:9" },
        // writes into host arrays
        { "local g = Gadget.New() g.numbers = { 1, 2, 3 } g.numbers[0] = 9 g.numbers[2] = '4' return g.numbers[0] + g.numbers[2]", 13.0 },
        // params arrays: separate values, one table, one value, none
        { "return Gadget.Many(1, 2, 3)", "3:1,2,3" },
        { "return Gadget.Many({ 4, 5 })", "2:4,5" },
        { "return Gadget.Many(6)", "1:6" },
        { "return Gadget.Many()", "0:" },
        { "return Gadget.Tag('h', 'a', 'b', 'c')", "h[a,b,c]" },
        { "return Gadget.Tag('h')", "h[]" },
        // ref parameters: the value goes in, the new value comes back after the result
        { "local a, b = Gadget.Swap(1, 2) return a .. ',' .. b", "2,1" },
        { "local n, t = Gadget.Bump('ab', 3) return n .. ':' .. t", "6:ababab" },
        // a void method with out parameters gives just them
        { "local g = Gadget.New(4) return select('#', g:Split(9)) .. ':' .. table.concat({ g:Split(9) }, ',')", "2:2,1" },
        // a number chooses the nullable overload; nil passes for it too
        { "return Gadget.Opt(5)", "int? 5" },
        { "return Gadget.Opt('x')", "string x" },
        // operators as metamethods
        { "return (Money.New(2) + Money.New(3)).amount", 5.0 },
        { "return (Money.New(2) - Money.New(3)).amount", -1.0 },
        { "return (-Money.New(2)).amount", -2.0 },
        { "return (Money.New(2) * 3).amount + (4 * Money.New(1)).amount", 10.0 },
        { "return (Money.New(9) / 3).amount", 3.0 },
        { "return tostring(Money.New(2) == Money.New(2)) .. tostring(Money.New(2) == Money.New(3)) .. tostring(Money.New(2) ~= Money.New(3))", "truefalsetrue" },
        { "return tostring(Money.New(1) < Money.New(2)) .. tostring(Money.New(2) <= Money.New(2)) .. tostring(Money.New(3) > Money.New(2)) .. tostring(Money.New(1) >= Money.New(2))", "truetruetruefalse" },
        { "return tostring(Gadget.New() == Gadget.New())", "false" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Script_values_cross_as_the_host_types_take_them(string chunk, object expected) => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    /// <summary>
    /// Both overloads of Opt take one argument and nil could stand for a string too, so the text
    /// proves that the nullable number is chosen.
    /// </summary>
    [Fact]
    public void A_nullable_overload_takes_nil()
        => Assert.Equal("int? null", _lua.DoString("return Gadget.Opt(nil)")[0]);

    /// <summary>
    /// Places are counted in the terms of whatever is at fault. A bad table entry is named by its
    /// Lua key, so the third value is [3], while an index into a host list or array counts from
    /// zero, so 2 is out of range for a count of 2. Many(1, 'x', 3) blames argument 2, but Many({
    /// 1, 'x' }) blames entry 2 of argument 1. Money has one + operator, so the argument is named,
    /// but two * operators, so just the method is.
    /// </summary>
    [Theory]
    [InlineData("Gadget.Total({ 1, 2, 'x' })", "bad argument #1 (IEnumerable<Int32> expected, got table with a string at [3])")]
    [InlineData("Gadget.Listed({ 'a', {} })", "bad argument #1 (List<String> expected, got table with a table at [2])")]
    [InlineData("Gadget.Tally({ a = 1, b = print })", "bad argument #1 (Dictionary<String, Int32> expected, got table with a function at [\"b\"])")]
    [InlineData("Gadget.Tally({ [{}] = 1 })", "bad argument #1 (Dictionary<String, Int32> expected, got table with a table as a key)")]
    [InlineData("Gadget.Total(5)", "bad argument #1 (IEnumerable`1 expected, got number)")]
    [InlineData("Gadget.New().scores[2] = 1", "list index 2 out of range (count 2)")]
    [InlineData("local x = Gadget.New().scores[-1]", "list index -1 out of range (count 2)")]
    [InlineData("Gadget.New().scores[0] = 'x'", "Int32 expected at [0], got string")]
    [InlineData("Gadget.New().scores:Add({})", "bad argument #2 (Int32 expected, got table)")]
    [InlineData("Gadget.New().scores.nothing = 1", "field or property 'nothing' does not exist on List")]
    [InlineData("Gadget.New().scores.Count = 1", "property 'Count' of List is read-only")]
    [InlineData("Gadget.New().stock.Count = 1", "property 'Count' of Dictionary is read-only")]
    [InlineData("Gadget.New().stock.Add = 1", "field or property 'Add' does not exist on Dictionary")]
    [InlineData("Gadget.New().stock.hp = 'many'", "Int32 expected at [\"hp\"], got string")]
    [InlineData("Gadget.New().stock:Add('hp', 1)", "the key \"hp\" is already in the Dictionary")]
    [InlineData("local g = Gadget.New() g.numbers = { 1 } g.numbers[1] = 2", "array index 1 out of range (length 1)")]
    [InlineData("local g = Gadget.New() g.numbers = { 1 } g.numbers[0] = {}", "Int32 expected at [0], got table")]
    [InlineData("local g = Gadget.New() g.numbers = { 1 } g.numbers[0] = nil", "Int32 expected at [0], got nil")]
    [InlineData("Gadget.Many(1, 'x', 3)", "bad argument #2 (number expected, got string)")]
    [InlineData("Gadget.Many({ 1, 'x' })", "bad argument #1 (entry 2: Int32 expected, got string)")]
    [InlineData("Gadget.Tag('h', 'a', {})", "bad argument #3 (string expected, got table)")]
    [InlineData("Gadget.Swap(1)", "no overload for method takes '1' arguments")]
    [InlineData("Gadget.Opt(true)", "invalid arguments to method: Gadget.Opt")]
    [InlineData("local m = Money.New(1) + 1", "bad argument #2 (Money expected, got number)")]
    [InlineData("local m = Money.New(1) * true", "invalid arguments to method: Money.__mul")]
    public void Values_that_do_not_fit_are_named(string chunk, string text) => Assert.Contains(text, ErrorOf(chunk));

    [Fact]
    public void Writes_reach_the_host_objects()
    {
        var g = new Gadget { numbers = new[] { 1, 2 } };
        _lua.SetGlobal("g", g);
        // Index 1 is the second array element, as host arrays count from zero. The expression for
        // hp comes out as 9, because nil ~= nil is false.
        _lua.DoString("g.numbers[1] = 5 g.scores:Add(1) g.stock.hp = nil ~= nil and 0 or 9 g.parts[2] = g");
        // The checks read the C# object directly, so they would fail if the script had worked on
        // copies of its array, list or dictionaries.
        Assert.Equal(new[] { 1, 5 }, g.numbers);
        Assert.Equal(new[] { 10, 20, 1 }, g.scores);
        Assert.Equal(9, g.stock["hp"]);
        Assert.Same(g, g.parts[2]);
    }
}
