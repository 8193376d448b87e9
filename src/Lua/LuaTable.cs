/*
 * Gives the host element access to one Lua table through its reference. Each access goes through
 * Open to check state and reference, holds the universe lock, pushes the table on the main line's
 * stack and puts the top back. The indexers differ only in the key pusher they hand to Get or Set.
 */
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>A Lua table held by the host; reads and writes are raw (no metamethods run).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference, bool track) : base(state, reference, track) { }

    public object? this[string key]
    {
        get => Get(L => LuaStack.Push(L, key));
        set => Set(L => LuaStack.Push(L, key), value);
    }

    public object? this[int index]
    {
        // The index reaches Lua unshifted, so 1, not 0, is the first element of a Lua array.
        get => Get(L => lua_pushnumber(L, index));
        set => Set(L => lua_pushnumber(L, index), value);
    }

    public int Length
    {
        get
        {
            IntPtr L = Open();
            using var held = State.Lock.Hold();
            int top = lua_gettop(L);
            Push(L);
            int n = (int)lua_objlen(L, -1);
            lua_settop(L, top);
            return n;
        }
    }

    IntPtr Open()
    {
        State.ThrowIfClosed();
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaTable));
        return State.L;
    }

    object? Get(Action<IntPtr> pushKey)
    {
        IntPtr L = Open();
        using var held = State.Lock.Hold();
        int top = lua_gettop(L);
        try
        {
            Push(L);
            pushKey(L);
            lua_rawget(L, -2);
            return LuaStack.ToObject(L, -1);
        }
        finally
        {
            // Restores the top even when the conversion throws.
            lua_settop(L, top);
        }
    }

    void Set(Action<IntPtr> pushKey, object? value)
    {
        IntPtr L = Open();
        using var held = State.Lock.Hold();
        int top = lua_gettop(L);
        try
        {
            Push(L);
            pushKey(L);
            LuaStack.Push(L, value);
            // Table is at -3, key at -2, value at -1; rawset pops the last two.
            lua_rawset(L, -3);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
