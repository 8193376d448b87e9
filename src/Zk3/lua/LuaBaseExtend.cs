using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Members of the host array class, and reading scene objects and components from a script argument.</summary>
public static class LuaBaseExtend
{
    /// <summary>Adds length and IndexAvailable to the host array class.</summary>
    public static void ArrayReg(LuaState state)
    {
        state.BeginClass(typeof(Array), typeof(object));
        state.RegFunction("IndexAvailable", IndexAvailable, 1);
        state.RegVar("length", static L => { lua_pushnumber(L, LuaStack.ToHostObject(L, 1) is Array a ? a.Length : 0); return 1; }, null);
        state.EndClass();
    }

    static int IndexAvailable(IntPtr L)
    {
        if (LuaStack.ToHostObject(L, 1) is not Array a) { lua_pushboolean(L, 0); return 1; }
        double i = Math.Truncate(LuaStack.CheckNumber(L, 2));
        lua_pushboolean(L, i >= 0 && i < a.Length ? 1 : 0);
        return 1;
    }

    /// <summary>The scene object at pos (itself, or a component's); none for anything else or a destroyed object.</summary>
    public static SceneObject? GetGo(IntPtr L, int pos)
    {
        switch (LuaStack.ToHostObject(L, pos))
        {
            case SceneObject go when go.GetType() == typeof(SceneObject) && go.IsAlive: return go;
            case Component c when c.IsAlive: return c.sceneObject;
            default: return null;
        }
    }

    /// <summary>A live T at pos, else the first T on the component's or scene object's object; none otherwise.</summary>
    public static T? GetCmp<T>(IntPtr L, int pos) where T : Component
    {
        switch (LuaStack.ToHostObject(L, pos))
        {
            case T t when t.IsAlive: return t;
            case Component c when c.IsAlive: return c.GetComponent<T>();
            case SceneObject go when go.IsAlive: return go.GetComponent<T>();
            default: return null;
        }
    }

    /// <summary>As <see cref="GetCmp{T}"/>, adding a T to a live object that has none.</summary>
    public static T? GetOrAddCmp<T>(IntPtr L, int pos) where T : Component
    {
        var found = GetCmp<T>(L, pos);
        if (found != null) return found;
        var go = GetGo(L, pos);
        return go != null ? go.AddComponent<T>() : null;
    }
}
