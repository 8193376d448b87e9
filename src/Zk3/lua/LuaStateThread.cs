using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A secondary Lua universe run on the worker pool: made on demand, kept after its run for the next
/// one and disposed once idle for its life time. Reserved (0 to 2) and started (2 to 1) by
/// compare-and-swap on its status word; one value passes between the main state and the running
/// script through the data slot.
/// </summary>
public sealed class LuaStateThread : IDisposable
{
    const int Idle = 0, Running = 1, Reserved = 2;
    const string ChunkName = "LuaStateThread";

    /// <summary>
    /// Every mutable static of the pool, each with its starting value: a reset is a new one. A record
    /// belongs to the state it was made in and leaves that one's lists when disposed.
    /// </summary>
    sealed class PoolState : IDisposable
    {
        public long lifeTime = 3_000_000_000;
        // every live record in creation order; changed on the main thread only
        public readonly List<LuaStateThread> stateList = new(8);
        // Workers find their record by the main line of its state, safely against changes of the list.
        public readonly ConcurrentDictionary<IntPtr, LuaStateThread> byHandle = new();
        public Func<long> clock = static () => DateTime.UtcNow.Ticks;

        /// <summary>Disposes every record, running or not (main thread).</summary>
        public void Dispose()
        {
            foreach (var t in stateList.ToArray())
            {
                t._status = Idle;
                t.Dispose();
            }
            stateList.Clear();
        }
    }

    static PoolState s_state = new();

    /// <summary>The default idle life time: 300 s in 100 ns ticks.</summary>
    public static long _LifeTime { get => s_state.lifeTime; set => s_state.lifeTime = value; }

    /// <summary>Every live record in creation order; changed on the main thread only.</summary>
    public static List<LuaStateThread> _StateList => s_state.stateList;

    /// <summary>The wall clock in 100 ns ticks; tests replace it.</summary>
    internal static Func<long> clock { get => s_state.clock; set => s_state.clock = value; }

    readonly PoolState _pool;
    LuaState? _state;
    bool _disposed;
    int _isStart;
    int _status;
    long _lifeTime;
    long _deadTime;
    object? _data;

    LuaStateThread(PoolState pool)
    {
        _pool = pool;
        _lifeTime = pool.lifeTime;
        _deadTime = pool.clock() + _lifeTime;
        _status = Reserved;
    }

    /// <summary>The record's own Lua handle; zero before its first run and after disposal.</summary>
    public IntPtr L => _state?.L ?? IntPtr.Zero;

    /// <summary>The record's own state; null before its first run.</summary>
    internal LuaState? State => _state;

    public bool isReady => Volatile.Read(ref _status) == Reserved;
    public bool isRuning => Volatile.Read(ref _status) == Running;
    public bool isDone => Volatile.Read(ref _status) != Running;
    public bool isDisposed => _disposed;

    public object? data
    {
        get => Volatile.Read(ref _data);
        set => (Interlocked.Exchange(ref _data, value) as LuaRef)?.Dispose();
    }

    public static void Register(LuaState state)
    {
        state.BeginClass(typeof(LuaStateThread), typeof(object));
        state.RegFunction("Run", Run);
        state.RegFunction("Start", Start, 0);
        state.RegFunction("RunOnMain", RunOnMainL);
        state.RegFunction("RunOnMainAsync", RunOnMainAsyncL, 0);
        state.RegVar("lifeTime", static L =>
        {
            lua_pushnumber(L, Self(L, "get_lifeTime", 1)._lifeTime * 1e-7f);
            return 1;
        }, static L =>
        {
            Self(L, "set_lifeTime", 2)._lifeTime = (long)(LuaStack.CheckNumber(L, 2) * 1e7);
            return 0;
        });
        state.RegVar("isReady", static L => Flag(L, "get_isReady", t => t.isReady), null);
        state.RegVar("isRuning", static L => Flag(L, "get_isRuning", t => t.isRuning), null);
        state.RegVar("isDone", static L => Flag(L, "get_isDone", t => t.isDone), null);
        state.RegVar("data", static L =>
        {
            LuaStack.Push(L, Self(L, "get_data", 1).data);
            return 1;
        }, static L =>
        {
            Self(L, "set_data", 2).data = CheckPassData(L, 2);
            return 0;
        });
        state.EndClass();
    }

    static LuaStateThread Self(IntPtr L, string member, int count)
    {
        if (lua_gettop(L) != count || LuaStack.ToHostObject(L, 1) is not LuaStateThread t)
            throw LuaException.InvalidArguments("LuaStateThread." + member);
        return t;
    }

    static int Flag(IntPtr L, string member, Func<LuaStateThread, bool> flag)
    {
        lua_pushboolean(L, flag(Self(L, member, 1)) ? 1 : 0);
        return 1;
    }

