using Orix.Engine;
using Orix.Lua;

// Renderers, materials, lights, animation, colliders, video and device figures of the engine.
[LuaExport(typeof(Material), Only = new[] { "New", "color", "mainTexture", "mainTextureOffset", "mainTextureScale", "renderQueue", "shader",
    "HasProperty", "SetColor", "GetColor", "SetFloat", "GetFloat", "SetTexture", "GetTexture" })]
[LuaExport(typeof(Shader), Only = new[] { "Find" })]
[LuaExport(typeof(Camera), Only = new[] { "orthographic", "orthographicSize", "fieldOfView", "depth", "cullingMask", "backgroundColor",
    "WorldToScreenPoint", "ScreenToWorldPoint" })]
[LuaExport(typeof(Renderer), Only = new[] { "material", "sharedMaterial", "materials", "sharedMaterials", "sortingOrder", "sortingLayerName", "sortingLayerID" })]
[LuaExport(typeof(MeshRenderer), Only = new string[0])]
[LuaExport(typeof(MeshFilter), Only = new[] { "mesh", "sharedMesh" })]
[LuaExport(typeof(Mesh), Only = new[] { "New", "vertexCount" })]
[LuaExport(typeof(SpriteRenderer), Only = new[] { "sprite", "color", "flipX", "flipY" })]
[LuaExport(typeof(Sprite), Only = new[] { "texture", "rect", "pivot", "pixelsPerUnit" })]
[LuaExport(typeof(Light), Only = new[] { "intensity", "color", "range" })]
[LuaExport(typeof(WrapMode))]
[LuaExport(typeof(AnimationClip), Only = new[] { "length", "wrapMode", "frameRate" })]
[LuaExport(typeof(AnimationState), Only = new[] { "name", "clip", "time", "speed", "wrapMode", "enabled", "length", "normalizedTime" })]
[LuaExport(typeof(Animation), Only = new[] { "clip", "playAutomatically", "wrapMode", "isPlaying", "Play", "Stop", "IsPlaying", "GetClip", "AddClip", "Sample", "GetClipCount" })]
[LuaExport(typeof(RuntimeAnimatorController), Only = new string[0])]
[LuaExport(typeof(Animator), Only = new[] { "runtimeAnimatorController", "speed", "Play", "SetTrigger", "ResetTrigger", "SetBool", "GetBool",
    "SetFloat", "GetFloat", "SetInteger", "GetInteger" })]
[LuaExport(typeof(Collider), Only = new string[0])]
[LuaExport(typeof(BoxCollider), Only = new[] { "center", "size" })]
[LuaExport(typeof(Collider2D), Only = new string[0])]
[LuaExport(typeof(BoxCollider2D), Only = new[] { "offset", "size" })]
[LuaExport(typeof(VideoPlayer), Only = new[] { "url", "isPlaying", "isLooping", "Play", "Stop", "Pause", "targetCameraAlpha", "loopPointReached" })]
[LuaExport(typeof(SystemInfo), Only = new[] { "graphicsMemorySize", "systemMemorySize" }, ReadOnly = new[] { "graphicsMemorySize" })]
static partial class EngineRenderExports;
