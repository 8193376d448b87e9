using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Argument readings shared by the scene classes' script functions.</summary>
internal static class LuaArgs
{
    /// <summary>A Lua string or a host string object; anything else is no name.</summary>
    public static string? AsString(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t == LUA_TSTRING) return lua_tostring(L, pos);
        if (t == LUA_TUSERDATA && LuaStack.ToHostObject(L, pos) is string s) return s;
        return null;
    }

    /// <summary>True for a Lua string or a host string object.</summary>
    public static bool IsText(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        return t == LUA_TSTRING || (t == LUA_TUSERDATA && LuaStack.ToHostObject(L, pos) is string);
    }

    /// <summary>
    /// The host class name of the value at pos for error texts, "null" for nil; reads no reference, so
    /// naming a table or function leaves nothing behind in the registry.
    /// </summary>
    public static string ClassNameAt(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TNONE:
            case LUA_TNIL: return "null";
            case LUA_TBOOLEAN: return nameof(Boolean);
            case LUA_TNUMBER: return nameof(Double);
            case LUA_TSTRING: return nameof(String);
            case LUA_TTABLE: return LuaValueTypes.TypeAt(L, pos) is var vt and > 0 ? LuaValueTypes.NameOf(vt) : nameof(LuaTable);
            case LUA_TFUNCTION: return nameof(LuaFunction);
            case LUA_TUSERDATA: return LuaStack.ToHostObject(L, pos)?.GetType().Name ?? "null";
            default: return LuaStack.TypeName(L, pos);
        }
    }

    /// <summary>Boolean true only (a missing argument or any other value is false).</summary>
    public static bool IsTrue(IntPtr L, int pos) => lua_type(L, pos) == LUA_TBOOLEAN && lua_toboolean(L, pos) != 0;
}
