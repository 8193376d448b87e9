using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// Restores a Lua stack's top when it goes out of scope, on every path out of a call into Lua:
/// <c>using var guard = new StackGuard(state);</c>. A state closed by the call itself is left alone.
/// Guarding a state also holds its universe lock for the guard's scope: it is the one way the host
/// enters a state, so no entry can forget the lock.
/// </summary>
public readonly ref struct StackGuard
{
    readonly LuaState? _state;
    readonly IntPtr _l;

    /// <summary>The top when the guard was taken.</summary>
    public readonly int top;

    /// <summary>
    /// Guards the main line of <paramref name="state"/>, holding the state's universe lock meanwhile.
    /// A state closed before (or while waiting for) the lock throws <see cref="ObjectDisposedException"/>.
    /// </summary>
    public StackGuard(LuaState state)
    {
        state.Lock.Enter();
        if (state.IsClosed)
        {
            state.Lock.Exit();
            throw new ObjectDisposedException(nameof(LuaState));
        }
        _state = state;
        _l = state.L;
        top = lua_gettop(_l);
    }

    /// <summary>Guards one line (a coroutine, or a main line whose state outlives the call).</summary>
    public StackGuard(IntPtr L)
    {
        _l = L;
        top = lua_gettop(L);
    }

    public void Dispose()
    {
        if (_state == null)
        {
            lua_settop(_l, top);
            return;
        }
        if (!_state.IsClosed) lua_settop(_l, top);
        _state.Lock.Exit();
    }
}
