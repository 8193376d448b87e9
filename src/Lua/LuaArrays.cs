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

    public static int Length(IntPtr L)
    {
        var a = LuaStack.CheckObject<Array>(L, 1);
        lua_pushinteger(L, a?.Length ?? 0);
        return 1;
    }
}
