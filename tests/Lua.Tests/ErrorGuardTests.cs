/*
 * Runs Lua snippets against host functions and checks that scripts see the same results and error
 * texts whichever guard carries the call. Make builds a host with the chosen guard and registers
 * throwing, multi-result and fast-path members; the theories run the rows of Scripts and
 * FastPathScripts on such hosts. A fast-path member has two routes: a fast body that receives
 * converted arguments, and a full entry that reads the Lua stack and raises argument errors. A
 * fast body returning Slow sends the call to the full entry. s_tFastCalls counts fast-body runs,
 * so it is reset before a script and read afterwards on the same thread.
 */
using System.Runtime.InteropServices;
namespace Orix.Lua.Tests;

/// <summary>
/// Host functions raise their errors through the native guard where it is built, else through the Lua-side
/// trampoline. Both must give the same texts at the same positions and the same result counts.
/// </summary>
public unsafe class ErrorGuardTests
{
    [Fact]
    public void The_build_ships_the_native_guard_and_states_use_it()
    {
        // Checked first, so that a library left out of the output folder is reported by its file
        // name and not as a puzzling UsesNativeGuard failure below.
        Assert.True(LuaLibraries.HasNativeGuard, LuaLibraries.GuardFile + " was not found beside the test assembly");
        using var on = new Host();
        // The library is present for this host too, so the flag alone must be enough to choose the
        // trampoline.
        using var off = new Host(nativeGuard: false);
        Assert.True(on.State.UsesNativeGuard);
        Assert.False(off.State.UsesNativeGuard);
        // the guard is a C function; the trampoline a Lua one
        Assert.Equal("C", on.Eval("debug.getinfo(T.Throw, 'S').what"));
        Assert.Equal("Lua", off.Eval("debug.getinfo(T.Throw, 'S').what"));
    }

    // Where the guard's file is missing or broken the runtime finds no guard, and states use the trampoline.
    [Theory]
    [InlineData("built", true)]
    [InlineData("missing", false)]
    [InlineData("not a library", false)]
    [InlineData("another library", false)]
    public void The_guard_is_found_only_where_it_was_built(string folder, bool found)
    {
        LuaLibraries.EnsureLoaded(); // a library leaving lua_* undefined loads only after LuaJIT
        var temp = Directory.CreateTempSubdirectory("orix-guard-").FullName;
        // Only "built" looks beside the test assembly. The other cases look in a fresh temporary
        // folder, which stays empty for "missing" and gets a file under the guard's name in the
        // remaining two.
        string dir = folder == "built" ? AppContext.BaseDirectory : temp;
        try
        {
            string path = Path.Combine(temp, LuaLibraries.GuardFile);
            switch (folder)
            {
                case "not a library": File.WriteAllText(path, "no ELF here"); break;
                // A genuine Lua module under the guard's file name: finding and opening a file of
                // that name must not be enough to count as having the guard.
                case "another library": File.Copy(Path.Combine(LuaLibraries.ModuleFolder, "lpeg.so"), path); break;
            }
            Assert.Equal(found, LuaLibraries.TryLoadGuard(dir, out var entries));
            // All four entry points have to be set when the guard is found. For the failing cases
            // this asks that at least one is zero, not that all of them are.
            Assert.Equal(found, entries.Any != IntPtr.Zero && entries.One != IntPtr.Zero && entries.None != IntPtr.Zero && entries.Init != IntPtr.Zero);
        }
        finally { Directory.Delete(temp, true); }
    }

    /// <summary>
    /// The entry Lua calls. A managed exception must not leave an UnmanagedCallersOnly method, as
    /// that would end the process, so the body runs inside LuaState.Guard, which turns the
    /// exception into a return value.
    /// </summary>
    [UnmanagedCallersOnly]
    static int NativeThrow(IntPtr L) => LuaState.Guard(L, &NativeThrowBody);

    /// <summary>
    /// Puts the stack top into the message, so the text also proves how many arguments arrived:
    /// G.ThrowNone(nil, nil, nil) gives "native boom 3", which shows that trailing nils are
    /// counted.
    /// </summary>
    static int NativeThrowBody(IntPtr L) => throw new InvalidOperationException("native boom " + LuaNative.lua_gettop(L));

    /// <summary>
    /// Pushes 10, 20 and 30 and reports three results. Make registers it with differing declared
    /// result counts, so what a script receives shows how the guard trims them.
    /// </summary>
    [UnmanagedCallersOnly]
    static int NativeMany(IntPtr L) => LuaState.Guard(L, &NativeManyBody);

    static int NativeManyBody(IntPtr L)
    {
        for (int i = 1; i <= 3; i++) LuaStack.Push(L, (double)i * 10);
        return 3;
    }

