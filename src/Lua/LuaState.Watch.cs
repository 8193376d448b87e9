using System.Diagnostics;
using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// A watchdog for one state: a thread of its own looks at the universe lock, and when the watched
/// thread has been inside one call longer than allowed it arms a count hook. The hook runs inside the
/// stuck script, logs where it is (its Lua traceback) and takes itself off, or, once a stop was asked
/// for, raises an error there so the call unwinds through the script's own error road. Nothing is
/// hooked while calls return in time.
/// </summary>
public sealed unsafe partial class LuaState
{
    /// <summary>The error text a stopped call gets, followed by the reason.</summary>
    public const string StoppedMessage = "script stopped: ";

    /// <summary>Instructions between two runs of the hook while it is armed.</summary>
    const int HookEvery = 1000;

    readonly object _watchGate = new();
    Thread? _watched, _watchdog;
    long _stuckTicks;
    Action<string>? _onStuck;
    volatile bool _watchEnded;
    // which taking of the lock was told about, and which one is to stop (and why)
    long _toldTaken, _armedTaken, _armedAt, _stopTaken = -1;
    volatile string? _stopReason;

    /// <summary>True when this machine's guard has the hook (without it, stuck calls are only told about, without traceback).</summary>
    public static bool CanHookStuckCalls => LuaLibraries.s_stuckHook != IntPtr.Zero;

    /// <summary>
    /// Watches calls the current thread makes into this state: one that runs longer than
    /// <paramref name="stuckAfter"/> is told to <paramref name="onStuck"/> (called on the stuck thread with the
    /// traceback, or on the watchdog's thread when the script cannot be hooked: compiled loops never reach a hook).
    /// </summary>
    public void WatchStuckCalls(TimeSpan stuckAfter, Action<string> onStuck)
    {
        ThrowIfClosed();
        lock (_watchGate)
        {
            _watched = Thread.CurrentThread;
            _stuckTicks = (long)(stuckAfter.TotalSeconds * Stopwatch.Frequency);
            _onStuck = onStuck;
            if (_watchdog != null) return;
            _watchdog = new Thread(WatchLoop) { IsBackground = true, Name = "lua watchdog" };
            _watchdog.Start();
        }
    }

    /// <summary>
    /// Stops the call the watched thread is in now, if any: the script gets the error
    /// <see cref="StoppedMessage"/> + reason at its next instructions (once: LuaJIT runs no hook again
    /// inside a script's own pcall that caught an error from one). Safe from any thread. False when no
    /// call was running.
    /// </summary>
    public bool StopRunningCall(string reason)
    {
        lock (_watchGate)
        {
            if (IsClosing || _watched == null) return false;
            var (owner, taken, _) = Lock.Holding;
            if (owner != _watched) return false;
            _stopReason = reason;
            Volatile.Write(ref _stopTaken, taken);
            Arm(taken);
            return true;
        }
    }

    void WatchLoop()
    {
        while (!_watchEnded)
        {
            Thread.Sleep(100);
            lock (_watchGate)
            {
                if (_watchEnded || IsClosing) return;
                var (owner, taken, since) = Lock.Holding;
                if (owner != _watched || taken == _toldTaken) continue;
                long now = Stopwatch.GetTimestamp();
                if (now - since < _stuckTicks) continue;
                if (taken != _armedTaken)
                {
                    Arm(taken);
                    continue;
                }
                // armed for a second and the hook never ran: the script is looping in compiled code
                if (now - _armedAt < Stopwatch.Frequency) continue;
                _toldTaken = taken;
                Tell(StuckText(since) + (CanHookStuckCalls
                    ? " (in compiled code, which no hook reaches: no traceback)"
                    : " (no traceback: the native guard was not built)"));
            }
        }
    }

    // Under _watchGate with the state open.
    void Arm(long taken)
    {
        _armedTaken = taken;
        _armedAt = Stopwatch.GetTimestamp();
        if (CanHookStuckCalls) lua_sethook(_l, LuaLibraries.s_stuckHook, LUA_MASKCOUNT, HookEvery);
    }

    string StuckText(long since)
    {
        double seconds = (double)(Stopwatch.GetTimestamp() - since) / Stopwatch.Frequency;
        return $"lua: a script has held the main thread for {seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s in one call";
    }

    void Tell(string text)
    {
        try { _onStuck?.Invoke(text); }
        catch (Exception) { } // a failing log must not take the watchdog or the script down
    }

    void EndWatch()
    {
        lock (_watchGate)
        {
            _watchEnded = true;
            if (_watchdog != null && _l != IntPtr.Zero) lua_sethook(_l, IntPtr.Zero, 0, 0);
        }
    }

    /// <summary>The hook's host side, on the stuck thread inside the script: 1 raises the message it pushed, 0 goes on.</summary>
    [UnmanagedCallersOnly]
    internal static int StuckReport(IntPtr L)
    {
        try
        {
            var s = Get(L);
            if (s == null) { lua_sethook(L, IntPtr.Zero, 0, 0); return 0; }
            var (owner, taken, since) = s.Lock.Holding;
            // unwatched, or a worker's Lua thread runs in the universe: not a call to look at (the watchdog arms again)
            if (s._watched == null || owner != s._watched)
            {
                lua_sethook(L, IntPtr.Zero, 0, 0);
                return 0;
            }
            if (taken != s._toldTaken && Stopwatch.GetTimestamp() - since >= s._stuckTicks)
            {
                s._toldTaken = taken;
                luaL_traceback(L, L, s.StuckText(since), 0);
                string text = lua_tostring(L, -1) ?? s.StuckText(since);
                lua_settop(L, -2);
                s.Tell(text);
            }
            // after telling: the one told may have asked for the stop
            if (taken == Volatile.Read(ref s._stopTaken) && s._stopReason is { } reason)
            {
                lua_pushstring(L, StoppedMessage + reason);
                return 1;
            }
            lua_sethook(L, IntPtr.Zero, 0, 0);
            return 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    [LibraryImport(LuaNative.Library)] private static partial int lua_sethook(IntPtr L, IntPtr f, int mask, int count);
    [LibraryImport(LuaNative.Library, StringMarshalling = StringMarshalling.Utf8)] private static partial void luaL_traceback(IntPtr L, IntPtr L1, string? msg, int level);

    const int LUA_MASKCOUNT = 1 << 3;
}
