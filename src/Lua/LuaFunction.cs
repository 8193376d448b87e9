using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>A Lua function held by the host; calls are protected with the traceback handler.</summary>
public sealed class LuaFunction : LuaRef
{
    int _calls;

    internal LuaFunction(LuaState state, int reference, bool track) : base(state, reference, track) { }

    /// <summary>True while a call of this function is in progress (nested calls included).</summary>
    public bool IsCalling => Volatile.Read(ref _calls) > 0;

    /// <summary>Calls with args and returns all results; a Lua error becomes a <see cref="LuaScriptException"/>.</summary>
    public object?[] Call(params object?[] args)
    {
        State.ThrowIfClosed();
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaFunction));
        using var held = State.Lock.Hold();
        IntPtr L = State.L;
        int top = lua_gettop(L);
        Interlocked.Increment(ref _calls);
        try
        {
            State.PushTraceback(L);
            Push(L);
            if (lua_checkstack(L, args.Length + 2) == 0) throw new LuaScriptException("stack overflow");
            foreach (var a in args) LuaStack.Push(L, a);
            return State.PCallResults(top, args.Length);
        }
        finally
        {
            Interlocked.Decrement(ref _calls);
            if (!State.IsClosed) lua_settop(L, top);
        }
    }

    /// <summary>The first result converted to T (default when there is none).</summary>
    public T? Invoke<T>(params object?[] args)
    {
        var r = Call(args);
        return r.Length == 0 || r[0] == null ? default : LuaConvert.To<T>(r[0]);
    }

    /// <summary>A delegate of type T that calls this function (see <see cref="LuaDelegates"/>).</summary>
    public T ToDelegate<T>() where T : Delegate => LuaDelegates.Create<T>(this);
}
