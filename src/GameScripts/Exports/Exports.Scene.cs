using Orix.Lua;

// Script components of the framework that scripts reach through generated members (the Lua classes
// of components, containers and the connection register themselves in the custom binding step).
[LuaExport(typeof(LuaAssetLoader))]
static partial class SceneExports;
