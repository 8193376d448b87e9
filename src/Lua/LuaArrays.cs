using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>Host arrays seen from Lua: zero-based indexing and their length.</summary>
internal static class LuaArrays
{
    public static int Index(IntPtr L)
    {
        var a = LuaStack.CheckObject<Array>(L, 1);
        if (a == null || lua_type(L, 2) != LUA_TNUMBER) { lua_pushnil(L); return 1; }
        double d = lua_tonumber(L, 2);
        if (d < 0 || d >= a.Length || d != Math.Floor(d)) throw new LuaException($"array index {d} out of range (length {a.Length})");
        LuaStack.Push(L, a.GetValue((int)d));
        return 1;
    }

    /// <summary>True for a plain Lua table (not a value type) given where a host array is asked for.</summary>
    public static bool IsSequence(IntPtr L, int pos) => lua_type(L, pos) == LUA_TTABLE && LuaValueTypes.TypeAt(L, pos) == 0;

    /// <summary>
    /// A host array from the table's entries 1..#t, each converted to the element type; an entry that
    /// does not convert names its index.
    /// </summary>
    public static Array FromSequence(IntPtr L, int pos, Type arrayType)
    {
        var element = arrayType.GetElementType()!;
        if (pos < 0) pos = lua_gettop(L) + pos + 1;
        int n = (int)lua_objlen(L, pos);
        var a = Array.CreateInstance(element, n);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, pos, i + 1);
            try
            {
                // A script table, function or thread only fits a reference slot; refuse it before taking a reference.
                int t = lua_type(L, -1);
                bool scriptRef = t == LUA_TFUNCTION || t == LUA_TTHREAD || (t == LUA_TTABLE && LuaValueTypes.TypeAt(L, -1) == 0);
                bool fits = element == typeof(object) || typeof(LuaRef).IsAssignableFrom(element) || (t == LUA_TFUNCTION && typeof(Delegate).IsAssignableFrom(element));
                if (scriptRef && !fits) throw Entry(L, pos, i, element);
                object? v = LuaStack.ToObject(L, -1);
                try { a.SetValue(LuaConvert.To(v, element), i); }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { throw Entry(L, pos, i, element); }
            }
            finally { lua_settop(L, -2); }
        }
        return a;
    }

    static LuaException Entry(IntPtr L, int pos, int i, Type element) =>
        new($"bad argument #{pos} (entry {i + 1}: {element.Name} expected, got {LuaStack.TypeName(L, -1)})");

    public static int Length(IntPtr L)
    {
        var a = LuaStack.CheckObject<Array>(L, 1);
        lua_pushinteger(L, a?.Length ?? 0);
        return 1;
    }
}
