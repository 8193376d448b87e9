using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Orix.Lua;
using static Orix.Lua.LuaNative;

namespace Orix.Bench;

/// <summary>
/// A host method called from Lua (two numbers in, one out) and a property read through this runtime,
/// beside a bare C-API function registered without the error trampoline and NLua doing the same
/// (<see cref="NLuaCallBench"/>, which needs a process of its own: its Lua exports the same C symbols
/// as LuaJIT, which is loaded into the global namespace). Each benchmark runs a Lua loop of
/// <see cref="N"/> calls, so the numbers are per call. The Generated* benchmarks do the same through the
/// glue the binding generator makes for <see cref="BenchTarget"/> (BenchExports.cs), in a second state.
/// </summary>
[MemoryDiagnoser]
public unsafe class LuaCallBench
{
    public const int N = 1000;


    LuaState _state = null!, _gen = null!, _genLuaSide = null!;
    Orix.Lua.LuaFunction _genCall = null!, _genProp = null!, _genMethod = null!, _luaSideCall = null!, _luaSideProp = null!, _bareProp = null!, _bareMethod = null!;

    const string GeneratedLoops = @"
        local N = ...
        function callLoop() local f, s = BenchTarget.Sum, 0 for i = 1, N do s = f(i, 1) end return s end
        function propLoop() local o, s = obj, 0 for i = 1, N do s = s + o.Value end return s end
        function methodLoop() local o, s = obj, 0 for i = 1, N do s = o:Add(i, 1) end return s end
        function barePropLoop() local o, s = obj, 0 for i = 1, N do s = s + o.BareValue end return s end
        function bareMethodLoop() local o, s = obj, 0 for i = 1, N do s = o:BareAdd(i, 1) end return s end
    ";
    Orix.Lua.LuaFunction _call = null!, _prop = null!, _bare = null!, _untrampolined = null!, _anyResults = null!;

    const string Loops = @"
        local N = ...
        function callLoop() local f, s = Bench.Add, 0 for i = 1, N do s = f(i, 1) end return s end
        function propLoop() local o, s = obj, 0 for i = 1, N do s = s + o.Value end return s end
        function bareLoop() local f, s = BareAdd, 0 for i = 1, N do s = f(i, 1) end return s end
        function rawLoop() local f, s = RawAdd, 0 for i = 1, N do s = f(i, 1) end return s end
        function anyLoop() local f, s = Bench.AddAny, 0 for i = 1, N do s = f(i, 1) end return s end
    ";

    [UnmanagedCallersOnly]
    static int BareAdd(IntPtr L)
    {
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        return 1;
    }

