/*
 * Checks that a native call on a LuaState with OnLockViolation set is reported when the calling
 * thread does not hold that state's lock. The first test makes one lua_gettop call per Lua thread
 * for each kind of caller and counts the reports; the second sets the handler on one of two
 * states. Reports go into a concurrent queue because the call may run on another thread.
 */
using System.Collections.Concurrent;
using static Orix.Lua.LuaNative;

namespace Orix.Lua.Tests;

/// <summary>The checking switch: a native call into a checked state without its universe lock is reported.</summary>
public class LockCheckTests
{
    public enum Caller { HoldingThread, OwnThreadWithoutLock, OtherThreadWhileHeld, OtherThreadHolding }

    // who calls, whether the call is reported
    public static TheoryData<Caller, bool> Calls => new()
    {
        { Caller.HoldingThread, false },
        { Caller.OwnThreadWithoutLock, true },
        { Caller.OtherThreadWhileHeld, true },
        { Caller.OtherThreadHolding, false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_without_the_universe_lock_is_reported_on_the_main_line_and_in_a_coroutine(Caller caller, bool reported)
    {
        using var s = new LuaState();
        var reports = new ConcurrentQueue<string>();
        IntPtr co;
        using (s.Lock.Hold())
        {
            co = lua_newthread(s.L); // stays on the main stack, so it is not collected
        }
        s.OnLockViolation = reports.Enqueue;
        foreach (var L in new[] { s.L, co })
        {
            switch (caller)
            {
                case Caller.HoldingThread:
                    using (s.Lock.Hold()) lua_gettop(L);
                    break;
                case Caller.OwnThreadWithoutLock:
                    lua_gettop(L);
                    break;
                case Caller.OtherThreadWhileHeld:
                    // The lock is held, but by the wrong thread. The other thread never asks for
                    // it, so waiting for that thread here cannot deadlock.
                    using (s.Lock.Hold()) OnOtherThread(() => lua_gettop(L));
                    break;
                case Caller.OtherThreadHolding:
                    OnOtherThread(() => { using (s.Lock.Hold()) lua_gettop(L); });
                    break;
            }
        }
        // One call is made on the main line and one in the coroutine, so a reported case gives
        // exactly two reports.
        Assert.Equal(reported ? 2 : 0, reports.Count);
        if (reported) Assert.All(reports, r => Assert.Contains("without holding its lock", r));
    }

    [Fact]
    public void An_unchecked_state_is_left_alone_while_another_is_checked()
    {
        using var checkedState = new LuaState();
        using var plain = new LuaState();
        var reports = new ConcurrentQueue<string>();
        checkedState.OnLockViolation = reports.Enqueue;
        // This call is skipped when LuaLockCheck.FromEnvironment is set; otherwise it must add
        // nothing to the single report expected below.
        if (!LuaLockCheck.FromEnvironment) lua_gettop(plain.L);
        lua_gettop(checkedState.L);
        Assert.Single(reports);
        Assert.Contains(checkedState.ToString(), reports.Single());
    }

    static void OnOtherThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        // Waiting here means any report from the call is queued before the test counts.
        t.Join();
    }
}
