/*
 * Adds Lua-callable members to the engine's object tables and the toolkit's class tables. GoCmpReg
 * and RegisterToolkitClasses do the registering; the other methods mostly are the callbacks they
 * register. A callback reads its arguments from the Lua stack by 1-based position, acts on the
 * host object at position 1, pushes any result and returns how many values it pushed. Many
 * callbacks quietly return 0 when arguments are missing, while others throw. Popup list items may
 * hold Lua references, which InsertItem, RemoveItemAt and a destroy hook release between them.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;
using static Orix.Lua.LuaNative;

/// <summary>Members grafted onto scene objects, components and the toolkit's class tables for scripts.</summary>
public static class TkitLuaExtend
{
    /// <summary>
    /// Orders widgets by rising depth; a value that is not a widget sorts first. Equal depths (and two
    /// values that are no widgets) compare equal, so a sort over them sees a consistent order.
    /// </summary>
    public sealed class DepthComparer : IComparer<object?>
    {
        public static readonly DepthComparer instance = new();

        public int Compare(object? x, object? y)
        {
            // The test a != null after the type pattern matters where the type's own != operator
            // reports a non-null reference as null, so it can't be folded into the pattern.
            bool xw = x is UIWidget a && a != null, yw = y is UIWidget b && b != null;
            // With one widget among the two, the widget is the greater: Compare(null, widget)
            // gives xw false and yw true, hence -1.
            if (!xw || !yw) return xw == yw ? 0 : xw ? 1 : -1;
            return ((UIWidget)x!).depth.CompareTo(((UIWidget)y!).depth);
        }
    }

    const string UAddWidget = "AddWidget(SceneObject/Component, string/Type, string name = \"\")";

    /// <summary>Scene-object and component tables: AddWidget and the widget variable.</summary>
    public static void GoCmpReg(LuaState state)
    {
        // No BeginClass is called here, so the members land in whichever class table the caller
        // has open on state.
        state.RegFunction("AddWidget", EfArgs.Guard(AddWidget), 1);
        state.RegVar("widget", EfArgs.Guard(L => { LuaStack.PushObject(L, EfArgs.Cmp<UIWidget>(L, 1)); return 1; }), null);
    }

    /// <summary>Opens the toolkit class tables that carry extra members and adds them.</summary>
    public static void RegisterToolkitClasses(LuaState state)
    {
        Class(state, typeof(UIRect), typeof(Behaviour), ("ChangeAnchor", ChangeAnchor));
        Class(state, typeof(UIWidget), typeof(UIRect), ("SetEnable", SetEnable), ("BindColor", TkitLuaBindings.BindColor), ("BindDepth", TkitLuaBindings.BindDepth));
        Class(state, typeof(UIPanel), typeof(UIRect), ("BindPanel", TkitLuaBindings.BindPanel));
        // UIWidget is opened a second time because Class adds functions only, and depthCompare is
        // a variable; UIInput gets the same treatment for hasInvChar.
        state.BeginClass(typeof(UIWidget), typeof(UIRect));
        state.RegVar("depthCompare", L => { LuaStack.PushObject(L, DepthComparer.instance); return 1; }, null);
        state.EndClass();
        Class(state, typeof(UIInput), typeof(Behaviour), ("ClearText", ClearText), ("SetLogic", SetLogic));
        state.BeginClass(typeof(UIInput), typeof(Behaviour));
        state.RegVar("hasInvChar", EfArgs.Guard(HasInvChar), null);
        state.EndClass();
        Class(state, typeof(UIPopupList), typeof(Behaviour), ("SetData", SetData), ("InsertItem", InsertItem), ("RemoveItemAt", RemoveItemAt));
        Class(state, typeof(UITweener), typeof(Behaviour), ("ResetToInit", ResetToInit));
        Class(state, typeof(UITexture), typeof(UIBasicSprite), ("LoadAvatar", LoadAvatar), ("UnLoadAvatar", UnLoadAvatar));
        Class(state, typeof(UISprite), typeof(UIBasicSprite), ("BeginTimer", BeginTimer), ("EndTimer", EndTimer));
        Class(state, typeof(UIScrollView), typeof(Behaviour), ("ConstraintPivot", ConstraintPivot), ("MoveTo", MoveTo));
        Class(state, typeof(UILabel), typeof(UIWidget), ("GetByteIndexAtPosition", GetByteIndexAtPosition));
        state.BeginClass(typeof(NUIRotationView), typeof(NUIRotationView).BaseType);
        state.RegVar("items", TkitLuaBindings.RotationItems, null);
        state.EndClass();
    }

    /// <summary>
    /// Opens the table, adds each function wrapped in EfArgs.Guard and closes it again, so entries
    /// in the lists above are passed unwrapped.
    /// </summary>
    static void Class(LuaState state, Type type, Type baseType, params (string name, LuaHostFunction fn)[] members)
    {
        state.BeginClass(type, baseType);
        foreach (var (name, fn) in members) state.RegFunction(name, EfArgs.Guard(fn));
        state.EndClass();
    }

    static int AddWidget(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 2) throw new LuaException(UAddWidget + " requires at least 2 params");
        // The parent may be given as a scene object or as any component on one. The when clauses
        // send a value that compares equal to null to the throwing arm.
        var parent = LuaStack.ToHostObject(L, 1) switch
        {
            SceneObject so when so != null => so,
            Component c when c != null => c.sceneObject,
            _ => throw new LuaException(UAddWidget + " the first param[" + LuaArgs.ClassNameAt(L, 1) + "] must be SceneObject or Component"),
        };
        // Only a real Lua string is looked up as a type name; a number is not taken for one and
        // goes to ToType like other values.
        Type type = lua_type(L, 2) == LUA_TSTRING
            ? TypeUtil.GetType(lua_tostring(L, 2)!, true)!
            : LuaStack.ToType(L, 2) ?? throw new LuaException(UAddWidget + " the second param must be string or Type");
        // A missing or null name becomes the empty string, so TkitExtend.AddWidget gets a non-null
        // name.
        string name = n >= 3 ? LuaStack.CheckString(L, 3) ?? "" : "";
        LuaStack.PushObject(L, TkitExtend.AddWidget(parent, type, name));
        return 1;
    }

    /// <summary>
    /// Yields null both for a position past the top of the stack and for a value that has no
    /// transform, so callers can't tell an omitted target from an unusable one.
    /// </summary>
    static Transform? AnchorTarget(IntPtr L, int pos) => lua_gettop(L) < pos ? null : LuaStack.ToHostObject(L, pos) switch
    {
        Transform t when t != null => t,
        SceneObject so when so != null => so.transform,
        Component c when c != null => c.transform,
        _ => null,
    };

    /// <summary>
    /// Takes the targets in the order left, right, top, bottom. An omitted one is cleared, not
    /// kept: ChangeAnchor(rect, t) sets left to t and the other three to null. UpdateAnchors comes
    /// last so that it sees all four new targets.
    /// </summary>
    static int ChangeAnchor(IntPtr L)
    {
        if (lua_gettop(L) < 1) return 0;
        var rect = LuaStack.CheckObject<UIRect>(L, 1);
        if (rect == null) return 0;
        rect.leftAnchor.target = AnchorTarget(L, 2);
        rect.rightAnchor.target = AnchorTarget(L, 3);
        rect.topAnchor.target = AnchorTarget(L, 4);
        rect.bottomAnchor.target = AnchorTarget(L, 5);
        rect.UpdateAnchors();
        return 0;
    }

    static int SetEnable(IntPtr L)
    {
        // A wrong first argument ends the call without an error, and this happens before the
        // boolean is read.
        if (lua_gettop(L) < 2 || !LuaStack.IsType(L, 1, typeof(UIWidget)) || LuaStack.ToHostObject(L, 1) is not UIWidget w || w == null) return 0;
        bool on = LuaStack.CheckBoolean(L, 2);
        foreach (var x in w.GetComponentsInChildren<UIWidget>(true)) x.enabled = on;
        return 0;
    }

    static int ClearText(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        var input = LuaStack.CheckObject<UIInput>(L, 1) ?? throw new InvalidOperationException("ClearText: no input");
        // Both checks come before the first write, so an input without a label is left unchanged
        // when this throws.
        var label = input.label ?? throw new InvalidOperationException($"ClearText: the input {input.sceneObject.name} has no label");
        input.value = "";
        // The label is written after the value, so the default text and colour stand whatever the
        // value setter did to the label.
        label.text = input.defaultText;
        label.color = input.defaultColor;
        return 0;
    }

    /// <summary>
    /// With the input alone, removes its NUIInputLogic. With more arguments, adds the component if
    /// it is missing and sets just the limits whose argument has a usable type: SetLogic(input,
    /// nil, 120) sets widthLimit to 120 and leaves byteLimit as it was.
    /// </summary>
    static int SetLogic(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1) return 0;
        var input = LuaStack.CheckObject<UIInput>(L, 1) ?? throw new InvalidOperationException("SetLogic: no input");
        var logic = input.GetComponent<NUIInputLogic>();
        if (n == 1)
        {
            if (logic != null) EngineObject.Destroy(logic);
            return 0;
        }
        if (logic == null) logic = input.sceneObject.AddComponent<NUIInputLogic>();
        if (NumberAt(L, 2) is { } bytes) logic.byteLimit = bytes;
        if (NumberAt(L, 3) is { } width) logic.widthLimit = width;
        // Only a real boolean counts here; nil or a number leaves the flag alone instead of being
        // read as true or false.
        if (n >= 4 && lua_type(L, 4) == LUA_TBOOLEAN) logic.disableCN = lua_toboolean(L, 4) != 0;
        if (n >= 5 && lua_type(L, 5) == LUA_TBOOLEAN) logic.TrimSpace = lua_toboolean(L, 5) != 0;
        return 0;
    }

    /// <summary>A number, or a string that reads as one, truncated toward zero; none otherwise.</summary>
    static int? NumberAt(IntPtr L, int pos)
    {
        if (lua_gettop(L) < pos) return null;
        if (lua_type(L, pos) == LUA_TNUMBER) return (int)Math.Truncate(lua_tonumber(L, pos));
        // Parsing uses the invariant culture, so a script's "12.9" gives 12 and "-3.7" gives -3
        // whatever the machine's locale; "abc" gives null.
        if (lua_type(L, pos) == LUA_TSTRING && double.TryParse(lua_tostring(L, pos), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d))
            return (int)Math.Truncate(d);
        return null;
    }

    static int HasInvChar(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        var input = LuaStack.CheckObject<UIInput>(L, 1) ?? throw new InvalidOperationException("hasInvChar: no input");
        var label = input.label;
        // The label supplies the font and size for the check; without one, a null font and size 2
        // are passed instead.
        bool has = label != null
            ? SystemExtend.HasInvisibleChar(input.value, label.trueTypeFont, label.fontSize)
            : SystemExtend.HasInvisibleChar(input.value, null, 2);
        lua_pushboolean(L, has ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Marks the lists that already have their destroy hook, so that InsertItem installs it once
    /// per list. The table holds its keys weakly and so doesn't keep a list alive.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIPopupList, object> s_releasing = new();

    /// <summary>True when the held script value is the very value at pos.</summary>
    internal static bool SameValue(IntPtr L, LuaRef held, int pos)
    {
        if (!held.IsAlive) return false;
        // The push moves the top of the stack, so pos must be a positive index; a negative one
        // would now point at another slot. The comparison is raw, so no __eq metamethod runs.
        held.Push(L);
        bool same = lua_rawequal(L, -1, pos) != 0;
        // Pops the value pushed above, leaving the stack as the caller had it; SetData runs this
        // once per candidate.
        lua_settop(L, -2);
        return same;
    }

    static int SetData(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var list = LuaStack.CheckObject<UIPopupList>(L, 1)!;
        int at;
        // The null test applies to all four types: userdata that wraps a host object goes to the
        // else branch and is compared with Equals, along with strings, numbers and booleans.
        if (lua_type(L, 2) is LUA_TTABLE or LUA_TFUNCTION or LUA_TUSERDATA or LUA_TTHREAD && LuaStack.ToHostObject(L, 2) == null)
        {
            // a script value matches the very value stored, without taking a reference of its own
            at = list.itemData.FindIndex(d => d is LuaRef r && SameValue(L, r, 2));
        }
        else
        {
            var data = LuaStack.ToObject(L, 2);
            at = list.itemData.FindIndex(d => Equals(d, data));
        }
        // Nothing is selected when no data matched (-1) or when the match has no item at the same
        // index.
        if (at >= 0 && at < list.items.Count) list.Set(list.items[at], true);
        return 0;
    }

    /// <summary>
    /// Inserts text and data at the same zero-based index, since items and itemData are matched by
    /// position. In a list of 3, index 0 puts the item first, 3 appends it and 4 throws. Without a
    /// fourth argument the text doubles as the data, so SetData can find the item by its text.
    /// </summary>
    static int InsertItem(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n != 3 && n != 4) throw LuaException.InvalidArguments("UIPopupList.InsertItem");
        var list = LuaStack.CheckObject<UIPopupList>(L, 1)!;
        int index = LuaStack.CheckInteger(L, 2);
        string text = LuaStack.CheckString(L, 3) ?? "";
        object? data = n == 4 ? LuaStack.ToObject(L, 4) : text;
        try
        {
            list.items.Insert(index, text);
            list.itemData.Insert(index, data);
        }
        catch
        {
            // The list won't release a reference whose insert failed, so it is disposed here
            // before the exception goes on.
            if (data is LuaRef r) r.Dispose();
            throw;
        }
        if (data is LuaRef && s_releasing.TryAdd(list, true))
        {
            // the script values the items hold go with the list
            list.WhenDestroyed(() =>
            {
                // Reads itemData when the list is destroyed, so it also covers references inserted
                // after the hook was set. Those removed earlier are no longer in it and were
                // disposed by RemoveItemAt.
                foreach (var d in list.itemData) (d as LuaRef)?.Dispose();
            });
        }
        return 0;
    }

    static int RemoveItemAt(IntPtr L)
    {
        if (lua_gettop(L) != 2) throw LuaException.InvalidArguments("UIPopupList.RemoveItemAt");
        var list = LuaStack.CheckObject<UIPopupList>(L, 1)!;
        int index = LuaStack.CheckInteger(L, 2);
        list.items.RemoveAt(index);
        // The data is picked up before its slot goes and disposed only after, so itemData doesn't
        // hold a reference that is already disposed.
        var removed = index < list.itemData.Count ? list.itemData[index] : null;
        list.itemData.RemoveAt(index);
        (removed as LuaRef)?.Dispose();
        return 0;
    }

    static int LoadAvatar(IntPtr L)
    {
        if (lua_gettop(L) < 2 || !LuaStack.IsType(L, 1, typeof(UITexture)) || LuaStack.ToHostObject(L, 1) is not UITexture tex || tex == null) return 0;
        string? url = LuaStack.CheckString(L, 2);
        // An absent argument has type none, not boolean, so both flags default to true and only an
        // explicit false turns one off.
        bool loadDefault = lua_type(L, 3) != LUA_TBOOLEAN || lua_toboolean(L, 3) != 0;
        bool useAnim = lua_type(L, 4) != LUA_TBOOLEAN || lua_toboolean(L, 4) != 0;
        LuaStack.PushObject(L, AvatarLoader.LoadAvatar(tex, url, loadDefault, useAnim));
        return 1;
    }

    static int UnLoadAvatar(IntPtr L)
    {
        // Acts only when called with exactly one argument; an extra one makes the call do nothing.
        if (lua_gettop(L) == 1 && LuaStack.IsType(L, 1, typeof(UITexture))) AvatarLoader.UnLoadAvatar(LuaStack.ToHostObject(L, 1) as UITexture);
        return 0;
    }

    static int BeginTimer(IntPtr L)
    {
        if (lua_gettop(L) < 2) return 0;
        var sprite = LuaStack.CheckObject<UISprite>(L, 1);
        NUISpriteTimer.Begin(sprite, EfArgs.Number(L, 2), EfArgs.Number(L, 3, 0f));
        return 0;
    }

    static int EndTimer(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 1);
        NUISpriteTimer.End(LuaStack.CheckObject<UISprite>(L, 1));
        return 0;
    }

    static int ConstraintPivot(IntPtr L)
    {
        // All three required arguments are checked by type first, so a mismatch returns quietly
        // before any conversion is tried.
        if (lua_gettop(L) < 3 || !LuaStack.IsType(L, 1, typeof(UIScrollView)) || lua_type(L, 2) != LUA_TNUMBER || lua_type(L, 3) != LUA_TBOOLEAN) return 0;
        if (LuaStack.ToHostObject(L, 1) is not UIScrollView sv || sv == null) return 0;
        var pivot = (UIPivot)LuaStack.CheckInteger(L, 2);
        bool instant = lua_toboolean(L, 3) != 0;
        bool hideInactive = EfArgs.Boolean(L, 4, false);
        TkitExtend.ConstraintPivot(sv, pivot, instant, hideInactive);
        return 0;
    }

    static int MoveTo(IntPtr L)
    {
        if (lua_gettop(L) < 2) return 0;
        var o = LuaStack.CheckObject<EngineObject>(L, 1);
        var pos = EfArgs.Vector(L, 2);
        bool instant = EfArgs.Boolean(L, 3, true);
        // The object is fetched as a general EngineObject and narrowed only here, so any other
        // engine object is ignored instead of failing the type check.
        if (o is UIScrollView sv && sv != null) TkitExtend.MoveTo(sv, pos, instant);
        return 0;
    }

    static int GetByteIndexAtPosition(IntPtr L)
    {
        // A number is pushed even on this early exit, so a script can use the result directly; 0
        // also stands for a first argument that is no label.
        if (lua_gettop(L) < 2) { lua_pushnumber(L, 0); return 1; }
        var label = LuaStack.ToHostObject(L, 1) as UILabel;
        var pos = LuaValueTypes.Check<Vector3>(L, 2);
        bool precise = EfArgs.Boolean(L, 3, false);
        lua_pushnumber(L, label != null ? TkitExtend.GetByteIndexAtPosition(label, pos, precise) : 0);
        return 1;
    }

    static int ResetToInit(IntPtr L)
    {
        if (lua_gettop(L) < 1) return 0;
        TkitExtend.ResetToInit(LuaStack.CheckObject<UITweener>(L, 1), true);
        return 0;
    }
}
