using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orix.Lua;

/// <summary>
/// The Lua 5.1 C API of LuaJIT, declared by hand. Leaf calls that never allocate are marked
/// <see cref="SuppressGCTransitionAttribute"/>; anything that can allocate may run a collection step and
/// with it a <c>__gc</c> that calls back into managed code, so those keep the normal transition.
/// Nothing here may be used in a way that raises a Lua error while a managed frame is on the stack.
/// </summary>
public static unsafe partial class LuaNative
{
    public const string Library = "libluajit-5.1.so.2";

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;

    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8, LUA_TCDATA = 10;

    public const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4, LUA_GCSTEP = 5;

    public const int LUA_NOREF = -2, LUA_REFNIL = -1;

    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // state
    [LibraryImport(Library)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Library)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Library)] public static partial void lua_close(IntPtr L);
    [LibraryImport(Library)] public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(Library)] public static partial int lua_gc(IntPtr L, int what, int data);
    [LibraryImport(Library)] public static partial int lua_status(IntPtr L);

    // stack
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_remove(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_insert(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_replace(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial int lua_checkstack(IntPtr L, int sz);
    [LibraryImport(Library)] public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    // access
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isnumber(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_isstring(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int a, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial double lua_tonumber(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial long lua_tointeger(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [LibraryImport(Library)] public static partial nuint lua_objlen(IntPtr L, int idx);
    // only for userdata (full, or light with length 0), whose length is read without allocating
    [LibraryImport(Library, EntryPoint = "lua_objlen"), SuppressGCTransition] internal static partial nuint lua_userdatalen(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial IntPtr lua_topointer(IntPtr L, int idx);

    // push
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, void* p);
    [LibraryImport(Library)] public static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n);
    [LibraryImport(Library)] public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [LibraryImport(Library)] public static partial int lua_pushthread(IntPtr L);

    // tables
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawget(IntPtr L, int idx);
    [LibraryImport(Library), SuppressGCTransition] public static partial void lua_rawgeti(IntPtr L, int idx, int n);
    [LibraryImport(Library)] public static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial void lua_rawseti(IntPtr L, int idx, int n);
    [LibraryImport(Library)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Library)] public static partial void* lua_newuserdata(IntPtr L, nuint sz);
    [LibraryImport(Library), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Library)] public static partial int lua_next(IntPtr L, int idx);

    // calls
    [LibraryImport(Library, EntryPoint = "lua_pcall")] private static partial int lua_pcall_native(IntPtr L, int nargs, int nresults, int errfunc);

    /// <summary>
    /// lua_pcall, with a memory ceiling's refusals on for the Lua it runs (see LuaState.SetMemoryLimit):
    /// its memory error is caught here, so it can never unwind through the managed caller.
    /// </summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        var b = LuaState.BudgetOf(L);
        if (b == null) return lua_pcall_native(L, nargs, nresults, errfunc);
        int was = b->InLua;
        b->InLua = 1;
        int status = lua_pcall_native(L, nargs, nresults, errfunc);
        b->InLua = was;
        return status;
    }
    [LibraryImport(Library)] public static partial int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
    [LibraryImport(Library)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Library)] public static partial void luaL_unref(IntPtr L, int t, int r);

    // macros of the C header, written out
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;
    public static bool lua_istable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;
    public static bool lua_isfunction(IntPtr L, int idx) => lua_type(L, idx) == LUA_TFUNCTION;

    public static void lua_pushstring(IntPtr L, string? s)
    {
        if (s == null) { lua_pushnil(L); return; }
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (numbers converted), or null for any other type.</summary>
    public static string? lua_tostring(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        byte* s = lua_tolstring(L, idx, out nuint len);
        return s == null ? null : System.Text.Encoding.UTF8.GetString(s, (int)len);
    }

    /// <summary>The exact bytes of the string at idx, or null for any other type.</summary>
    public static byte[]? lua_tobytes(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        byte* s = lua_tolstring(L, idx, out nuint len);
        return s == null ? null : new ReadOnlySpan<byte>(s, (int)len).ToArray();
    }

    /// <summary>Raw field read on a table at idx; never runs a metamethod.</summary>
    public static void lua_rawgetfield(IntPtr L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        lua_pushstring(L, key);
        lua_rawget(L, idx);
    }

    /// <summary>Raw field write of the value on top into the table at idx; pops the value.</summary>
    public static void lua_rawsetfield(IntPtr L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        lua_pushstring(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>The 5.1 API has no lua_absindex: pseudo indices and positive ones stay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(IntPtr L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    public static int luaL_loadbuffer(IntPtr L, ReadOnlySpan<byte> chunk, string name)
    {
        var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* c = chunk)
        fixed (byte* pn = n)
            return luaL_loadbuffer(L, c == null ? pn : c, (nuint)chunk.Length, pn);
    }
}
