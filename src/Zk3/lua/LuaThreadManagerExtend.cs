using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The script library ThreadManager: Lua functions of the main universe run as Lua threads on the
/// worker pool, calls back to the main thread, sleeping and the main-thread test. A worker holds the
/// universe lock while its Lua thread runs and gives it up around every blocking wait; a long run
/// without such a wait therefore holds up the frame.
/// </summary>
public static class LuaThreadManagerExtend
{
    /// <summary>One pool run: the Lua thread holding the function and its arguments.</summary>
    public sealed class LuaTD
    {
        internal const int New = 0, Running = 1, Finished = 2, Retired = 3;

        internal IntPtr _lt;
        internal int _ref;
        internal float _stopMainDt;
        float _stopMainTime;
        int _status;
        internal readonly LuaState _state;

        internal LuaTD(LuaState state, IntPtr thread, int reference, float stopMainDt)
        {
            _state = state;
            _lt = thread;
            _ref = reference;
            _stopMainDt = stopMainDt;
        }

        internal int status
        {
            get => Interlocked.CompareExchange(ref _status, 0, 0);
            set => Interlocked.Exchange(ref _status, value);
        }

        internal float stopMainTime
        {
            get => Interlocked.CompareExchange(ref _stopMainTime, 0f, 0f);
            set => Interlocked.Exchange(ref _stopMainTime, value);
        }

        public bool isDone => status >= Finished;

        static readonly WaitCallback s_entry = static o => Work((LuaTD)o!);

        internal static WaitCallback entry => s_entry;
    }

    /// <summary>
    /// Every mutable static of the library, each with its starting value: a reset is a new one. The
    /// lock guards the list beside it; callers read the state once, so a worker and a reset never
    /// share a list under two locks.
    /// </summary>
    sealed class State
    {
        public readonly List<LuaTD> tds = new(8);
        public readonly object tdsLock = new();
    }

    static State s_state = new();

    static State Current => Volatile.Read(ref s_state);

    /// <summary>How long a closing state waits for its pool threads to unwind before it closes anyway.</summary>
    const int CloseWaitMs = 3000;

    public static void Register(LuaState state)
    {
        state.BeginStaticLibs("ThreadManager");
        state.RegFunction("Run", Run, 1);
        state.RegFunction("RunM", RunM);
        state.RegFunction("Sleep", Sleep, 0);
        state.RegVar("isMain", static L => { lua_pushboolean(L, ThreadManager.onMainThread ? 1 : 0); return 1; }, null);
        state.EndStaticLibs();

        state.BeginClass(typeof(LuaTD), typeof(object));
        state.RegVar("isDone", static L =>
        {
            bool done = lua_gettop(L) != 1 || LuaStack.ToHostObject(L, 1) is not LuaTD td || td.isDone;
            lua_pushboolean(L, done ? 1 : 0);
            return 1;
        }, null);
        state.EndClass();

        state.OnDestroy -= OnStateDestroy;
        state.OnDestroy += OnStateDestroy;
        ThreadManager.mainThreadUpdate -= Update;
        ThreadManager.mainThreadUpdate += Update;
    }

    /// <summary>Live records, for tests and the console.</summary>
    public static int count
    {
        get
        {
            var st = Current;
            lock (st.tdsLock) return st.tds.Count;
        }
    }

    // ---- Run ----

    static int Run(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0) throw new LuaException("ThreadManager.Run(f, ...) arg 1 must be function, not " + LuaStack.TypeConstantName(LUA_TNIL));
        float sm = 0f;
        int t1 = lua_type(L, 1);
        if (t1 == LUA_TNUMBER)
        {
            sm = (float)lua_tonumber(L, 1);
            int t2 = lua_type(L, 2);
            if (t2 != LUA_TFUNCTION)
                throw new LuaException("ThreadManager.Run(sm, f, ...) arg 2 must be function, not " + LuaStack.TypeConstantName(t2 == LUA_TNONE ? LUA_TNIL : t2));
            lua_remove(L, 1);
        }
        else if (t1 != LUA_TFUNCTION)
        {
            throw new LuaException("ThreadManager.Run(f, ...) arg 1 must be function, not " + LuaStack.TypeConstantName(t1));
        }
        var s = LuaState.Get(L);
        if (s == null || s.IsClosed) throw new LuaException("ThreadManager.Run(f, ...) LuaState is invalid");
        if (s.IsMainLine(L) && !ThreadManager.onMainThread) throw new LuaException("ThreadManager.Run(f, ...) LuaState must run in MainThread");

