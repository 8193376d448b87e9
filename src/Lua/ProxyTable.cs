using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// Host objects seen by one state: one userdata proxy per object, found again through a weak-valued
/// registry table. A proxy's __gc only queues its handle; <see cref="Collect"/> frees it on the owner's thread.
/// </summary>
internal sealed unsafe class ProxyTable
{
    internal const int Magic = 0x4F524958;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Box
    {
        public int Magic;
        public int Handle;
        public int Table; // the slot of the table that made it, so a proxy is read without looking the state up
        public int Id; // its handle's place among every table's objects: what a fast body finds its object by
    }

    // Every table's objects by id, so a fast body finds its object with one bounds check and a load. Each handle of
    // a table keeps one id while the table lives. Written under s_slotLock (a copy on growth must lose no write);
    // read without it by the thread that holds the state, which also made the writes it reads.
    internal struct Entry
    {
        public object? Obj;
        public LuaState? State; // for its IsAlive test
    }

    static Entry[] s_entries = new Entry[64];
    static int s_idCount = 1; // id 0 stays empty
    static readonly Stack<int> s_freeIds = new();

    readonly LuaState _state;
    readonly int _slot;

    // Live tables by slot; a slot is freed when its state closes (its proxies are gone with it).
    static ProxyTable?[] s_tables = new ProxyTable?[8];
    static readonly Stack<int> s_freeSlots = new();
    static int s_slotCount;
    static readonly object s_slotLock = new();

    public ProxyTable(LuaState state)
    {
        this._state = state;
        lock (s_slotLock)
        {
            _slot = s_freeSlots.Count > 0 ? s_freeSlots.Pop() : s_slotCount++;
            if (_slot >= s_tables.Length)
            {
                var grown = new ProxyTable?[s_tables.Length * 2];
                Array.Copy(s_tables, grown, s_tables.Length);
                Volatile.Write(ref s_tables, grown);
            }
            s_tables[_slot] = this;
        }
    }

    // by handle; handle 0 stays null. A plain array: a fast body's lookup is two bounds checks and a load.
    object?[] _objects = new object?[16];
    int[] _ids = new int[16];
    int _count = 1;
    readonly Stack<int> _free = new();
    readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    readonly ConcurrentQueue<int> _released = new();
    int _weakRef;

    public int Count => _handles.Count;

