using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>Host arrays seen from Lua: zero-based indexing, writes and their length.</summary>
internal static class LuaArrays
{
    public static int Index(IntPtr L)
    {
        var a = LuaStack.CheckObject<Array>(L, 1);
        if (a == null || lua_type(L, 2) != LUA_TNUMBER) { lua_pushnil(L); return 1; }
        LuaStack.Push(L, a.GetValue(Slot(L, a.Length, "array", "length")));
        return 1;
    }

    /// <summary>a[i] = v: the value converted to the element type, as a table's entries are.</summary>
    public static int NewIndex(IntPtr L)
    {
        var a = LuaStack.CheckObject<Array>(L, 1) ?? throw LuaStack.TypeError(L, 1, "Array");
        if (lua_type(L, 2) != LUA_TNUMBER) throw NotAMember(L, "Array");
        int i = Slot(L, a.Length, "array", "length");
        var element = a.GetType().GetElementType()!;
        if (!TryEntry(L, 3, element, out var v)) throw Put(L, element, i);
        a.SetValue(v, i);
        return 0;
    }

    /// <summary>The zero-based position at 2, which must be a whole number below count.</summary>
    internal static int Slot(IntPtr L, int count, string what, string countName)
    {
        double d = lua_tonumber(L, 2);
        if (d < 0 || d >= count || d != Math.Floor(d)) throw new LuaException($"{what} index {d} out of range ({countName} {count})");
        return (int)d;
    }

    internal static LuaException NotAMember(IntPtr L, string owner)
        => new($"field or property '{lua_tostring(L, 2) ?? LuaStack.TypeName(L, 2)}' does not exist on {owner}");

    internal static LuaException Put(IntPtr L, Type element, object at)
        => new($"{LuaCollections.Name(element)} expected at [{at}], got {LuaStack.TypeName(L, 3)}");

    /// <summary>True for a plain Lua table (not a value type) given where a host array is asked for.</summary>
    public static bool IsSequence(IntPtr L, int pos) => lua_type(L, pos) == LUA_TTABLE && LuaValueTypes.TypeAt(L, pos) == 0;

    /// <summary>
    /// The value at idx as a host element of type element, with the conversions every element from a script
    /// goes through (array and list entries, dictionary keys and values, writes). A script table, function or
    /// thread only fits a reference slot, and nil fits no slot of a value type: both are refused before any
    /// reference is taken.
    /// </summary>
    internal static bool TryEntry(IntPtr L, int idx, Type element, out object? v)
    {
        v = null;
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return !element.IsValueType || Nullable.GetUnderlyingType(element) != null;
        bool scriptRef = t == LUA_TFUNCTION || t == LUA_TTHREAD || (t == LUA_TTABLE && LuaValueTypes.TypeAt(L, idx) == 0);
        bool fits = element == typeof(object) || typeof(LuaRef).IsAssignableFrom(element) || (t == LUA_TFUNCTION && typeof(Delegate).IsAssignableFrom(element));
        if (scriptRef && !fits) return false;
        object? raw = LuaStack.ToObject(L, idx);
        try { v = LuaConvert.To(raw, element); return true; }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException) { return false; }
    }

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
                if (!TryEntry(L, -1, element, out var v)) throw Entry(L, pos, i, element);
                a.SetValue(v, i);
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
