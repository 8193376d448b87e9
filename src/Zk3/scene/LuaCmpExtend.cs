using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// The scripting API grafted onto every scene object and component: component lookup and creation,
/// hierarchy changes and destruction, and the variables. Every member reads the object as argument 1.
/// </summary>
public static partial class LuaCmpExtend
{
    const string ObjOrCmp = "SceneObject/Component";
    const string StrOrType = "string/Type";

    /// <summary>A function's usage text and the count its errors name.</summary>
    sealed class Usage(string name, string parameters, int count)
    {
        public readonly string Text = name + "(" + parameters + ")";
        public readonly int Count = count;

        public LuaException TooFew() => LuaException.RequiresAtLeast(Text, Count);

        public LuaException FirstParam(IntPtr L, int pos) => FirstParamError(Text, L, pos);

        public LuaException SecondParam() => new(Text + " the second param must be string or Type");
    }

    static LuaException FirstParamError(string usage, IntPtr L, int pos)
        => new(usage + " the first param[" + LuaArgs.ClassNameAt(L, pos) + "] must be SceneObject or Component and alive");

    // ---- scratch lists ----

    // Lists of components for the length of one call. A pool rather than one shared list, so a class
    // test that calls back into this API while a walk is under way gets a list of its own.
    static readonly Stack<List<Component>> s_lists = new();

    static List<Component> RentList() => s_lists.Count > 0 ? s_lists.Pop() : new List<Component>(8);

    static void ReturnList(List<Component> list)
    {
        list.Clear();
        if (s_lists.Count < 8) s_lists.Push(list);
    }

    /// <summary>Fills list with the live components of type on obj, in the object's order.</summary>
    static List<Component> ComponentsOf(SceneObject obj, Type type, List<Component> list)
    {
        list.Clear();
        obj.GetComponents(list);
        list.RemoveAll(c => !type.IsInstanceOfType(c));
        return list;
    }

    // ---- targets ----

    /// <summary>A live scene object, or a live component's scene object; else null.</summary>
    static SceneObject? ObjectAt(IntPtr L, int pos)
    {
        if (lua_type(L, pos) != LUA_TUSERDATA) return null;
        var o = LuaStack.ToHostObject(L, pos);
        if (o is SceneObject so) return so != null ? so : null;
        if (o is Component c) return c != null ? c.sceneObject : null;
        return null;
    }

    /// <summary>A live transform, a live component's transform or a live scene object's transform; else null.</summary>
    static Transform? TransformAt(IntPtr L, int pos)
    {
        var so = ObjectAt(L, pos);
        if (so == null) return null;
        return LuaStack.ToHostObject(L, pos) is Transform t ? t : so.transform;
    }

    static SceneObject ObjectTarget(IntPtr L, Usage u)
    {
        if (lua_gettop(L) < u.Count) throw u.TooFew();
        return ObjectAt(L, 1) ?? throw u.FirstParam(L, 1);
    }

    static Transform TransformTarget(IntPtr L, Usage u)
    {
        if (lua_gettop(L) < u.Count) throw u.TooFew();
        return TransformAt(L, 1) ?? throw u.FirstParam(L, 1);
    }

    /// <summary>A destroyed scene object or component: something that was an engine object and is gone.</summary>
    static bool IsDeadObject(IntPtr L, int pos)
        => lua_type(L, pos) == LUA_TUSERDATA && LuaStack.ToHostObject(L, pos) is EngineObject e && e == null;

    // ---- types and names ----

    /// <summary>
    /// Argument pos as a type name or a type. The kind test lets nil through as a missing name unless
    /// rejectNil; any other value is the second-argument error.
    /// </summary>
    static void TypeOrName(IntPtr L, int pos, Usage u, out string? name, out Type? type, bool rejectNil = false)
    {
        name = null;
        type = null;
        int t = lua_type(L, pos);
        if (t == LUA_TSTRING) { name = lua_tostring(L, pos); return; }
        if (t <= LUA_TNIL && !rejectNil) return;
        if (t == LUA_TTABLE && LuaStack.ToType(L, pos) is { } classType) { type = classType; return; }
        if (t == LUA_TUSERDATA)
        {
            switch (LuaStack.ToHostObject(L, pos))
            {
                case string s: name = s; return;
                case Type ty: type = ty; return;
            }
        }
        throw u.SecondParam();
    }

    /// <summary>The type lookup: a name that matches no type is an error.</summary>
    static Type ResolveType(string? name, Type? type) => type ?? Durnel.Util.TypeUtil.GetType(name, true)!;

    // ---- pushing ----

    /// <summary>A new array table of the elements from 1; a destroyed element leaves its index empty. Null pushes nil.</summary>
    public static void PushArray<T>(IntPtr L, T[]? array)
    {
        if (array == null) { lua_pushnil(L); return; }
        lua_createtable(L, array.Length, 0);
        for (int i = 0; i < array.Length; i++)
        {
            LuaStack.Push(L, (object?)array[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    public static void PushList<T>(IntPtr L, List<T>? list)
    {
        if (list == null) { lua_pushnil(L); return; }
        lua_createtable(L, list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            LuaStack.Push(L, (object?)list[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>
    /// The frame every function runs in: main thread only (a script routine on a worker must not touch
    /// the scene), and host failures reach the script as errors carrying their own message.
    /// </summary>
    static LuaHostFunction Guard(LuaHostFunction fn) => L =>
    {
        if (!Engine.IsMainThread) throw new LuaException("the scene API can only be used on the main thread");
        try
        {
            return fn(L);
        }
        catch (Exception e) when (e is not LuaException and not LuaScriptException)
        {
            throw new LuaException(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message, e);
        }
    };
}
