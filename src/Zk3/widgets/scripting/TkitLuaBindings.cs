/*
 * Lets Lua scripts make one toolkit object follow another in colour, depth, corner, distance or
 * panel order. Each binding function resolves its target, reuses or adds the matching binding
 * component there and stores the source in it, so the bindings live in the components and nothing
 * is kept here between calls. The private functions are published through EfFunctions and accept
 * scene objects or components, while the public ones require the widget or panel itself as first
 * argument. RotationItems stands apart: it copies the items of a rotation view into a new Lua
 * table.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>The binding functions of EF and the toolkit members that set up colour, depth, corner, distance and panel bindings.</summary>
public static class TkitLuaBindings
{
    /// <summary>
    /// The order matters: TkitLuaEffect.Register cuts this array at index 3 and registers other
    /// functions between the two parts, so an entry inserted near the front moves another across
    /// the cut.
    /// </summary>
    public static readonly (string Name, LuaHostFunction Fn)[] EfFunctions =
    {
        ("BindWidgetColor", BindWidgetColor), ("BindWidgetDepth", BindWidgetDepth), ("BindRectCorner", BindRectCorner), ("bdMinDis", BdMinDis),
    };

    static SceneObject Target(IntPtr L, string fn) => EfArgs.Go(L, 1) ?? throw new InvalidOperationException(fn + ": the first param must be a live SceneObject or Component");

    static int BindWidgetColor(IntPtr L)
    {
        if (lua_gettop(L) < 2) return 0;
        // There are two call forms. A widget as second argument is the source for the first; a
        // boolean makes the first argument the source for the widgets below it, and is then the
        // force flag.
        if (LuaStack.IsType(L, 2, typeof(UIWidget)))
        {
            var go = Target(L, "BindWidgetColor");
            // The global:: prefix is needed because the method of the same name hides the
            // component type inside this class.
            var b = go.GetComponent<global::BindWidgetColor>() ?? go.AddComponent<global::BindWidgetColor>();
            b.Bind = LuaStack.ToHostObject(L, 2) as UIWidget;
            return 0;
        }
        if (lua_type(L, 2) != LUA_TBOOLEAN) return 0;
        bool force = lua_toboolean(L, 2) != 0;
        var source = EfArgs.Cmp<UIWidget>(L, 1);
        if (source == null) return 0;
        BindDescendants(source.transform, source, force);
        return 0;
    }

    static void BindDescendants(Transform t, UIWidget source, bool force)
    {
        // The recursion also passes through children that have no widget, so widgets nested under
        // plain containers are reached. An existing binding keeps its source unless force is set.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GetComponent<UIWidget>() != null)
            {
                var b = child.GetComponent<global::BindWidgetColor>();
                if (b == null) child.sceneObject.AddComponent<global::BindWidgetColor>().Bind = source;
                else if (force) b.Bind = source;
            }
            BindDescendants(child, source, force);
        }
    }

    static int BindWidgetDepth(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) return 0;
        var go = Target(L, "BindWidgetDepth");
        var binding = go.GetComponent<global::BindWidgetDepth>() ?? go.AddComponent<global::BindWidgetDepth>();
        int offset;
        object? source;
        // The offset and the source may come in either order, and the type of the second argument
        // decides. Without a source the number form ends in a binding to null.
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            offset = LuaStack.CheckInteger(L, 2);
            source = n >= 3 ? LuaStack.ToHostObject(L, 3) : null;
        }
        else
        {
            source = LuaStack.ToHostObject(L, 2);
            offset = n >= 3 ? LuaStack.CheckInteger(L, 3) : 0;
        }
        UIWidget? widget = null;
        global::BindWidgetDepth? sourceBinding = null;
        // A binding found on the source takes precedence over its widget, so for scene objects and
        // other components the widget is looked up only when there is no binding.
        switch (source)
        {
            case UIWidget w when w != null:
                widget = w;
                sourceBinding = w.GetComponent<global::BindWidgetDepth>();
                break;
            case SceneObject so when so != null:
                sourceBinding = so.GetComponent<global::BindWidgetDepth>();
                if (sourceBinding == null) widget = so.GetComponent<UIWidget>();
                break;
            case Component c when c != null:
                sourceBinding = c.GetComponent<global::BindWidgetDepth>();
                if (sourceBinding == null) widget = c.GetComponent<UIWidget>();
                break;
        }
        // Chains are flattened: the target binds to what the source itself follows. If the source
        // follows W with offset 2, two arguments bind the target to W with 2, while a third
        // argument of 5 binds it to W with 5. An object given as its own source is excluded here.
        if (sourceBinding != null && sourceBinding != binding)
            binding.Bind(sourceBinding.bind, n == 2 ? sourceBinding.depthOffset : offset);
        else binding.Bind(widget, offset);
        return 0;
    }

    static int BindRectCorner(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) return 0;
        var go = Target(L, "BindRectCorner");
        var b = go.GetComponent<global::BindRectCorner>() ?? go.AddComponent<global::BindRectCorner>();
        b.rect = EfArgs.Cmp<UIRect>(L, 2);
        // Omitted arguments keep the values the component already has, so a later call with two
        // arguments changes only the rect.
        if (n >= 3) b.offset = EfArgs.Number(L, 3);
        if (n >= 4) b.dre = LuaStack.CheckInteger(L, 4);
        b.MarkAsChanged();
        return 0;
    }

    static int BdMinDis(IntPtr L)
    {
        if (lua_gettop(L) != 3) return 0;
        var go = Target(L, "bdMinDis");
        var t = EfArgs.Cmp<Transform>(L, 2);
        float dis = EfArgs.Number(L, 3);
        var b = go.GetComponent<BindMinDis>() ?? go.AddComponent<BindMinDis>();
        b.Bind(t, dis);
        return 0;
    }

    // ---- toolkit members ----

    static UIWidget? LiveWidget(IntPtr L) =>
        LuaStack.IsType(L, 1, typeof(UIWidget)) && LuaStack.ToHostObject(L, 1) is UIWidget w && w != null ? w : null;

    public static int BindColor(IntPtr L)
    {
        var w = LiveWidget(L);
        if (w == null) return 0;
        // Leaving out the source stands for the widget itself, and binding a widget to itself
        // means removing its colour binding.
        var source = lua_gettop(L) >= 2 ? LuaStack.CheckObject<UIWidget>(L, 2) : w;
        if (source == w)
        {
            var b = w.GetComponent<global::BindWidgetColor>();
            if (b != null) EngineObject.Destroy(b);
            return 0;
        }
        var bind = w.GetComponent<global::BindWidgetColor>() ?? w.sceneObject.AddComponent<global::BindWidgetColor>();
        bind.Bind = source;
        return 0;
    }

    public static int BindDepth(IntPtr L)
    {
        var w = LiveWidget(L);
        if (w == null) return 0;
        var source = lua_gettop(L) >= 2 ? LuaStack.CheckObject<UIWidget>(L, 2) : w;
        // As with colour, the widget as its own source removes the binding; otherwise an omitted
        // offset counts as 1.
        if (source == w)
        {
            var b = w.GetComponent<global::BindWidgetDepth>();
            if (b != null) EngineObject.Destroy(b);
            return 0;
        }
        var bind = w.GetComponent<global::BindWidgetDepth>() ?? w.sceneObject.AddComponent<global::BindWidgetDepth>();
        bind.Bind(source, EfArgs.Integer(L, 3, 1));
        return 0;
    }

    public static int BindPanel(IntPtr L)
    {
        if (lua_gettop(L) < 2 || !LuaStack.IsType(L, 1, typeof(UIPanel)) || LuaStack.ToHostObject(L, 1) is not UIPanel p || p == null) return 0;
        var source = LuaStack.CheckObject<UIPanel>(L, 2);
        int offset = EfArgs.Integer(L, 3, 1);
        bool bindEnable = EfArgs.Boolean(L, 4, true);
        // Unlike the widget functions, a panel given as its own source changes nothing, and an
        // existing binding stays.
        if (source == p) return 0;
        var b = p.GetComponent<global::BindPanel>() ?? p.sceneObject.AddComponent<global::BindPanel>();
        b.bind = source;
        b.depthOffset = offset;
        b.bindEnable = bindEnable;
        return 0;
    }

    public static int RotationItems(IntPtr L)
    {
        try
        {
            // Casting nil succeeds and the failure comes when items is read, while a wrong type
            // fails in the cast itself. The catch below turns both into the same Lua error.
            var view = (NUIRotationView)LuaStack.ToHostObject(L, 1)!;
            lua_newtable(L);
            foreach (var (index, item) in view.items)
            {
                lua_pushnumber(L, index);
                LuaStack.PushObject(L, item);
                // The key and value are on top, which puts the table at -3. The call pops both, so
                // the table is on top again for the next pair and for the return.
                lua_rawset(L, -3);
            }
            return 1;
        }
        catch (Exception e) when (e is not LuaException)
        {
            throw new LuaException("attempt to index items on a nil value", e);
        }
    }
}
