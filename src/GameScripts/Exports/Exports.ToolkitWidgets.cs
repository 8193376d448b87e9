using Orix.Engine.Toolkit;
using Orix.Lua;

// The framework's toolkit widgets that scripts reach, and the toolkit's progress bar.
[LuaExport(typeof(UIProgressBar))]
[LuaExport(typeof(NUIWidgetLoader), Only = new[] { "Load", "LoadMaterial", "Contains", "Dispose", "ValidWidget", "async", "showDefault", "showLoading", "smoothly",
    "target", "assetName", "asset", "texture", "material", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "processMsg" })]
[LuaExport(typeof(AvatarLoader), Only = new[] { "Load", "Dispose", "LoadAvatar", "UnLoadAvatar", "Release", "isAlive", "uiTexture", "texture",
    "process", "isDone", "isTimeOut", "processMsg" }, ReadOnly = new[] { "processMsg" })]
[LuaExport(typeof(NUIRepeat), Only = new[] { "UVChange", "MakePixelPerfect", "arrangement", "Count", "ExtendCount", "TotalCount", "Spacing", "atlas",
    "material", "mainTexture", "backSpriteName", "frontSpriteName", "extendSpriteName", "backColor", "frontColor", "extendColor" })]
[LuaExport(typeof(NUIRepeat.Arrangement))]
[LuaExport(typeof(NUITrail), Only = new[] { "Clear", "isActualBounds", "canBeAnchored", "res", "spriteName", "mainTexture", "material", "shader", "packable",
    "texture", "localCorners", "worldCorners", "flip", "Relative", "StartWidth", "EndWidth", "LifeTime", "MinVertexDistance" })]
[LuaExport(typeof(TweenFade), Only = new[] { "Begin", "SetStartToCurrentValue", "SetEndToCurrentValue", "from", "to", "value" })]
[LuaExport(typeof(TweenMove), Only = new[] { "Begin", "SetStartToCurrentValue", "SetEndToCurrentValue", "inPos", "outPos", "worldSpace", "cachedTransform", "value" })]
[LuaExport(typeof(NUISpriteTimer), Only = new[] { "Begin", "End" })]
static partial class ToolkitWidgetExports;
