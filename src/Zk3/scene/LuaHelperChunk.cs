using System.Runtime.CompilerServices;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// A small Lua function made once per state from fixed source and kept for the state's life (not
/// counted as a live reference). Framework code runs such helpers protected, so lookups that may run
/// metamethods happen inside the protected call.
/// </summary>
internal sealed class LuaHelperChunk(string source, string chunkName)
{
    sealed class Holder(int reference)
    {
        public readonly int Reference = reference;
    }

    readonly ConditionalWeakTable<LuaState, Holder> _made = new();

    public void Push(LuaState state, IntPtr L)
    {
        if (!_made.TryGetValue(state, out var h))
        {
            var chunk = System.Text.Encoding.UTF8.GetBytes(source);
            if (luaL_loadbuffer(L, chunk, chunkName) != 0 || lua_pcall(L, 0, 1, 0) != 0)
            {
                string msg = lua_tostring(L, -1) ?? "?";
                lua_settop(L, -2);
                throw new InvalidOperationException(chunkName + ": " + msg);
            }
            h = new Holder(luaL_ref(L, LUA_REGISTRYINDEX));
            _made.AddOrUpdate(state, h);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, h.Reference);
    }
}
