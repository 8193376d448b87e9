using Orix.Engine;
using Orix.Lua;
using static LuaGlue;
using static Orix.Lua.LuaNative;

/// <summary>
/// The engine classes scripts use, bound by hand: scene objects and components, transforms, value
/// types, web requests, text assets, textures, fonts, time, input, screen and application.
/// </summary>
public static class LuaBinder
{
    // The scene-object API of the scene-component layer and the toolkit's additions go into these classes when present.
    static readonly (string, string)[] s_SceneObjectExt = { ("LuaCmpExtend", "Register"), ("TkitLuaExtend", "GoCmpReg") };
    static readonly (string, string)[] s_ComponentExt = { ("LuaCmpExtend", "Register"), ("LuaCmpExtend", "RegisterCmp"), ("TkitLuaExtend", "GoCmpReg") };

    public static void Bind(LuaState state)
    {
        // Destroyed engine objects reach scripts as nil and equal any other destroyed one.
        state.IsAlive = static o => o is not EngineObject e || e.IsAlive;
        RegisterValueTypes();

        state.BeginModule(null);
        state.Class<EngineObject>(typeof(object), s =>
        {
            s.Var<EngineObject, string>("name", o => o.name, (o, v) => o.name = v ?? "");
            s.Var<EngineObject, int>("instanceId", o => o.instanceId);
            s.Do("Destroy", L => EngineObject.Destroy(LuaStack.CheckObject<EngineObject>(L, 1)));
        });
        state.Class<SceneObject>(typeof(EngineObject), s =>
        {
            s.Fn("New", L => new SceneObject(LuaStack.CheckString(L, 1)));
            s.Var<SceneObject, Transform>("transform", o => o.transform);
            s.Var<SceneObject, bool>("activeSelf", o => o.activeSelf);
            s.Var<SceneObject, int>("layer", o => o.layer, (o, v) => o.layer = v);
            s.Var<SceneObject, string>("tag", o => o.tag, (o, v) => o.tag = v ?? "");
            s.Do("SetActive", L => Self<SceneObject>(L).SetActive(LuaStack.CheckBoolean(L, 2)));
            s.Fn("Find", L => SceneObject.Find(LuaStack.CheckString(L, 1) ?? ""));
        }, s_SceneObjectExt);
        state.Class<Component>(typeof(EngineObject), s =>
        {
            s.Var<Component, SceneObject>("sceneObject", c => c.sceneObject);
            s.Var<Component, Transform>("transform", c => c.transform);
        }, s_ComponentExt);
        state.Class<Behaviour>(typeof(Component), s =>
        {
            s.Var<Behaviour, bool>("enabled", b => b.enabled, (b, v) => b.enabled = v);
            s.Var<Behaviour, bool>("isActiveAndEnabled", b => b.isActiveAndEnabled);
        });
        state.Class<Transform>(typeof(Component), s =>
        {
            s.Var<Transform, Vector3>("localPosition", t => t.localPosition, (t, v) => t.localPosition = v);
            s.Var<Transform, Vector3>("position", t => t.position, (t, v) => t.position = v);
            s.Var<Transform, Vector3>("localScale", t => t.localScale, (t, v) => t.localScale = v);
            s.Var<Transform, Quaternion>("localRotation", t => t.localRotation, (t, v) => t.localRotation = v);
            s.Var<Transform, Transform?>("parent", t => t.parent);
            s.Var<Transform, int>("childCount", t => t.childCount);
            s.Fn("GetChild", L => Self<Transform>(L).GetChild(LuaStack.CheckInteger(L, 2)));
            s.Do("SetParent", L => Self<Transform>(L).SetParent(LuaStack.CheckObject<Transform>(L, 2), lua_gettop(L) < 3 || LuaStack.CheckBoolean(L, 3)));
            LuaTransformExtend.Register(s);
        });
        state.Class<RectTransform>(typeof(Transform), s =>
        {
            s.Var<RectTransform, Vector2>("anchoredPosition", t => t.anchoredPosition, (t, v) => t.anchoredPosition = v);
            s.Var<RectTransform, Vector2>("sizeDelta", t => t.sizeDelta, (t, v) => t.sizeDelta = v);
        });
        state.Class<WebRequest>(typeof(object), s =>
        {
            s.Var<WebRequest, string>("url", r => r.url);
            s.Var<WebRequest, bool>("isDone", r => r.isDone);
            s.Var<WebRequest, string>("error", r => r.error);
            s.Var<WebRequest, double>("responseCode", r => r.responseCode);
            s.Do("Send", L => Self<WebRequest>(L).Send());
            s.Do("Dispose", L => Self<WebRequest>(L).Dispose());
            LuaWebExtend.Register(s);
        });
        state.Class<TextAsset>(typeof(EngineObject), s =>
        {
            s.Var<TextAsset, string>("text", t => t.text);
            s.Var<TextAsset, byte[]>("bytes", t => t.bytes);
        });
        state.Class<Texture>(typeof(EngineObject), s =>
        {
            s.Var<Texture, int>("width", t => t.width);
            s.Var<Texture, int>("height", t => t.height);
        });
        state.Class<Texture2D>(typeof(Texture), s => s.Fn("New", L => new Texture2D(LuaStack.CheckInteger(L, 1), LuaStack.CheckInteger(L, 2))));
        state.Class<Font>(typeof(EngineObject), static _ => { });
        state.Class<ObjectTemplate>(typeof(EngineObject), s => s.Fn("Load", L => AssetManager.LoadPrefab(LuaStack.CheckString(L, 1) ?? "")));
        state.RegEnum(typeof(KeyCode));
        state.Library("Time", s =>
        {
            s.Static("deltaTime", () => Time.deltaTime);
            s.Static("unscaledDeltaTime", () => Time.unscaledDeltaTime);
            s.Static("fixedDeltaTime", () => Time.fixedDeltaTime);
            s.Static("time", () => Time.time);
            s.Static("realtimeSinceStartup", () => Time.realtimeSinceStartup);
            s.Static("frameCount", () => Time.frameCount);
            s.Static("timeScale", () => Time.timeScale, v => Time.timeScale = v);
        });
        state.Library("Input", s =>
        {
            s.Fn("GetKey", L => Input.GetKey((KeyCode)LuaStack.CheckInteger(L, 1)));
            s.Fn("GetKeyDown", L => Input.GetKeyDown((KeyCode)LuaStack.CheckInteger(L, 1)));
            s.Fn("GetKeyUp", L => Input.GetKeyUp((KeyCode)LuaStack.CheckInteger(L, 1)));
            s.Fn("GetMouseButton", L => Input.GetMouseButton(LuaStack.CheckInteger(L, 1)));
            s.Fn("GetMouseButtonDown", L => Input.GetMouseButtonDown(LuaStack.CheckInteger(L, 1)));
            s.Static("mousePosition", () => Input.mousePosition);
            s.Static("anyKey", () => Input.anyKey);
        });
        state.Library("Screen", s =>
        {
            s.Static("width", () => Screen.width);
            s.Static("height", () => Screen.height);
            s.Static("dpi", () => Screen.dpi);
            s.Static("orientation", () => (int)Screen.orientation);
        });
        state.Library("Application", s =>
        {
            s.Do("Quit", _ => Application.Quit());
            s.Static("persistentDataPath", () => Application.persistentDataPath);
            s.Static("dataPath", () => Application.dataPath);
            s.Static("platform", () => Application.platform);
            s.Static("version", () => Application.version);
            s.Static("isFocused", () => Application.isFocused);
            s.Static("targetFrameRate", () => Application.targetFrameRate, v => Application.targetFrameRate = v);
        });
        state.EndModule();
    }