    // Fast paths registered as the generator registers them: a full entry, and a body for calls of the
    // exact shape. Each fast body counts its calls, so a row can tell which path ran.
    [ThreadStatic] static int s_tFastCalls;

    /// <summary>
    /// Shared by the full and the fast route, so both compute and fail alike. A first operand of 13
    /// is the trigger for the exception: F.Add(13, 1) throws, F.Add(1, 13) gives 14.
    /// </summary>
    static double Add(double a, double b) => a == 13 ? throw new InvalidOperationException("fast boom") : a + b;
    /// <summary>
    /// Written by both Store routes and read by both Stored routes. It is static and outlives a
    /// host, so a script has to store before it reads.
    /// </summary>
    static double s_stored;

    /// <summary>
    /// Gets the receiver from stack slot 1. CheckObject raises its own errors for values it
    /// refuses; a null it returns becomes a type error here, so callers can use the result without
    /// a null check.
    /// </summary>
    static Thing Self(IntPtr L) => LuaStack.CheckObject<Thing>(L, 1) ?? throw LuaStack.TypeError(L, 1, "Thing");

    /// <summary>
    /// Rejects a call whose argument count is off, naming the count received: three arguments where
    /// two are expected give "no overload for method takes '3' arguments". Callers use it for the
    /// throw and drop the returned number.
    /// </summary>
    static double Count(int n, int expected) => n == expected ? n : throw LuaException.NoOverload(n);

    [UnmanagedCallersOnly] static int FullAdd(IntPtr L) => LuaState.Guard(L, &FullAddBody);
    static int FullAddBody(IntPtr L)
    {
        // The count comes before the type checks, so F.Add(1) reports a missing overload and not a
        // bad argument #2. Swapping the steps would change the text.
        Count(LuaNative.lua_gettop(L), 2);
        LuaStack.Push(L, Add(LuaStack.CheckNumber(L, 1), LuaStack.CheckNumber(L, 2)));
        return 1;
    }

    /// <summary>
    /// Takes operands already converted to doubles, so it never looks at the stack. The result goes
    /// out through r, and the returned int is a status, not the number of Lua results that a full
    /// entry returns.
    /// </summary>
    [UnmanagedCallersOnly]
    static int FastAdd(IntPtr L, double a, double b, double* r)
    {
        // Counted before the work, so a call that then throws still shows as having run the fast
        // body, as the "body throws" rows expect.
        s_tFastCalls++;
        // The exception has to be caught here because no LuaState.Guard surrounds a fast body.
        // Fail turns it into the status to return, and the script then sees the same text and
        // position as from the full entry.
        try { *r = Add(a, b); return LuaFastPath.Done; }
        catch (Exception ex) { return LuaState.Fail(L, ex); }
    }

    [UnmanagedCallersOnly] static int FullStore(IntPtr L) => LuaState.Guard(L, &FullStoreBody);
    static int FullStoreBody(IntPtr L)
    {
        Count(LuaNative.lua_gettop(L), 1);
        s_stored = LuaStack.CheckNumber(L, 1);
        return 0;
    }

    /// <summary>
    /// Needs no try block, since storing a double cannot throw. It leaves r unwritten, which fits
    /// its registration with LuaFastResult.None.
    /// </summary>
    [UnmanagedCallersOnly]
    static int FastStore(IntPtr L, double a, double* r)
    {
        s_tFastCalls++;
        s_stored = a;
        return LuaFastPath.Done;
    }

    /// <summary>
    /// Makes no argument count check, unlike the full entries of the functions: a variable's getter
    /// ignores whatever else is on the stack.
    /// </summary>
    [UnmanagedCallersOnly] static int FullStored(IntPtr L) => LuaState.Guard(L, &FullStoredBody);
    static int FullStoredBody(IntPtr L) { LuaStack.Push(L, s_stored); return 1; }

    [UnmanagedCallersOnly]
    static int FastStored(IntPtr L, double* r)
    {
        s_tFastCalls++;
        *r = s_stored;
        return LuaFastPath.Done;
    }

    [UnmanagedCallersOnly] static int FullScale(IntPtr L) => LuaState.Guard(L, &FullScaleBody);
    static int FullScaleBody(IntPtr L)
    {
        // The receiver counts as an argument. Thing.New('a').Scale(2), written with a dot, passes
        // one value and fails here before the 2 could be taken for a Thing.
        Count(LuaNative.lua_gettop(L), 2);
        var t = Self(L);
        // CheckInteger drops the fraction of the factor: with Value 1.5, t:Scale(2.9) is 1.5 * 2 =
        // 3. The fast body has to convert with ToInt32 to the same effect.
        LuaStack.Push(L, t.Value * LuaStack.CheckInteger(L, 2));
        return 1;
    }

