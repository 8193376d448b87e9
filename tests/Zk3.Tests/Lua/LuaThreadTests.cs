/*
 * Starts Lua functions on pool threads with ThreadManager.Run and checks how they share one Lua
 * universe with the main thread. The base class supplies FramesUntil, which keeps frames running
 * while workers progress, and clears the static thread state after each test. Most tests define
 * globals in the entry script, start threads from the main state, then poll those globals until
 * the work is done. LuaThreadManagerExtend.count reaching zero marks the point where the started
 * threads have been retired.
 */
using System.Diagnostics;
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>Lua threads of the main universe on the worker pool, sharing it with the main thread under its lock.</summary>
public abstract class LuaThreadTestBase : LuaTestBase
{
    /// <summary>
    /// The thread count and the list of state records are static, so without these resets they
    /// could carry over into the next test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        LuaThreadManagerExtend.ResetForTests();
        LuaStateThread.ResetForTests();
    }

    /// <summary>Runs frames until the condition holds; a bounded wait (the workers need real time).</summary>
    protected static bool FramesUntil(Func<bool> done, int seconds = 20)
    {
        // Real time, independent of the _platform.realTime that tests set by hand. The condition
        // is checked before the first frame, so one that already holds runs no frame. On a timeout
        // the result is false and nothing is thrown, so callers have to assert it.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Only a Lua true counts; nil, numbers and strings give false.
    /// </summary>
    protected static bool True(string expr) => Eval(expr) is true;
}

public sealed class LuaThreadTests : LuaThreadTestBase
{
    // Main-thread ticks and calls and four pool threads allocate in the one universe at once; any
    // two of them inside it together corrupt the heap or the string table.
    const string StressEntry = """
        ticks, results, done = 0, {}, {}
        Frame.AddUpdate(function()
            local t = {}
            for i = 1, 200 do t[i] = { i, tostring(i) .. "u" } end
            ticks = ticks + 1
        end)
        function poolWork(id, n)
            local acc = 0
            for i = 1, n do
                local t = {}
                for k = 1, 20 do t[k] = tostring(k + i) .. "p" .. id end
                acc = acc + #t
                results[id] = i
                if i % 97 == 0 then ThreadManager.Sleep(1) end
                if i % 500 == 0 then
                    local a, b = ThreadManager.RunM(function(x, y) return x + y, "m" end, i, 1)
                    assert(a == i + 1 and b == "m", "RunM answered " .. tostring(a))
                end
            end
            done[id] = acc
        end
        """;

    [Fact]
    public void PoolThreadsAndTheMainThreadShareTheUniverseWithoutCorruptingIt()
    {
        StartManager(StressEntry);
        // Each iteration adds 20 to acc, so a worker has to end at 20 * 3000 = 60000. On the way
        // it sleeps 30 times (every 97th iteration) and calls RunM 6 times (every 500th), so the
        // main thread has to keep running frames for it to finish.
        const int workers = 4, iterations = 3000;
        State.DoString($"for id = 1, {workers} do ThreadManager.Run(poolWork, id, {iterations}) end");
        int calls = 0;
        bool finished = FramesUntil(() =>
        {
            State.DoString("local t = {} for i = 1, 100 do t[#t + 1] = tostring(i) .. 'x' end collectgarbage('step')");
            calls++;
            return True($"(function() for id = 1, {workers} do if done[id] == nil then return false end end return true end)()");
        });
        // The message is built even when the assertion holds, as arguments are evaluated first.
        // Its loop bound of 4 has to follow the workers constant.
        Assert.True(finished, "pool threads did not finish: " + State.DoString("local s = '' for id = 1, 4 do s = s .. tostring(results[id]) .. ' ' end return s")[0]);
        for (int id = 1; id <= workers; id++) Assert.Equal((double)(20 * iterations), Eval($"done[{id}]"));
        Assert.Empty(Exceptions());
        Assert.DoesNotContain(Lines(LogType.Error), l => l.Contains("err :"));
        Assert.True((double)Eval("ticks")! > 0 && calls > 0);
        State.DoString("collectgarbage('collect')");
        // A worker sets done[id] as its last statement, before its thread is retired, so the count
        // may need further frames to reach zero.
        Assert.True(FramesUntil(() => LuaThreadManagerExtend.count == 0, 5));
    }

