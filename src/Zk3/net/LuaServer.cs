using System.Runtime.CompilerServices;
using Orix.Engine;
using Orix.Lua;
using Orix.Net;
using static Orix.Lua.LuaNative;

/// <summary>
/// The connection as scripts see it: every hook of <see cref="Server"/> calls a method of the
/// Lua table bound through <c>luaTable</c>, on that table's own state. Script requests take
/// their serials from the table's "OnTaskAdd"; the scripts keep their callbacks themselves.
/// </summary>
public sealed partial class LuaServer : Server
{
    public const string FN_ON_DISCONNECT = "OnDisconnect";
    public const string FN_LOGIN_DATA = "GetLoginData";
    public const string FN_HEART_BEAT_DATA = "GetHeartBeatData";
    public const string FN_ON_LOGIN = "OnLogin";
    public const string FN_ON_ERROR = "OnError";
    public const string FN_ON_GAME_EVENT = "OnGameEvent";
    public const string FN_ON_TASK_ADD = "OnTaskAdd";
    public const string FN_ON_TASK_START = "OnTaskStart";
    public const string FN_ON_CLEAR_TASK = "OnClearTask";
    public const string FN_ON_CHECK_TASK = "OnCheckTask";
    public const string FN_DISPOSE = "Dispose";

    const string NotBound = "LuaServer.luaTable not set";

    public string cmdCom = "com";
    LuaState? _luaState;
    LuaTable? _table;
    bool _hasTask;
    bool _destroying;

    // The method lookup runs inside the protected call, so an erroring __index can't escape it.
    static readonly ConditionalWeakTable<LuaState, LuaFunction> s_callers = new();
    const string CallerChunk =
        "local type = type\n" +
        "return function(t, name, ...)\n" +
        "  local f = t[name]\n" +
        "  if type(f) ~= 'function' then return false end\n" +
        "  return true, f(t, ...)\n" +
        "end";

    /// <summary>The registry reference of the bound table; 0 when none is bound.</summary>
    public int mTableRef => _table is { IsAlive: true } t ? t.Reference : 0;

    public LuaState? LuaStateOfTable => _luaState;

    public override bool HasTask => _hasTask || base.HasTask;

    // ---- hooks ----

    protected override void OnDisconnect(DisconnectReason reason) =>
        CallHook(FN_ON_DISCONNECT, "LuaServer.OnDisconnect can not call", L => LuaStack.Push(L, (double)(int)reason), 1);

    protected override void OnError(int code, string? msg) =>
        CallHook(FN_ON_ERROR, "LuaServer.OnError can not call", L => { LuaStack.Push(L, (double)code); LuaStack.Push(L, msg); }, 2);

    protected override IVdoObject? GetLoginData() =>
        ContainerResult(FN_LOGIN_DATA, "LuaServer.GetLoginData can not call", warnUnbound: true);

    protected override IVdoObject? GetHeartBeatData() =>
        ContainerResult(FN_HEART_BEAT_DATA, "LuaServer.mGetHeartBeatData can not call", warnUnbound: false);

    protected override void OnLoginSuccess(IVdoObject? dat) =>
        CallHook(FN_ON_LOGIN, "LuaServer.OnLogin can not call", L => LuaStack.PushObject(L, dat), 1);

    protected override object? OnGameEvent(int tsn, int ret, string? func, IVdoObject vdoObj)
    {
        string? text = VdoObjectGetData(vdoObj);
        CallHook(FN_ON_GAME_EVENT, "LuaServer.OnGameEvent can not call", L =>
        {
            LuaStack.Push(L, (double)tsn);
            LuaStack.Push(L, (double)ret);
            LuaStack.Push(L, func);
            LuaStack.Push(L, text);
            LuaStack.PushObject(L, vdoObj);
        }, 5);
        return null;
    }

    protected override void OnClearTask()
    {
        base.OnClearTask();
        CallHook(FN_ON_CLEAR_TASK, repeatedClear ? null : "LuaServer.OnClearTask can not call", null, 0);
    }

    protected override void OnCheckTask()
    {
        base.OnCheckTask();
        CallHook(FN_ON_CHECK_TASK, "LuaServer.OnCheckTask can not call", null, 0);
    }

