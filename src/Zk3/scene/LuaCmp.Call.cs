/*
 * Calls a method of the bound table by name, with the table as self, through a helper function run
 * in protected mode. A CallFunction overload goes through BeginCall, the argument pushes, RunCall,
 * an optional Read of one result, and EndCall in a finally. BeginCall takes the state's lock and
 * records the stack top, and EndCall undoes both, so a true from BeginCall must be matched by
 * exactly one EndCall. Slots are counted from that top: handler at top + 1, helper at top + 2,
 * then table, name, result count and arguments.
 */
using Orix.Lua;
using static Orix.Lua.LuaNative;

// The call convention of framework code into a bound table's methods, in every argument form.
public partial class LuaCmp
{
    /// <summary>
    /// Pushes handler, helper, table, name and result count. False (nothing pushed) for an empty name or
    /// an unusable binding.
    /// </summary>
    bool BeginCall(string? name, int nres, out LuaState state, out IntPtr L, out int top)
    {
        state = _luaState!;
        L = IntPtr.Zero;
        top = 0;
        // NoTable also covers a null state, so the state taken above is not used before this test.
        // No lock is held on this path, which is why callers return at once without EndCall.
        if (string.IsNullOrEmpty(name) || NoTable) return false;
        L = state.L;
        // Held until EndCall: a worker's Lua thread may share this universe.
        state.Lock.Enter();
        top = lua_gettop(L);
        try
        {
            // The 16 slots cover the five values pushed here and the five arguments of the longest
            // typed overload; PushArgs reserves its own room for arrays.
            if (lua_checkstack(L, 16) == 0) throw new LuaScriptException("stack overflow calling " + name);
            state.PushTraceback(L);
            LuaMethodCall.PushHelper(state, L);
        }
        catch
        {
            // Callers run BeginCall before entering their try, so their finally would not see a
            // throw from here; the lock and the stack top are given back on the spot.
            EndCall(state, L, top);
            throw;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tableRef);
        lua_pushstring(L, name);
        lua_pushinteger(L, nres);
        return true;
    }

    /// <summary>Runs the prepared call; true when the method was found. A script error is thrown.</summary>
    static bool RunCall(LuaState state, IntPtr L, int top, int nargs, int nres)
    {
        // Cleared first, so that a value found there after a failure was not left by an earlier
        // call.
        state.LastHostError = null;
        // The 3 counts table, name and result count, which the helper receives ahead of the
        // arguments. On success the results start in the helper's own slot: the found flag first,
        // then the method's result. With top = 4, two arguments and one result, the handler is at
        // 5 and the helper at 6; lua_pcall takes 5 arguments and leaves 2 results, at 6 and 7.
        if (lua_pcall(L, 3 + nargs, nres + 1, top + 1) != 0) throw state.ErrorAt(L, -1);
        return lua_toboolean(L, top + 2) != 0;
    }

    static void EndCall(LuaState state, IntPtr L, int top)
    {
        // The script may have closed the state during the call; its stack is then left alone, but
        // the lock is still released.
        if (!state.IsClosed) lua_settop(L, top);
        state.Lock.Exit();
    }

    /// <summary>
    /// Returns the number of values pushed, which callers pass straight to RunCall. C# evaluates
    /// that argument before entering RunCall, so the values are on the stack when lua_pcall runs. A
    /// null element is still counted.
    /// </summary>
    static int PushArgs(IntPtr L, object?[]? args)
    {
        if (args == null) return 0;
        if (lua_checkstack(L, args.Length + 4) == 0) throw new LuaScriptException("stack overflow: too many arguments");
        foreach (var a in args) LuaStack.Push(L, a);
        return args.Length;
    }

    /// <summary>Calls the bound table's method name with the table as self and no arguments.</summary>
    public bool CallFunction(string? name)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try { return RunCall(s, L, top, 0, 0); }
        finally { EndCall(s, L, top); }
    }

    /// <summary>The elements of args follow self in order; a missing array passes none.</summary>
    public bool CallFunction(string? name, object?[]? args)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try { return RunCall(s, L, top, PushArgs(L, args), 0); }
        finally { EndCall(s, L, top); }
    }

    /// <summary>The first result converted to R; ret is the default whenever the result is false.</summary>
    public bool CallFunction<R>(string? name, out R? ret)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            if (!RunCall(s, L, top, 0, 1)) return false;
            // Must be read before the finally drops the slot. lua_pcall pads missing results with
            // nil, so top + 3 exists even if the method returned nothing.
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R>(string? name, out R? ret, object?[]? args)
    {
        // Set before BeginCall, so the caller's variable holds the default even when the call
        // throws.
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            if (!RunCall(s, L, top, PushArgs(L, args), 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    /// <summary>
    /// An object[] argument picks the array overload and is spread, while a string[] matches T1
    /// exactly and is passed as one value.
    /// </summary>
    public bool CallFunction<T1>(string? name, T1 a1)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1);
            return RunCall(s, L, top, 1, 0);
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R, T1>(string? name, out R? ret, T1 a1)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1);
            if (!RunCall(s, L, top, 1, 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<T1, T2>(string? name, T1 a1, T2 a2)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try
        {
            // Lua takes arguments in stack order, so they are pushed left to right. The count
            // given to RunCall must equal the number of pushes, or lua_pcall would take the wrong
            // slot for the helper.
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2);
            return RunCall(s, L, top, 2, 0);
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R, T1, T2>(string? name, out R? ret, T1 a1, T2 a2)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2);
            if (!RunCall(s, L, top, 2, 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<T1, T2, T3>(string? name, T1 a1, T2 a2, T3 a3)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3);
            return RunCall(s, L, top, 3, 0);
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R, T1, T2, T3>(string? name, out R? ret, T1 a1, T2 a2, T3 a3)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3);
            if (!RunCall(s, L, top, 3, 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<T1, T2, T3, T4>(string? name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3); LuaMethodCall.Push(L, a4);
            return RunCall(s, L, top, 4, 0);
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R, T1, T2, T3, T4>(string? name, out R? ret, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3); LuaMethodCall.Push(L, a4);
            if (!RunCall(s, L, top, 4, 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<T1, T2, T3, T4, T5>(string? name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (!BeginCall(name, 0, out var s, out var L, out int top)) return false;
        try
        {
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3); LuaMethodCall.Push(L, a4); LuaMethodCall.Push(L, a5);
            return RunCall(s, L, top, 5, 0);
        }
        finally { EndCall(s, L, top); }
    }

    public bool CallFunction<R, T1, T2, T3, T4, T5>(string? name, out R? ret, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        ret = default;
        if (!BeginCall(name, 1, out var s, out var L, out int top)) return false;
        try
        {
            // Five arguments fill top + 6 to top + 10, within the 16 slots BeginCall reserved; a
            // longer form has to watch that limit.
            LuaMethodCall.Push(L, a1); LuaMethodCall.Push(L, a2); LuaMethodCall.Push(L, a3); LuaMethodCall.Push(L, a4); LuaMethodCall.Push(L, a5);
            if (!RunCall(s, L, top, 5, 1)) return false;
            ret = LuaMethodCall.Read<R>(L, top + 3);
            return true;
        }
        finally { EndCall(s, L, top); }
    }
}
