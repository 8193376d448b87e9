using Orix.Engine.Canvas;
using Orix.Lua;

// The run's server addresses, the screen asked for and the scripts' ready signal; the canvas pieces a script needs to
// make its own screen clickable.
[LuaExport(typeof(RunSettings), Only = new[] { "contentServer", "gameServerHost", "gameServerPort", "embedded", "screen", "isReady", "Ready" })]
[LuaExport(typeof(GraphicRaycaster), Only = new string[0])]
[LuaExport(typeof(EventSystem), Only = new string[0])]
static partial class RunExports;
