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
        IntPtr L = s.L;
        int top = lua_gettop(L);
        try
        {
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
        finally
        {
            if (!s.IsClosed) lua_settop(L, top);
        }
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
