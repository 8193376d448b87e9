/*
 * Managed code reaches LuaJIT through wrappers that name the state to LuaLockCheck.Enter and then
 * forward to the import of the same name in Raw. Raw's imports carry the Library name, which
 * LuaLibraries.Resolve answers with the handle it loaded, so the first bound call also loads
 * LuaJIT. Creating a state skips the check because no state exists yet, and lua_pcall also
 * switches the state's memory budget on and off around the call. The string, field and chunk
 * helpers at the end are built on the checked wrappers and handle encoding, null pointers and
 * shifting stack indices.
 */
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
    /// <summary>
    /// LuaLibraries.Resolve compares import names with this constant and then returns the handle
    /// opened from LuaLibraries.LuaJitPath, so changing this text alone does not change which file
    /// is loaded.
    /// </summary>
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo indices name places off the stack. AbsIndex relies on this one being the highest of
    /// them: an index at or below it is passed on unchanged.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    /// <summary>
    /// The lowest of the three fixed pseudo indices; upvalue indices continue downwards from here.
    /// </summary>
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// Passed as nresults, it keeps however many results the function returned, so the caller must
    /// compare stack tops to count them.
    /// </summary>
    public const int LUA_MULTRET = -1;

    /// <summary>
    /// lua_pcall returns LUA_OK with the results on the stack, or an error status with a single
    /// error value in place of the function and its arguments.
    /// </summary>
    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;

    /// <summary>
    /// LUA_TNONE is what lua_type gives for an index beyond the top. It must stay just below
    /// LUA_TNIL, since lua_isnoneornil tests both with one comparison. LUA_TCDATA is LuaJIT's own
    /// type for FFI values and does not exist in plain Lua 5.1.
    /// </summary>
    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8, LUA_TCDATA = 10;

    /// <summary>
    /// Operations for lua_gc. The memory in use takes two calls: LUA_GCCOUNT gives whole kilobytes
    /// and LUA_GCCOUNTB the remaining bytes, so 3 and 100 mean 3 * 1024 + 100 = 3172 bytes.
    /// </summary>
    public const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4, LUA_GCSTEP = 5;

    /// <summary>
    /// luaL_ref returns LUA_REFNIL when the value on top is nil. luaL_unref ignores both of these,
    /// so a reference field can start as LUA_NOREF and be released without a test.
    /// </summary>
    public const int LUA_NOREF = -2, LUA_REFNIL = -1;

    /// <summary>
    /// Upvalues count from 1: index 1 gives -10003, the first value below LUA_GLOBALSINDEX. It has
    /// a meaning only inside a running C closure.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    // state
    public static IntPtr luaL_newstate() => Raw.luaL_newstate();
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void luaL_openlibs(IntPtr L) { LuaLockCheck.Enter(L); Raw.luaL_openlibs(L); }
    /// <summary>
    /// Closing runs the remaining __gc finalizers, which may call managed code, so the import keeps
    /// the normal transition. The lock check has to come first, while L still points to a live
    /// state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_close(IntPtr L) { LuaLockCheck.Enter(L); Raw.lua_close(L); }
    /// <summary>
    /// The new thread is left on the stack of L and is collected like any other value; the returned
    /// pointer stays valid only while something in Lua still refers to the thread.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static IntPtr lua_newthread(IntPtr L) { LuaLockCheck.Enter(L); return Raw.lua_newthread(L); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_gc(IntPtr L, int what, int data) { LuaLockCheck.Enter(L); return Raw.lua_gc(L, what, data); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_status(IntPtr L) { LuaLockCheck.Enter(L); return Raw.lua_status(L); }

    // stack
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_gettop(IntPtr L) { LuaLockCheck.Enter(L); return Raw.lua_gettop(L); }
    /// <summary>
    /// A negative index counts from the top, so -1 changes nothing and -2 drops one value; a higher
    /// top than before is filled with nil.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_settop(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_settop(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushvalue(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_pushvalue(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_remove(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_remove(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_insert(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_insert(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_replace(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_replace(L, idx); }
    /// <summary>
    /// Returns 0 when the stack cannot grow by sz slots. The API leaves it to the caller to ask for
    /// room before pushing many values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_checkstack(IntPtr L, int sz) { LuaLockCheck.Enter(L); return Raw.lua_checkstack(L, sz); }
    /// <summary>
    /// Pops n values from one thread and pushes them on the other in the same order. The API
    /// requires both threads to belong to one Lua state; the check is made with from.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_xmove(IntPtr from, IntPtr to, int n) { LuaLockCheck.Enter(from); Raw.lua_xmove(from, to, n); }

    // access
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_type(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_type(L, idx); }
    /// <summary>
    /// Also 1 for a string that converts to a number, such as "10"; compare lua_type with
    /// LUA_TNUMBER to tell them apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_isnumber(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_isnumber(L, idx); }
    /// <summary>
    /// Also 1 for numbers, since they convert to strings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_isstring(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_isstring(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_rawequal(IntPtr L, int a, int b) { LuaLockCheck.Enter(L); return Raw.lua_rawequal(L, a, b); }
    /// <summary>
    /// Gives 0 for a value that does not convert, so a real zero needs a type test to be told from
    /// a failure.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static double lua_tonumber(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_tonumber(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static long lua_tointeger(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_tointeger(L, idx); }
    /// <summary>
    /// Only nil, false and an absent value give 0; the number 0 and the empty string are true in
    /// Lua.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_toboolean(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_toboolean(L, idx); }
    /// <summary>
    /// A number is turned into a string in its own stack slot, which allocates and changes the
    /// value's type there; doing that to a key during lua_next confuses the traversal. The bytes
    /// belong to Lua and last only while the string is still referenced.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static byte* lua_tolstring(IntPtr L, int idx, out nuint len) { LuaLockCheck.Enter(L); return Raw.lua_tolstring(L, idx, out len); }
    /// <summary>
    /// A number is converted to a string in place here too, so this entry can allocate and is
    /// imported with the normal transition.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static nuint lua_objlen(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_objlen(L, idx); }
    // only for userdata (full, or light with length 0), whose length is read without allocating
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static nuint lua_userdatalen(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_userdatalen(L, idx); }
    /// <summary>
    /// Gives the block's address for full userdata, the stored pointer for light userdata, and null
    /// for other types.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void* lua_touserdata(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_touserdata(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static IntPtr lua_tothread(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_tothread(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static IntPtr lua_topointer(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_topointer(L, idx); }

    // push
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushnil(IntPtr L) { LuaLockCheck.Enter(L); Raw.lua_pushnil(L); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushnumber(IntPtr L, double n) { LuaLockCheck.Enter(L); Raw.lua_pushnumber(L, n); }
    /// <summary>
    /// Lua numbers are doubles here, so beyond 2^53 an integer may be rounded: 9007199254740993
    /// arrives as 9007199254740992.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushinteger(IntPtr L, long n) { LuaLockCheck.Enter(L); Raw.lua_pushinteger(L, n); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushboolean(IntPtr L, int b) { LuaLockCheck.Enter(L); Raw.lua_pushboolean(L, b); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushlightuserdata(IntPtr L, void* p) { LuaLockCheck.Enter(L); Raw.lua_pushlightuserdata(L, p); }
    /// <summary>
    /// Lua copies the bytes, so the buffer may be released or reused right after the call. The
    /// length decides the end, and zero bytes inside are kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushlstring(IntPtr L, byte* s, nuint len) { LuaLockCheck.Enter(L); Raw.lua_pushlstring(L, s, len); }
    /// <summary>
    /// Pops n values from the stack and keeps them as the closure's upvalues, read back through
    /// lua_upvalueindex.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushcclosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n) { LuaLockCheck.Enter(L); Raw.lua_pushcclosure(L, fn, n); }
    /// <summary>
    /// Takes a plain address, the form in which LuaLibraries.FindOpener returns a module's opener.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_pushcclosure(IntPtr L, IntPtr fn, int n) { LuaLockCheck.Enter(L); Raw.lua_pushcclosure(L, fn, n); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_pushthread(IntPtr L) { LuaLockCheck.Enter(L); return Raw.lua_pushthread(L); }

    // tables
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawget(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_rawget(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawgeti(IntPtr L, int idx, int n) { LuaLockCheck.Enter(L); Raw.lua_rawgeti(L, idx, n); }
    /// <summary>
    /// Expects the key below the value and pops both. A nil or NaN key raises a Lua error, so it
    /// must be ruled out before calling from managed code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawset(IntPtr L, int idx) { LuaLockCheck.Enter(L); Raw.lua_rawset(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_rawseti(IntPtr L, int idx, int n) { LuaLockCheck.Enter(L); Raw.lua_rawseti(L, idx, n); }
    /// <summary>
    /// narr and nrec only reserve space for array and hash entries; the table can still grow past
    /// them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void lua_createtable(IntPtr L, int narr, int nrec) { LuaLockCheck.Enter(L); Raw.lua_createtable(L, narr, nrec); }
    /// <summary>
    /// The block belongs to Lua's collector and its contents are not initialised; it must stay
    /// reachable from Lua for as long as the pointer is used.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void* lua_newuserdata(IntPtr L, nuint sz) { LuaLockCheck.Enter(L); return Raw.lua_newuserdata(L, sz); }
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so the caller may pop only
    /// after a nonzero result.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_getmetatable(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_getmetatable(L, idx); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_setmetatable(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_setmetatable(L, idx); }
    /// <summary>
    /// Pops the previous key and pushes the next key and value; at the end it returns 0 and pushes
    /// nothing. Start with nil as the key, and pop just the value between steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int lua_next(IntPtr L, int idx) { LuaLockCheck.Enter(L); return Raw.lua_next(L, idx); }

    // calls
    /// <summary>
    /// lua_pcall, with a memory ceiling's refusals on for the Lua it runs (see LuaState.SetMemoryLimit):
    /// its memory error is caught here, so it can never unwind through the managed caller.
    /// </summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        LuaLockCheck.Enter(L);
        // No budget means there is no flag to maintain, and the call goes straight through.
        var b = LuaState.BudgetOf(L);
        if (b == null) return Raw.lua_pcall(L, nargs, nresults, errfunc);
        // Calls nest: Lua may call a host function that calls lua_pcall again. Keeping the old
        // value lets the inner call leave the flag at 1 for the outer Lua still running, where
        // writing 0 would switch refusals off too early.
        int was = b->InLua;
        b->InLua = 1;
        int status = Raw.lua_pcall(L, nargs, nresults, errfunc);
        // Reached after Lua errors as well, because the protected call reports them as a status
        // instead of unwinding past this line.
        b->InLua = was;
        return status;
    }
    /// <summary>
    /// Compiles without running: on LUA_OK the function is on top of the stack, otherwise the error
    /// message is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name) { LuaLockCheck.Enter(L); return Raw.luaL_loadbuffer(L, buff, sz, name); }
    /// <summary>
    /// Pops the value on top and stores it in table t under the integer it returns; that entry
    /// keeps the value alive until luaL_unref.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static int luaL_ref(IntPtr L, int t) { LuaLockCheck.Enter(L); return Raw.luaL_ref(L, t); }
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static void luaL_unref(IntPtr L, int t, int r) { LuaLockCheck.Enter(L); Raw.luaL_unref(L, t, r); }

    // macros of the C header, written out
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;
    public static bool lua_istable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;
    public static bool lua_isfunction(IntPtr L, int idx) => lua_type(L, idx) == LUA_TFUNCTION;

    public static void lua_pushstring(IntPtr L, string? s)
    {
        // A null string becomes nil, not an empty string, so Lua code can tell the two apart.
        if (s == null) { lua_pushnil(L); return; }
        // The worst case, three bytes for each char plus one spare char, is known without scanning
        // the text: 169 chars give 510 and use the stack buffer, 170 give 513 and take the array
        // path.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            // The buffer may die with this frame because Lua keeps its own copy.
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        // Longer text goes through the heap to bound stack use. The array cannot be empty here, so
        // the pinned pointer is not null.
        var bytes = System.Text.Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning an empty span yields null. The address of the local itself then stands in as a
        // non-null pointer, and with length 0 nothing is read from it.
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (numbers converted), or null for any other type.</summary>
    public static string? lua_tostring(IntPtr L, int idx)
    {
        // The type is tested first so that booleans, tables and the like give null. A number
        // passes, and its stack slot holds a string afterwards.
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        byte* s = lua_tolstring(L, idx, out nuint len);
        // Bytes that are not valid UTF-8 decode to replacement characters, so binary data must be
        // read with lua_tobytes. The result is a managed copy and outlives the Lua value.
        return s == null ? null : System.Text.Encoding.UTF8.GetString(s, (int)len);
    }

    /// <summary>The exact bytes of the string at idx, or null for any other type.</summary>
    public static byte[]? lua_tobytes(IntPtr L, int idx)
    {
        // Accepts the same two types as lua_tostring: the number 1.5 gives the three bytes of its
        // text and becomes a string in its slot.
        int t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        byte* s = lua_tolstring(L, idx, out nuint len);
        // Copied out because the Lua string may be collected once it leaves the stack.
        return s == null ? null : new ReadOnlySpan<byte>(s, (int)len).ToArray();
    }

    /// <summary>Raw field read on a table at idx; never runs a metamethod.</summary>
    public static void lua_rawgetfield(IntPtr L, int idx, string key)
    {
        // Must come before the push, which shifts negative indices: with three values and the
        // table at -1, this gives 3, whereas -1 would name the key after the push.
        idx = AbsIndex(L, idx);
        lua_pushstring(L, key);
        // Replaces the key with the value found, or nil when the field is absent, so the stack
        // always ends one higher. The value at idx must be a table.
        lua_rawget(L, idx);
    }

    /// <summary>Raw field write of the value on top into the table at idx; pops the value.</summary>
    public static void lua_rawsetfield(IntPtr L, int idx, string key)
    {
        // Fixed before the key is pushed: with five values and the table at -2, this gives 4,
        // which still names the table afterwards.
        idx = AbsIndex(L, idx);
        lua_pushstring(L, key);
        // The key was pushed above the value, but lua_rawset wants it below; this turns value, key
        // into key, value.
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>The 5.1 API has no lua_absindex: pseudo indices and positive ones stay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(IntPtr L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    public static int luaL_loadbuffer(IntPtr L, ReadOnlySpan<byte> chunk, string name)
    {
        // GetBytes adds no terminator, and the C side reads the chunk name up to a zero byte, so
        // one is appended here.
        var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        // An empty chunk pins to null; the name's pointer then takes its place, and since the size
        // passed is 0 none of its bytes are compiled.
        fixed (byte* c = chunk)
        fixed (byte* pn = n)
            return luaL_loadbuffer(L, c == null ? pn : c, (nuint)chunk.Length, pn);
    }

    /// <summary>The entries themselves, unchecked: for the lock check's own lookups.</summary>
    internal static partial class Raw
    {
        [LibraryImport(Library, EntryPoint = "luaL_newstate")] internal static partial IntPtr luaL_newstate();
        [LibraryImport(Library, EntryPoint = "luaL_openlibs")] internal static partial void luaL_openlibs(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_close")] internal static partial void lua_close(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_newthread")] internal static partial IntPtr lua_newthread(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_gc")] internal static partial int lua_gc(IntPtr L, int what, int data);
        [LibraryImport(Library, EntryPoint = "lua_status")] internal static partial int lua_status(IntPtr L);
        /// <summary>
        /// From here on, SuppressGCTransition marks short calls that must neither block nor call
        /// back into managed code: the thread stays in cooperative mode during them, and a garbage
        /// collection has to wait for their return.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_gettop"), SuppressGCTransition] internal static partial int lua_gettop(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_settop"), SuppressGCTransition] internal static partial void lua_settop(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_pushvalue"), SuppressGCTransition] internal static partial void lua_pushvalue(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_remove"), SuppressGCTransition] internal static partial void lua_remove(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_insert"), SuppressGCTransition] internal static partial void lua_insert(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_replace"), SuppressGCTransition] internal static partial void lua_replace(IntPtr L, int idx);
        /// <summary>
        /// Growing the stack allocates, so the transition is kept.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_checkstack")] internal static partial int lua_checkstack(IntPtr L, int sz);
        [LibraryImport(Library, EntryPoint = "lua_xmove")] internal static partial void lua_xmove(IntPtr from, IntPtr to, int n);
        [LibraryImport(Library, EntryPoint = "lua_type"), SuppressGCTransition] internal static partial int lua_type(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_isnumber"), SuppressGCTransition] internal static partial int lua_isnumber(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_isstring"), SuppressGCTransition] internal static partial int lua_isstring(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_rawequal"), SuppressGCTransition] internal static partial int lua_rawequal(IntPtr L, int a, int b);
        [LibraryImport(Library, EntryPoint = "lua_tonumber"), SuppressGCTransition] internal static partial double lua_tonumber(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_tointeger"), SuppressGCTransition] internal static partial long lua_tointeger(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_toboolean"), SuppressGCTransition] internal static partial int lua_toboolean(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_tolstring")] internal static partial byte* lua_tolstring(IntPtr L, int idx, out nuint len);
        [LibraryImport(Library, EntryPoint = "lua_objlen")] internal static partial nuint lua_objlen(IntPtr L, int idx);
        /// <summary>
        /// The same native function as lua_objlen, bound a second time without the transition. That
        /// holds only for userdata, where the length is simply read; a number would be converted to
        /// a string and allocate.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_objlen"), SuppressGCTransition] internal static partial nuint lua_userdatalen(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_touserdata"), SuppressGCTransition] internal static partial void* lua_touserdata(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_tothread"), SuppressGCTransition] internal static partial IntPtr lua_tothread(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_topointer"), SuppressGCTransition] internal static partial IntPtr lua_topointer(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_pushnil"), SuppressGCTransition] internal static partial void lua_pushnil(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition] internal static partial void lua_pushnumber(IntPtr L, double n);
        [LibraryImport(Library, EntryPoint = "lua_pushinteger"), SuppressGCTransition] internal static partial void lua_pushinteger(IntPtr L, long n);
        [LibraryImport(Library, EntryPoint = "lua_pushboolean"), SuppressGCTransition] internal static partial void lua_pushboolean(IntPtr L, int b);
        [LibraryImport(Library, EntryPoint = "lua_pushlightuserdata"), SuppressGCTransition] internal static partial void lua_pushlightuserdata(IntPtr L, void* p);
        /// <summary>
        /// Creates a Lua string and may run a collection step, whose finalizers can enter managed
        /// code.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_pushlstring")] internal static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);
        [LibraryImport(Library, EntryPoint = "lua_pushcclosure")] internal static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged<IntPtr, int> fn, int n);
        [LibraryImport(Library, EntryPoint = "lua_pushcclosure")] internal static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
        [LibraryImport(Library, EntryPoint = "lua_pushthread")] internal static partial int lua_pushthread(IntPtr L);
        [LibraryImport(Library, EntryPoint = "lua_rawget"), SuppressGCTransition] internal static partial void lua_rawget(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition] internal static partial void lua_rawgeti(IntPtr L, int idx, int n);
        /// <summary>
        /// Unlike the raw reads above, a write may add a key and make the table grow, which
        /// allocates.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_rawset")] internal static partial void lua_rawset(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_rawseti")] internal static partial void lua_rawseti(IntPtr L, int idx, int n);
        [LibraryImport(Library, EntryPoint = "lua_createtable")] internal static partial void lua_createtable(IntPtr L, int narr, int nrec);
        [LibraryImport(Library, EntryPoint = "lua_newuserdata")] internal static partial void* lua_newuserdata(IntPtr L, nuint sz);
        [LibraryImport(Library, EntryPoint = "lua_getmetatable"), SuppressGCTransition] internal static partial int lua_getmetatable(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_setmetatable")] internal static partial int lua_setmetatable(IntPtr L, int idx);
        [LibraryImport(Library, EntryPoint = "lua_next")] internal static partial int lua_next(IntPtr L, int idx);
        /// <summary>
        /// Runs arbitrary Lua, including host functions that return to managed code, so it must
        /// never be given SuppressGCTransition.
        /// </summary>
        [LibraryImport(Library, EntryPoint = "lua_pcall")] internal static partial int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
        [LibraryImport(Library, EntryPoint = "luaL_loadbuffer")] internal static partial int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
        [LibraryImport(Library, EntryPoint = "luaL_ref")] internal static partial int luaL_ref(IntPtr L, int t);
        [LibraryImport(Library, EntryPoint = "luaL_unref")] internal static partial void luaL_unref(IntPtr L, int t, int r);
        /// <summary>
        /// Without an EntryPoint the method's own name is looked up. It returns the state's
        /// allocator function and, through ud, the pointer that allocator is called with.
        /// </summary>
        [LibraryImport(Library)] internal static partial IntPtr lua_getallocf(IntPtr L, out IntPtr ud);
    }
}
