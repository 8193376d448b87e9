using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using static Orix.Lua.LuaNative;

namespace Orix.Lua;

/// <summary>
/// Reading and pushing values inside host functions. The checks throw <see cref="LuaException"/>,
/// which the runtime raises as a Lua error after the host frame returned; nothing here raises a Lua error.
/// </summary>
public static unsafe class LuaStack
{
    static readonly string[] s_typeConstants =
        ["LUA_TNONE", "LUA_TNIL", "LUA_TBOOLEAN", "LUA_TLIGHTUSERDATA", "LUA_TNUMBER", "LUA_TSTRING", "LUA_TTABLE", "LUA_TFUNCTION", "LUA_TUSERDATA", "LUA_TTHREAD"];
    static readonly string[] s_statusNames = ["0", "LUA_YIELD", "LUA_ERRRUN", "LUA_ERRSYNTAX", "LUA_ERRMEM", "LUA_ERRERR"];
    static readonly string[] s_typeNames = ["no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>"LUA_TSTRING" and so on, as error texts name Lua types.</summary>
    public static string TypeConstantName(int type) => type >= -1 && type <= 8 ? s_typeConstants[type + 1] : type.ToString(CultureInfo.InvariantCulture);

    /// <summary>"LUA_ERRRUN" and so on; the plain number for statuses without a name.</summary>
    public static string StatusName(int status) => status > 0 && status < s_statusNames.Length ? s_statusNames[status] : status.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of the value's type for messages: the host class, the value type or the Lua type.</summary>
    public static string TypeName(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t == LUA_TUSERDATA && ProxyTable.Find(L, pos, out var s, out var o))
            return o == null ? "null" : s.IsAlive != null && !s.IsAlive(o) ? "destroyed " + o.GetType().Name : o.GetType().Name;
        if (t == LUA_TTABLE || t == LUA_TCDATA)
        {
            int vt = LuaValueTypes.TypeAt(L, pos);
            if (vt != 0) return LuaValueTypes.NameOf(vt);
        }
        if (t == LUA_TCDATA) return "cdata";
        return t >= -1 && t <= 8 ? s_typeNames[t + 1] : "unknown";
    }

    public static LuaException TypeError(IntPtr L, int pos, string expected)
        => new($"bad argument #{pos} ({expected} expected, got {TypeName(L, pos)})");

    // ---------------------------------------------------------------------------------------
    // checks

    /// <summary>Exactly count arguments, else "no overload for method takes 'n' arguments".</summary>
    public static void CheckArgsCount(IntPtr L, int count)
    {
        int n = lua_gettop(L);
        if (n != count) throw LuaException.NoOverload(n);
    }

    /// <summary>
    /// A number (a numeric string converts, as Lua's own checks do): one native call for any number but
    /// zero, which lua_tonumber also gives for what is none, so only then is the value looked at again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr L, int pos)
    {
        double d = lua_tonumber(L, pos);
        if (d == 0 && lua_isnumber(L, pos) == 0) ThrowTypeError(L, pos, "number");
        return d;
    }

    [MethodImpl(MethodImplOptions.NoInlining), DoesNotReturn]
    static void ThrowTypeError(IntPtr L, int pos, string expected) => throw TypeError(L, pos, expected);

    /// <summary>A number truncated toward zero to 32 bits; values beyond the range saturate.</summary>
    public static int CheckInteger(IntPtr L, int pos) => LuaFastPath.ToInt32(CheckNumber(L, pos));

    /// <summary>A number or one of the boxed 64-bit integers.</summary>
    public static long CheckLong(IntPtr L, int pos)
    {
        double d = lua_tonumber(L, pos);
        if (d != 0 || lua_isnumber(L, pos) != 0) return LuaFastPath.ToInt64(d);
        if (lua_type(L, pos) == LUA_TCDATA && LuaState.Get(L) is { } s && s.ReadInt64(L, pos, out ulong bits) != 0) return (long)bits;
        throw TypeError(L, pos, "number");
    }

