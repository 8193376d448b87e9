using System.Runtime.CompilerServices;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The per-state Lua helper through which framework code calls a method of a bound table. The method is
/// read inside the protected call, so an erroring index metamethod comes back as a script error instead
/// of unwinding through host frames. It answers (found) or (found, first result).
/// </summary>
internal static unsafe class LuaMethodCall
{
    const string Source = """
        local type = type
        return function(t, name, nres, ...)
          local f = t[name]
          if type(f) ~= "function" then return false end
          if nres == 0 then f(t, ...) return true end
          return true, (f(t, ...))
        end
        """;

    static readonly LuaHelperChunk s_helper = new(Source, "=[method call]");

    /// <summary>Pushes the helper; made once per state and kept for the state's life (not counted as a live reference).</summary>
    public static void PushHelper(LuaState state, IntPtr L) => s_helper.Push(state, L);

    /// <summary>Typed push: value types go straight to the stack, everything else through the general push.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(IntPtr L, T value)
    {
        if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(Vector2))
        {
            var v = Unsafe.As<T, Vector2>(ref value);
            LuaValueTypes.PushVector(L, LuaValueTypes.Vector2, v.x, v.y);
        }
        else LuaStack.Push(L, (object?)value);
    }

    /// <summary>
    /// The strict conversion of a method's first result: booleans accept a boolean or nil, numbers a
    /// number, texts a string or nil, host objects an object of the type or nil.
    /// </summary>
    public static T? Read<T>(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        var type = typeof(T);
        if (type == typeof(bool))
        {
            if (t == LUA_TBOOLEAN || t == LUA_TNIL) return (T)(object)(lua_toboolean(L, idx) != 0);
            throw LuaStack.TypeError(L, idx, "boolean");
        }
        if (t == LUA_TNIL)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null && !IsNumber(type)) throw LuaStack.TypeError(L, idx, type.Name);
            return default;
        }
        if (IsNumber(type))
        {
            if (t != LUA_TNUMBER) throw LuaStack.TypeError(L, idx, "number");
            return (T)Convert.ChangeType(lua_tonumber(L, idx), Nullable.GetUnderlyingType(type) ?? type, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (type == typeof(string))
        {
            if (t != LUA_TSTRING) throw LuaStack.TypeError(L, idx, "string");
            return (T)(object)lua_tostring(L, idx)!;
        }
        var o = LuaStack.ToObject(L, idx);
        if (o is T typed) return typed;
        (o as LuaRef)?.Dispose();
        throw LuaStack.TypeError(L, idx, type.Name);
    }

    static bool IsNumber(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);
    }
}