    /// <summary>
    /// Receives the object as an id and not as a stack slot, so the lookup and the type test are
    /// left to this body.
    /// </summary>
    [UnmanagedCallersOnly]
    static int FastScale(IntPtr L, int id, double k, double* r)
    {
        s_tFastCalls++;
        // An id that yields no Thing, as for a killed Thing or typeof(Thing), is answered with
        // Slow, and the full entry then words the error. The counter has already gone up, which is
        // why those rows expect the fast body to have run.
        if (LuaFastPath.ObjectOf(id) is not Thing t) return LuaFastPath.Slow;
        *r = t.Value * LuaFastPath.ToInt32(k);
        return LuaFastPath.Done;
    }

    [UnmanagedCallersOnly] static int FullBig(IntPtr L) => LuaState.Guard(L, &FullBigBody);
    static int FullBigBody(IntPtr L) { LuaStack.Push(L, Self(L).Value > 10); return 1; }

    // a second getter on FastBig's body with a full entry of its own, which tells that it ran
    [UnmanagedCallersOnly] static int FullHuge(IntPtr L) => LuaState.Guard(L, &FullHugeBody);
    static int FullHugeBody(IntPtr L) { LuaStack.Push(L, "Huge's full entry"); return 1; }

    /// <summary>
    /// The method form of Big: it adds the count check that a getter lacks, then reuses the
    /// getter's body. t:IsBig(1) therefore fails with '2' arguments, while the getter called with
    /// extras still answers.
    /// </summary>
    [UnmanagedCallersOnly] static int FullBigMethod(IntPtr L) => LuaState.Guard(L, &FullBigMethodBody);
    static int FullBigMethodBody(IntPtr L)
    {
        Count(LuaNative.lua_gettop(L), 1);
        return FullBigBody(L);
    }

    /// <summary>
    /// Serves Big, Huge and IsBig. A boolean leaves as 1 or 0 in the double, and registration with
    /// LuaFastResult.Boolean makes the script see true or false. A Value of exactly 10 is not big.
    /// </summary>
    [UnmanagedCallersOnly]
    static int FastBig(IntPtr L, int id, double* r)
    {
        s_tFastCalls++;
        if (LuaFastPath.ObjectOf(id) is not Thing t) return LuaFastPath.Slow;
        *r = t.Value > 10 ? 1 : 0;
        return LuaFastPath.Done;
    }

    [UnmanagedCallersOnly] static int FullSetHalf(IntPtr L) => LuaState.Guard(L, &FullSetHalfBody);
    static int FullSetHalfBody(IntPtr L)
    {
        // A setter is entered with the object in slot 1 and the new value in slot 2, hence the
        // count of two.
        LuaStack.CheckArgsCount(L, 2);
        var t = Self(L);
        // Doubles the value on the way in, so a script can tell that this setter ran: t.Half = 2.5
        // leaves Value at 5. FastSetHalf must use the same factor.
        t.Value = LuaStack.CheckNumber(L, 2) * 2;
        return 0;
    }

    [UnmanagedCallersOnly]
    static int FastSetHalf(IntPtr L, int id, double v, double* r)
    {
        s_tFastCalls++;
        if (LuaFastPath.ObjectOf(id) is not Thing t) return LuaFastPath.Slow;
        t.Value = v * 2;
        return LuaFastPath.Done;
    }

