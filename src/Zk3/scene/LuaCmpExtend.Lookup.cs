/*
 * Gives Lua the calls that find, list and add components on a scene object, its children or its
 * parents, each returning how many results it pushed. Most calls check argument 1 through
 * ObjectTarget or TransformTarget, read argument 2 with TypeOrName, turn a name into a type with
 * ResolveType where a type is needed, then search and push. List searches rent a list from the
 * shared pool and give it back in a finally block, so an error does not lose it. The last part
 * deals with LuaCmp components and their Lua tables, which ClassArg and PassesClass can filter by
 * a script class.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// Component lookup and creation.
public static partial class LuaCmpExtend
{
    /// <summary>
    /// The count is also the least number of arguments that ObjectTarget and TransformTarget
    /// accept, so raising it breaks scripts that pass fewer.
    /// </summary>
    static readonly Usage s_uGetCmp = new("GetCmp", $"{ObjOrCmp}, {StrOrType}", 2);
    static readonly Usage s_uGetCmps = new("GetCmps", $"{ObjOrCmp}, {StrOrType}", 2);
    static readonly Usage s_uAddCmp = new("AddCmp", $"{ObjOrCmp}, {StrOrType}", 2);
    static readonly Usage s_uGetCmpInChilds = new("GetCmpInChilds", $"{ObjOrCmp}, {StrOrType}, bool self = true", 2);
    static readonly Usage s_uGetCmpsInChilds = new("GetCmpsInChilds", $"{ObjOrCmp}, {StrOrType}, bool self = true", 2);
    /// <summary>
    /// One argument is enough here because GetParentCmp then answers with the parent transform
    /// itself.
    /// </summary>
    static readonly Usage s_uGetParentCmp = new("GetParentCmp", $"{ObjOrCmp}, {StrOrType}", 1);
    static readonly Usage s_uGetParentCmps = new("GetParentCmps", $"{ObjOrCmp}, {StrOrType}", 2);
    static readonly Usage s_uGetCmpInParent = new("GetCmpInParent", $"{ObjOrCmp}, {StrOrType}, bool inactive = true", 2);
    static readonly Usage s_uGetCmpInP = new("GetCmpInP", $"{ObjOrCmp}, {StrOrType}, bool inactive = true", 2);
    static readonly Usage s_uGetCmpsInParent = new("GetCmpsInParent", $"{ObjOrCmp}, {StrOrType}, bool inactive = true", 2);
    static readonly Usage s_uGetIdleLuaCmp = new("GetIdleLuaCmp", $"{ObjOrCmp}, Type cmpType = null, bool autoCreate = false", 2);
    static readonly Usage s_uGetCmpLua = new("GetCmpLua", $"{ObjOrCmp}, LuaTable class = null", 2);
    static readonly Usage s_uGetCmpLuas = new("GetCmpLuas", $"{ObjOrCmp}, LuaTable class = null", 2);

    /// <summary>
    /// A name goes straight to the object's own lookup by name, not through ResolveType, so the
    /// type lookup's error for an unknown name does not arise here.
    /// </summary>
    public static int GetCmp(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmp);
        // With rejectNil, exactly one of name and type is set on return, which is what makes name!
        // hold when type is null.
        TypeOrName(L, 2, s_uGetCmp, out var name, out var type, rejectNil: true);
        if (type == null)
        {
            LuaStack.PushObject(L, obj.GetComponent(name!));
            return 1;
        }
        // the component itself when it is exactly of that class, before any search
        if (LuaStack.ToHostObject(L, 1) is Component self && self.GetType() == type) LuaStack.PushObject(L, self);
        else LuaStack.PushObject(L, obj.GetComponent(type));
        return 1;
    }

    /// <summary>
    /// Here a name does go through ResolveType, so an unknown one is an error, while a known type
    /// with no match gives nil. The match takes in subclasses, as ComponentsOf tests with
    /// IsInstanceOfType.
    /// </summary>
    public static int GetCmps(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmps);
        TypeOrName(L, 2, s_uGetCmps, out var name, out var type);
        return PushComponentsOrNil(L, obj, ResolveType(name, type));
    }

    /// <summary>
    /// No search for an existing component comes first: calling this twice with one type asks the
    /// engine for two.
    /// </summary>
    public static int AddCmp(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uAddCmp);
        TypeOrName(L, 2, s_uAddCmp, out var name, out var type);
        // the engine refuses types that are not concrete components
        LuaStack.PushObject(L, obj.AddComponent(ResolveType(name, type)));
        return 1;
    }

    /// <summary>
    /// When argument 3 is true, the engine searches the hierarchy. Otherwise the loop looks at
    /// direct children only, one level down and in child order, and skips the object's own
    /// components. That loop returns no result at all on a miss, where other lookups push nil.
    /// </summary>
    public static int GetCmpInChilds(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmpInChilds);
        TypeOrName(L, 2, s_uGetCmpInChilds, out var name, out var type);
        var t = ResolveType(name, type);
        if (LuaArgs.IsTrue(L, 3))
        {
            LuaStack.PushObject(L, obj.GetComponentInChildren(t, true));
            return 1;
        }
        var parent = obj.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var found = parent.GetChild(i).sceneObject.GetComponent(t);
            if (found == null) continue;
            LuaStack.PushObject(L, found);
            return 1;
        }
        return 0;
    }

    public static int GetCmpsInChilds(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmpsInChilds);
        TypeOrName(L, 2, s_uGetCmpsInChilds, out var name, out var type);
        var t = ResolveType(name, type);
        bool deep = LuaArgs.IsTrue(L, 3);
        var parent = obj.transform;
        // Checked before the lists are rented, so this early return has nothing to give back. It
        // returns no value, while children without a match give an empty table.
        if (!deep && parent.childCount == 0) return 0;
        var list = RentList();
        // A second list is needed because ComponentsOf clears the one it fills. With two matches
        // on the first child and one on the second, each holds 2 and then 1 while list grows to 2
        // and then 3; filling list directly would keep only the last child's.
        var each = RentList();
        try
        {
            if (deep)
            {
                // Everything is fetched first and then cut down to t, because the list overload
                // used here takes no type.
                obj.GetComponentsInChildren(true, list);
                list.RemoveAll(c => !t.IsInstanceOfType(c));
            }
            else
            {
                for (int i = 0; i < parent.childCount; i++)
                    list.AddRange(ComponentsOf(parent.GetChild(i).sceneObject, t, each));
            }
            // The elements are copied into a Lua table, so the list can go back to the pool
            // straight after.
            PushList(L, list);
            return 1;
        }
        finally
        {
            ReturnList(each);
            ReturnList(list);
        }
    }

    /// <summary>
    /// Serves both as a function and as the getter of the tparent variable.
    /// </summary>
    public static int GetParentCmp(IntPtr L)
    {
        var target = TransformTarget(L, s_uGetParentCmp);
        var parent = target.parent;
        // A root object answers nil before argument 2 is read, so a wrong second argument goes
        // unreported there.
        if (parent == null) { lua_pushnil(L); return 1; }
        if (lua_gettop(L) < 2) { LuaStack.PushObject(L, parent); return 1; }
        TypeOrName(L, 2, s_uGetParentCmp, out var name, out var type);
        // A nil second argument leaves both name and type null and pushes null instead of raising
        // an error.
        LuaStack.PushObject(L, type != null ? parent.GetComponent(type) : name == null ? null : parent.sceneObject.GetComponent(name));
        return 1;
    }

    public static int GetParentCmps(IntPtr L)
    {
        var target = TransformTarget(L, s_uGetParentCmps);
        var parent = target.parent;
        // Nil stands for both cases, no parent and no matching component on it.
        if (parent == null) { lua_pushnil(L); return 1; }
        TypeOrName(L, 2, s_uGetParentCmps, out var name, out var type);
        return PushComponentsOrNil(L, parent.sceneObject, ResolveType(name, type));
    }

    /// <summary>The components of type on obj as a list, or nil when there are none.</summary>
    static int PushComponentsOrNil(IntPtr L, SceneObject obj, Type type)
    {
        var list = ComponentsOf(obj, type, RentList());
        try
        {
            // An empty table counts as true in Lua, so nil lets a script test the result directly.
            if (list.Count == 0) lua_pushnil(L);
            else PushList(L, list);
            return 1;
        }
        finally { ReturnList(list); }
    }

    public static int GetCmpInParent(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmpInParent);
        // Leaving argument 3 out means true, but an explicit nil means false: GetCmpInParent(o, T)
        // walks the parents below, while GetCmpInParent(o, T, nil) takes the engine's search.
        bool above = lua_gettop(L) < 3 || lua_toboolean(L, 3) != 0;
        if (!above)
        {
            // A bad second argument is reported under the GetCmpInP usage text in this branch.
            TypeOrName(L, 2, s_uGetCmpInP, out var n, out var ty);
            LuaStack.PushObject(L, obj.GetComponentInParent(ResolveType(n, ty), false));
            return 1;
        }
        TypeOrName(L, 2, s_uGetCmpInParent, out var name, out var type);
        // The walk starts at the parent, so the object's own components are not considered, and
        // the nearest ancestor with a match wins. Reaching the root without one returns no result.
        for (var t = obj.transform.parent; t != null; t = t.parent)
        {
            var found = type != null ? t.GetComponent(type) : name == null ? null : t.sceneObject.GetComponent(name);
            if (found == null) continue;
            LuaStack.PushObject(L, found);
            return 1;
        }
        return 0;
    }

    public static int GetCmpsInParent(IntPtr L)
    {
        var obj = ObjectTarget(L, s_uGetCmpsInParent);
        TypeOrName(L, 2, s_uGetCmpsInParent, out var name, out var type);
        var t = ResolveType(name, type);
        bool inactive = lua_gettop(L) < 3 || lua_toboolean(L, 3) != 0;
        var list = RentList();
        try
        {
            // Asks for every Component and filters by t, since the type is known only at run time
            // and the generic call needs one at compile time. No match gives an empty table, not
            // nil.
            foreach (var c in obj.GetComponentsInParent<Component>(inactive))
                if (t.IsInstanceOfType(c)) list.Add(c);
            PushList(L, list);
            return 1;
        }
        finally { ReturnList(list); }
    }

    /// <summary>The decoded table of the serialised data meant by argument 1 (a table at 2 is filled); no result without one.</summary>
    public static int GetLuaSrf(IntPtr L)
    {
        if (lua_gettop(L) < 1) throw s_uGetCmpOfT.TooFew();
        var srf = LuaStack.ToHostObject(L, 1) as LuaSrf;
        // An argument that is itself a LuaSrf is used directly, so a script can choose among
        // several on one object; for anything else the object's LuaSrf is looked up.
        if (srf == null)
        {
            var obj = ObjectAt(L, 1);
            if (obj != null) srf = obj.GetComponent<LuaSrf>();
        }
        return srf == null ? 0 : srf.Decode(L);
    }

    // ---- script components ----

    public static int GetIdleLuaCmp(IntPtr L)
    {
        // Idle means NoTable is true. The argument itself is tried first, then the object's other
        // components, and a new one is added only if argument 3 asks for it.
        int n = lua_gettop(L);
        if (n < 1) throw s_uGetIdleLuaCmp.TooFew();
        var obj = ObjectAt(L, 1) ?? throw new LuaException(s_uGetIdleLuaCmp.Text + " arg 1 must be " + ObjOrCmp + " and alive");
        var type = n >= 2 ? LuaStack.CheckObject<Type>(L, 2) : null;
        // Without a type, the argument passes whatever its subclass, but the search below then
        // wants exactly LuaCmp. An idle LuaCmpFloat is returned when passed itself, yet passed
        // over when its scene object is given.
        if (LuaStack.ToHostObject(L, 1) is LuaCmp self && self.NoTable && (type == null || self.GetType() == type))
        {
            LuaStack.PushObject(L, self);
            return 1;
        }
        // IsSubclassOf is false for LuaCmp itself, so a caller who wants the plain class leaves
        // the type null.
        if (type != null && !type.IsSubclassOf(typeof(LuaCmp)))
            throw new LuaException(s_uGetIdleLuaCmp.Text + " arg type must Inherited from LuaCmp or null");
        type ??= typeof(LuaCmp);
        var list = ComponentsOf(obj, type, RentList());
        try
        {
            foreach (var c in list)
            {
                // ComponentsOf also returns subclasses, so the exact type is compared again here.
                if (c.GetType() != type || !((LuaCmp)c).NoTable) continue;
                LuaStack.PushObject(L, c);
                return 1;
            }
        }
        finally { ReturnList(list); }
        if (LuaArgs.IsTrue(L, 3))
        {
            // The second result, true, tells the script that the component is new; a component
            // that was found comes back alone.
            LuaStack.PushObject(L, obj.AddComponent(type));
            lua_pushboolean(L, 1);
            return 2;
        }
        lua_pushnil(L);
        return 1;
    }

    /// <summary>Argument 2 as a script class for the class test; a table needs the test to be registered.</summary>
    static bool ClassArg(IntPtr L, Usage u, out LuaState state)
    {
        state = LuaState.Get(L) ?? throw LuaException.StateWasDisposed(u.Text);
        // A missing or non-table class is no error: the result is false and callers then accept
        // any table.
        if (lua_gettop(L) < 2 || lua_type(L, 2) != LUA_TTABLE) return false;
        // onLuaIs is a registry reference, and references to real values are positive, so zero or
        // less means no test function is there to call.
        if (state.onLuaIs <= 0) throw new LuaException(u.Text + ", class.is missing");
        return true;
    }

    /// <summary>Runs the class test on the table at tableIdx with the class at 2, unprotected by a handler.</summary>
    static bool PassesClass(LuaState state, IntPtr L, int tableIdx)
    {
        // The pushes below would shift a relative index: a table on top at slot 5 is -1 now, but
        // after the function is pushed -1 means the function.
        tableIdx = AbsIndex(L, tableIdx);
        if (lua_checkstack(L, 4) == 0) throw new LuaException("stack overflow in the class test");
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.onLuaIs);
        lua_pushvalue(L, tableIdx);
        lua_pushvalue(L, 2);
        if (lua_pcall(L, 2, 1, 0) != 0)
        {
            // The message has to be read before the next line pops the error object.
            string msg = lua_tostring(L, -1) ?? "(error object is a " + LuaStack.TypeName(L, -1) + " value)";
            lua_settop(L, -2);
            throw new LuaException(msg);
        }
        bool ok = lua_toboolean(L, -1) != 0;
        // Pops the result so the stack is as it was on entry; callers rely on the tested table
        // being on top again to return, store or drop it.
        lua_settop(L, -2);
        return ok;
    }

    /// <summary>The component type of argument 3, else LuaCmp.</summary>
    static Type LuaCmpType(IntPtr L) => lua_gettop(L) >= 3 ? LuaStack.CheckObject<Type>(L, 3) ?? typeof(LuaCmp) : typeof(LuaCmp);

    /// <summary>
    /// Returns the first bound table that passes the class test, trying the argument's own before
    /// the object's components in order. A rejected table is popped at once, so the accepted one
    /// ends on top.
    /// </summary>
    public static int GetCmpLua(IntPtr L)
    {
        if (lua_gettop(L) < 1) throw s_uGetCmpLua.TooFew();
        var obj = ObjectAt(L, 1) ?? throw new LuaException(s_uGetCmpLua.Text + " arg 1 must be " + ObjOrCmp);
        bool hasClass = ClassArg(L, s_uGetCmpLua, out var state);
        // PushTable leaves a value on the stack only when it returns true, so a false result needs
        // no pop. Argument 3 plays no part in this first try.
        if (LuaStack.ToHostObject(L, 1) is LuaCmp self && self.PushTable(L))
        {
            if (!hasClass || PassesClass(state, L, -1)) return 1;
            lua_settop(L, -2);
        }
        var list = ComponentsOf(obj, LuaCmpType(L), RentList());
        try
        {
            foreach (var c in list)
            {
                var lc = (LuaCmp)c;
                if (lc == null || !lc.PushTable(L)) continue;
                if (!hasClass || PassesClass(state, L, -1)) return 1;
                lua_settop(L, -2);
            }
        }
        finally { ReturnList(list); }
        lua_pushnil(L);
        return 1;
    }

    public static int GetCmpLuas(IntPtr L)
    {
        if (lua_gettop(L) < 1) throw s_uGetCmpLuas.TooFew();
        var obj = ObjectAt(L, 1) ?? throw new LuaException(s_uGetCmpLua.Text + " arg 1 must be " + ObjOrCmp);
        bool hasClass = ClassArg(L, s_uGetCmpLuas, out var state);
        var list = ComponentsOf(obj, LuaCmpType(L), RentList());
        try
        {
            if (list.Count == 0) { lua_pushnil(L); return 1; }
            // The count is a size hint only; components without a table or failing the class test
            // leave the table shorter.
            lua_createtable(L, list.Count, 0);
            // Counts the tables kept, not the components seen, so the array has no holes: if the
            // second of three is rejected, the others land at 1 and 2.
            int next = 1;
            foreach (var c in list)
            {
                var lc = (LuaCmp)c;
                if (lc == null || !lc.PushTable(L)) continue;
                if (hasClass && !PassesClass(state, L, -1)) { lua_settop(L, -2); continue; }
                lua_rawseti(L, -2, next++);
            }
            // Nothing was kept, so the empty table is swapped for nil, as for an object without
            // such components.
            if (next == 1)
            {
                lua_settop(L, -2);
                lua_pushnil(L);
            }
            return 1;
        }
        finally { ReturnList(list); }
    }
}
