using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// A registry reference to a Lua value. Disposing (or finalizing) only queues the release; the owning
/// thread releases it in <see cref="LuaState.Collect()"/>, so no Lua call ever runs from a finalizer.
/// </summary>
public class LuaRef : IDisposable
{
    int _reference;

    internal LuaRef(LuaState state, int reference, bool track)
    {
        State = state;
        _reference = reference;
        Generation = state.GenerationOf(reference);
        if (track && Generation == 0)
        {
            state.Track(reference);
            Generation = state.GenerationOf(reference);
        }
    }

    public LuaState State { get; }
    public int Reference => _reference;
    public int Generation { get; private set; }

    /// <summary>True while the reference is held and its state is open.</summary>
    public bool IsAlive => _reference > 0 && !State.IsClosed;

    public void Push(IntPtr L)
    {
        if (!IsAlive) { lua_pushnil(L); return; }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _reference);
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    ~LuaRef() => Release();

    void Release()
    {
        int r = Interlocked.Exchange(ref _reference, 0);
        if (r > 0 && !State.IsClosed) State.ReleaseRef(r);
    }
}
