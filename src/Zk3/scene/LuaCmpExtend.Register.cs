/*
 * Binds this class's functions and variables into the Lua classes, and holds the getters and
 * setters for the pointer, the screen area and the local pose. Register adds what scene objects
 * and components share, from the s_functions and s_vectors tables and a row of typed getters;
 * RegisterCmp adds what only components get. Everything registered is wrapped in Guard, which
 * checks the thread and turns host exceptions into script errors, so the methods here can simply
 * throw. Getters push their value and return 1, and setters of the pose variables return 0.
 */
using Orix.Engine;
using Orix.Lua;
using static Orix.Lua.LuaNative;

// Registration into the scene-object and component classes, the variables and the screen area.
public static partial class LuaCmpExtend
{
    static readonly Usage s_uMousePos = new("get_mousePos", $"{ObjOrCmp}, Camera cam = Camera.main", 1);
    static readonly Usage s_uGetScreen = new("GetScreenArea", $"{ObjOrCmp}, Camera cam = Camera.main", 1);
    /// <summary>
    /// Shared by the typed getters and GetLuaSrf, which need only the object.
    /// </summary>
    static readonly Usage s_uGetCmpOfT = new("GetCmp", ObjOrCmp, 1);

    /// <summary>The functions and variables of both the scene-object class and the component class; call inside the open class.</summary>
    public static void Register(LuaState state)
    {
        foreach (var (name, fn) in s_functions) state.RegFunction(name, Guard(fn));
        // Reading gives the parent transform, since GetParentCmp answers that way when it gets the
        // object alone; writing runs the same SetParent that is registered as a function.
        state.RegVar("tparent", Guard(GetParentCmp), Guard(SetParent));
        state.RegVar("mousePos", Guard(GetMousePos), null);
        // The type argument picks the generic GetCmp, which reads only the object; the plain
        // GetCmp in s_functions is the one that takes a name or type.
        state.RegVar("widget", Guard(GetCmp<Orix.Engine.Toolkit.UIWidget>), null);
        state.RegVar("anima", Guard(GetCmp<AnimationAdapter>), null);
        state.RegVar("luaSrf", Guard(GetLuaSrf), null);
        state.RegVar("cmpLua", Guard(GetCmpLua), null);
        state.RegVar("luaCmp", Guard(GetCmp<LuaCmp>), null);
        state.RegVar("luaC", Guard(GetCmp<LuaContainer>), null);
        state.RegVar("luaBtn", Guard(GetCmp<LuaButton>), null);
        foreach (var v in s_vectors) state.RegVar(v.Name, Guard(v.Get), Guard(v.Set));
    }

    /// <summary>What only components get: destruction of the component and its siblings, and the object's flags.</summary>
    public static void RegisterCmp(LuaState state)
    {
        state.RegFunction("DestructIfOnly", Guard(DestructIfOnly), 0);
        state.RegFunction("DestroyOther", Guard(DestroyOther), 0);
        state.RegFunction("SetActive", Guard(SetActive), 0);
        state.RegVar("activeSelf", Guard(L => PushFlag(L, o => o.activeSelf)), null);
        state.RegVar("activeInHierarchy", Guard(L => PushFlag(L, o => o.activeInHierarchy)), null);
    }

