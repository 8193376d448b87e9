using Orix.Engine.Toolkit;
using Orix.Lua;

// The widget toolkit: widgets, panels, buttons, scroll views, inputs and its tweeners.
[LuaExport(typeof(UIRect))]
[LuaExport(typeof(UIWidget))]
[LuaExport(typeof(UIBasicSprite))]
[LuaExport(typeof(UISprite))]
[LuaExport(typeof(UITexture))]
[LuaExport(typeof(UILabel))]
[LuaExport(typeof(UIPanel))]
[LuaExport(typeof(UIRoot))]
[LuaExport(typeof(UIRoot.Scaling))]
[LuaExport(typeof(UIButtonColor))]
[LuaExport(typeof(UIButton))]
[LuaExport(typeof(UIScrollView))]
[LuaExport(typeof(UIInput))]
[LuaExport(typeof(UIPopupList))]
[LuaExport(typeof(UIDragDropItem))]
[LuaExport(typeof(UIDragDropContainer))]
[LuaExport(typeof(Orix.Engine.Toolkit.UIAtlas))]
[LuaExport(typeof(UIFont))]
[LuaExport(typeof(EventDelegate))]
[LuaExport(typeof(UITweener), Exclude = new[] { "Begin" })] // Begin<T> is generic: each tween type has its own Begin
[LuaExport(typeof(TweenAlpha))]
[LuaExport(typeof(TweenColor))]
[LuaExport(typeof(TweenPosition))]
[LuaExport(typeof(TweenScale))]
[LuaExport(typeof(TweenRotation))]
[LuaExport(typeof(TweenWidth))]
[LuaExport(typeof(TweenHeight))]
[LuaExport(typeof(SpringPanel))]
[LuaExport(typeof(UIPivot))]
static partial class ToolkitExports;
