using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// A memory ceiling for one state: the native guard's allocator in front of LuaJIT's own counts what
/// the state holds, and once Lua code has taken it past the ceiling, the script gets LuaJIT's "not
/// enough memory" error at the next instruction the interpreter runs (a count hook), which it can catch
/// with pcall. No allocation itself fails: this LuaJIT cannot unwind a memory error out of compiled
/// code, nor may the error unwind through a managed frame, so host code (host functions, and the host
/// between its calls) is never held to it; the host's protected calls (<see cref="LuaNative.lua_pcall"/>)
/// mark the Lua they run. Without a ceiling a script that keeps allocating takes the whole machine.
/// </summary>
public sealed unsafe partial class LuaState
{
    // The native guard's orix_budget, field for field.
    [StructLayout(LayoutKind.Sequential)]
    internal struct Budget
    {
        public IntPtr Inner, InnerData;
        public nuint Used, Limit, Refused;
        public int InLua, Over;
        public IntPtr L;
    }

    Budget* _budget;

    /// <summary>True where the native guard was built: only it can refuse safely.</summary>
    public static bool CanLimitMemory => LuaLibraries.s_budgetAlloc != IntPtr.Zero;

    /// <summary>The ceiling in bytes; 0 when the state has none.</summary>
    public long MemoryLimit => _budget == null ? 0 : (long)_budget->Limit;

    /// <summary>Bytes the state holds, as its allocator counts them (0 without a ceiling).</summary>
    public long MemoryUsed => _budget == null ? 0 : (long)_budget->Used;

    /// <summary>How often a script got the ceiling's error since it was set.</summary>
    public long MemoryRefusals => _budget == null ? 0 : (long)_budget->Refused;

    /// <summary>
    /// Sets the ceiling (bytes; 0 or less removes it). The state may already hold more: it then only
    /// shrinks. False, with no ceiling, where the native guard was not built or this state does not use it.
    /// </summary>
    public bool SetMemoryLimit(long bytes)
    {
        ThrowIfClosed();
        using var held = Lock.Hold();
        if (bytes <= 0 || !_nativeGuard || !CanLimitMemory)
        {
            DropMemoryLimit();
            return bytes <= 0;
        }
        if (_budget == null)
        {
            var b = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
            void* data;
            b->Inner = lua_getallocf(_l, &data);
            b->InnerData = (IntPtr)data;
            b->Used = (nuint)(lua_gc(_l, LUA_GCCOUNT, 0) * 1024L + lua_gc(_l, LUA_GCCOUNTB, 0));
            b->L = _l;
            _budget = b;
            lua_setallocf(_l, LuaLibraries.s_budgetAlloc, b);
        }
        _budget->Limit = (nuint)bytes;
        return true;
    }

    // LuaJIT tears its own allocator's arenas down at close only when it is the one installed.
    void DropMemoryLimit()
    {
        if (_budget == null) return;
        lua_setallocf(_l, _budget->Inner, (void*)_budget->InnerData);
        NativeMemory.Free(_budget);
        _budget = null;
    }

    /// <summary>The ceiling's record of the universe L belongs to, or null when it has none.</summary>
    internal static Budget* BudgetOf(IntPtr L)
    {
        IntPtr alloc = LuaLibraries.s_budgetAlloc;
        if (alloc == IntPtr.Zero) return null;
        void* data;
        return lua_getallocf(L, &data) == alloc ? (Budget*)data : null;
    }

    [LibraryImport(LuaNative.Library), SuppressGCTransition]
    private static partial IntPtr lua_getallocf(IntPtr L, void** ud);
    [LibraryImport(LuaNative.Library)] private static partial void lua_setallocf(IntPtr L, IntPtr f, void* ud);
}
