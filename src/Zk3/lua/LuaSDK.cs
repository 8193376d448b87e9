using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The SDK module in the form scripts drive: every result goes to the method of one registered Lua
/// table named after it, and for initialisation and exit the method's answer decides what happens next.
/// </summary>
public sealed class LuaSDK : SDK
{
    /// <summary>The registered table, as one object: a reset is a new one.</summary>
    sealed class State
    {
        public LuaState? luaState;
        public int tableRef;
    }

    static State s_state = new();

    /// <summary>The state that holds the registered table.</summary>
    public static LuaState? _LuaState { get => s_state.luaState; set => s_state.luaState = value; }

    /// <summary>The registered table's reference in that state's registry; 0 for none.</summary>
    public static int _TableRef { get => s_state.tableRef; set => s_state.tableRef = value; }

    const string SetExtUsage = "SDK.SetLuaExt(LuaTable table = null)";

    /// <summary>Adds GetExt and SetExt to the script class of the SDK module.</summary>
    public static void Register(LuaState state)
    {
        state.RegFunction("GetExt", GetExt, 1);
        state.RegFunction("SetExt", SetExt, 0);
    }

    public static new void Init() => CoreModule<SDK>.Init<LuaSDK>();

    static bool HasTable(out LuaState state)
    {
        state = _LuaState!;
        return state != null && !state.IsClosed && _TableRef > 0;
    }

    static int GetExt(IntPtr L)
    {
        // A table of another universe cannot be read with this state's registry.
        if (HasTable(out var s) && LuaState.Get(L) == s) lua_rawgeti(L, LUA_REGISTRYINDEX, _TableRef);
        else lua_pushnil(L);
        return 1;
    }

    static int SetExt(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("SDK.SetLuaExt");
        int t = lua_type(L, 1);
        if (t != LUA_TNIL && t != LUA_TTABLE) throw new LuaException(SetExtUsage + ", the arg 1 must be LuaTable or nil");
        LuaState? caller = null;
        if (t == LUA_TTABLE) caller = LuaState.Get(L) ?? throw LuaException.StateWasDisposed(SetExtUsage);
        if (HasTable(out var old)) old.ReleaseRef(_TableRef);
        _LuaState = null;
        _TableRef = 0;
        if (caller == null) return 0;
        _LuaState = caller;
        _TableRef = caller.Ref(L, 1);
        return 0;
    }

    /// <summary>
    /// Calls t:func(arg) on the registered table t, the method looked up as scripts do (a class instance
    /// finds it through its metatable); with hasRet its string answer, else null.
    /// </summary>
    public static string? CallFunction(string func, string? arg, bool hasRet)
    {
        if (!HasTable(out var s)) return null;
        using var guard = new StackGuard(s);
        IntPtr L = s.L;
        int top = guard.top;
        LuaMethodCall.PushHelper(s, L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _TableRef);
        lua_pushstring(L, func);
        lua_pushinteger(L, hasRet ? 1 : 0);
        LuaStack.Push(L, arg);
        s.LastHostError = null;
        if (lua_pcall(L, 4, 2, 0) != 0) throw s.ErrorAt(L, -1);
        if (lua_toboolean(L, top + 1) == 0) return null;
        return hasRet && lua_type(L, top + 2) == LUA_TSTRING ? lua_tostring(L, top + 2) : null;
    }

    protected override void OnEnabledChange() => CallFunction("OnEnabledChange", isEnabled ? "1" : null, false);

    protected override void OnSdkInit(string? ret) => base.OnSdkInit(CallFunction("OnSdkInit", ret, true));

    protected override void OnSdkExit(string? ret) => base.OnSdkExit(CallFunction("OnSdkExit", ret, true));

    protected override void OnSdkLogin(string? ret) => Result("OnSdkLogin", ret);

    protected override void OnSdkRelogin(string? ret) => Result("OnSdkRelogin", ret);

    protected override void OnSdkLogout(string? ret) => Result("OnSdkLogout", ret);

    protected override void OnSdkPay(string? ret) => Result("OnSdkPay", ret);

    protected override void OnSdkVerified(string? ret)
    {
        EngineLog.Log("OnSdkVerified : ");
        CallFunction("OnSdkVerified", ret, false);
    }

    protected override void OnSdkPermissionRequest(string? msg)
    {
        EngineLog.Log("OnSdkPermissionRequest = " + msg);
        CallFunction("OnSdkPermissionRequest", msg, false);
    }

    protected override void OnSdkMessage(string? msg)
    {
        EngineLog.Log("OnSdkMessage : " + msg);
        CallFunction("OnSdkMessage", msg, false);
    }

    // A result has come back: the call debounce ends even when no script listens.
    static void Result(string hook, string? ret)
    {
        ClearDebounce();
        EngineLog.Log(hook + " : ");
        CallFunction(hook, ret, false);
    }

    /// <summary>Forgets the registered table (the module's own statics: <see cref="SDK.ResetForTests"/>).</summary>
    internal static new void ResetForTests() => s_state = new State();
}