    // the floor of the class dispatch: bare C functions as a getter and a method of the generated class
    [UnmanagedCallersOnly]
    static int BareValue(IntPtr L)
    {
        lua_pushnumber(L, lua_touserdata(L, 1) != null ? 1.5 : 0);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int BareMethodAdd(IntPtr L)
    {
        lua_pushnumber(L, lua_tonumber(L, 2) + lua_tonumber(L, 3));
        return 1;
    }

    static int Add(IntPtr L)
    {
        LuaStack.Push(L, LuaStack.CheckNumber(L, 1) + LuaStack.CheckNumber(L, 2));
        return 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        var target = new BenchTarget();
        _state.BeginModule(null);
        _state.BeginStaticLibs("Bench");
        _state.RegFunction("Add", Add, results: 1);
        _state.RegFunction("AddAny", Add);
        _state.EndStaticLibs();
        _state.BeginClass(typeof(BenchTarget), null);
        _state.RegVar("Value", static L =>
        {
            var t = LuaStack.CheckObject<BenchTarget>(L, 1)!;
            LuaStack.Push(L, t.Value);
            return 1;
        }, null);
        _state.EndClass();
        _state.EndModule();
        _state.Start();
        _state.SetGlobal("obj", target);

        IntPtr L = _state.L;
        lua_pushcclosure(L, (delegate* unmanaged<IntPtr, int>)&BareAdd, 0);
        lua_rawsetfield(L, LUA_GLOBALSINDEX, "BareAdd");
        _state.PushRawHostFunction(L, Add);
        lua_rawsetfield(L, LUA_GLOBALSINDEX, "RawAdd");

        var load = _state.DoString($"return function(...) {Loops} end")[0] as Orix.Lua.LuaFunction;
        load!.Call(N);
        _call = _state.GetFunction("callLoop")!;
        _prop = _state.GetFunction("propLoop")!;
        _bare = _state.GetFunction("bareLoop")!;
        _untrampolined = _state.GetFunction("rawLoop")!;
        _anyResults = _state.GetFunction("anyLoop")!;

        FoundationCodecBench.Require(LuaLibraries.HasNativeGuard, "the native error guard is not built (" + LuaLibraries.GuardFile + ")");
        _gen = Generated(nativeGuard: true);
        _genCall = _gen.GetFunction("callLoop")!;
        _genProp = _gen.GetFunction("propLoop")!;
        _genMethod = _gen.GetFunction("methodLoop")!;
        _bareProp = _gen.GetFunction("barePropLoop")!;
        _bareMethod = _gen.GetFunction("bareMethodLoop")!;
        _genLuaSide = Generated(nativeGuard: false);
        _luaSideCall = _genLuaSide.GetFunction("callLoop")!;
        _luaSideProp = _genLuaSide.GetFunction("propLoop")!;
        CheckLoops(GeneratedMethodCallLuaSideGuard(), GeneratedPropertyReadLuaSideGuard(), "generated, Lua-side guard");
        CheckLoops(BareCFunction(), OrixPropertyRead(), "bare");
        CheckLoops(OrixMethodCall(), GeneratedPropertyRead(), "method");
        CheckLoops(OrixNoTrampoline(), OrixPropertyRead(), "no trampoline");
        CheckLoops(OrixMethodCallAnyResults(), OrixPropertyRead(), "any results");
        CheckLoops(GeneratedMethodCall(), GeneratedPropertyRead(), "generated");
        CheckLoops(GeneratedInstanceMethodCall(), GeneratedPropertyRead(), "generated instance");
        CheckLoops(BareInstanceMethodCall(), BarePropertyRead(), "bare class dispatch");

    }

    LuaState Generated(bool nativeGuard)
    {
        var s = new LuaState(nativeGuard);
        LuaBinder.Bind(s);
        s.Start();
        s.SetGlobal("obj", new BenchTarget());
        lua_pushcclosure(s.L, (delegate* unmanaged<IntPtr, int>)&BareValue, 0);
        lua_rawsetfield(s.L, LUA_GLOBALSINDEX, "BareValue");
        lua_pushcclosure(s.L, (delegate* unmanaged<IntPtr, int>)&BareMethodAdd, 0);
        lua_rawsetfield(s.L, LUA_GLOBALSINDEX, "BareAdd");
        s.DoString("rawget(BenchTarget, '.get').BareValue = BareValue rawset(BenchTarget, 'BareAdd', BareAdd)");
        var load = s.DoString($"return function(...) {GeneratedLoops} end")[0] as Orix.Lua.LuaFunction;
        load!.Call(N);
        return s;
    }

    /// <summary>Each call loop ends with N + 1 (its last call adds 1 to N), each property loop with N reads of 1.5.</summary>
    internal static void CheckLoops(object? call, object? prop, string what)
    {
        FoundationCodecBench.Require(Convert.ToDouble(call) == N + 1, what + " call loop");
        FoundationCodecBench.Require(Convert.ToDouble(prop) == N * 1.5, what + " property loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        _gen.Dispose();
        _genLuaSide.Dispose();
    }

    [Benchmark(OperationsPerInvoke = N, Baseline = true)] public object? BareCFunction() => _bare.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? OrixMethodCall() => _call.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? OrixPropertyRead() => _prop.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? OrixNoTrampoline() => _untrampolined.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? OrixMethodCallAnyResults() => _anyResults.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? GeneratedMethodCall() => _genCall.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? GeneratedPropertyRead() => _genProp.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? GeneratedInstanceMethodCall() => _genMethod.Call()[0];
    // bare C functions reached through the generated class's dispatch: what the glue itself adds is the difference
    [Benchmark(OperationsPerInvoke = N)] public object? BarePropertyRead() => _bareProp.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? BareInstanceMethodCall() => _bareMethod.Call()[0];
    // the same glue with errors raised by the Lua-side trampoline (what runs where the native guard is not built)
    [Benchmark(OperationsPerInvoke = N)] public object? GeneratedMethodCallLuaSideGuard() => _luaSideCall.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? GeneratedPropertyReadLuaSideGuard() => _luaSideProp.Call()[0];
}
