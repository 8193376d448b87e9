using static Orix.Lua.LuaNative;

namespace Orix.Lua;

public sealed unsafe partial class LuaState
{
    Action<string>? _onLockViolation = LuaLockCheck.FromEnvironment ? LuaLockCheck.FailFast : null;

    /// <summary>
    /// When set, every native call into this state first checks that the calling thread holds
    /// <see cref="Lock"/> and reports a call that does not here. Set from the start under the
    /// environment's switch (<see cref="LuaLockCheck.Variable"/>), where a violation ends the process.
    /// </summary>
    public Action<string>? OnLockViolation
    {
        get => _onLockViolation;
        set
        {
            _onLockViolation = value;
            if (value != null) LuaLockCheck.TurnOn();
        }
    }

    /// <summary>The open state a Lua thread belongs to, read from its registry without the lock check.</summary>
    internal static LuaState? FromRegistry(IntPtr L)
    {
        Raw.lua_pushlightuserdata(L, (void*)s_stateKey);
        Raw.lua_rawget(L, LUA_REGISTRYINDEX);
        long id = Raw.lua_tointeger(L, -1);
        Raw.lua_settop(L, -2);
        return id != 0 && s_states.TryGetValue((int)id, out var s) && !s.IsClosed ? s : null;
    }
}
