using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Short forms for the hand-written bindings: typed variables and functions over the runtime's registration.</summary>
internal static class LuaGlue
{
    /// <summary>The object the member is called on; nil, a destroyed object or another type is a type error.</summary>
    public static T Self<T>(IntPtr L) where T : class
        => LuaStack.CheckObject<T>(L, 1) ?? throw LuaStack.TypeError(L, 1, typeof(T).Name);

    public static V Arg<V>(IntPtr L, int pos) => LuaConvert.To<V>(LuaStack.ToObject(L, pos))!;

    /// <summary>An instance variable; read-only without a setter.</summary>
    public static void Var<T, V>(this LuaState s, string name, Func<T, V> get, Action<T, V>? set = null) where T : class
        => s.RegVar(name,
            L => { LuaStack.Push(L, get(Self<T>(L))); return 1; },
            set == null ? null : L => { LuaStack.CheckArgsCount(L, 2); set(Self<T>(L), Arg<V>(L, 2)); return 0; });

    /// <summary>A variable of a static library (read on the class table, assigned with the value alone).</summary>
    public static void Static<V>(this LuaState s, string name, Func<V> get, Action<V>? set = null)
        => s.RegVar(name,
            L => { LuaStack.Push(L, get()); return 1; },
            set == null ? null : L => { set(Arg<V>(L, lua_gettop(L))); return 0; });

    /// <summary>A function returning one value.</summary>
    public static void Fn(this LuaState s, string name, Func<IntPtr, object?> fn)
        => s.RegFunction(name, L => { LuaStack.Push(L, fn(L)); return 1; }, 1);

    /// <summary>A function returning nothing.</summary>
    public static void Do(this LuaState s, string name, Action<IntPtr> fn)
        => s.RegFunction(name, L => { fn(L); return 0; }, 0);

    /// <summary>A class with its members; extension registrations of other layers run while it is open.</summary>
    public static void Class<T>(this LuaState s, Type? baseType, Action<LuaState> members, params (string type, string method)[] extensions)
    {
        s.BeginClass(typeof(T), baseType);
        members(s);
        foreach (var (type, method) in extensions) LuaBindCustom.CallIfPresent(s, type, method);
        s.EndClass();
    }

    public static void Library(this LuaState s, string name, Action<LuaState> members)
    {
        s.BeginStaticLibs(name);
        members(s);
        s.EndStaticLibs();
    }
}
