using Orix.Engine;
using Orix.Lua;

// Scene objects, components, transforms, assets of the engine and its static services.
[LuaExport(typeof(EngineObject), Only = new[] { "name", "instanceId", "Destroy" })]
[LuaExport(typeof(SceneObject), Only = new[] { "New", "transform", "activeSelf", "layer", "tag", "SetActive", "Find", "BroadcastMessage" },
    Hooks = new[] { "LuaCmpExtend.Register", "TkitLuaExtend.GoCmpReg" })]
[LuaExport(typeof(Component), Only = new[] { "sceneObject", "transform" },
    Hooks = new[] { "LuaCmpExtend.Register", "LuaCmpExtend.RegisterCmp", "TkitLuaExtend.GoCmpReg" })]
[LuaExport(typeof(Behaviour), Only = new[] { "enabled", "isActiveAndEnabled" })]
[LuaExport(typeof(Transform), Only = new[] { "localPosition", "position", "localScale", "localRotation", "parent", "childCount", "GetChild", "SetParent" },
    Hooks = new[] { "LuaTransformExtend.Register" })]
[LuaExport(typeof(RectTransform), Only = new[] { "anchoredPosition", "sizeDelta", "anchorMin", "anchorMax", "pivot", "offsetMin", "offsetMax", "rect" })]
[LuaExport(typeof(WebRequest), Only = new[] { "url", "isDone", "error", "responseCode", "Send", "Dispose" }, Hooks = new[] { "LuaWebExtend.Register" })]
[LuaExport(typeof(TextAsset), Only = new[] { "text", "bytes" })]
[LuaExport(typeof(Texture), Only = new[] { "width", "height" })]
[LuaExport(typeof(Texture2D), Only = new[] { "New" })]
[LuaExport(typeof(Font), Only = new[] { "New" })]
[LuaExport(typeof(ObjectTemplate), Only = new string[0], Hooks = new[] { "LuaBinder.ObjectTemplateLoad" })]
[LuaExport(typeof(KeyCode))]
[LuaExport(typeof(Time), Only = new[] { "deltaTime", "unscaledDeltaTime", "fixedDeltaTime", "time", "realtimeSinceStartup", "frameCount", "timeScale" })]
[LuaExport(typeof(Input), Only = new[] { "GetKey", "GetKeyDown", "GetKeyUp", "GetMouseButton", "GetMouseButtonDown", "mousePosition", "anyKey" })]
[LuaExport(typeof(Screen), Only = new[] { "width", "height", "dpi", "orientation" })]
[LuaExport(typeof(Application), Only = new[] { "Quit", "persistentDataPath", "dataPath", "platform", "version", "isFocused", "targetFrameRate", "OpenURL" }, ReadOnly = new[] { "version" })]
[LuaExport(typeof(Camera))]
[LuaExport(typeof(Material))]
[LuaExport(typeof(Shader))]
[LuaExport(typeof(Sprite))]
[LuaExport(typeof(AudioClip))]
[LuaExport(typeof(AudioSource))]
[LuaExport(typeof(RenderTexture))]
[LuaExport(typeof(SceneManager))]
[LuaExport(typeof(Preferences), ReadOnly = new[] { "path" })]
[LuaExport(typeof(DeviceOrientation))]
[LuaExport(typeof(TouchPhase))]
[LuaExport(typeof(Space))]
[LuaExport(typeof(FilterMode))]
[LuaExport(typeof(TextureWrapMode))]
[LuaExport(typeof(LogType))]
static partial class EngineExports;
