using Orix.Engine.Toolkit;
using Orix.Lua;

// Per-character text effects, multi-widgets and copies, the tweener adapter and the toolkit's
// typewriter and animation player, as scripts drive them.
[LuaExport(typeof(WordEffect), Exclude = new[] { "GetLayout", "GetLayoutVertical", "InitPos", "InitVerticalPos", "gameRunning" })]
[LuaExport(typeof(WordEffect.EffectStyle))]
[LuaExport(typeof(NUIMultiWidget), Exclude = new[] { "FlipBookIndex" })]
[LuaExport(typeof(NUIMultiWidget.Unit))]
[LuaExport(typeof(NUIMultiSprite), Exclude = new[] { "OnApplyAsset" })]
[LuaExport(typeof(NUIMultiTexture), Exclude = new[] { "OnApplyAsset", "OnPackTexture" })]
[LuaExport(typeof(NUICopy), Only = new[] { "Copy", "copy", "material", "mainTexture", "shader" })]
[LuaExport(typeof(NUIMultiCopy), Only = new[] { "copy", "followRotation", "followScale", "material", "mainTexture", "shader" })]
[LuaExport(typeof(NUIClone), Only = new[] { "Widget" })]
[LuaExport(typeof(WidgetShadow), Only = new[] { "Cast", "interval", "lifeTime", "widget" })]
[LuaExport(typeof(UITweenerAdapter), Only = new[] { "cacheGameObject", "Item" })]
[LuaExport(typeof(TkitLuaExtend), Only = new string[0])]
[LuaExport(typeof(TkitLuaExtend.DepthComparer), Only = new[] { "Compare" })]
[LuaExport(typeof(TypeText), Only = new[] { "charsPerSecond", "ignoreTimeScale", "isActive", "fullText", "Play", "Finish" })]
[LuaExport(typeof(UIAnimationPlayer), Only = new[] { "isPlaying", "direction", "clipName" })]
// The word table's language, so a game can load its words and the localised labels find them.
[LuaExport(typeof(L), Only = new[] { "Language", "Get" })]
static partial class TextEffectsExports;