    // ---- starting runs ----

    static int Run(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("LuaStateThread.Run");
        string? script = LuaStack.CheckString(L, 1);
        if (string.IsNullOrEmpty(script)) return 0;
        if (!ThreadManager.onMainThread) throw new LuaException("LuaStateThread.Run must call on main thread");
        var record = Reserve();
        LuaStack.PushObject(L, record);
        ThreadManager.Run(static o =>
        {
            var (t, text) = ((LuaStateThread, string))o!;
            t.RunScript(text);
        }, (record, script));
        return 1;
    }

    /// <summary>The first idle record, reserved; a new one when none is idle.</summary>
    static LuaStateThread Reserve()
    {
        var pool = s_state;
        foreach (var t in pool.stateList)
            if (!t._disposed && Interlocked.CompareExchange(ref t._status, Reserved, Idle) == Idle) return t;
        var created = new LuaStateThread(pool);
        pool.stateList.Add(created);
        return created;
    }

    static int Start(IntPtr L)
    {
        int type2 = lua_type(L, 2);
        if (lua_gettop(L) != 2 || LuaStack.ToHostObject(L, 1) is not LuaStateThread t || (type2 != LUA_TSTRING && type2 != LUA_TUSERDATA))
            throw LuaException.InvalidArguments("LuaStateThread.Start");
        string script = LuaStack.ToObject(L, 2) as string ?? "";
        try { t.RunScript(script); }
        catch (LuaScriptException e) { throw new LuaException(e.Message, e); }
        return 0;
    }

    /// <summary>Runs the script in this record's state on the calling thread; the record must be reserved.</summary>
    public void RunScript(string script)
    {
        if (Interlocked.CompareExchange(ref _status, Running, Reserved) != Reserved)
        {
            EngineLog.LogError("LuaStateThread was runing or not ready");
            return;
        }
        LuaScriptException? failure = null;
        try
        {
            if (_disposed)
            {
                EngineLog.LogError("LuaStateThread was disposed");
                return;
            }
            if (Interlocked.CompareExchange(ref _isStart, 1, 0) == 0) SetUp();
            var s = _state!;
            try { s.DoBuffer(Encoding.UTF8.GetBytes(script), ChunkName); }
            catch (LuaScriptException e) { failure = e; }
            using (s.Lock.Hold()) lua_gc(s.L, LUA_GCCOLLECT, 0);
        }
        finally
        {
            Volatile.Write(ref _deadTime, _pool.clock() + Volatile.Read(ref _lifeTime));
            Volatile.Write(ref _status, Idle);
        }
        if (failure != null) throw failure;
    }

    void SetUp()
    {
        var watch = Stopwatch.StartNew();
        var s = new LuaState();
        using var held = s.Lock.Hold();
        _state = s;
        _pool.byHandle[s.L] = this;
        IntPtr L = s.L;
        foreach (var (name, fn, results) in new (string, LuaHostFunction, int)[]
        {
            ("RunOnMain", RunOnMainL, LUA_MULTRET), ("RunOnMainAsync", RunOnMainAsyncL, 0),
            ("GetData", GetData, 1), ("SetData", SetData, LUA_MULTRET),
        })
        {
            s.PushFunction(L, fn, results);
            lua_rawsetfield(L, LUA_GLOBALSINDEX, name);
        }
        LuaManager.PushGlobl(L);
        lua_settop(L, 0);
        SetUpSearchPaths(L);
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Init lua state thread cost: {0}", (float)watch.Elapsed.TotalSeconds));
    }

