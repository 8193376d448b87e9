using Orix.Lua;

// The game's own scene scripts: only the drag item has a script face.
[LuaExport(typeof(OurDrag), Only = new[] { "StartDragging", "StopDragging", "isChangePos", "restriction", "cloneOnDrag",
    "endPos", "pressAndHoldDelay", "interactable", "draggedItems" })]
[LuaExport(typeof(OurDrag.Restriction))]
// What scripts read of the dragged items: how many, which, and whether one is among them.
[LuaExport(typeof(List<OurDrag>), Only = new[] { "Count", "Contains", "this[]" })]
static partial class GameScriptExports;
