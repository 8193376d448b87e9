/*
 * Runs scripts in secondary Lua states through LuaStateThread.Run and checks the records it
 * returns. A test starts the manager, launches a script from the main state, and pumps frames
 * until Done reports the record idle; only then are its data, its globals or its reuse examined.
 * Values cross between the states through the record's data slot, which the inner script reaches
 * with GetData and SetData. The clock is replaced by _now, so idle disposal is tested by moving
 * time forward by hand.
 */
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>Secondary Lua states: the pool, the data slot, the globals inside and the idle disposal.</summary>
public sealed class LuaStateThreadTests : LuaThreadTestBase
{
    /// <summary>
    /// Counted in ticks of 100 ns, ten million to the second. Access goes through Interlocked
    /// because the clock may be read from another thread.
    /// </summary>
    long _now = 1_000_000_000;

    public LuaStateThreadTests() => LuaStateThread.clock = () => Interlocked.Read(ref _now);

    // Finished: no longer reserved, then not running (the status only goes 2, 1, 0, so this order cannot catch it mid-run).
    bool Done(string rec) => True($"not {rec}.isReady and {rec}.isDone");

    [Fact]
    public void ARunExchangesOneValueAndReusesItsIdleRecord()
    {
        StartManager("");
        State.DoString("r1 = LuaStateThread.Run('while GetData() == nil do end SetData(GetData() * 2)'); r1.data = 21");
        Assert.True(FramesUntil(() => Done("r1") && Eval("r1.data") is 42.0));
        // The record is idle by now, so this run gets it again. The global kept goes from 1 here
        // to 2 in the next run, which shows that the state itself survives.
        State.DoString("r2 = LuaStateThread.Run('kept = (kept or 0) + 1; SetData(kept)')");
        Assert.True(FramesUntil(() => Done("r2") && Eval("r2.data") is not null));
        Assert.Equal(true, Eval("r1 == r2"));
        State.DoString("r2 = LuaStateThread.Run('kept = kept + 1; SetData(kept)')");
        Assert.True(FramesUntil(() => Done("r2") && Eval("r2.data") is 2.0));
        Assert.Single(LuaStateThread._StateList);
        Assert.Contains(Lines(LogType.Log), l => l.StartsWith("Init lua state thread cost: "));
    }

    [Fact]
    public void TwoRunsInOneFrameTakeTwoRecordsAndNilOrEmptyStartsNothing()
    {
        StartManager("");
        Assert.Equal(0.0, Eval("select('#', LuaStateThread.Run(nil)) + select('#', LuaStateThread.Run(''))"));
        Assert.Empty(LuaStateThread._StateList);
        // No frame runs between the two calls, so the first record is still reserved when the
        // second call looks for an idle one.
        State.DoString("a = LuaStateThread.Run('x = 1'); b = LuaStateThread.Run('x = 2')");
        Assert.Equal(false, Eval("a == b"));
        Assert.Equal(2, LuaStateThread._StateList.Count);
        Assert.True(FramesUntil(() => Done("a") && Done("b")));
    }

    // script run inside the secondary state, the data it leaves (tostring)
    public static TheoryData<string, string> Inside => new()
    {
        { "SetData(RunOnMain('return 6 * 7'))", "42" },
        { "SetData(RunOnMain('return {}'))", "nil" },
        { "SetData(select('#', RunOnMain('')))", "0" },
        { "SetData(select('#', SetData()))", "0" },
        { "SetData(select(2, pcall(GetData, 1)) == nil)", "true" },
        { "local r = SetData(1, 2); SetData(r)", "2" },
        { "local t = {}; SetData(SetData(t) == t)", "true" },
        { "SetData(SetData({}))", "nil" },
        { "SetData(select(2, coroutine.resume(coroutine.create(function() return pcall(GetData) end))))", "false" },
        { "local ok, e = pcall(function() return coroutine.wrap(function() GetData() end)() end); SetData(e:find('LuaStateThread.GetData can not find L', 1, true) ~= nil)", "true" },
        { "SetData(type(LuaStateThread) .. type(CS) .. type(ThreadManager) .. type(ULog) .. tostring(EN_SKIP ~= nil))", "nilnilnilfunctiontrue" },
        { "SetData(select('#', RunOnMainAsync('async_ran = true')))", "0" },
    };

