/*
 * Runs a method-call loop and a property-read loop inside an NLua state, with both results checked
 * once in set-up before anything is timed.
 */
using BenchmarkDotNet.Attributes;

namespace Orix.Bench;

/// <summary>The loops of <see cref="LuaCallBench"/> through NLua, in a process without LuaJIT.</summary>
[MemoryDiagnoser]
public class NLuaCallBench
{
    /// <summary>
    /// Taken from the other class because CheckLoops computes its expected results from that same
    /// count.
    /// </summary>
    const int N = LuaCallBench.N;
    NLua.Lua _lua = null!;
    NLua.LuaFunction _call = null!, _prop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var target = new BenchTarget();
        _lua = new NLua.Lua();
        _lua["obj"] = target;
        // The method is bound to this instance, so the loop calls NAdd(i, 1) without passing an
        // object.
        _lua.RegisterFunction("NAdd", target, typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        _lua.DoString($@"
            local N = {N}
            function callLoop() local f, s = NAdd, 0 for i = 1, N do s = f(i, 1) end return s end
            function propLoop() local o, s = obj, 0 for i = 1, N do s = s + o.Value end return s end");
        _call = _lua.GetFunction("callLoop");
        _prop = _lua.GetFunction("propLoop");
        // With N = 1000 the loops must return 1001 and 1500.
        LuaCallBench.CheckLoops(NLuaMethodCall(), NLuaPropertyRead(), "NLua");
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(OperationsPerInvoke = N)] public object? NLuaMethodCall() => _call.Call()[0];
    [Benchmark(OperationsPerInvoke = N)] public object? NLuaPropertyRead() => _prop.Call()[0];
}
