using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// Host objects seen by one state: one userdata proxy per object, found again through a weak-valued
/// registry table. A proxy's __gc only queues its handle; <see cref="Collect"/> frees it on the owner's thread.
/// </summary>
internal sealed unsafe class ProxyTable(LuaState state)
{
    internal const int Magic = 0x4F524958;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Box
    {
        public int Magic;
        public int Handle;
    }

    readonly List<object?> _objects = [null];
    readonly Stack<int> _free = new();
    readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    readonly ConcurrentQueue<int> _released = new();
    int _weakRef;

    public int Count => _handles.Count;

    public void Init()
    {
        IntPtr L = state.L;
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
        _handles[obj] = h;
        var box = (Box*)lua_newuserdata(L, (nuint)sizeof(Box));
        box->Magic = Magic;
        box->Handle = h;
        lua_rawgeti(L, LUA_REGISTRYINDEX, mtRef);
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, h);
        lua_settop(L, -2);
    }

    int Add()
    {
        _objects.Add(null);
        return _objects.Count - 1;
    }

    /// <summary>The handle of a proxy at idx, or 0 when the value is no proxy of ours.</summary>
    public static int HandleAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
        var box = (Box*)lua_touserdata(L, idx);
        if (box == null || lua_userdatalen(L, idx) != (nuint)sizeof(Box) || box->Magic != Magic) return 0;
        return box->Handle;
    }

    public bool TryGet(IntPtr L, int idx, out object? obj)
    {
        int h = HandleAt(L, idx);
        obj = h > 0 && h < _objects.Count ? _objects[h] : null;
        return h > 0;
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
        IntPtr L = state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _weakRef);
        while (_released.TryDequeue(out int h))
        {
            if (h >= _objects.Count) continue;
            lua_pushnil(L);
            lua_rawseti(L, -2, h);
            var obj = _objects[h];
            _objects[h] = null;
            if (obj != null && _handles.TryGetValue(obj, out int cur) && cur == h) _handles.Remove(obj);
            _free.Push(h);
        }
        lua_settop(L, -2);
    }

    public void Clear()
    {
        _objects.Clear();
        _handles.Clear();
        _free.Clear();
        while (_released.TryDequeue(out _)) { }
    }
}