    // The state's own package.path joins the shared search paths; its own lookup then goes through the reader.
    static void SetUpSearchPaths(IntPtr L)
    {
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "package");
        lua_rawgetfield(L, -1, "path");
        string paths = lua_tostring(L, -1) ?? "";
        lua_settop(L, -2);
        foreach (var entry in paths.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = entry.Replace('\\', '/');
            // Relative entries ("./?.lua") would make the lookup depend on the working folder.
            if (Path.IsPathRooted(Path.GetDirectoryName(p) ?? p)) LuaFileReader.AddSearchPath(p);
        }
        lua_pushstring(L, "");
        lua_rawsetfield(L, -2, "path");
        lua_settop(L, -2);
        if (LuaFileReader.Instance is LuaFileLoader) return;
        string dir = LuaConst.luaResDir.Replace('\\', '/');
        if (!Path.IsPathRooted(dir)) throw new LuaScriptException(dir + " is not a full path");
        LuaFileReader.AddSearchPath((dir.EndsWith('/') ? dir : dir + "/") + "?.lua");
    }

    // ---- the data slot ----

    /// <summary>A Lua value as it may pass between universes; tables, functions and threads do not.</summary>
    public static object? CheckPassData(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TTABLE:
            case LUA_TFUNCTION:
            case LUA_TTHREAD:
                EngineLog.LogWarning("can not pass luadata to LuaStateThread");
                return null;
            default:
                return LuaStack.ToObject(L, pos);
        }
    }

    static LuaStateThread? Own(IntPtr L) => Volatile.Read(ref s_state).byHandle.TryGetValue(L, out var t) ? t : null;

    static int GetData(IntPtr L)
    {
        var t = Own(L) ?? throw new LuaException("LuaStateThread.GetData can not find L");
        LuaStack.Push(L, t.data);
        return 1;
    }

    static int SetData(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n == 0) return 0;
        var t = Own(L) ?? throw new LuaException("LuaStateThread.SetData can not find L");
        t.data = CheckPassData(L, 1);
        lua_pushvalue(L, n);
        return 1;
    }

    // ---- calls into the main state ----

    static string? ScriptArg(IntPtr L, string member, bool strict)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("LuaStateThread." + member);
        int t = lua_type(L, 1);
        if (t == LUA_TSTRING) return lua_tostring(L, 1);
        if (t == LUA_TUSERDATA) return LuaStack.ToHostObject(L, 1) as string;
        if (strict) throw LuaException.InvalidArguments("LuaStateThread." + member);
        return null;
    }

    static int RunOnMainL(IntPtr L)
    {
        string? script = ScriptArg(L, "RunOnMain", strict: false);
        if (string.IsNullOrEmpty(script)) return 0;
        object? answer = null;
        var caller = LuaState.Get(L);
        if (caller == null) answer = ThreadManager.RunOnMainThread(s_runOnMainRequest, new object?[] { script });
        else LuaThreadManagerExtend.Blocking(caller, () => answer = ThreadManager.RunOnMainThread(s_runOnMainRequest, new object?[] { script }));
        if (answer == null) return 0;
        if (answer is LuaRef)
        {
            EngineLog.LogWarning("can not pass luadata to another LuaStateThread");
            return 0;
        }
        LuaStack.Push(L, answer);
        return 1;
    }

    static int RunOnMainAsyncL(IntPtr L)
    {
        string? script = ScriptArg(L, "RunOnMainAsync", strict: true);
        ThreadManager.RunOnMainThreadAsync(s_runOnMainRequest, new object?[] { script });
        return 0;
    }

    static readonly Func<string?, object?> s_runOnMainRequest = RunOnMain;

    /// <summary>Runs a script in the main state (main thread) through its dostring; the first result as it may pass.</summary>
    public static object? RunOnMain(string? script)
    {
        if (string.IsNullOrEmpty(script)) return null;
        var s = LuaManager.mainState;
        if (s == null)
        {
            EngineLog.LogWarning("main state disposed");
            return null;
        }
        using var guard = new StackGuard(s);
        IntPtr L = s.L;
        int top = guard.top;
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "dostring");
        if (lua_type(L, -1) != LUA_TFUNCTION) throw new LuaScriptException("get dostring failed");
        lua_pushstring(L, script);
        lua_pushstring(L, ChunkName);
        s.LastHostError = null;
        if (lua_pcall(L, 2, LUA_MULTRET, 0) != 0) throw s.ErrorAt(L, -1);
        return lua_gettop(L) > top ? CheckPassData(L, top + 1) : null;
    }

    // ---- life time ----

    /// <summary>Disposes the idle records whose dead time has come (main thread, once per frame).</summary>
    public static void CheckAlive()
    {
        var pool = s_state;
        var list = pool.stateList;
        if (list.Count == 0) return;
        long now = pool.clock();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            if (Volatile.Read(ref t._status) != Idle || now < Volatile.Read(ref t._deadTime)) continue;
            if (Interlocked.CompareExchange(ref t._status, Reserved, Idle) != Idle) continue;
            t.Dispose();
            Volatile.Write(ref t._status, Idle);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Volatile.Read(ref _status) == Running)
        {
            EngineLog.LogError("LuaStateThread is runing can not be disposed");
            return;
        }
        if (!ThreadManager.onMainThread)
        {
            EngineLog.LogError("LuaStateThread.Dispose must call on main thread");
            return;
        }
        data = null;
        _disposed = true;
        var s = _state;
        _state = null;
        if (s != null)
        {
            _pool.byHandle.TryRemove(s.L, out _);
            s.Dispose();
        }
        _lifeTime = 0;
        _deadTime = 0;
        _pool.stateList.Remove(this);
        EngineLog.Log("LuaStateThread disposed");
    }

    /// <summary>Disposes every record and restores the life time and the clock (a fresh process, for tests).</summary>
    internal static void ResetForTests() => Interlocked.Exchange(ref s_state, new PoolState()).Dispose();
}
