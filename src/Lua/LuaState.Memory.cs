using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// A memory ceiling for one state: an allocator in front of LuaJIT's own refuses to grow the state
/// past it, and LuaJIT turns the refusal into its "not enough memory" error, which a script can
/// catch with pcall. Without a ceiling a script that keeps allocating takes the whole machine.
/// </summary>
public sealed unsafe partial class LuaState
{
    [StructLayout(LayoutKind.Sequential)]
    struct Budget
    {
        public IntPtr Inner, InnerData;
        public nuint Used, Limit, Refused;
    }

    Budget* _budget;

    /// <summary>The ceiling in bytes; 0 when the state has none.</summary>
    public long MemoryLimit => _budget == null ? 0 : (long)_budget->Limit;

    /// <summary>Bytes the state holds, as its allocator counts them (0 without a ceiling).</summary>
    public long MemoryUsed => _budget == null ? 0 : (long)_budget->Used;

    /// <summary>Allocations refused at the ceiling since it was set.</summary>
    public long MemoryRefusals => _budget == null ? 0 : (long)_budget->Refused;

    /// <summary>Sets the ceiling (bytes; 0 or less removes it). The state may already hold more: it then only shrinks.</summary>
    public void SetMemoryLimit(long bytes)
    {
        ThrowIfClosed();
        using var held = Lock.Hold();
        if (bytes <= 0)
        {
            DropMemoryLimit();
            return;
        }
        if (_budget == null)
        {
            var b = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
            void* data;
            b->Inner = lua_getallocf(_l, &data);
            b->InnerData = (IntPtr)data;
            b->Used = (nuint)(lua_gc(_l, LUA_GCCOUNT, 0) * 1024L + lua_gc(_l, LUA_GCCOUNTB, 0));
            IntPtr alloc = _nativeGuard && LuaLibraries.BudgetAlloc != IntPtr.Zero
                ? LuaLibraries.BudgetAlloc
                : (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, nuint, nuint, IntPtr>)&BudgetAlloc;
            _budget = b;
            lua_setallocf(_l, alloc, b);
        }
        _budget->Limit = (nuint)bytes;
    }

    // LuaJIT tears its own allocator's arenas down at close only when it is the one installed.
    void DropMemoryLimit()
    {
        if (_budget == null) return;
        lua_setallocf(_l, _budget->Inner, (void*)_budget->InnerData);
        NativeMemory.Free(_budget);
        _budget = null;
    }

    // The same rule as the native guard's budget allocator, for where that library was not built.
    [UnmanagedCallersOnly]
    static IntPtr BudgetAlloc(IntPtr data, IntPtr ptr, nuint osize, nuint nsize)
    {
        var b = (Budget*)data;
        if (nsize > osize && b->Used - osize + nsize > b->Limit)
        {
            b->Refused++;
            return IntPtr.Zero;
        }
        IntPtr p = ((delegate* unmanaged<IntPtr, IntPtr, nuint, nuint, IntPtr>)b->Inner)(b->InnerData, ptr, osize, nsize);
        if (p != IntPtr.Zero || nsize == 0) b->Used = b->Used - osize + nsize;
        return p;
    }

    [LibraryImport(LuaNative.Library)] private static partial IntPtr lua_getallocf(IntPtr L, void** ud);
    [LibraryImport(LuaNative.Library)] private static partial void lua_setallocf(IntPtr L, IntPtr f, void* ud);
}
