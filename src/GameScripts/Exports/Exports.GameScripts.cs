using Orix.Lua;

// The game's own scene scripts: the drag item, and the start-up bar the update's script drives.
[LuaExport(typeof(OurDrag), Only = new[] { "StartDragging", "StopDragging", "isChangePos", "restriction", "cloneOnDrag",
    "endPos", "pressAndHoldDelay", "interactable", "draggedItems" })]
[LuaExport(typeof(OurDrag.Restriction))]
// What scripts read of the dragged items: how many, which, and whether one is among them.
[LuaExport(typeof(List<OurDrag>), Only = new[] { "Count", "Contains", "this[]" })]
[LuaExport(typeof(LoginBar), Only = new[] { "refreshBar", "barObj", "liziObj", "barLength" })]
static partial class GameScriptExports;