    /// <summary>
    /// Each row pairs the Lua name with its method. A new function for both classes needs just a
    /// row here, as Register walks the table.
    /// </summary>
    static readonly (string Name, LuaHostFunction Fn)[] s_functions =
    [
        ("GetCmp", GetCmp), ("GetCmps", GetCmps), ("AddCmp", AddCmp), ("DesCmp", DesCmp), ("DesCmps", DesCmps),
        ("GetCmpInChilds", GetCmpInChilds), ("GetCmpsInChilds", GetCmpsInChilds), ("GetParentCmp", GetParentCmp),
        ("GetParentCmps", GetParentCmps), ("GetCmpInParent", GetCmpInParent), ("GetCmpsInParent", GetCmpsInParent),
        ("SetParent", SetParent), ("AddChild", AddChild), ("DesChild", DesChild), ("DesAllChild", DesAllChild),
        ("GetAllChild", GetAllChild), ("Child", Child), ("ChildWidget", ChildWidget), ("ChildBtn", ChildBtn),
        ("ActChild", ActChild), ("ActAllChild", ActAllChild), ("ChildIsActSelf", ChildIsActSelf),
        ("GetLuaSrf", GetLuaSrf), ("GetCmpLuas", GetCmpLuas), ("GetCmpLua", GetCmpLua), ("GetIdleLuaCmp", GetIdleLuaCmp),
        ("Destruct", Destruct), ("GetScreen", GetScreen),
    ];

    static int PushFlag(IntPtr L, Func<SceneObject, bool> flag)
    {
        var cmp = LuaStack.CheckObject<Component>(L, 1);
        // A component that equals null gives false, and the flag is not read, because its scene
        // object could not be asked.
        lua_pushboolean(L, cmp != null && flag(cmp.sceneObject) ? 1 : 0);
        return 1;
    }

    // ---- the single-component getter ----

    /// <summary>One T from a T, a component or a scene object; nil for destroyed ones.</summary>
    public static int GetCmp<T>(IntPtr L) where T : Component => GetCmpOf(L, typeof(T));

    /// <summary>
    /// Shared body of the typed getters. Something that already is of the type is returned without
    /// a search, so among several on one object the script gets the one it passed.
    /// </summary>
    static int GetCmpOf(IntPtr L, Type? type)
    {
        if (lua_gettop(L) < 1) throw s_uGetCmpOfT.TooFew();
        // Anything but userdata becomes null here and so ends in the default case as an argument
        // error.
        var o = lua_type(L, 1) == LUA_TUSERDATA ? LuaStack.ToHostObject(L, 1) : null;
        switch (o)
        {
            // A type pattern tests the plain reference, so a destroyed component still enters this
            // case; the engine's own == then sees it as null, and the script gets nil instead of
            // an error. This case has to stay above the general Component one, which would
            // otherwise take every component.
            case Component c when type != null && type.IsInstanceOfType(c):
                LuaStack.PushObject(L, c == null ? null : c);
                return 1;
            case Component c:
                LuaStack.PushObject(L, c == null || type == null ? null : c.GetComponent(type));
                return 1;
            case SceneObject so:
                LuaStack.PushObject(L, so == null || type == null ? null : so.GetComponent(type));
                return 1;
            default:
                throw FirstParamError("GetCmp(" + ObjOrCmp, L, 1);
        }
    }

    // ---- pointer and screen ----

    static Vector3 ToLocal(Transform t, Camera cam, float x, float y)
    {
        // ScreenToWorldPoint takes the distance from the camera as z. It is measured along the
        // world z axis: an object at z 0 and a camera at z -10 give 10.
        float depth = t.position.z - cam.transform.position.z;
        // The world point is brought into t's own space, so the result depends on t's position,
        // rotation and scale.
        return t.worldToLocalMatrix.MultiplyPoint(cam.ScreenToWorldPoint(new Vector3(x, y, depth)));
    }

    static void PushVector3(IntPtr L, Vector3 v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, v.x, v.y, v.z);

    static int GetMousePos(IntPtr L)
    {
        var t = TransformTarget(L, s_uMousePos);
        var cam = Camera.main;
        var m = Input.mousePosition;
        // Without a main camera there is nothing to project through, so the script gets raw screen
        // coordinates with z 0.
        PushVector3(L, cam == null ? new Vector3(m.x, m.y, 0f) : ToLocal(t, cam, m.x, m.y));
        return 1;
    }

