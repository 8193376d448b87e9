using System.Collections.Concurrent;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

public delegate void LuaValuePusher<in T>(IntPtr L, T value);
public delegate T LuaValueReader<out T>(IntPtr L, int pos);

/// <summary>
/// Value types: Lua tables whose metatable carries a type id (1 Vector2, 2 Vector3, 3 Vector4,
/// 4 Quaternion, 5 Color, 6 Bounds, 13 Rect), and LuaJIT's boxed 64-bit integers (7, 8). The runtime
/// knows no engine types: the glue registers a pusher and a reader per host type, and those use the
/// primitive helpers here.
/// </summary>
public static unsafe class LuaValueTypes
{
    public const int None = 0, Vector2 = 1, Vector3 = 2, Vector4 = 3, Quaternion = 4, Color = 5, Bounds = 6,
        Int64 = 7, UInt64 = 8, Rect = 13, Max = 31;

    sealed record Converter(int Id, Type Type, Action<IntPtr, object> PushBoxed, Func<IntPtr, int, object> ReadBoxed);

    static readonly ConcurrentDictionary<Type, Converter> s_byType = new();
    static readonly Converter?[] s_byId = new Converter?[Max + 1];
    static readonly string[] s_names = new string[Max + 1];

    static LuaValueTypes()
    {
        foreach (var (id, n) in s_builtinNames) s_names[id] = n;
    }

    internal static readonly (int Id, string Name)[] s_builtinNames =
    [
        (Vector2, "Vector2"), (Vector3, "Vector3"), (Vector4, "Vector4"), (Quaternion, "Quaternion"),
        (Color, "Color"), (Bounds, "Bounds"), (Int64, "int64"), (UInt64, "uint64"), (Rect, "Rect"),
    ];

    /// <summary>Installs the converters of host type T as value type id (replacing earlier ones).</summary>
    public static void Register<T>(int id, string name, LuaValuePusher<T> push, LuaValueReader<T> read) where T : notnull
    {
        if (id <= 0 || id > Max) throw new ArgumentOutOfRangeException(nameof(id));
        var c = new Converter(id, typeof(T), (L, v) => push(L, (T)v), (L, pos) => read(L, pos));
        s_byType[typeof(T)] = c;
        s_byId[id] = c;
        s_names[id] = name;
    }

    public static string NameOf(int id) => id > 0 && id <= Max && s_names[id] != null ? s_names[id] : "unknown";

    /// <summary>The value-type id registered for a host type, 0 when none.</summary>
    public static int IdOf(Type t) => s_byType.TryGetValue(t, out var c) ? c.Id : 0;

    public static Type? TypeOf(int id) => id > 0 && id <= Max ? s_byId[id]?.Type : null;