    protected override void OnTaskStart(int tsn)
    {
        base.OnTaskStart(tsn);
        CallHook(FN_ON_TASK_START, "LuaServer.OnTaskStart can not call", L => LuaStack.Push(L, (double)tsn), 1);
    }

    protected override void OnDestroyed()
    {
        _destroying = true;
        // The table is let go even when the closing hooks fail.
        try { base.OnDestroyed(); }
        finally { DisposeTable(); }
    }

    // ---- calling the table ----

    /// <summary>
    /// Calls a method of the bound table on its own state; false (with the warnings, none when warning
    /// is null) when there is none.
    /// </summary>
    bool CallHook(string method, string? warning, Action<IntPtr>? pushArgs, int nargs, Action<IntPtr, int>? read = null, bool warnUnbound = true)
    {
        var state = _luaState;
        if (state == null)
        {
            if (warnUnbound && warning != null) EngineLog.LogWarning(NotBound);
            return false;
        }
        var table = _table;
        if (state.IsClosed || table == null || !table.IsAlive)
        {
            // at quit the scripts' state closes before this object goes: no script is left to tell
            if (warning == null || (_destroying && state.IsClosed)) return false;
            EngineLog.LogWarning(NotBound);
            EngineLog.LogWarning(warning);
            return false;
        }
        if (Invoke(state, state.L, table, method, pushArgs, nargs, read)) return true;
        if (warning != null) EngineLog.LogWarning(warning);
        return false;
    }

    IVdoObject? ContainerResult(string method, string warning, bool warnUnbound)
    {
        IVdoObject? result = null;
        CallHook(method, warning, null, 0, (L, first) =>
        {
            if (lua_gettop(L) < first) return;
            result = CheckContainer(L, first);
        }, warnUnbound);
        return result;
    }

    /// <summary>nil gives none; an object container itself; anything else is an argument error.</summary>
    static IVdoObject? CheckContainer(IntPtr L, int pos)
    {
        if (lua_type(L, pos) <= LUA_TNIL) return null;
        if (LuaStack.ToHostObject(L, pos) is IVdoObject o) return o;
        throw LuaStack.TypeError(L, pos, "IVdoObject");
    }

    /// <summary>
    /// table:method(args) as a protected call on L with the traceback handler; results are read
    /// by <paramref name="read"/> from the given index while they are on the stack. The stack
    /// is restored on every path; a Lua error comes back as a script-error exception.
    /// </summary>
    static bool Invoke(LuaState state, IntPtr L, LuaTable table, string method, Action<IntPtr>? pushArgs, int nargs, Action<IntPtr, int>? read)
    {
        var caller = s_callers.GetValue(state, s => (LuaFunction)s.DoString(CallerChunk, "=LuaServer")[0]!);
        using var guard = new StackGuard(state);
        int top = guard.top;
        if (lua_checkstack(L, nargs + 6) == 0) throw new LuaException("stack overflow");
        state.PushTraceback(L);
        caller.Push(L);
        table.Push(L);
        lua_pushstring(L, method);
        pushArgs?.Invoke(L);
        int status = lua_pcall(L, nargs + 2, LUA_MULTRET, top + 1);
        if (status != 0) throw state.ErrorAt(L, -1, status);
        if (lua_toboolean(L, top + 2) == 0) return false;
        read?.Invoke(L, top + 3);
        return true;
    }

    // ---- the bound table ----

    void BindTable(LuaState state, LuaTable table)
    {
        DisposeTable();
        _luaState = state;
        _table = table;
    }

    /// <summary>Lets the bound table go: its "Dispose" runs with the binding already cleared.</summary>
    void DisposeTable()
    {
        var state = _luaState;
        var table = _table;
        _luaState = null;
        _table = null;
        if (state == null || table == null) return;
        try
        {
            if (state.IsClosed || !table.IsAlive) return;
            if (!Invoke(state, state.L, table, FN_DISPOSE, null, 0, null)) EngineLog.LogWarning("LuaServer.Dispose can not call");
        }
        finally
        {
            table.Dispose();
        }
    }
}