    public void Init()
    {
        IntPtr L = _state.L;
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        lua_pushstring(L, "v");
        lua_rawsetfield(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _weakRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the proxy of obj with the metatable at registry reference mtRef.</summary>
    public void Push(IntPtr L, object obj, int mtRef)
    {
        if (_handles.TryGetValue(obj, out int h))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
            lua_rawgeti(L, -1, h);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -3);
            // the old proxy was collected and its handle is queued: give the object a fresh one
        }
        h = _free.Count > 0 ? _free.Pop() : Add();
        _objects[h] = obj;
        SetEntry(h, obj);
        _handles[obj] = h;
        var box = (Box*)lua_newuserdata(L, (nuint)sizeof(Box));
        box->Magic = Magic;
        box->Handle = h;
        box->Table = _slot;
        box->Id = _ids[h];
        lua_rawgeti(L, LUA_REGISTRYINDEX, mtRef);
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, h);
        lua_settop(L, -2);
    }

    int Add()
    {
        if (_count == _objects.Length)
        {
            Array.Resize(ref _objects, _count * 2);
            Array.Resize(ref _ids, _count * 2);
        }
        lock (s_slotLock)
        {
            int id = s_freeIds.Count > 0 ? s_freeIds.Pop() : s_idCount++;
            if (id >= s_entries.Length)
            {
                var grown = new Entry[s_entries.Length * 2];
                Array.Copy(s_entries, grown, s_entries.Length);
                Volatile.Write(ref s_entries, grown);
            }
            _ids[_count] = id;
        }
        return _count++;
    }

    void SetEntry(int h, object? obj)
    {
        lock (s_slotLock) s_entries[_ids[h]] = new Entry { Obj = obj, State = obj == null ? null : _state };
    }

    /// <summary>The handle of a proxy at idx, or 0 when the value is no proxy of ours.</summary>
    public static int HandleAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
        var box = (Box*)lua_touserdata(L, idx);
        if (box == null || lua_userdatalen(L, idx) != (nuint)sizeof(Box) || box->Magic != Magic) return 0;
        return box->Handle;
    }

    /// <summary>
    /// The host object of the proxy at idx and the state it belongs to; false when the value is no proxy of
    /// a live state. obj is null for a proxy whose object was released. Any value may be asked about: only
    /// full userdata has an address and a length, light userdata has length 0.
    /// </summary>
    public static bool Find(IntPtr L, int idx, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LuaState? owner, out object? obj)
    {
        var box = (Box*)lua_touserdata(L, idx);
        owner = null;
        obj = null;
        if (box == null || lua_userdatalen(L, idx) != (nuint)sizeof(Box) || box->Magic != Magic) return false;
        var tables = Volatile.Read(ref s_tables);
        if ((uint)box->Table >= (uint)tables.Length || tables[box->Table] is not { } table) return false;
        var objects = table._objects;
        int h = box->Handle;
        if (h <= 0) return false;
        owner = table._state;
        obj = h < objects.Length ? objects[h] : null;
        return true;
    }

    /// <summary>The object of a proxy's id when it is there and alive, else null.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static object? LiveObject(int id)
    {
        var entries = Volatile.Read(ref s_entries);
        if ((uint)id >= (uint)entries.Length) return null;
        ref var e = ref entries[id];
        if (e.Obj is not { } obj) return null;
        return e.State?.IsAlive is { } alive && !alive(obj) ? null : obj;
    }

    public bool TryGet(IntPtr L, int idx, out object? obj)
    {
        int h = HandleAt(L, idx);
        obj = h > 0 && h < _count ? _objects[h] : null;
        return h > 0;
    }

    /// <summary>Drops the object of the proxy at idx; its handle is freed when the proxy itself is collected.</summary>
    public void Unlink(IntPtr L, int idx)
    {
        int h = HandleAt(L, idx);
        if (h <= 0 || h >= _count || _objects[h] is not { } obj) return;
        _objects[h] = null;
        SetEntry(h, null);
        if (_handles.TryGetValue(obj, out int cur) && cur == h) _handles.Remove(obj);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
        lua_pushnil(L);
        lua_rawseti(L, -2, h);
        lua_settop(L, -2);
    }

    /// <summary>The __gc of every proxy: queue only, never touch Lua, never throw.</summary>
    public int Gc(IntPtr L)
    {
        int h = HandleAt(L, 1);
        if (h > 0) _released.Enqueue(h);
        return 0;
    }

    public void Collect()
    {
        if (_released.IsEmpty) return;
        IntPtr L = _state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
        while (_released.TryDequeue(out int h))
        {
            if (h >= _count) continue;
            lua_pushnil(L);
            lua_rawseti(L, -2, h);
            var obj = _objects[h];
            _objects[h] = null;
            SetEntry(h, null);
            if (obj != null && _handles.TryGetValue(obj, out int cur) && cur == h) _handles.Remove(obj);
            _free.Push(h);
        }
        lua_settop(L, -2);
    }

    /// <summary>Frees the table's slot once its state has closed.</summary>
    public void Release()
    {
        Clear();
        lock (s_slotLock)
        {
            if (s_tables[_slot] != this) return;
            s_tables[_slot] = null;
            s_freeSlots.Push(_slot);
        }
    }

    public void Clear()
    {
        lock (s_slotLock)
            for (int h = 1; h < _count; h++)
            {
                s_entries[_ids[h]] = default;
                s_freeIds.Push(_ids[h]);
            }
        Array.Clear(_ids);
        Array.Clear(_objects);
        _count = 1;
        _handles.Clear();
        _free.Clear();
        while (_released.TryDequeue(out _)) { }
    }
}
