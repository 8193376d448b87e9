using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>
/// Script variables of the toolkit list views: their items as a table and their script holder's
/// settings, the holder being made on first use.
/// </summary>
public static class LuaWrapViewExtend
{
    /// <summary>Adds the variables to the open class table of a list view.</summary>
    public static void Register(LuaState state)
    {
        state.RegVar("items", Guard("items", GetItems), null);
        state.RegVar("luaCmp", Guard("luaCmp", L => { LuaStack.PushObject(L, Holder(L)?.luaCmp); return 1; }),
            Guard("luaCmp", L => { Ensure(L).luaCmp = LuaStack.CheckObject<LuaCmp>(L, 2); return 0; }));
        state.RegVar("transferView", Guard("transferView", L => { lua_pushboolean(L, Holder(L)?.transferView == true ? 1 : 0); return 1; }),
            Guard("transferView", L => { bool v = LuaStack.CheckBoolean(L, 2); Ensure(L).transferView = v; return 0; }));
        Name(state, "onItemInit", h => h.onItemInit, (h, v) => h.onItemInit = v);
        Name(state, "onItemAlign", h => h.onItemAlign, (h, v) => h.onItemAlign = v);
        Name(state, "onRequestCount", h => h.onRequestCount, (h, v) => h.onRequestCount = v);
    }

    static void Name(LuaState state, string name, Func<LuaWrapViewHolder, string?> get, Action<LuaWrapViewHolder, string?> set) =>
        state.RegVar(name,
            Guard(name, L => { var h = Holder(L); LuaStack.Push(L, h != null ? get(h) : null); return 1; }),
            Guard(name, L => { var v = LuaStack.CheckString(L, 2); set(Ensure(L), v); return 0; }));

    /// <summary>
    /// The view's script holder: its current one when that is a live <see cref="LuaWrapViewHolder"/>;
    /// none (logged) when another live holder is set; else the one on its object, added when missing.
    /// </summary>
    public static LuaWrapViewHolder? WrapViewEnsureHolder(IWrapView view)
    {
        var h = view.holder;
        if (h is LuaWrapViewHolder lh && lh != null) return lh;
        if (h != null && !(h is EngineObject e && e == null))
        {
            EngineLog.LogError("WrapView.holder is allready set : " + h);
            return null;
        }
        if (view is not Component c) return null;
        var holder = c.GetComponent<LuaWrapViewHolder>() ?? c.sceneObject.AddComponent<LuaWrapViewHolder>();
        view.holder = holder;
        return holder;
    }

    sealed class NilTarget : Exception { }

    static IWrapView View(IntPtr L)
    {
        var o = LuaStack.ToHostObject(L, 1);
        if (o is IWrapView v && !(o is EngineObject e && e == null)) return v;
        throw new NilTarget();
    }

    static LuaWrapViewHolder? Holder(IntPtr L) => View(L).holder is LuaWrapViewHolder h && h != null ? h : null;

    static LuaWrapViewHolder Ensure(IntPtr L) =>
        WrapViewEnsureHolder(View(L)) ?? throw new InvalidOperationException("the list view's holder is not a script holder");

    static int GetItems(IntPtr L)
    {
        var view = View(L);
        lua_createtable(L, 0, Math.Max(0, view.itemCount));
        foreach (var (index, item) in view.items)
        {
            lua_pushnumber(L, index);
            LuaStack.PushObject(L, item);
            lua_rawset(L, -3);
        }
        return 1;
    }

    /// <summary>
    /// A nil or destroyed view raises "attempt to index NAME on a nil value"; other failures carry
    /// their own message (any failure of <c>items</c> raises the nil text).
    /// </summary>
    static LuaHostFunction Guard(string name, LuaHostFunction fn) => L =>
    {
        try { return fn(L); }
        catch (Exception e) when (e is NilTarget || name == "items")
        {
            throw new LuaException("attempt to index " + name + " on a nil value");
        }
        catch (Exception e) when (e is not LuaException and not LuaScriptException)
        {
            throw new LuaException(e.Message, e);
        }
    };
}
