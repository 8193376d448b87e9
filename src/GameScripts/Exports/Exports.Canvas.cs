using Orix.Engine.Canvas;
using Orix.Lua;

// The canvas UI: canvases, graphics, texts, buttons and scroll views.
[LuaExport(typeof(Canvas))]
[LuaExport(typeof(CanvasGroup))]
[LuaExport(typeof(Graphic))]
[LuaExport(typeof(MaskableGraphic))]
[LuaExport(typeof(Image))]
[LuaExport(typeof(RawImage))]
[LuaExport(typeof(Text))]
[LuaExport(typeof(Selectable))]
[LuaExport(typeof(Button))]
[LuaExport(typeof(ScrollRect))]
[LuaExport(typeof(InputField))]
[LuaExport(typeof(LayoutElement))]
[LuaExport(typeof(Mask))]
[LuaExport(typeof(RectMask2D))]
[LuaExport(typeof(PointerEventData))]
[LuaExport(typeof(RenderMode))]
[LuaExport(typeof(TextAnchor))]
[LuaExport(typeof(HorizontalWrapMode))]
[LuaExport(typeof(VerticalWrapMode))]
[LuaExport(typeof(UIEvent))]
[LuaExport(typeof(UIEvent<string>))]
[LuaExport(typeof(UIEvent<Orix.Engine.Vector2>))]
static partial class CanvasExports;