    /// <summary>
    /// Registers the members used by FastPathScripts, each with a full entry and a fast path. Begin
    /// and End calls must nest as shown: module, then static table or class, then the closing calls
    /// in reverse.
    /// </summary>
    static void RegisterFastPaths(LuaState s)
    {
        s.BeginModule(null);
        s.BeginStaticLibs("F");
        // After the body come the number of numeric operands, whether an object id precedes them,
        // and the result kind. These must agree with the signature in the cast, here two doubles
        // and no object, and with the declared result count of 1.
        s.RegFunction("Add", &FullAdd, 1, new LuaFastPath((delegate* unmanaged<IntPtr, double, double, double*, int>)&FastAdd, 2, false, LuaFastResult.Number));
        s.RegFunction("Store", &FullStore, 0, new LuaFastPath((delegate* unmanaged<IntPtr, double, double*, int>)&FastStore, 1, false, LuaFastResult.None));
        s.RegVar("Stored", &FullStored, null, new LuaFastPath((delegate* unmanaged<IntPtr, double*, int>)&FastStored, 0, false, LuaFastResult.Number), default);
        // Marks the Thing as no longer alive while the script keeps its userdata. This is how the
        // rows get a destroyed object without disposing of the proxy.
        s.RegFunction("Kill", L => { LuaStack.CheckObject<Thing>(L, 1)!.Alive = false; return 0; }, 0);
        s.EndStaticLibs();
        s.BeginClass(typeof(Thing), null);
        s.RegFunction("Scale", &FullScale, 1, new LuaFastPath((delegate* unmanaged<IntPtr, int, double, double*, int>)&FastScale, 1, true, LuaFastResult.Number));
        // ForGetter and not the plain constructor: a getter's fast path accepts surplus arguments,
        // as its full entry does, whereas IsBig below refuses them although it has the same body.
        s.RegVar("Big", &FullBig, null, LuaFastPath.ForGetter((delegate* unmanaged<IntPtr, int, double*, int>)&FastBig, LuaFastResult.Boolean), default);
        s.RegVar("Huge", &FullHuge, null, LuaFastPath.ForGetter((delegate* unmanaged<IntPtr, int, double*, int>)&FastBig, LuaFastResult.Boolean), default);
        s.RegFunction("IsBig", &FullBigMethod, 1, new LuaFastPath((delegate* unmanaged<IntPtr, int, double*, int>)&FastBig, 0, true, LuaFastResult.Boolean));
        // Write-only: the getter and its fast path are empty, and the setter takes one number
        // after the object.
        s.RegVar("Half", (delegate* unmanaged<IntPtr, int>)null, &FullSetHalf, default, new LuaFastPath((delegate* unmanaged<IntPtr, int, double, double*, int>)&FastSetHalf, 1, true, LuaFastResult.None));
        s.EndClass();
        s.EndModule();
        // The raw calls below work on the state's stack directly, so the state's lock is held
        // around them. The push and the rawsetfield, which pops the value, leave the stack as it
        // was.
        using var held = s.Lock.Hold();
        LuaNative.lua_pushlightuserdata(s.L, (void*)16); // unmapped: an entry that read a light userdata as a box would crash
        LuaNative.lua_rawsetfield(s.L, LuaNative.LUA_GLOBALSINDEX, "light");
    }

    /// <summary>
    /// Both guards get identical registrations, so a difference between two hosts comes from the
    /// guard alone. The caller owns the host and disposes it.
    /// </summary>
    static Host Make(bool nativeGuard)
    {
        var h = new Host(nativeGuard);
        var s = h.State;
        s.BeginModule(null);
        s.BeginStaticLibs("G");
        // One throwing entry under each declared result count: one, unspecified and none. An error
        // has to come through whichever way results would have been handled.
        s.RegFunction("Throw", &NativeThrow, 1);
        s.RegFunction("ThrowAny", &NativeThrow);
        s.RegFunction("ThrowNone", &NativeThrow, 0);
        // With no count declared all three values reach the script; with 1 only the first, 10,
        // does; with 0 none.
        s.RegFunction("Many", &NativeMany);
        s.RegFunction("ManyAsOne", &NativeMany, 1);
        s.RegFunction("ManyAsNone", &NativeMany, 0);
        // Declares one result but pushes nothing, so the caller must be given a nil: select('#',
        // ...) says 1, not 0.
        s.RegFunction("NoneAsOne", L => 0, 1);
        // Two values against one declared result. The first, "a", must survive, although "b" is
        // the one on top of the stack.
        s.RegFunction("ManyDelegateAsOne", L => { LuaStack.Push(L, "a"); LuaStack.Push(L, "b"); return 2; }, 1);
        // Reading G.Bad enters the getter with an empty stack, hence "native boom 0" in its row.
        s.RegVar("Bad", &NativeThrow, (delegate* unmanaged<IntPtr, int>)null);
        s.EndStaticLibs();
        s.EndModule();
        RegisterFastPaths(s);
        return h;
    }