    [Fact]
    public void AScriptButtonPressedWhileAPoolThreadRunsInTheUniverseWaitsForIt()
    {
        // the stop-main window keeps the manager's own ticks from waiting for the pool thread in the frames
        StartManager("""
            order = {}
            function spin()
              print("pool thread in")
              local t0 = os.clock()
              while os.clock() - t0 < 0.5 do end
              order[#order + 1] = "pool"
            end
            """);
        var btn = new SceneObject("btn").AddComponent<TkitLuaButton>();
        Frame();
        State.SetGlobal("btn", btn);
        State.DoString("btn:SetClick(function() order[#order + 1] = 'click' end) ThreadManager.Run(5, spin)");
        Frame(); // queues the pool thread
        // Polls the log and not a Lua global, since an evaluation would itself have to wait for
        // the spinning thread. No frame runs here either, so the click is sent while spin is still
        // inside the universe.
        var watch = Stopwatch.StartNew();
        while (!Lines(LogType.Log).Contains("pool thread in") && watch.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
        // Has to block until spin leaves; a click that got in early would be recorded first and
        // give "click pool".
        btn.sceneObject.SendMessage("OnClick");
        Assert.True(FramesUntil(() => LuaThreadManagerExtend.count == 0));
        Assert.Equal("pool click", Eval("table.concat(order, ' ')"));
    }

    [Fact]
    public void APoolThreadRequiresAPackagedModuleWhileTheMainStateTicks()
    {
        Packaged("ui/x", "return { v = 'from the package' }");
        StartManager("ticks = 0 Frame.AddUpdate(function() ticks = ticks + 1 end)");
        // A failing require would not raise here: errors in pool threads end up in the error log,
        // which is why that log is checked below.
        State.DoString("ThreadManager.Run(function() got = require('ui/x').v end)");
        Assert.True(FramesUntil(() => LuaThreadManagerExtend.count == 0));
        Assert.Equal("from the package", Eval("got"));
        Assert.DoesNotContain(Lines(LogType.Error), l => l.Contains("err :"));
        Assert.True((double)Eval("ticks")! > 0);
    }

    // arguments, error text
    public static TheoryData<string, string> RunErrors => new()
    {
        { "ThreadManager.Run()", "ThreadManager.Run(f, ...) arg 1 must be function, not LUA_TNIL" },
        { "ThreadManager.Run('f')", "ThreadManager.Run(f, ...) arg 1 must be function, not LUA_TSTRING" },
        { "ThreadManager.Run({})", "ThreadManager.Run(f, ...) arg 1 must be function, not LUA_TTABLE" },
        { "ThreadManager.Run(1)", "ThreadManager.Run(sm, f, ...) arg 2 must be function, not LUA_TNIL" },
        { "ThreadManager.Run(1, true)", "ThreadManager.Run(sm, f, ...) arg 2 must be function, not LUA_TBOOLEAN" },
        { "ThreadManager.RunM()", "ThreadManager.RunM(f, ...) arg 1 must be function, not LUA_TNIL" },
        { "ThreadManager.RunM(5)", "ThreadManager.RunM(f, ...) arg 1 must be function, not LUA_TNUMBER" },
        { "ThreadManager.RunM(function() error('boom', 0) end)", "boom" },
        { "ThreadManager.Sleep('x')", "number expected" },
    };

    /// <summary>
    /// A number as first argument selects the form of Run with a stop-main window, so the complaint
    /// moves to argument 2. RunM has no such form, and RunM(5) still reports argument 1. The stack
    /// has to be empty again after each error.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunErrors))]
    public void MisusedFunctionsRaiseTheirTexts(string call, string text)
    {
        StartManager("");
        var e = Assert.Throws<LuaScriptException>(() => State.DoString(call));
        Assert.Contains(text, e.Message);
        Assert.Equal(0, Top);
    }

    // call, result
    public static TheoryData<string, string> MainThreadCalls => new()
    {
        { "select('#', ThreadManager.RunM(function(a, b) return a, b, a + b end, 1, 2))", "3" },
        { "table.concat({ ThreadManager.RunM(function(a, b) return a, b, a + b end, 1, 2) }, ',')", "1,2,3" },
        { "select('#', ThreadManager.RunM(function() end))", "0" },
        { "ThreadManager.isMain", "true" },
        { "select('#', ThreadManager.Sleep(0.9))", "0" },
        { "select('#', ThreadManager.Sleep(1, 2))", "0" },
        { "ThreadManager.Run(function() end).isDone", "false" },
    };

    /// <summary>
    /// No frame runs after the start-up, so RunM called on the main thread has to execute its
    /// function directly. Run only registers its thread, hence isDone is still false. The select
    /// rows count results, telling none from nil.
    /// </summary>
    [Theory]
    [MemberData(nameof(MainThreadCalls))]
    public void MainThreadFormsAnswerAtOnce(string expr, string expected)
    {
        StartManager("");
        Assert.Equal(expected, State.DoString($"return tostring({expr})")[0]);
    }

    [Fact]
    public void ARecordIsDoneOnceItsFunctionReturnedOrFailedAndStaysDoneWhenRetired()
    {
        StartManager("gate = false; function waitGate() while not gate do ThreadManager.Sleep(1) end end");
        // Three outcomes side by side: ok waits for the gate, bad fails, and probe records isMain
        // as seen from the pool. The last two can finish while ok loops because Sleep lets other
        // threads into the universe.
        State.DoString("ok = ThreadManager.Run(waitGate); bad = ThreadManager.Run(function() error('pool boom') end); " +
                       "onPool = nil; probe = ThreadManager.Run(function() onPool = ThreadManager.isMain end)");
        Assert.False(True("ok.isDone"));
        Assert.True(FramesUntil(() => True("bad.isDone") && onPool()));
        Assert.False(True("ok.isDone"));
        Assert.Equal(false, Eval("onPool"));
        State.DoString("gate = true");
        Assert.True(FramesUntil(() => True("ok.isDone") && LuaThreadManagerExtend.count == 0));
        // The records are read after their threads were retired, and a failed function counts as
        // done too.
        Assert.True(True("ok.isDone and bad.isDone"));
        Assert.Contains(Lines(LogType.Error), l => l.Contains("pool boom"));
        Assert.Contains(Lines(LogType.Error), l => l.Contains(" err :LUA_ERRRUN"));
        Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("thread ") && l.Contains(" begin :"));

        // Before the probe has run the global is nil, so testing for a bool waits for an answer,
        // whether true or false.
        bool onPool() => Eval("onPool") is bool;
    }