    public static bool CheckBoolean(IntPtr L, int pos)
    {
        if (lua_type(L, pos) == LUA_TBOOLEAN) return lua_toboolean(L, pos) != 0;
        throw TypeError(L, pos, "boolean");
    }

    /// <summary>A string (numbers are taken as their text); nil gives null; a host string object is accepted.</summary>
    public static string? CheckString(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TNONE:
            case LUA_TNIL: return null;
            case LUA_TSTRING:
            case LUA_TNUMBER: return lua_tostring(L, pos);
            case LUA_TUSERDATA when ProxyTable.Find(L, pos, out _, out var o) && o is string str: return str;
        }
        throw TypeError(L, pos, "string");
    }

    /// <summary>The exact bytes of a Lua string, or of a host byte array; nil gives null.</summary>
    public static byte[]? CheckBytes(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TNONE:
            case LUA_TNIL: return null;
            case LUA_TSTRING: return lua_tobytes(L, pos);
            case LUA_TUSERDATA when ProxyTable.Find(L, pos, out _, out var o) && o is byte[] b: return b;
        }
        throw TypeError(L, pos, "string");
    }

    /// <summary>A host object of type T; nil (and a dead object) gives null, anything else is a type error.</summary>
    public static T? CheckObject<T>(IntPtr L, int pos) where T : class
    {
        if (typeof(T) == typeof(Type)) return (T?)(object?)CheckType(L, pos);
        // a proxy is the common case: found without asking for the type first
        if (ProxyTable.Find(L, pos, out var s, out var o))
        {
            if (o == null) return null;
            if (o is T typed) return s.IsAlive == null || s.IsAlive(o) ? typed : null;
        }
        else if (lua_type(L, pos) <= LUA_TNIL) return null;
        throw TypeError(L, pos, typeof(T).Name);
    }

    /// <summary>The host object at pos without a type check (null for anything that is not a proxy).</summary>
    public static object? ToHostObject(IntPtr L, int pos)
        => ProxyTable.Find(L, pos, out _, out var o) ? o : null;

    /// <summary>
    /// Ends the link of the proxy at pos to its host object: that Lua value, and every copy of it, no
    /// longer reaches the object (it reads as a released proxy). A later push of the object makes a new proxy.
    /// </summary>
    public static void Unlink(IntPtr L, int pos)
    {
        if (ProxyTable.Find(L, pos, out var owner, out _) && owner == LuaState.Get(L)) owner.Proxies.Unlink(L, pos);
    }

    public static LuaFunction? CheckLuaFunction(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TFUNCTION) throw TypeError(L, pos, "function");
        var s = LuaState.Get(L) ?? throw new LuaException("the State was Disposed");
        return new LuaFunction(s, s.Ref(L, pos), track: false);
    }

    public static LuaTable? CheckLuaTable(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TTABLE) throw TypeError(L, pos, "table");
        var s = LuaState.Get(L) ?? throw new LuaException("the State was Disposed");
        return new LuaTable(s, s.Ref(L, pos), track: false);
    }

    /// <summary>The host Type at pos (a class table or a Type object), else null; never throws.</summary>
    public static Type? ToType(IntPtr L, int pos)
    {
        if (lua_type(L, pos) != LUA_TTABLE) return ToHostObject(L, pos) as Type;
        lua_rawgetfield(L, pos, LuaState.TypeField);
        var type = ToHostObject(L, -1) as Type;
        lua_settop(L, -2);
        return type;
    }

    /// <summary>A host Type: a class table, a Type object, or nil (null).</summary>
    public static Type? CheckType(IntPtr L, int pos)
    {
        int t = lua_type(L, pos);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TTABLE)
        {
            lua_rawgetfield(L, pos, LuaState.TypeField);
            var type = ToHostObject(L, -1) as Type;
            lua_settop(L, -2);
            if (type != null) return type;
        }
        else if (ToHostObject(L, pos) is Type type) return type;
        throw TypeError(L, pos, "Type");
    }

    /// <summary>A delegate of type T: a Lua function wrapped, a host delegate of that type, or nil (null).</summary>
    public static T? CheckDelegate<T>(IntPtr L, int pos) where T : Delegate
    {
        int t = lua_type(L, pos);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TFUNCTION) return LuaDelegates.Create<T>(CheckLuaFunction(L, pos)!);
        if (ToHostObject(L, pos) is T d) return d;
        throw TypeError(L, pos, typeof(T).Name);
    }

    /// <summary>Any other host type, through the general conversion; a value that does not convert is a type error.</summary>
    public static T CheckAny<T>(IntPtr L, int pos)
    {
        // a script hands a list as a plain table: { "a", "b" } where a string[] is asked for
        if (typeof(T).IsArray && LuaArrays.IsSequence(L, pos)) return (T)(object)LuaArrays.FromSequence(L, pos, typeof(T));
        var v = ToObject(L, pos);
        try { return LuaConvert.To<T>(v)!; }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { throw TypeError(L, pos, typeof(T).Name); }
    }

    public static T CheckEnum<T>(IntPtr L, int pos) where T : struct, Enum
        => (T)Enum.ToObject(typeof(T), CheckLong(L, pos));

    /// <summary>A value of a registered value type (Vector3, Rect...).</summary>
    public static T CheckValue<T>(IntPtr L, int pos) => LuaValueTypes.Check<T>(L, pos);

    /// <summary>The type test used to pick overloads: nil passes for strings and reference types.</summary>
    public static bool IsType(IntPtr L, int pos, Type type)
    {
        int t = lua_type(L, pos);
        if (type == typeof(object)) return t != LUA_TNONE;
        if (t == LUA_TNIL) return !type.IsValueType || Nullable.GetUnderlyingType(type) != null;
        if (type == typeof(string)) return t == LUA_TSTRING || (t == LUA_TUSERDATA && ToHostObject(L, pos) is string);
        if (type == typeof(bool)) return t == LUA_TBOOLEAN;
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return t == LUA_TNUMBER || (t == LUA_TCDATA && (type == typeof(long) || type == typeof(ulong)));
        // int? takes what int takes (nil passed above)
        if (type.IsValueType && Nullable.GetUnderlyingType(type) is { } under) return IsType(L, pos, under);
        if (type == typeof(LuaFunction)) return t == LUA_TFUNCTION;
        if (type == typeof(LuaTable)) return t == LUA_TTABLE;
        if (type == typeof(Type)) return t == LUA_TTABLE ? IsClassTable(L, pos) : ToHostObject(L, pos) is Type;
        if (typeof(Delegate).IsAssignableFrom(type)) return t == LUA_TFUNCTION || type.IsInstanceOfType(ToHostObject(L, pos));
        int vt = LuaValueTypes.IdOf(type);
        if (vt != 0) return LuaValueTypes.TypeAt(L, pos) == vt;
        if (type.IsArray && type != typeof(byte[]) && LuaArrays.IsSequence(L, pos)) return true;
        if (t == LUA_TTABLE && LuaCollections.TakesTable(L, pos, type)) return true;
        return t == LUA_TUSERDATA && type.IsInstanceOfType(ToHostObject(L, pos));
    }

    /// <summary>The type test for every argument from position from to the last (the values of a params array).</summary>
    public static bool IsTypeFrom(IntPtr L, int from, Type type)
    {
        int n = lua_gettop(L);
        for (int i = from; i <= n; i++)
            if (!IsType(L, i, type)) return false;
        return true;
    }

    static bool IsClassTable(IntPtr L, int pos)
    {
        lua_rawgetfield(L, pos, LuaState.TypeField);
        bool yes = ToHostObject(L, -1) is Type;
        lua_settop(L, -2);
        return yes;
    }

    // ---------------------------------------------------------------------------------------
    // reading

    /// <summary>
    /// A Lua value as a host value: nil null, boolean, number double, string, proxy its object, value types
    /// through their converters, 64-bit integers long/ulong, tables/functions/threads as reference objects.
    /// </summary>
    public static object? ToObject(IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, pos) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, pos);
            case LUA_TSTRING: return lua_tostring(L, pos);
            case LUA_TLIGHTUSERDATA: return (IntPtr)lua_touserdata(L, pos);
            case LUA_TUSERDATA:
                return ProxyTable.Find(L, pos, out _, out var o) ? o : null;
            case LUA_TTABLE:
            {
                int vt = LuaValueTypes.TypeAt(L, pos);
                if (vt != 0 && LuaValueTypes.TryReadBoxed(L, pos, vt, out var v)) return v;
                var s = LuaState.Get(L);
                return s == null ? null : new LuaTable(s, s.Ref(L, pos), track: false);
            }
            case LUA_TFUNCTION:
            {
                var s = LuaState.Get(L);
                return s == null ? null : new LuaFunction(s, s.Ref(L, pos), track: false);
            }
            case LUA_TTHREAD:
            {
                var s = LuaState.Get(L);
                return s == null ? null : new LuaRef(s, s.Ref(L, pos), track: false);
            }
            case LUA_TCDATA:
            {
                var s = LuaState.Get(L);
                ulong bits = 0;
                int kind = s == null ? 0 : s.ReadInt64(L, pos, out bits);
                return kind == LuaValueTypes.Int64 ? (long)bits : kind == LuaValueTypes.UInt64 ? bits : null;
            }
            default: return null;
        }
    }

    // ---------------------------------------------------------------------------------------
    // pushing

    public static void Push(IntPtr L, double value) => lua_pushnumber(L, value);
    public static void Push(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);
    public static void Push(IntPtr L, string? value) => lua_pushstring(L, value);

    /// <summary>The bytes as a Lua string.</summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> value) => lua_pushbytes(L, value);

    /// <summary>A boxed 64-bit integer (exact beyond 2^53).</summary>
    public static void PushInt64(IntPtr L, long value) => State(L).PushInt64(L, value, false);
    public static void PushUInt64(IntPtr L, ulong value) => State(L).PushInt64(L, (long)value, true);

    /// <summary>
    /// Any host value: null nil, strings, numbers, bools, enums as numbers, reference objects their value,
    /// host functions wrapped, value types through their converters, IntPtr light userdata, other objects
    /// as their one proxy (nil when the alive hook says the object is dead). Arrays are proxies too.
    /// </summary>
    public static void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case string s: lua_pushstring(L, s); return;
            case double d: lua_pushnumber(L, d); return;
            case int i: lua_pushnumber(L, i); return;
            case float f: lua_pushnumber(L, f); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case long l: lua_pushnumber(L, l); return;
            case uint u: lua_pushnumber(L, u); return;
            case short sh: lua_pushnumber(L, sh); return;
            case ushort us: lua_pushnumber(L, us); return;
            case byte by: lua_pushnumber(L, by); return;
            case sbyte sb: lua_pushnumber(L, sb); return;
            case ulong ul: lua_pushnumber(L, ul); return;
            case char c: lua_pushnumber(L, c); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e, CultureInfo.InvariantCulture)); return;
            case IntPtr p: lua_pushlightuserdata(L, (void*)p); return;
            case LuaRef r:
                if (r.State != LuaState.Get(L)) throw new LuaException("a reference of another Lua state cannot be pushed here");
                r.Push(L);
                return;
            case LuaHostFunction fn: State(L).PushFunction(L, fn); return;
        }
        if (LuaValueTypes.TryPushBoxed(L, value)) return;
        PushObject(L, value);
    }

    /// <summary>The proxy of a host object (nil for null or a dead object).</summary>
    public static void PushObject(IntPtr L, object? obj)
    {
        if (obj == null) { lua_pushnil(L); return; }
        var s = State(L);
        if (s.IsAlive != null && !s.IsAlive(obj)) { lua_pushnil(L); return; }
        s.Proxies.Push(L, obj, s.MetatableFor(obj.GetType()));
    }

    static LuaState State(IntPtr L) => LuaState.Get(L) ?? throw new LuaException("the State was Disposed");
}
