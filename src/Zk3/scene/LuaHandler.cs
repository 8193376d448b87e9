using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The one call convention of script handlers held by buttons and listeners: a Lua function gets the
/// bound table first (when asked for), then the present arguments; a method name goes through the
/// component's table call. Absent arguments (null) are left out, so positions close up.
/// </summary>
internal static class LuaHandler
{
    /// <summary>
    /// Calls f protected with the traceback handler. With <paramref name="self"/> alive its table comes
    /// first (nil when it holds none, so the arguments keep their places). Results are dropped; a
    /// script error is thrown after the stack was restored.
    /// </summary>
    public static void Call(LuaFunction f, LuaCmp? self, object? a1 = null, object? a2 = null, object? a3 = null)
    {
        var s = f.State;
        using var guard = new StackGuard(s);
        IntPtr L = s.L;
        int top = guard.top;
        if (lua_checkstack(L, 8) == 0) throw new LuaScriptException("stack overflow calling a script handler");
        s.PushTraceback(L);
        f.Push(L);
        int n = 0;
        if (self != null)
        {
            if (!self.PushTable(L)) lua_pushnil(L);
            n++;
        }
        if (a1 != null) { LuaStack.Push(L, a1); n++; }
        if (a2 != null) { LuaStack.Push(L, a2); n++; }
        if (a3 != null) { LuaStack.Push(L, a3); n++; }
        s.LastHostError = null;
        if (lua_pcall(L, n, 0, top + 1) != 0) throw s.ErrorAt(L, -1);
    }

    /// <summary>The table method name of cmp with the present arguments after self; false when nothing was called.</summary>
    public static bool CallName(LuaCmp cmp, string? name, object? a1 = null, object? a2 = null, object? a3 = null)
    {
        if (string.IsNullOrEmpty(name)) return false;
        int n = (a1 != null ? 1 : 0) + (a2 != null ? 1 : 0) + (a3 != null ? 1 : 0);
        if (n == 0) return cmp.CallFunction(name);
        var args = new object?[n];
        int i = 0;
        if (a1 != null) args[i++] = a1;
        if (a2 != null) args[i++] = a2;
        if (a3 != null) args[i] = a3;
        return cmp.CallFunction(name, args);
    }

    /// <summary>
    /// Runs a handler slot: a held function (skipped with the warning when its state is gone), else the
    /// name on the component's table; the present arguments follow.
    /// </summary>
    public static void Dispatch(LuaFunction? f, string? name, LuaCmp? cmp, string notAlive, EngineObject context,
        object? arg, EngineObject? transfer, object? param)
    {
        var live = cmp != null ? cmp : null;
        var sent = transfer != null ? transfer : null;
        if (Holds(f))
        {
            if (!f!.IsAlive)
            {
                EngineLog.LogWarning(notAlive, context);
                return;
            }
            Call(f, live, arg, sent, param);
            return;
        }
        if (live != null) CallName(live, name, arg, sent, param);
    }

    /// <summary>
    /// The transfer object a script sets: an engine object; true keeps the current one when one is set
    /// (even a destroyed one) and else takes self; false takes none. Anything else is the member's error.
    /// </summary>
    public static EngineObject? ReadTransfer(IntPtr L, int pos, EngineObject? current, EngineObject self, string member)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TUSERDATA: return LuaStack.CheckObject<EngineObject>(L, pos);
            case LUA_TBOOLEAN:
                if (lua_toboolean(L, pos) == 0) return null;
                return ReferenceEquals(current, null) ? self : current;
            default: throw LuaException.InvalidArguments(member);
        }
    }

    /// <summary>A LuaCmp at pos, or nil for none; anything else is the member's error.</summary>
    public static LuaCmp? ReadLuaCmp(IntPtr L, int pos, string member)
    {
        int t = lua_type(L, pos);
        if (t == LUA_TNIL) return null;
        if (t == LUA_TUSERDATA && LuaStack.ToHostObject(L, pos) is LuaCmp c) return c;
        throw LuaException.InvalidArguments(member);
    }

    /// <summary>True when the reference still names a registry entry (released or never set: false).</summary>
    public static bool Holds(LuaRef? r) => r != null && r.Reference > 0;

    /// <summary>Releases a held reference and empties the slot.</summary>
    public static void Release<T>(ref T? r) where T : LuaRef
    {
        var old = r;
        r = null;
        old?.Dispose();
    }

    /// <summary>Releases a value when it is a held table, function or thread; other values need nothing.</summary>
    public static void ReleaseValue(ref object? value)
    {
        var old = value;
        value = null;
        if (old is LuaRef r) r.Dispose();
    }

    /// <summary>An engine object that is set and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o != null;
}

/// <summary>
/// The subscription of a button or listener to the bind and dispose notifications of the component
/// whose table it serves; removed again from that same component.
/// </summary>
internal sealed class LuaCmpFollow(Action onBind, Action onDispose)
{
    LuaCmp? _followed;

    public void Follow(LuaCmp? cmp)
    {
        if (cmp == null || ReferenceEquals(cmp, _followed)) return;
        Unfollow();
        cmp.onBindLua += onBind;
        cmp.onDispose += onDispose;
        _followed = cmp;
    }

    public void Unfollow()
    {
        var old = _followed;
        _followed = null;
        if (old == null) return;
        old.onBindLua -= onBind;
        old.onDispose -= onDispose;
    }
}