    [Fact]
    public void AThreadNotYetSteppedSurvivesAFullCollection()
    {
        StartManager("");
        // No frame has run yet, so the argument table is reachable only through the waiting
        // thread. If that thread were not kept referenced, the two collections could free both
        // before its first step.
        State.DoString("got = nil; ThreadManager.Run(function(t) got = t.v end, { v = 'kept' }); collectgarbage('collect'); collectgarbage('collect')");
        Assert.True(FramesUntil(() => Eval("got") is string));
        Assert.Equal("kept", Eval("got"));
    }

    [Fact]
    public void AStopMainWindowHaltsTheTicksUntilItsThreadFinishesOrItEnds()
    {
        var m = StartManager("ticks = 0; Frame.AddUpdate(function() ticks = ticks + 1 end); hold = true; " +
                             "function holdOn() while hold do ThreadManager.Sleep(1) end end");
        // The window of 10 seconds opened at 100 ends at 110, so moving the time to 111 expires
        // it. Only the first thread has a window; the second one, started without a number, does
        // not hold up the ticks.
        _platform.realTime = 100;
        State.DoString("long = ThreadManager.Run(10, holdOn); free = ThreadManager.Run(holdOn)");
        Frame();
        Assert.False(m.enabled);
        // Sampled after the frame that disabled the manager, as that frame may itself have ticked.
        double ticks = (double)Eval("ticks")!;
        Frame();
        Assert.Equal(ticks, Eval("ticks"));
        _platform.realTime = 111; // the window has passed; the thread still runs
        Frame();
        Assert.True(m.enabled);
        State.DoString("hold = false");
        Assert.True(FramesUntil(() => LuaThreadManagerExtend.count == 0));
        Assert.True(m.enabled);
    }

    [Fact]
    public void AWindowClosesWithItsThreadWhileAnotherThreadRunsOn()
    {
        var m = StartManager("a, b = true, true; function holdA() while a do ThreadManager.Sleep(1) end end; " +
                             "function holdB() while b do ThreadManager.Sleep(1) end end");
        // The time stays at 10, so the window cannot run out, and the manager can only be enabled
        // again by holdA returning. The thread without a window is still counted at that point.
        _platform.realTime = 10;
        State.DoString("ThreadManager.Run(10, holdA); ThreadManager.Run(holdB)");
        Frame();
        Assert.False(m.enabled);
        State.DoString("a = false");
        Assert.True(FramesUntil(() => m.enabled));
        Assert.Equal(1, LuaThreadManagerExtend.count);
        State.DoString("b = false");
        Assert.True(FramesUntil(() => LuaThreadManagerExtend.count == 0));
    }

    [Fact]
    public void ATimedOutMainThreadCallIsWithdrawnAndNeverRuns()
    {
        StartManager("ran, err = 0, nil; function late() local ok, e = pcall(ThreadManager.RunM, function() ran = ran + 1 end); err = e end");
        State.DoString("td = ThreadManager.Run(late)");
        Frame(); // queues the worker; no more frames, so nobody drains the main-thread queue
        // Has to outlast the time RunM waits for an answer, after which the pcall in late stores
        // the error and the thread ends.
        var watch = Stopwatch.StartNew();
        while (!True("td.isDone") && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
        Assert.True(True("td.isDone"));
        Assert.Contains("did not answer", Eval("err") as string);
        // These frames drain the main-thread queue; a request left in it would now run and raise
        // ran to 1.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(0.0, Eval("ran"));
    }

    [Fact]
    public void RunMFromThePoolFailingOnTheMainThreadIsAnErrorInThePoolThread()
    {
        // Level 0 keeps the position out of the message, so the text can be compared exactly. The
        // failure shows up twice: logged as an exception, and raised again inside the pool thread,
        // where pcall catches it.
        StartManager("function callBad() local ok, e = pcall(ThreadManager.RunM, function() error('main boom', 0) end); res = e end");
        State.DoString("ThreadManager.Run(callBad)");
        Assert.True(FramesUntil(() => Eval("res") is string));
        Assert.Equal("main boom", Eval("res"));
        Assert.Contains(Exceptions(), l => l.Contains("main boom"));
    }
}
