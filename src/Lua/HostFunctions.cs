using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// The one native entry through which Lua reaches managed host functions. Each Lua closure carries
/// the index of its entry as upvalue 1 (2 under the native guard). Exceptions stop here: the error is recorded on the state and
/// the marker plus the message are returned, for the Lua-side trampoline to raise.
/// </summary>
internal static unsafe class HostFunctions
{
    internal sealed class Entry(LuaState state, LuaHostFunction fn)
    {
        public readonly LuaState State = state;
        public readonly LuaHostFunction Fn = fn;
    }

    // What the entries of a closed state become, so the call path needs no check of its own.
    static readonly Entry s_closed = new(null!, static _ => throw new LuaException("host function called on a closed state"));
    static Entry[] s_entries = NewEntries(256);
    static int s_count = 1; // 0 stays the stub so a zero upvalue never dispatches
    static readonly Stack<int> s_free = new();
    static readonly object s_lock = new();

    /// <summary>The marker a failing host function returns first; a private, never-reused address.</summary>
    internal static readonly IntPtr s_marker = (IntPtr)NativeMemory.Alloc(16);

    static Entry[] NewEntries(int n)
    {
        var a = new Entry[n];
        Array.Fill(a, s_closed);
        return a;
    }

    internal static int Add(LuaState state, LuaHostFunction fn)
    {
        lock (s_lock)
        {
            int id = s_free.Count > 0 ? s_free.Pop() : s_count++;
            if (id >= s_entries.Length)
            {
                var grown = NewEntries(s_entries.Length * 2);
                Array.Copy(s_entries, grown, s_entries.Length);
                s_entries = grown;
            }
            s_entries[id] = new Entry(state, fn);
            return id;
        }
    }

    internal static void RemoveAll(LuaState state)
    {
        lock (s_lock)
        {
            for (int i = 1; i < s_count; i++)
                if (s_entries[i] != s_closed && s_entries[i].State == state) { s_entries[i] = s_closed; s_free.Push(i); }
        }
    }

    internal static delegate* unmanaged<IntPtr, int> DispatchPointer => &Dispatch;

    /// <summary>The dispatch under the native guard, whose closure holds the entry point first and the id second.</summary>
    internal static delegate* unmanaged<IntPtr, int> GuardedDispatchPointer => &GuardedDispatch;

    [UnmanagedCallersOnly]
    static int Dispatch(IntPtr L) => DispatchFrom(L, lua_upvalueindex(1));

    [UnmanagedCallersOnly]
    static int GuardedDispatch(IntPtr L) => DispatchFrom(L, lua_upvalueindex(2));

    static int DispatchFrom(IntPtr L, int idUpvalue)
    {
        Entry? e = null;
        try
        {
            // every slot holds an entry (unused ones the closed stub); an id out of range throws
            e = s_entries[(int)lua_tointeger(L, idUpvalue)];
            return e.Fn(L);
        }
        catch (Exception ex)
        {
            return Fail(L, e?.State, ex);
        }
    }

    /// <summary>Fail for a host function that is its own native entry: the state is looked up only here.</summary>
    internal static int Fail(IntPtr L, Exception ex) => Fail(L, LuaState.Get(L), ex);

    /// <summary>Records ex and leaves (marker, message) as the results; never throws.</summary>
    internal static int Fail(IntPtr L, LuaState? state, Exception ex)
    {
        try
        {
            if (state != null) state.LastHostError = ex;
            if (lua_checkstack(L, 2) == 0) return 0;
            lua_pushlightuserdata(L, (void*)s_marker);
            lua_pushstring(L, MessageOf(ex));
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static string MessageOf(Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        return ex is LuaException or LuaScriptException ? ex.Message : ex.GetType().Name + ": " + ex.Message;
    }
}
