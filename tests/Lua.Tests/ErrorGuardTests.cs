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
        Assert.True(LuaLibraries.HasNativeGuard, LuaLibraries.GuardFile + " was not found beside the test assembly");
        using var on = new Host();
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
        string dir = folder == "built" ? AppContext.BaseDirectory : temp;
        try
        {
            string path = Path.Combine(temp, LuaLibraries.GuardFile);
            switch (folder)
            {
                case "not a library": File.WriteAllText(path, "no ELF here"); break;
                case "another library": File.Copy(Path.Combine(LuaLibraries.ModuleFolder, "lpeg.so"), path); break;
            }
            Assert.Equal(found, LuaLibraries.TryLoadGuard(dir, out var entries));
            Assert.Equal(found, entries.Any != IntPtr.Zero && entries.One != IntPtr.Zero && entries.None != IntPtr.Zero && entries.Init != IntPtr.Zero);
        }
        finally { Directory.Delete(temp, true); }
    }

    [UnmanagedCallersOnly]
    static int NativeThrow(IntPtr L) => LuaState.Guard(L, &NativeThrowBody);

    static int NativeThrowBody(IntPtr L) => throw new InvalidOperationException("native boom " + LuaNative.lua_gettop(L));

    [UnmanagedCallersOnly]
    static int NativeMany(IntPtr L) => LuaState.Guard(L, &NativeManyBody);

    static int NativeManyBody(IntPtr L)
    {
        for (int i = 1; i <= 3; i++) LuaStack.Push(L, (double)i * 10);
        return 3;
    }

    static Host Make(bool nativeGuard)
    {
        var h = new Host(nativeGuard);
        var s = h.State;
        s.BeginModule(null);
        s.BeginStaticLibs("G");
        s.RegFunction("Throw", &NativeThrow, 1);
        s.RegFunction("ThrowAny", &NativeThrow);
        s.RegFunction("ThrowNone", &NativeThrow, 0);
        s.RegFunction("Many", &NativeMany);
        s.RegFunction("ManyAsOne", &NativeMany, 1);
        s.RegFunction("ManyAsNone", &NativeMany, 0);
        s.RegFunction("NoneAsOne", L => 0, 1);
        s.RegFunction("ManyDelegateAsOne", L => { LuaStack.Push(L, "a"); LuaStack.Push(L, "b"); return 2; }, 1);
        s.RegVar("Bad", &NativeThrow, (delegate* unmanaged<IntPtr, int>)null);
        s.EndStaticLibs();
        s.EndModule();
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
            got.Add($"native guard {nativeGuard}: '{r[0]}'");
            Assert.Equal(top, h.Top);
        }
        Assert.True(got.All(g => g.EndsWith($": '{expected}'")), name + "\n" + string.Join("\n", got));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_uncaught_error_reaches_the_host_with_its_exception(bool nativeGuard)
    {
        using var h = Make(nativeGuard);
        var ex = Assert.Throws<LuaScriptException>(() => h.State.DoString("G.Throw(7)", "=s"));
        Assert.StartsWith("s:1: InvalidOperationException: native boom 1", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal(0, h.Top);
    }
}
