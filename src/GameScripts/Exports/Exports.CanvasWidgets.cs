using Orix.Lua;

// The canvas widgets' script face: the spring factor in all its forms and the bounds of graphics.
[LuaExport(typeof(UIMath), Only = new[] { "SpringLerp", "CalculateUIRect" })]
static partial class CanvasWidgetsExports;