    /// <summary>The value-type id of the value at pos, 0 when it is none.</summary>
    public static int TypeAt(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t == LUA_TTABLE)
        {
            if (lua_getmetatable(L, pos) == 0) return 0;
            lua_pushlightuserdata(L, (void*)HostFunctions.s_marker);
            lua_rawget(L, -2);
            int id = lua_type(L, -1) == LUA_TNUMBER ? (int)lua_tointeger(L, -1) : 0;
            lua_settop(L, -3);
            return id;
        }
        if (t == LUA_TCDATA && LuaState.Get(L) is { } s) return s.ReadInt64(L, pos, out _);
        return 0;
    }

    public static bool Is(IntPtr L, int pos, int id) => TypeAt(L, pos) == id;

    /// <summary>nil or a value of type id.</summary>
    public static bool IsOptional(IntPtr L, int pos, int id) => lua_type(L, pos) <= LUA_TNIL || TypeAt(L, pos) == id;

    public static T Check<T>(IntPtr L, int pos)
    {
        if (!s_byType.TryGetValue(typeof(T), out var c)) throw new InvalidOperationException($"no value type registered for {typeof(T).Name}");
        if (TypeAt(L, pos) != c.Id) throw LuaStack.TypeError(L, pos, NameOf(c.Id));
        return (T)c.ReadBoxed(L, pos);
    }

    internal static bool TryPushBoxed(IntPtr L, object value)
    {
        if (!s_byType.TryGetValue(value.GetType(), out var c)) return false;
        c.PushBoxed(L, value);
        return true;
    }

    internal static bool TryReadBoxed(IntPtr L, int pos, int id, out object? value)
    {
        var c = id > 0 && id <= Max ? s_byId[id] : null;
        value = c?.ReadBoxed(L, pos);
        return c != null;
    }

    /// <summary>Pushes a value of a registered host type, boxed.</summary>
    public static bool PushBoxed(IntPtr L, object value) => TryPushBoxed(L, value);

    /// <summary>Reads the value at pos as its registered host type, boxed; null when it is no value type.</summary>
    public static object? ReadBoxed(IntPtr L, int pos) => TryReadBoxed(L, pos, TypeAt(L, pos), out var v) ? v : null;

    // ---------------------------------------------------------------------------------------
    // primitives for the glue's converters

    static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    static readonly string[] s_rgba = ["r", "g", "b", "a"];
    static readonly string[] s_rect = ["x", "y", "width", "height"];

    static string[] FieldsOf(int id) => id switch { Color => s_rgba, Rect => s_rect, _ => s_xyzw };

    static int CountOf(int id) => id switch { Vector2 => 2, Vector3 => 3, _ => 4 };

    /// <summary>Pushes a vector-like value (Vector2/3/4, Quaternion, Color, Rect) from its components.</summary>
    public static void PushVector(IntPtr L, int id, double a, double b, double c = 0, double d = 0)
    {
        var s = LuaState.Get(L) ?? throw new LuaException("the State was Disposed");
        var f = FieldsOf(id);
        int n = CountOf(id);
        lua_createtable(L, 0, n);
        lua_pushnumber(L, a); lua_rawsetfield(L, -2, f[0]);
        lua_pushnumber(L, b); lua_rawsetfield(L, -2, f[1]);
        if (n > 2) { lua_pushnumber(L, c); lua_rawsetfield(L, -2, f[2]); }
        if (n > 3) { lua_pushnumber(L, d); lua_rawsetfield(L, -2, f[3]); }
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.ValueMeta(id));
        lua_setmetatable(L, -2);
    }

    /// <summary>Reads the components of a vector-like value; false when pos holds another type.</summary>
    public static bool TryReadVector(IntPtr L, int pos, int id, out double a, out double b, out double c, out double d)
    {
        a = b = c = d = 0;
        if (TypeAt(L, pos) != id) return false;
        pos = AbsIndex(L, pos);
        var f = FieldsOf(id);
        int n = CountOf(id);
        a = Field(L, pos, f[0]);
        b = Field(L, pos, f[1]);
        if (n > 2) c = Field(L, pos, f[2]);
        if (n > 3) d = Field(L, pos, f[3]);
        return true;
    }

    /// <summary>The numbers a vector-like value of type id has (2 to 4).</summary>
    public static int FieldCount(int id) => CountOf(id);

    /// <summary>
    /// Reads t[1..#t] of the table at pos, each expected to be a vector-like value of type id, into values
    /// (<see cref="FieldCount"/> numbers an element) and ok (1 where the element is of type id; its numbers
    /// are 0 otherwise). Answers #t, 0 when pos holds no table; the buffers grow as needed. The whole
    /// array is read by one compiled Lua loop, not a few C API calls per number.
    /// </summary>
    public static int ReadVectorArray(IntPtr L, int pos, int id, ref double[] values, ref byte[] ok)
    {
        if (lua_type(L, pos) != LUA_TTABLE) return 0;
        pos = AbsIndex(L, pos);
        int len = (int)lua_objlen(L, pos);
        int n = CountOf(id);
        if (values.Length < len * n) values = new double[Math.Max(len * n, values.Length * 2)];
        if (ok.Length < len) ok = new byte[Math.Max(len, ok.Length * 2)];
        if (len == 0 || (LuaState.Get(L) is { } state && state.TryReadValueArray(L, pos, len, id, n, FieldsOf(id), values, ok)))
            return len;
        for (int i = 0; i < len; i++)
        {
            lua_rawgeti(L, pos, i + 1);
            ok[i] = TryReadVector(L, -1, id, out var a, out var b, out var c, out var d) ? (byte)1 : (byte)0;
            values[i * n] = a;
            values[i * n + 1] = b;
            if (n > 2) values[i * n + 2] = c;
            if (n > 3) values[i * n + 3] = d;
            lua_settop(L, -2);
        }
        return len;
    }

    static double Field(IntPtr L, int pos, string name)
    {
        lua_rawgetfield(L, pos, name);
        double v = lua_type(L, -1) == LUA_TNUMBER ? lua_tonumber(L, -1) : 0;
        lua_settop(L, -2);
        return v;
    }

    /// <summary>Pushes bounds from centre and size.</summary>
    public static void PushBounds(IntPtr L, double cx, double cy, double cz, double sx, double sy, double sz)
    {
        var s = LuaState.Get(L) ?? throw new LuaException("the State was Disposed");
        lua_createtable(L, 0, 2);
        PushVector(L, Vector3, cx, cy, cz); lua_rawsetfield(L, -2, "center");
        PushVector(L, Vector3, sx, sy, sz); lua_rawsetfield(L, -2, "size");
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.ValueMeta(Bounds));
        lua_setmetatable(L, -2);
    }

    public static bool TryReadBounds(IntPtr L, int pos, out double cx, out double cy, out double cz, out double sx, out double sy, out double sz)
    {
        cx = cy = cz = sx = sy = sz = 0;
        if (TypeAt(L, pos) != Bounds) return false;
        pos = AbsIndex(L, pos);
        lua_rawgetfield(L, pos, "center");
        TryReadVector(L, -1, Vector3, out cx, out cy, out cz, out _);
        lua_rawgetfield(L, pos, "size");
        TryReadVector(L, -1, Vector3, out sx, out sy, out sz, out _);
        lua_settop(L, -3);
        return true;
    }
}
