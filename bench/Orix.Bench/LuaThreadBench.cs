using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Lua;

namespace Orix.Bench;

/// <summary>
/// A round trip from a pool Lua thread to the main thread and back (ThreadManager.RunM from a worker:
/// the call is posted, run in the main thread's next drain while the worker waits with the universe
/// lock given up) beside the same Lua function called on the main thread. Per operation: one call.
/// </summary>
[MemoryDiagnoser]
public class LuaThreadBench
{
    LuaState _state = null!;
    Orix.Lua.LuaFunction _plain = null!, _startPool = null!, _poolDone = null!;

    [GlobalSetup]
    public void Setup()
    {
        global::Orix.Engine.Engine.Reset(new HeadlessPlatform());
        EngineLog.writeToStderr = false;
        EngineLog.filterLevel = LogType.Error; // the pool's begin and end lines
        new SceneObject("ThreadManager").AddComponent<ThreadManager>();
        _state = new LuaState();
        _state.BeginModule(null);
        LuaThreadManagerExtend.Register(_state);
        _state.EndModule();
        _state.Start();
        _state.DoString("""
            function add(a) return a + 1 end
            function plain() return add(1) end
            local done = true
            function startPool() done = false ThreadManager.Run(function() ThreadManager.RunM(add, 1) done = true end) end
            function poolDone() return done end
            """);
        _plain = _state.GetFunction("plain")!;
        _startPool = _state.GetFunction("startPool")!;
        _poolDone = _state.GetFunction("poolDone")!;
        FoundationCodecBench.Require(MainThreadCall() is double d && d == 2, "the main-thread call answers 2");
        FoundationCodecBench.Require(PoolRoundTrip() >= 1 && _poolDone.Call()[0] is true, "the pool thread's main-thread call comes back");
    }

    [Benchmark(Baseline = true)]
    public object? MainThreadCall() => _plain.Call()[0];

    [Benchmark]
    public int PoolRoundTrip()
    {
        _startPool.Call();
        int frames = 0;
        // Frames drive the thread manager: the first starts the Lua thread, later ones run its main-thread call.
        do
        {
            global::Orix.Engine.Engine.Step(0f);
            frames++;
        } while (_poolDone.Call()[0] is not true);
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        global::Orix.Engine.Engine.Reset(new HeadlessPlatform());
    }
}