    /// <summary>
    /// Results are compared through tostring. The rows show that a table does not cross between
    /// states: SetData returns it to the inner script, but the slot reads nil. GetData called from
    /// a coroutine fails because it does not find that coroutine's L.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inside))]
    public void TheGlobalsInsideASecondaryState(string script, string expected)
    {
        StartManager("");
        State.SetGlobal("script", script);
        State.DoString("r = LuaStateThread.Run(script)");
        Assert.True(FramesUntil(() => Done("r")));
        Frame();
        Assert.Equal(expected, State.DoString("return tostring(r.data)")[0]);
    }

    [Fact]
    public void AFailingRunLeavesItsRecordIdleWithItsGlobalsAndTheStackSteady()
    {
        StartManager("");
        State.DoString("r = LuaStateThread.Run('g = 5')");
        Assert.True(FramesUntil(() => Done("r")));
        var record = LuaStateThread._StateList[0];
        // Taken after a good run as the baseline; one failing and five further runs must bring the
        // stack back to the same height, or values would pile up in the reused state.
        int height = Height(record);
        State.DoString("r = LuaStateThread.Run('error(\"second boom\")')");
        Assert.True(FramesUntil(() => Done("r") && Exceptions().Any(l => l.Contains("second boom"))));
        for (int i = 0; i < 5; i++)
        {
            State.DoString("r = LuaStateThread.Run('SetData(g)')");
            Assert.True(FramesUntil(() => Done("r")));
        }
        Assert.Equal(5.0, Eval("r.data"));
        Assert.Equal(height, Height(record));
    }

    static int Height(LuaStateThread record)
    {
        // The lock is held until the method returns, so the height is read while no worker is
        // inside the state.
        using var held = record.State!.Lock.Hold();
        return Orix.Lua.LuaNative.lua_gettop(record.L);
    }

    [Fact]
    public void StartRunsAtOnceOnlyOnAReservedRecordAndRaisesItsError()
    {
        StartManager("");
        State.DoString("r = LuaStateThread.Run('y = 1')");
        Assert.True(FramesUntil(() => Done("r")));
        // An idle record is no longer reserved, so this only logs an error and the script does not
        // run. A missing argument, in contrast, raises.
        State.DoString("r:Start('SetData(3)')");
        Assert.Contains("LuaStateThread was runing or not ready", Lines(LogType.Error));
        Assert.NotEqual(3.0, Eval("r.data"));
        Raises("r:Start()", "invalid arguments to method: LuaStateThread.Start");
        Raises("LuaStateThread.Run()", "invalid arguments to method: LuaStateThread.Run");
    }

    [Fact]
    public void AnIdleRecordIsDisposedAfterItsLifeTimeButNotWhileReserved()
    {
        StartManager("");
        State.DoString("r = LuaStateThread.Run('z = 1')");
        Assert.True(FramesUntil(() => Done("r")));
        Assert.Equal(300f, (float)(double)Eval("r.lifeTime")!, 3);
        State.DoString("r.lifeTime = 10");
        // With the first run ending at 0 s, its dead time is 300 s, and the later change to 10
        // does not move it. At 299 s the record therefore stays. At 301 s it is past due but
        // reserved, so it runs again and gets a new dead time of 311 s. At 312 s the next frame
        // disposes it.
        Interlocked.Add(ref _now, 299 * 10_000_000L);
        Frame();
        Assert.Single(LuaStateThread._StateList); // the new life time counts from the next run's end
        State.DoString("r = LuaStateThread.Run('z = 2')"); // reserved in the frame its dead time passes
        Interlocked.Add(ref _now, 2 * 10_000_000L);
        Assert.True(FramesUntil(() => Done("r")));
        Assert.Single(LuaStateThread._StateList);
        Interlocked.Add(ref _now, 11 * 10_000_000L);
        Frame();
        Assert.Empty(LuaStateThread._StateList);
        // The script's reference outlives the disposal, and its properties can still be read.
        Assert.Equal("true false", State.DoString("return tostring(r.isDone) .. ' ' .. tostring(r.isReady)")[0]);
        Assert.Contains("LuaStateThread disposed", Lines(LogType.Log));
    }

    [Fact]
    public void AnAsyncRequestRunsInTheMainStateOnTheNextDrain()
    {
        StartManager("");
        State.DoString("r = LuaStateThread.Run('RunOnMainAsync(\"async_ran = 7\")')");
        Assert.True(FramesUntil(() => Eval("async_ran") is 7.0));
    }

    void Raises(string call, string text)
    {
        var e = Assert.Throws<LuaScriptException>(() => State.DoString(call));
        Assert.Contains(text, e.Message);
    }
}
