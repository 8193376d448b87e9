using static Orix.Lua.LuaNative;

namespace Orix.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Reads t[1..len] of the table at pos (an absolute index) as values of type id through the prelude's
    /// compiled reader, into values (n numbers an element) and ok. False when the reader could not run
    /// (no room on the stack, the type not registered, an error): the caller then reads field by field.
    /// </summary>
    internal bool TryReadValueArray(IntPtr L, int pos, int len, int id, int n, string[] fields, double[] values, byte[] ok)
    {
        int meta = ValueMeta(id);
        if (meta <= 0 || lua_checkstack(L, 12) == 0) return false;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _readValuesRef);
        lua_pushvalue(L, pos);
        lua_pushinteger(L, len);
        lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
        lua_pushinteger(L, id);
        lua_pushinteger(L, n);
        for (int i = 0; i < 4; i++)
        {
            if (i < n) lua_pushstring(L, fields[i]);
            else lua_pushnil(L);
        }
        int status;
        // the reader writes into the pinned buffers during this call only
        fixed (double* v = values)
        fixed (byte* o = ok)
        {
            lua_pushlightuserdata(L, v);
            lua_pushlightuserdata(L, o);
            status = lua_pcall(L, 11, 0, 0);
        }
        lua_settop(L, top);
        return status == 0;
    }
}
