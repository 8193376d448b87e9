using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Raw writes of settings into the table on top of the stack.</summary>
internal static class TableKeys
{
    /// <summary>t[key] = value on the table at the top, without metamethods.</summary>
    public static void Set(IntPtr L, string key, object? value)
    {
        lua_pushstring(L, key);
        LuaStack.Push(L, value);
        lua_rawset(L, -3);
    }
}