    /// <summary>
    /// Pushes two opposite corners of the screen, (0, 0) and (width, height), as points in the
    /// target's local space.
    /// </summary>
    public static int GetScreen(IntPtr L)
    {
        var t = TransformTarget(L, s_uGetScreen);
        // a second argument that is no camera is the runtime's argument error, not a silent screen area
        var cam = lua_gettop(L) < 2 ? Camera.main : LuaStack.CheckObject<Camera>(L, 2);
        float w = Screen.width, h = Screen.height;
        // With no camera the corners stay in screen units: a 1920 by 1080 screen gives (0, 0, 0)
        // and (1920, 1080, 0).
        if (cam == null)
        {
            PushVector3(L, Vector3.zero);
            PushVector3(L, new Vector3(w, h, 0f));
            return 2;
        }
        PushVector3(L, ToLocal(t, cam, 0f, 0f));
        PushVector3(L, ToLocal(t, cam, w, h));
        return 2;
    }

    // ---- local pose ----

    sealed record VectorVar(string Name, LuaHostFunction Get, LuaHostFunction Set);

    /// <summary>
    /// The three axis rows are views of localPosition, so writing localX also changes what
    /// localPosition reads.
    /// </summary>
    static readonly VectorVar[] s_vectors =
    [
        Pose("localPosition", "localPosition", "Vector3/Vector2", t => t.localPosition, (t, v) => t.localPosition = v),
        Axis("localX", 0),
        Axis("localY", 1),
        Axis("localZ", 2),
        Pose("localScale", "localScale", "Vector3", t => t.localScale, (t, v) => t.localScale = v),
        Pose("localEuler", "localEulerAngles", "Vector3", t => t.localEulerAngles, (t, v) => t.localEulerAngles = v),
    ];

    /// <summary>
    /// Builds one variable from a getter and a setter on Transform. The accessor and valueKind only
    /// word the errors; ReadVector decides which values are taken.
    /// </summary>
    static VectorVar Pose(string name, string accessor, string valueKind, Func<Transform, Vector3> get, Action<Transform, Vector3> set)
    {
        // Both usages are made once per variable and captured by the lambdas, so an access builds
        // no text.
        var getUsage = new Usage("get_" + accessor, ObjOrCmp + ",", 1);
        var setUsage = new Usage("set_" + accessor, $"{ObjOrCmp}, {valueKind}", 2);
        return new VectorVar(name,
            L => { PushVector3(L, get(TransformTarget(L, getUsage))); return 1; },
            L => { var t = TransformTarget(L, setUsage); set(t, ReadVector(L, 2)); return 0; });
    }

    /// <summary>
    /// Builds a variable for one component of localPosition, with 0, 1 and 2 for x, y and z.
    /// </summary>
    static VectorVar Axis(string name, int axis)
    {
        var getUsage = new Usage("get_localPositionSpecify", ObjOrCmp, 1);
        var setUsage = new Usage("set_localPositionSpecify", $"{ObjOrCmp}, float", 2);
        return new VectorVar(name,
            L => { lua_pushnumber(L, TransformTarget(L, getUsage).localPosition[axis]); return 1; },
            L =>
            {
                var t = TransformTarget(L, setUsage);
                // localPosition hands out a copy of a struct, so the changed copy must be assigned
                // back to move the object. Writing 5 to localY at (1, 2, 3) gives (1, 5, 3). A
                // value that is no number throws before that assignment, leaving the position as
                // it was.
                var p = t.localPosition;
                p[axis] = (float)LuaStack.CheckNumber(L, 2);
                t.localPosition = p;
                return 0;
            });
    }

    /// <summary>A three-component vector; a two-component one gets z = 0.</summary>
    static Vector3 ReadVector(IntPtr L, int pos)
    {
        // The two kinds are tried in turn, and the error is raised only when both fail.
        if (LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Vector3, out var x, out var y, out var z, out _))
            return new Vector3((float)x, (float)y, (float)z);
        if (LuaValueTypes.TryReadVector(L, pos, LuaValueTypes.Vector2, out x, out y, out _, out _))
            return new Vector3((float)x, (float)y, 0f);
        throw LuaStack.TypeError(L, pos, "Vector3");
    }
}
