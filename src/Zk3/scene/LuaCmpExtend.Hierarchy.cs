/*
 * Lua functions that reparent, create, find, activate and destroy scene objects and components.
 * Argument 1 names the target; the functions resolve it, read the remaining stack slots by their
 * Lua kind, act through the engine, and return the number of results pushed. Children are found by
 * path or index through FindChild, which rejects other kinds, or ChildByKind, which ignores them.
 * Destruction is only requested here and takes effect at the end of the frame, so the order of
 * steps around it matters. Functions that collect components borrow a list with RentList and hand
 * it back in a finally.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// Hierarchy changes and destruction.
public static partial class LuaCmpExtend
{
    /// <summary>
    /// The last argument of a Usage is the least number of arguments the function accepts, the text
    /// before it the signature shown in errors.
    /// </summary>
    static readonly Usage s_uSetParent = new("SetParent", $"{ObjOrCmp}, {ObjOrCmp}/null, bool", 2);
    const string SetParentSecond = "SetParent(" + ObjOrCmp + ", " + ObjOrCmp + "/nullm, bool) the second param must be string or " + ObjOrCmp + "/null";
    static readonly Usage s_uAddChild = new("AddChild", $"{ObjOrCmp}, string/{ObjOrCmp}, string name, bool init", 1);
    static readonly Usage s_uGetChild = new("GetChild", $"{ObjOrCmp}, string/int, {StrOrType}", 2);
    static readonly Usage s_uChild = new("Child", $"{ObjOrCmp}, string/int, {StrOrType}", 2);
    static readonly Usage s_uGetChildWidget = new("GetChildWidget", $"{ObjOrCmp}, string/int", 2);
    static readonly Usage s_uGetChildBtn = new("GetChildBtn", $"{ObjOrCmp}, string/int", 2);
    static readonly Usage s_uGetAllChild = new("GetAllChild", $"{ObjOrCmp}, Type type = null", 1);
    static readonly Usage s_uChildActSelf = new("ChildActSelf", $"{ObjOrCmp}, int/string ...", 2);
    static readonly Usage s_uActChild = new("ActChild", $"{ObjOrCmp}, bool, int/string ...", 3);
    static readonly Usage s_uActAllChild = new("ActChild", $"{ObjOrCmp}, bool", 2);
    static readonly Usage s_uDestroyChild = new("DestroyChild", $"{ObjOrCmp}, ...", 1);
    static readonly Usage s_uDesChild = new("DesChild", $"{ObjOrCmp}, ..", 1);
    static readonly Usage s_uDestroyChilds = new("DestroyChilds", $"{ObjOrCmp}, {ObjOrCmp} temp = null, string name = null", 1);
    static readonly Usage s_uDesAllChild = new("DesAllChild", $"{ObjOrCmp}, {ObjOrCmp} temp = null, string name = null", 1);
    static readonly Usage s_uDesCmp = new("DesCmp", $"{ObjOrCmp}, {StrOrType}...", 1);
    static readonly Usage s_uDesCmps = new("DesCmps", $"{ObjOrCmp}, {StrOrType}...", 1);
    static readonly Usage s_uDestruct = new("Destruct", $"{ObjOrCmp}, bool", 1);

    public static int SetParent(IntPtr L)
    {
        var target = TransformTarget(L, s_uSetParent);
        Transform? parent = null;
        // Nil or an absent argument leaves parent null and so detaches the target; a value that
        // yields no transform is an error rather than a detach.
        if (lua_type(L, 2) > LUA_TNIL) parent = TransformAt(L, 2) ?? throw new LuaException(SetParentSecond);
        // True unless argument 3 is exactly the boolean false: SetParent(a, b) and SetParent(a, b,
        // 0) both keep the world placement, SetParent(a, b, false) does not.
        bool keepWorld = lua_gettop(L) < 3 || lua_type(L, 3) != LUA_TBOOLEAN || lua_toboolean(L, 3) != 0;
        target.SetParent(parent, keepWorld);
        return 0;
    }

    public static int AddChild(IntPtr L)
    {
        int n = lua_gettop(L);
        var parent = ObjectTarget(L, s_uAddChild);
        if (n == 1)
        {
            LuaStack.PushObject(L, OrixExtend.AddChild(parent, (string?)null, false));
            return 1;
        }
        // With a plain name the init flag is argument 3; in the template and type forms below
        // argument 3 is the name and init moves to 4. A number is accepted too, because
        // lua_tostring turns it into text.
        int kind = lua_type(L, 2);
        if (kind == LUA_TSTRING || kind == LUA_TNUMBER)
        {
            LuaStack.PushObject(L, OrixExtend.AddChild(parent, lua_tostring(L, 2), n >= 3 && LuaStack.CheckBoolean(L, 3)));
            return 1;
        }
        // a class table names its type, as it does for AddCmp, Child and GetAllChild
        if (kind == LUA_TTABLE) return LuaStack.ToType(L, 2) is { } cls ? AddTypedChild(L, parent, n, cls) : 0;
        // Kinds that cannot describe a child return no result and raise no error.
        if (kind != LUA_TUSERDATA) return 0;
        switch (LuaStack.ToHostObject(L, 2))
        {
            case string name:
                LuaStack.PushObject(L, OrixExtend.AddChild(parent, name, n >= 3 && LuaStack.CheckBoolean(L, 3)));
                return 1;
            case SceneObject template:
                // The type pattern also matches a destroyed object, so the comparison is still
                // needed before the template is copied.
                LuaStack.PushObject(L, template == null ? null : OrixExtend.AddChild(parent, template, NameArg(L, n), InitArg(L, n)));
                return 1;
            // A destroyed component fails the when test, matches no later case and ends in the
            // default with no result.
            case Component c when c != null:
                LuaStack.PushObject(L, OrixExtend.AddChild(parent, c.sceneObject, NameArg(L, n), InitArg(L, n)));
                return 1;
            case ObjectTemplate asset:
                // a template asset stands for the scene object it describes
                LuaStack.PushObject(L, asset == null ? null : FromTemplate(parent, asset, NameArg(L, n), InitArg(L, n)));
                return 1;
            case Type type:
                return AddTypedChild(L, parent, n, type);
            default:
                return 0;
        }
    }

    static int AddTypedChild(IntPtr L, SceneObject parent, int n, Type type)
    {
        // The child is built first and the component added after, so init is already applied by
        // then. The script receives the child, not the new component.
        var child = OrixExtend.AddChild(parent, NameArg(L, n), InitArg(L, n));
        if (child != null) child.AddComponent(type);
        LuaStack.PushObject(L, child);
        return 1;
    }

    static SceneObject? FromTemplate(SceneObject parent, ObjectTemplate asset, string? name, bool init)
    {
        // a template that cannot be made is the script's error, not a nil it may never look at
        var copy = ObjectTemplate.Instantiate(asset, parent.transform, null, out var error);
        if (copy == null) throw new LuaException("AddChild: " + error);
        // An explicit name wins. Without one, a copy called "Door" plus CloneSuffix is cut by the
        // suffix length and ends up as "Door", so scripts can find it under the template's name.
        if (!string.IsNullOrEmpty(name)) copy.name = name;
        else if (copy.name.EndsWith(EngineObject.CloneSuffix, StringComparison.Ordinal)) copy.name = copy.name[..^EngineObject.CloneSuffix.Length]; // the template's own name
        // Placed after Instantiate because it overwrites the local placement the copy came with:
        // the child then sits at its parent's origin, unrotated and at scale one. Without init
        // that placement is kept.
        if (init)
        {
            copy.transform.localPosition = Vector3.zero;
            copy.transform.localRotation = Quaternion.identity;
            copy.transform.localScale = Vector3.one;
        }
        return copy;
    }

    /// <summary>
    /// The count is tested first, so an absent name is null and not an argument error.
    /// </summary>
    static string? NameArg(IntPtr L, int n) => n >= 3 ? LuaStack.CheckString(L, 3) : null;

    static bool InitArg(IntPtr L, int n) => n >= 4 && LuaStack.CheckBoolean(L, 4);

    /// <summary>A path (string or nil) or an index (number) below t; another kind is the second-argument error.</summary>
    static Transform? FindChild(IntPtr L, Transform t, string secondError)
    {
        if (LuaStack.IsType(L, 2, typeof(string)))
        {
            // Nil passes the string test above, so the path can be null here and then finds no
            // child.
            string? path = LuaArgs.AsString(L, 2);
            return path == null ? null : t.Find(path);
        }
        // The index is passed on unchanged and starts at 0, as in GetAllChild's loop, not at 1 as
        // Lua tables do.
        if (lua_type(L, 2) == LUA_TNUMBER) return t.GetChild(LuaStack.CheckInteger(L, 2));
        throw new LuaException(secondError);
    }

    /// <summary>By the Lua kind: a string is a path, a number an index; anything else finds nothing.</summary>
    static Transform? ChildByKind(IntPtr L, Transform t, int pos)
    {
        // Text is tested before number, so "2" is looked up as a path and 2 as an index.
        if (LuaArgs.IsText(L, pos)) return t.Find(LuaArgs.AsString(L, pos)!);
        if (lua_type(L, pos) == LUA_TNUMBER) return t.GetChild(LuaStack.CheckInteger(L, pos));
        return null;
    }

    public static int Child(IntPtr L)
    {
        if (lua_gettop(L) < 2) throw s_uGetChild.TooFew();
        var target = TransformAt(L, 1) ?? throw s_uChild.FirstParam(L, 1);
        var child = FindChild(L, target, s_uGetChild.Text + " the second param must be string or int");
        // Without a third argument the child's transform is the result; if no child was found, a
        // null is pushed whatever the third argument says.
        if (child == null || lua_gettop(L) < 3 || lua_type(L, 3) <= LUA_TNIL)
        {
            LuaStack.PushObject(L, child);
            return 1;
        }
        // Text selects the component by name and a type selects it by type. A third argument that
        // is neither is ignored, and the script gets the transform.
        if (LuaArgs.IsText(L, 3)) LuaStack.PushObject(L, child.sceneObject.GetComponent(LuaArgs.AsString(L, 3)!));
        else if (LuaStack.ToType(L, 3) is { } type) LuaStack.PushObject(L, child.GetComponent(type));
        else LuaStack.PushObject(L, child);
        return 1;
    }

    /// <summary>
    /// Shared body for the functions with a fixed component type; the caller's Usage supplies the
    /// error texts. A missing child and a child without that component give the same null result.
    /// </summary>
    static int ChildOfType(IntPtr L, Usage u, Type? type)
    {
        var target = TransformTarget(L, u);
        var child = FindChild(L, target, u.Text + " the second param must be string or int");
        LuaStack.PushObject(L, child == null || type == null ? null : child.GetComponent(type));
        return 1;
    }

    public static int ChildWidget(IntPtr L) => ChildOfType(L, s_uGetChildWidget, typeof(Orix.Engine.Toolkit.UIWidget));

    public static int ChildBtn(IntPtr L) => ChildOfType(L, s_uGetChildBtn, typeof(LuaButton));

    public static int GetAllChild(IntPtr L)
    {
        var target = TransformTarget(L, s_uGetAllChild);
        int count = target.childCount;
        var type = lua_gettop(L) >= 2 ? LuaStack.CheckObject<Type>(L, 2) : null;
        // No type collects the transforms, and SceneObject collects the objects themselves.
        // Neither needs a component lookup, so each child gives one entry and the table can be
        // sized in advance.
        if (type == null || type == typeof(SceneObject))
        {
            lua_createtable(L, count, 0);
            for (int i = 0; i < count; i++)
            {
                var child = target.GetChild(i);
                LuaStack.PushObject(L, type == null ? child : child.sceneObject);
                // The value is on top and the table just below it, hence -2; the + 1 turns the
                // engine's 0-based index into Lua's 1-based key.
                lua_rawseti(L, -2, i + 1);
            }
            return 1;
        }
        lua_createtable(L, 0, 0);
        // Counted apart from i so the table has no holes: if the second of three children lacks
        // the component, the first and third are stored under 1 and 2.
        int next = 1;
        for (int i = 0; i < count; i++)
        {
            var c = target.GetChild(i).GetComponent(type);
            if (c == null) continue;
            LuaStack.PushObject(L, c);
            lua_rawseti(L, -2, next++);
        }
        return 1;
    }

    public static int ChildIsActSelf(IntPtr L)
    {
        var target = TransformTarget(L, s_uChildActSelf);
        var child = ChildByKind(L, target, 2);
        // A missing child reads as false, so the script cannot tell it from an inactive one.
        lua_pushboolean(L, child != null && child.sceneObject.activeSelf ? 1 : 0);
        return 1;
    }

    public static int ActChild(IntPtr L)
    {
        int n = lua_gettop(L);
        var target = TransformTarget(L, s_uActChild);
        if (n == 3)
        {
            // With a single child argument 2 is checked only once the child is found, so a miss
            // does nothing. The list form below checks it before looking up any child.
            var child = ChildByKind(L, target, 3);
            if (child != null) child.sceneObject.SetActive(LuaStack.CheckBoolean(L, 2));
            return 0;
        }
        bool active = LuaStack.CheckBoolean(L, 2);
        for (int i = 3; i <= n; i++)
        {
            var child = ChildByKind(L, target, i);
            // A child that is not found is skipped and the rest are still switched.
            if (child != null) child.sceneObject.SetActive(active);
        }
        return 0;
    }

    public static int ActAllChild(IntPtr L)
    {
        var target = TransformTarget(L, s_uActAllChild);
        bool active = LuaStack.CheckBoolean(L, 2);
        // childCount is read again on each pass because switching an object may run script
        // handlers, such as LuaCmp's OnEnable, that can change the children.
        for (int i = 0; i < target.childCount; i++) target.GetChild(i).sceneObject.SetActive(active);
        return 0;
    }

    /// <summary>Argument 1 of the child-destroying functions: null (nothing to do) for a destroyed object.</summary>
    static Transform? DestroyTarget(IntPtr L, Usage count, Usage first)
    {
        // The two usages let the count error and the first-parameter error carry different
        // function names. The dead-object test must come before TransformAt, or a destroyed target
        // would raise the parameter error instead of being skipped.
        if (lua_gettop(L) < count.Count) throw count.TooFew();
        if (IsDeadObject(L, 1)) return null;
        return TransformAt(L, 1) ?? throw first.FirstParam(L, 1);
    }

    static int PushCount(IntPtr L, int count)
    {
        // Zero returns no result, which Lua reads as nil. The number 0 counts as true in a Lua
        // condition, so a script can write "if DesChild(...)" to ask whether anything was
        // destroyed.
        if (count == 0) return 0;
        lua_pushnumber(L, count);
        return 1;
    }

    public static int DesChild(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1) throw s_uDestroyChild.TooFew();
        // With only the target there is nothing to destroy, so the call ends before the target is
        // looked at.
        if (n == 1) return 0;
        var target = DestroyTarget(L, s_uDestroyChild, s_uDesChild);
        if (target == null) return 0;
        int count = 0;
        for (int i = 2; i <= n; i++)
        {
            string? path = LuaArgs.AsString(L, i);
            if (path == null) continue;
            var child = target.Find(path);
            if (child == null) continue;
            // The child stays under its parent until the end of the frame; DesAllChild moves its
            // children out at once.
            EngineObject.Destroy(child.sceneObject);
            count++;
        }
        return PushCount(L, count);
    }

    public static int DesAllChild(IntPtr L)
    {
        int n = lua_gettop(L);
        var target = DestroyTarget(L, s_uDestroyChilds, s_uDesAllChild);
        if (target == null) return 0;
        string? filter = n >= 3 ? LuaStack.CheckString(L, 2) : null;
        int count = 0;
        // Runs from the last child down because SetParent removes the child immediately and those
        // after it move up. With three children the indices are 2, 1, 0; counting up, removing 0
        // would shift the second child into its place and the loop would skip it.
        for (int i = target.childCount - 1; i >= 0; i--)
        {
            var child = target.GetChild(i);
            // && binds tighter than ||, so a null or empty filter lets all children through, and
            // otherwise only an exact name match is destroyed.
            if (child == null || !string.IsNullOrEmpty(filter) && child.sceneObject.name != filter) continue;
            // out of the hierarchy now, although the destruction itself comes at the end of the frame
            child.SetParent(AssetManager.garbageDump, true);
            EngineObject.Destroy(child.sceneObject);
            count++;
        }
        return PushCount(L, count);
    }

    static int DestroyComponents(IntPtr L, Usage u, bool all)
    {
        int n = lua_gettop(L);
        if (n < 1) throw u.TooFew();
        if (n == 1) return 0;
        var obj = ObjectAt(L, 1) ?? throw u.FirstParam(L, 1);
        int count = 0;
        // One borrowed list serves all arguments: it is cleared for each, and the finally returns
        // it even if an argument throws, so it must not be kept after this method.
        var list = RentList();
        try
        {
            for (int i = 2; i <= n; i++)
            {
                string? name = LuaArgs.AsString(L, i);
                // A type is looked for only when the argument is not text; one that is neither is
                // skipped, not an error.
                var type = name == null ? LuaStack.ToType(L, i) : null;
                if (name == null && type == null) continue;
                list.Clear();
                // With all set, every component ComponentsOf collects for the type goes; otherwise
                // only the single one GetComponent returns.
                if (all) ComponentsOf(obj, ResolveType(name, type), list);
                else if ((type != null ? obj.GetComponent(type) : obj.GetComponent(name!)) is { } one) list.Add(one);
                foreach (var c in list)
                {
                    if (c is Transform) continue; // a transform goes only with its object
                    EngineObject.Destroy(c);
                    count++;
                }
            }
        }
        finally { ReturnList(list); }
        if (!all && n == 2) return count > 0 ? PushCount(L, 1) : 0;
        return PushCount(L, count);
    }

    public static int DesCmp(IntPtr L) => DestroyComponents(L, s_uDesCmp, all: false);

    public static int DesCmps(IntPtr L) => DestroyComponents(L, s_uDesCmps, all: true);

    public static int Destruct(IntPtr L)
    {
        int n = lua_gettop(L);
        if (n < 1) throw s_uDestruct.TooFew();
        // Anything but userdata becomes null, which no type pattern matches, so it reaches the
        // default and raises the parameter error.
        switch (lua_type(L, 1) == LUA_TUSERDATA ? LuaStack.ToHostObject(L, 1) : null)
        {
            case SceneObject obj:
                if (obj != null) EngineObject.Destroy(obj);
                return 0;
            case Component c:
                // The pattern still matches a destroyed component, so destroying it again does
                // nothing rather than raising an error.
                if (c == null) return 0;
                // For a component the default is to destroy only that component; true as argument
                // 2 takes its whole object. For a scene object the flag is not read.
                if (n >= 2 && LuaStack.CheckBoolean(L, 2)) EngineObject.Destroy(c.sceneObject);
                else EngineObject.Destroy(c);
                return 0;
            default:
                throw s_uDestruct.FirstParam(L, 1);
        }
    }

    // ---- component class only ----

    public static int DestructIfOnly(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("Component.DestructIfOnly");
        var cmp = LuaStack.CheckObject<Component>(L, 1);
        if (cmp == null) return 0;
        // the script value no longer reaches the component, even before the destroy takes effect
        LuaStack.Unlink(L, 1);
        var list = RentList();
        try
        {
            cmp.sceneObject.GetComponents(list);
            // The list includes the transform and cmp itself, so a count of 2 means cmp is the
            // only other component and the whole object goes. With 3 or more something else still
            // lives there, and only cmp is destroyed.
            if (list.Count > 2) EngineObject.Destroy(cmp);
            else EngineObject.Destroy(cmp.sceneObject);
        }
        finally { ReturnList(list); }
        return 0;
    }

    public static int DestroyOther(IntPtr L)
    {
        if (lua_gettop(L) != 1) throw LuaException.InvalidArguments("Component.DestroyOther");
        var cmp = LuaStack.CheckObject<Component>(L, 1);
        if (cmp == null) return 0;
        var list = RentList();
        try
        {
            cmp.sceneObject.GetComponents(list);
            // Spares the transform, which goes only with its object, and cmp, compared by
            // identity.
            foreach (var c in list)
                if (c is not Transform && !ReferenceEquals(c, cmp)) EngineObject.Destroy(c);
        }
        finally { ReturnList(list); }
        return 0;
    }

    public static int SetActive(IntPtr L)
    {
        LuaStack.CheckArgsCount(L, 2);
        var cmp = LuaStack.CheckObject<Component>(L, 1);
        // Read before the null test, so a bad argument is reported even when the component is
        // gone.
        bool active = LuaStack.CheckBoolean(L, 2);
        if (cmp != null) cmp.sceneObject.SetActive(active);
        return 0;
    }
}