    static void RegisterValueTypes()
    {
        LuaValueTypes.Register<Vector2>(LuaValueTypes.Vector2, "Vector2",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector2, v.x, v.y), static (L, p) => Read(L, p, LuaValueTypes.Vector2, (a, b, _, _) => new Vector2(a, b)));
        LuaValueTypes.Register<Vector3>(LuaValueTypes.Vector3, "Vector3",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector3, v.x, v.y, v.z), static (L, p) => Read(L, p, LuaValueTypes.Vector3, (a, b, c, _) => new Vector3(a, b, c)));
        LuaValueTypes.Register<Vector4>(LuaValueTypes.Vector4, "Vector4",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Vector4, v.x, v.y, v.z, v.w), static (L, p) => Read(L, p, LuaValueTypes.Vector4, (a, b, c, d) => new Vector4(a, b, c, d)));
        LuaValueTypes.Register<Quaternion>(LuaValueTypes.Quaternion, "Quaternion",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Quaternion, v.x, v.y, v.z, v.w), static (L, p) => Read(L, p, LuaValueTypes.Quaternion, (a, b, c, d) => new Quaternion(a, b, c, d)));
        LuaValueTypes.Register<Color>(LuaValueTypes.Color, "Color",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Color, v.r, v.g, v.b, v.a), static (L, p) => Read(L, p, LuaValueTypes.Color, (a, b, c, d) => new Color(a, b, c, d)));
        // The Lua manager replaces this one with the scripts' own Rect.New and Rect.Get once the state has started.
        LuaValueTypes.Register<Rect>(LuaValueTypes.Rect, "Rect",
            static (L, v) => LuaValueTypes.PushVector(L, LuaValueTypes.Rect, v.x, v.y, v.width, v.height), static (L, p) => Read(L, p, LuaValueTypes.Rect, (a, b, c, d) => new Rect(a, b, c, d)));
        LuaValueTypes.Register<Bounds>(LuaValueTypes.Bounds, "Bounds",
            static (L, v) => LuaValueTypes.PushBounds(L, v.center.x, v.center.y, v.center.z, v.size.x, v.size.y, v.size.z),
            static (L, p) =>
            {
                if (!LuaValueTypes.TryReadBounds(L, p, out var cx, out var cy, out var cz, out var sx, out var sy, out var sz)) throw LuaStack.TypeError(L, p, "Bounds");
                return new Bounds(new Vector3((float)cx, (float)cy, (float)cz), new Vector3((float)sx, (float)sy, (float)sz));
            });
    }

    static T Read<T>(IntPtr L, int pos, int id, Func<float, float, float, float, T> make)
    {
        if (!LuaValueTypes.TryReadVector(L, pos, id, out var a, out var b, out var c, out var d)) throw LuaStack.TypeError(L, pos, LuaValueTypes.NameOf(id));
        return make((float)a, (float)b, (float)c, (float)d);
    }
}