        n = lua_gettop(L);
        IntPtr T = lua_newthread(L);
        if (T == IntPtr.Zero || lua_gettop(L) != n + 1 || lua_checkstack(T, n + 2) == 0)
            throw new LuaException("ThreadManager.Run(f, ...) create luathread failed");
        lua_xmove(L, T, n + 1);
        // The thread object on top of its own stack anchors it until it is retired.
        int reference = s.Ref(T, -1);
        lua_settop(T, -2);
        var td = new LuaTD(s, T, reference, sm);
        var st = Current;
        lock (st.tdsLock) st.tds.Add(td);
        LuaStack.PushObject(L, td);
        return 1;
    }

    // ---- the per-frame step ----

    /// <summary>Starts new records, retires finished ones and sets the manager's ticks from the open windows.</summary>
    public static void Update()
    {
        var st = Current;
        var tds = st.tds;
        if (tds.Count > 0 && Monitor.TryEnter(st.tdsLock))
        {
            try
            {
                bool keepTicks = true;
                float now = Time.realtimeSinceStartup;
                for (int i = tds.Count - 1; i >= 0; i--)
                {
                    var td = tds[i];
                    if (Step(td)) { tds.RemoveAt(i); continue; }
                    if (td.stopMainTime > now) keepTicks = false;
                }
                var m = LuaManager.Instance;
                if (m != null) m.enabled = keepTicks;
            }
            finally
            {
                Monitor.Exit(st.tdsLock);
            }
        }
        LuaStateThread.CheckAlive();
    }

    /// <summary>One record's step; true when it leaves the list.</summary>
    static bool Step(LuaTD td)
    {
        switch (td.status)
        {
            case LuaTD.New:
                td.status = LuaTD.Running;
                if (td._stopMainDt > 0f) td.stopMainTime = Time.realtimeSinceStartup + td._stopMainDt;
                try
                {
                    if (!ThreadPool.QueueUserWorkItem(LuaTD.entry, td)) throw new InvalidOperationException("the worker pool refused the Lua thread");
                    return false;
                }
                catch (Exception e)
                {
                    Retire(td);
                    EngineLog.LogException(e);
                    return true;
                }
            case LuaTD.Finished:
                Retire(td);
                return true;
            case LuaTD.Running:
                return false;
            default:
                return true;
        }
    }

    // The release goes through the state's queue: the step never waits for the universe.
    static void Retire(LuaTD td)
    {
        if (td._ref > 0 && !td._state.IsClosed) td._state.ReleaseRef(td._ref);
        td._ref = 0;
        td._lt = IntPtr.Zero;
        td.stopMainTime = 0f;
        td.status = LuaTD.Retired;
    }

    /// <summary>The worker entry: the function at the bottom of the thread's stack, with the rest as its arguments.</summary>
    static void Work(LuaTD td)
    {
        var s = td._state;
        var universe = s.Lock;
        universe.Enter();
        try
        {
            IntPtr T = td._lt;
            if (s.IsClosing || T == IntPtr.Zero) return;
            string hex = T.ToString("X");
            EngineLog.LogWarning("thread " + hex + " begin :" + LuaStack.StatusName(lua_status(T)));
            int status = lua_pcall(T, lua_gettop(T) - 1, LUA_MULTRET, 0);
            if (status != 0)
            {
                EngineLog.LogError("thread " + hex + " err :" + LuaStack.StatusName(status));
                EngineLog.LogError(lua_tostring(T, -1) ?? "(error object is not a string)");
            }
            EngineLog.LogWarning("thread " + hex + " end :" + LuaStack.StatusName(status));
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            td.stopMainTime = 0f;
            td.status = LuaTD.Finished;
            if (universe.IsHeldByCurrentThread) universe.Exit();
        }
    }

    // ---- RunM and Sleep ----

    static int RunM(IntPtr L)
    {
        int n = lua_gettop(L);
        if (lua_type(L, 1) != LUA_TFUNCTION)
            throw new LuaException("ThreadManager.RunM(f, ...) arg 1 must be function, not " + LuaStack.TypeConstantName(n == 0 ? LUA_TNIL : lua_type(L, 1)));
        var s = LuaState.Get(L) ?? throw new LuaException("ThreadManager.RunM(t.f, ...) LuaState can not find");
        if (ThreadManager.onMainThread)
        {
            if (lua_pcall(L, n - 1, LUA_MULTRET, 0) != 0) throw new LuaException(lua_tostring(L, -1) ?? "ThreadManager.RunM(f, ...) failed");
            return lua_gettop(L);
        }
        var call = new MainCall(s, L, n - 1);
        object? answer = null;
        // The call runs on this worker's own Lua stack: after the time-out raises here it must never run.
        Blocking(s, () => answer = ThreadManager.RunOnMainThread(call.Run, null, withdraw: true));
        return answer switch
        {
            int results => results,
            string error => throw new LuaException(error),
            _ => throw new LuaException("ThreadManager.RunM(f, ...) the main thread did not answer in time"),
        };
    }

    /// <summary>f and its arguments on a pool thread's own stack, called by the main thread while that worker waits.</summary>
    sealed class MainCall(LuaState state, IntPtr thread, int nargs)
    {
        // The number of results left on the thread's stack, or the error text.
        public object Run()
        {
            using var held = state.Lock.Hold();
            if (state.IsClosing) return "ThreadManager.RunM(f, ...) the Lua state is closing";
            if (lua_pcall(thread, nargs, LUA_MULTRET, 0) == 0) return lua_gettop(thread);
            string error = lua_tostring(thread, -1) ?? "ThreadManager.RunM(f, ...) failed";
            EngineLog.LogException(new LuaScriptException(error));
            return error;
        }
    }

    static int Sleep(IntPtr L)
    {
        if (lua_gettop(L) != 1) return 0;
        int ms = LuaStack.CheckInteger(L, 1);
        if (ms <= 0) return 0;
        var s = LuaState.Get(L);
        if (s == null) Thread.Sleep(ms);
        else Blocking(s, () => Thread.Sleep(ms));
        return 0;
    }

    /// <summary>
    /// Runs a blocking wait with the universe given up. A state that began closing meanwhile ends the
    /// calling Lua code with an error; one already closed can never be returned into, so the thread stops here for good.
    /// </summary>
    public static void Blocking(LuaState s, Action wait)
    {
        using (s.Lock.ReleaseForWait()) wait();
        if (!s.IsClosing) return;
        if (s.IsClosed)
        {
            s.Lock.ReleaseForWait();
            EngineLog.LogError("a worker came back to a closed Lua state; it stops here");
            Thread.Sleep(Timeout.Infinite);
        }
        throw new LuaException("the Lua state is closing");
    }

    // Inside the state's Dispose, which holds the universe: its pool threads get it back to unwind.
    static void OnStateDestroy(LuaState s)
    {
        long start = Environment.TickCount64;
        while (Running(s) && Environment.TickCount64 - start < CloseWaitMs)
        {
            using (s.Lock.ReleaseForWait()) Thread.Sleep(2);
        }
        if (Running(s)) EngineLog.LogError("a Lua thread of the closing state is still running");
    }

    static bool Running(LuaState s)
    {
        var st = Current;
        lock (st.tdsLock)
        {
            foreach (var td in st.tds)
                if (td._state == s && td.status == LuaTD.Running) return true;
        }
        return false;
    }

    /// <summary>Forgets every record and leaves the frame step (a fresh process, for tests).</summary>
    internal static void ResetForTests()
    {
        Volatile.Write(ref s_state, new State());
        ThreadManager.mainThreadUpdate -= Update;
    }
}