    // each script returns what it computed; errors are caught with pcall and returned as their text
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "native entry throws", "local ok, e = pcall(function() G.Throw(1, 2) end) return e", "s:1: InvalidOperationException: native boom 2" },
        { "native entry, any results", "local ok, e = pcall(function() G.ThrowAny() end) return e", "s:1: InvalidOperationException: native boom 0" },
        { "native entry, no result", "local ok, e = pcall(function() G.ThrowNone(nil, nil, nil) end) return e", "s:1: InvalidOperationException: native boom 3" },
        { "dispatched delegate throws", "local ok, e = pcall(function() T.Throw() end) return e", "s:1: InvalidOperationException: host boom" },
        { "called by pcall itself: no script position", "local ok, e = pcall(T.Throw) return e", "InvalidOperationException: host boom" },
        { "argument count with nils", "local ok, e = pcall(function() T.Count(nil, nil) end) return e", "s:1: no overload for method takes '2' arguments" },
        { "argument count", "local ok, e = pcall(function() T.Count(1, 2, 3) end) return e", "s:1: no overload for method takes '3' arguments" },
        { "argument check", "local ok, e = pcall(function() T.Add(1, {}) end) return e", "s:1: bad argument #2 (number expected, got table)" },
        { "on a later line", "local ok, e = pcall(function()\n\n T.Add(1, {}) end) return e", "s:3: bad argument #2 (number expected, got table)" },
        { "tail call", "local function f() return T.Throw() end local ok, e = pcall(f) return e", "InvalidOperationException: host boom" },
        { "getter", "local ok, e = pcall(function() return G.Bad end) return e", "s:1: InvalidOperationException: native boom 0" },
        { "instance getter", "local ok, e = pcall(function() return Thing.New('a').Bad end) return e", "s:1: InvalidOperationException: getter boom" },
        { "setter", "local ok, e = pcall(function() Thing.New('a').Bad = 1 end) return e", "s:1: InvalidOperationException: setter boom" },
        { "operator", "local ok, e = pcall(function() return Thing.New('a') - Thing.New('b') end) return e", "s:1: InvalidOperationException: operator boom" },
        { "in a coroutine", "return select(2, coroutine.resume(coroutine.create(function() T.Throw() end)))", "s:1: InvalidOperationException: host boom" },
        { "host -> Lua -> host (the inner text, without its traceback)", "local ok, e = pcall(function() T.CallBack(function() T.Throw() end) end) return (e:gsub('\\n.*', ''))", "s:1: s:1: InvalidOperationException: host boom" },
        { "any results pass through", "return table.concat({ G.Many() }, ',')", "10,20,30" },
        { "one result: the first", "return select('#', G.ManyAsOne()) .. ':' .. G.ManyAsOne()", "1:10" },
        { "one result from a delegate: the first", "return select('#', G.ManyDelegateAsOne()) .. ':' .. G.ManyDelegateAsOne()", "1:a" },
        { "one result when none: nil", "return select('#', G.NoneAsOne()) .. ':' .. tostring(G.NoneAsOne())", "1:nil" },
        { "no result", "return tostring(select('#', G.ManyAsNone()))", "0" },
        { "a thousand failures", "local n = 0 for i = 1, 1000 do if not pcall(G.Throw) then n = n + 1 end end return tostring(n)", "1000" },
    };

    // each row: whether the native guard's fast body runs (the Lua-side trampoline never has one)
    public static TheoryData<string, string, string, bool> FastPathScripts => new()
    {
        { "right shape", "return F.Add(2, 3.5)", "5.5", true },
        { "one result", "return select('#', F.Add(2, 3))", "1", true },
        { "a numeric string converts", "return F.Add('12', 1)", "13", true },
        { "a zero string converts", "return F.Add(1, '0')", "1", false },
        { "zero", "return F.Add(0, 0)", "0", true },
        { "wrong type at 1", "local ok, e = pcall(function() F.Add({}, 1) end) return e", "s:1: bad argument #1 (number expected, got table)", false },
        { "wrong type at 2", "local ok, e = pcall(function() F.Add(1, true) end) return e", "s:1: bad argument #2 (number expected, got boolean)", false },
        { "a string that is no number", "local ok, e = pcall(function() F.Add('x', 1) end) return e", "s:1: bad argument #1 (number expected, got string)", false },
        { "nil", "local ok, e = pcall(function() F.Add(1, nil) end) return e", "s:1: bad argument #2 (number expected, got nil)", false },
        { "too few", "local ok, e = pcall(function() F.Add(1) end) return e", "s:1: no overload for method takes '1' arguments", false },
        { "too many", "local ok, e = pcall(function() F.Add(1, 2, 3) end) return e", "s:1: no overload for method takes '3' arguments", false },
        { "body throws", "local ok, e = pcall(function()\n F.Add(13, 1) end) return e", "s:2: InvalidOperationException: fast boom", true },
        { "body throws, called by pcall itself", "local ok, e = pcall(F.Add, 13, 1) return e", "InvalidOperationException: fast boom", true },
        { "no result", "return select('#', F.Store(4)) .. ':' .. F.Stored", "0:4", true },
        { "in a coroutine", "return coroutine.wrap(function() return F.Add(1, 2) end)()", "3", true },
        { "throws in a coroutine", "return select(2, coroutine.resume(coroutine.create(function() F.Add(13, 0) end)))", "s:1: InvalidOperationException: fast boom", true },
        { "instance method", "local t = Thing.New('a') t.Value = 1.5 return t:Scale(2.9)", "3", true },
        { "instance method called with a dot", "local ok, e = pcall(function() Thing.New('a').Scale(2) end) return e", "s:1: no overload for method takes '1' arguments", false },
        { "instance method on a destroyed object", "local t = Thing.New('a') F.Kill(t) local ok, e = pcall(function() t:Scale(2) end) return e", "s:1: bad argument #1 (Thing expected, got destroyed Thing)", true },
        { "instance method on a foreign userdata", "local ok, e = pcall(function() Thing.Scale(io.stdout, 2) end) return e", "s:1: bad argument #1 (Thing expected, got userdata)", false },
        { "instance method on an empty proxy", "local ok, e = pcall(function() Thing.Scale(newproxy(), 2) end) return e", "s:1: bad argument #1 (Thing expected, got userdata)", false },
        { "instance method on another class's object", "local ok, e = pcall(function() Thing.Scale(typeof(Thing), 2) end) return e", "s:1: bad argument #1 (Thing expected, got RuntimeType)", true },
        { "instance method, wrong type", "local ok, e = pcall(function() Thing.New('a'):Scale('x') end) return e", "s:1: bad argument #2 (number expected, got string)", false },
        { "boolean getter", "local t = Thing.New('a') local a = t.Big t.Value = 11 return tostring(a) .. ',' .. tostring(t.Big)", "false,true", true },
        { "getter called with more arguments, as its full entry ignores them", "local t = Thing.New('a') return tostring(rawget(Thing, '.get').Big(t, 1, 2))", "false", true },
        { "getter called without its object", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big() return r end) return e", "s:1: bad argument #1 (Thing expected, got no value)", false },
        { "getter on a destroyed object", "local t = Thing.New('a') F.Kill(t) local ok, e = pcall(function() return t.Big end) return e", "s:1: bad argument #1 (Thing expected, got destroyed Thing)", true },
        { "getter on a foreign userdata", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big(io.stdout) return r end) return e", "s:1: bad argument #1 (Thing expected, got userdata)", false },
        { "getter on a light userdata", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big(light) return r end) return e", "s:1: bad argument #1 (Thing expected, got userdata)", false },
        { "getters sharing a body keep their own full entries", "local g = rawget(Thing, '.get') local ok, e = pcall(g.Big, typeof(Thing)) return e .. ' / ' .. g.Huge(typeof(Thing))", "bad argument #1 (Thing expected, got RuntimeType) / Huge's full entry", true },
        { "method of no numbers", "return tostring(Thing.New('a'):IsBig())", "false", true },
        { "method of no numbers, one too many", "local ok, e = pcall(function() Thing.New('a'):IsBig(1) end) return e", "s:1: no overload for method takes '2' arguments", false },
        { "instance getter in a coroutine", "return tostring(coroutine.wrap(function() return Thing.New('a').Big end)())", "false", true },
        { "setter", "local t = Thing.New('a') t.Half = 2.5 return t.Value", "5", true },
        { "setter, wrong type", "local ok, e = pcall(function() Thing.New('a').Half = {} end) return e", "s:1: bad argument #2 (number expected, got table)", false },
        { "setter on a destroyed object", "local t = Thing.New('a') F.Kill(t) local ok, e = pcall(function() t.Half = 1 end) return e", "s:1: bad argument #1 (Thing expected, got destroyed Thing)", true },
        // values whose length is a box's, and values that are no userdata at all
        { "getter on a string of a box's length", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big('0123456789abcdef') return r end) return e", "s:1: bad argument #1 (Thing expected, got string)", false },
        { "getter on a table of a box's length", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big({ 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 }) return r end) return e", "s:1: bad argument #1 (Thing expected, got table)", false },
        { "getter on a number", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big(1234567890123456) return r end) return e", "s:1: bad argument #1 (Thing expected, got number)", false },
        { "getter on an empty proxy", "local ok, e = pcall(function() local r = rawget(Thing, '.get').Big(newproxy()) return r end) return e", "s:1: bad argument #1 (Thing expected, got userdata)", false },
        { "instance method, a numeric string converts", "local t = Thing.New('a') t.Value = 1.5 return t:Scale('2')", "3", true },
        { "instance method, a number after a string", "local ok, e = pcall(function() Thing.New('a').Scale('a', 2) end) return e", "s:1: bad argument #1 (Thing expected, got string)", false },
        { "a NaN result", "F.Store(0/0) local v = F.Stored return tostring(v ~= v) .. ',' .. tostring(F.Add(0/0, 1) ~= F.Add(0/0, 1))", "true,true", true },
        { "a NaN result of an instance method", "local t = Thing.New('a') t.Value = 0/0 local v = t:Scale(2) return tostring(v ~= v)", "true", true },
        { "a negative zero keeps its sign", "return tostring(1 / F.Add(-0.0, -0.0))", "-inf", true },
    };

    /// <summary>
    /// Runs a row in three modes and compares value, error text and whether a fast body ran. The
    /// row's last column applies to the two native modes; the trampoline must report False every
    /// time.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastPathScripts))]
    public void Fast_paths_give_the_full_entries_texts_positions_and_results(string name, string script, string expected, bool fast)
    {
        var got = new List<string>();
        // the native guard reading the stack in place, the same through API calls only, the Lua-side trampoline
        foreach (var (nativeGuard, inPlace) in new[] { (true, true), (true, false), (false, false) })
        {
            // A new host for each mode, so objects and globals made by one run cannot influence
            // the next.
            using var h = Make(nativeGuard);
            int top = h.Top;
            s_tFastCalls = 0;
            object?[] r;
            try
            {
                // The switch is static and not part of this host, so the finally block turns it on
                // again even when the script fails; otherwise later tests would run without reads
                // in place.
                if (!inPlace) LuaLibraries.SetGuardStackReads(false);
                r = h.State.DoString(script, "=s");
            }
            finally { LuaLibraries.SetGuardStackReads(true); }
            // Numbers come back as doubles, so they are formatted with the invariant culture: 5.5
            // must not turn into "5,5" on a machine with other settings.
            got.Add($"native guard {nativeGuard}, in place {inPlace}, fast body ran {s_tFastCalls > 0}: '{Convert.ToString(r[0], System.Globalization.CultureInfo.InvariantCulture)}'");
            // Whatever the script did, caught errors included, the host's stack must end at the
            // height it started from.
            Assert.Equal(top, h.Top);
        }
        // Only the end of each line is compared, as the start names the mode. F.Add(2, 3.5) must
        // end in "fast body ran True: '5.5'" twice and in "fast body ran False: '5.5'" for the
        // trampoline. On failure all three lines are shown.
        Assert.True(got[0].EndsWith($"fast body ran {fast}: '{expected}'") && got[1].EndsWith($"fast body ran {fast}: '{expected}'")
            && got[2].EndsWith($"fast body ran False: '{expected}'"), name + "\n" + string.Join("\n", got));
    }

    // The fast entries read the stack in place only where the guard's probe found this LuaJIT's layout; on the
    // LuaJIT the project ships with it must find it, or every fast call silently pays its API calls again.
    [Fact]
    public void The_guard_reads_the_stack_in_place_on_this_LuaJIT()
    {
        Assert.True(LuaLibraries.HasNativeGuard);
        Assert.True(LuaLibraries.GuardReadsStack, "the guard's probe did not find the stack layout of " + LuaLibraries.LuaJitPath);
        try
        {
            // The call returns the setting now in force, not the previous one: reads were on a
            // moment ago, yet False is expected here, and True when the finally block restores
            // them.
            Assert.False(LuaLibraries.SetGuardStackReads(false));
            Assert.False(LuaLibraries.GuardReadsStack);
        }
        finally { Assert.True(LuaLibraries.SetGuardStackReads(true)); }
    }

    // the fast entry reads a box only from full userdata of its size: a light userdata pointing at a copy of one is refused
    [Fact]
    public void A_copy_of_a_proxy_box_never_reaches_a_fast_body()
    {
        using var h = Make(nativeGuard: true);
        using var held = h.State.Lock.Hold(); // the test touches the stack itself
        var fake = (byte*)NativeMemory.AllocZeroed(64);
        try
        {
            // Held in a global so that the real object stays alive and its box stays valid; the
            // copy made from it then carries the data of a live Thing.
            h.State.SetGlobal("kept", new Thing { Name = "kept" });
            LuaNative.lua_rawgetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "kept");
            // Copies the 16 bytes of the box into the 64-byte block. Since the content is genuine,
            // a refusal can only come from the kind of value that points to it.
            Buffer.MemoryCopy(LuaNative.lua_touserdata(h.L, -1), fake, 64, 16);
            // Setting the top to -2 removes one value, the userdata fetched above.
            LuaNative.lua_settop(h.L, -2);
            LuaNative.lua_pushlightuserdata(h.L, fake);
            LuaNative.lua_rawsetfield(h.L, LuaNative.LUA_GLOBALSINDEX, "fake");
            s_tFastCalls = 0;
            // The inner function stores the result in a local before returning it, because a
            // direct return would be a tail call and the error would lose its "s:1:" position.
            var r = h.State.DoString("return select(2, pcall(function() local r = Thing.Scale(fake, 2) return r end)), kept:Scale(2)", "=s");
            // Exactly one fast call: kept:Scale(2) reached the body and gave 2, while the call on
            // the copy was turned away before it. A count of 2 would mean that the copied box had
            // been read.
            Assert.Equal(((object?)"s:1: bad argument #1 (Thing expected, got userdata)", (object?)2.0, 1), (r[0], r[1], s_tFastCalls));
        }
        finally { NativeMemory.Free(fake); }
    }

    delegate int FullEntry(IntPtr L);
    /// <summary>
    /// A plain managed twin of FullBig, needed because a method marked UnmanagedCallersOnly cannot
    /// be wrapped in a delegate.
    /// </summary>
    static int FullBigThunk(IntPtr L) => LuaState.Guard(L, &FullBigBody);
    static readonly List<FullEntry> s_thunks = []; // their native thunks stay callable for the process

    // The guard has a fixed number of getter and method slots (shared by all states); members past them take the
    // entries that read body and full entry from upvalues, with the same results and texts.
    [Theory]
    [InlineData(true, 600)] // 512 getter slots of each result kind
    [InlineData(false, 1100)] // 1,024 method slots
    public void Members_past_the_native_slots_keep_their_fast_path_and_texts(bool getters, int count)
    {
        using var h = Make(nativeGuard: true);
        h.State.BeginModule(null);
        h.State.BeginClass(typeof(Thing), null);
        for (int i = 1; i <= count; i++)
        {
            var full = new FullEntry(FullBigThunk); // a thunk of its own for each, so no two members share a slot
            // The function pointer does not keep its delegate alive. Without this list the garbage
            // collector could free the thunk while a slot still points to it, even after the host
            // is gone.
            lock (s_thunks) s_thunks.Add(full);
            var fullEntry = (delegate* unmanaged<IntPtr, int>)Marshal.GetFunctionPointerForDelegate(full);
            // The same body for all members, so they differ in their full entry alone, and that is
            // what must make each one claim a slot.
            var body = (delegate* unmanaged<IntPtr, int, double*, int>)&FastBig;
            if (getters) h.State.RegVar("B" + i, fullEntry, null, LuaFastPath.ForGetter(body, LuaFastResult.Boolean), default);
            else h.State.RegFunction("B" + i, fullEntry, 1, new LuaFastPath(body, 0, true, LuaFastResult.Boolean));
        }
        h.State.EndClass();
        h.State.EndModule();
        s_tFastCalls = 0;
        var r = h.State.DoString($@"
            local getters, n, slotted, t, dead = {(getters ? "true" : "false")}, {count}, 0, Thing.New('a'), Thing.New('b')
            local g = getters and rawget(Thing, '.get') or Thing
            local function read(o, i) if getters then return o['B' .. i] end local r = o['B' .. i](o) return r end
            t.Value = 11
            F.Kill(dead)
            local right, texts = 0, 0
            for i = 1, n do
                if debug.getupvalue(rawget(g, 'B' .. i), 1) == nil then slotted = slotted + 1 end
                if read(t, i) == true then right = right + 1 end
                local ok, e = pcall(read, dead, i)
                if e == 's:4: bad argument #1 (Thing expected, got destroyed Thing)' then texts = texts + 1 end
            end
            return slotted, debug.getupvalue(rawget(g, 'B' .. n), 1) ~= nil, right, texts", "=s");
        // Slots are shared by all states, so other tests may have used some already. The exact
        // number is therefore not predictable, and just a range is checked.
        Assert.True((double)r[0]! is > 0 and < 1100, $"{r[0]} of {count} members took a slot");
        // The last member must carry upvalues, which proves that the run went past the slots: 600
        // exceeds 512, and 1,100 exceeds 1,024.
        Assert.Equal((object?)true, r[1]);
        // All members must answer correctly and give the right error text. The fast body runs
        // twice for each, since it is also entered for the killed object before it answers Slow:
        // 600 members make 1,200 calls.
        Assert.Equal(((object?)(double)count, (object?)(double)count, 2 * count), (r[2], r[3], s_tFastCalls));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Both_guards_give_the_same_texts_positions_and_results(string name, string script, string expected)
    {
        var got = new List<string>();
        foreach (bool nativeGuard in new[] { true, false })
        {
            using var h = Make(nativeGuard);
            int top = h.Top;
            var r = h.State.DoString(script, "=s");
            // The rows of Scripts all return strings, so no culture-dependent formatting is
            // involved here.
            got.Add($"native guard {nativeGuard}: '{r[0]}'");
            Assert.Equal(top, h.Top);
        }
        // The compared ending includes both quotes, so the whole text has to match; an extra
        // position prefix or a trailing traceback would fail the row.
        Assert.True(got.All(g => g.EndsWith($": '{expected}'")), name + "\n" + string.Join("\n", got));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_uncaught_error_reaches_the_host_with_its_exception(bool nativeGuard)
    {
        using var h = Make(nativeGuard);
        // No pcall in the script, so the error travels out of Lua and has to arrive as a managed
        // exception.
        var ex = Assert.Throws<LuaScriptException>(() => h.State.DoString("G.Throw(7)", "=s"));
        // Compares the beginning only, as more text such as a traceback may follow. The 1 at the
        // end is the argument count, not the 7 that was passed.
        Assert.StartsWith("s:1: InvalidOperationException: native boom 1", ex.Message);
        // The exception object itself must survive the way through Lua, not just its text, so that
        // a host can still tell failures apart by type.
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        // A failed script must leave nothing behind, neither the error value nor a handler.
        Assert.Equal(0, h.Top);
    }
}
