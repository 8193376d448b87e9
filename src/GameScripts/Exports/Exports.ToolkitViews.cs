using Orix.Lua;

// The toolkit's list views, carousels, screen anchor and background clamp, and their script holders.
[LuaExport(typeof(NUIWrapGrid), Only = new[] {
    "Reset", "AlignItem", "GetItem", "InitItem", "InitAllItem", "Remove", "Insert", "Dispose",
    "RePositonAllItem", "ResetOrgin", "CheckBounds", "OnMove", "OnAlignItem",
    "requestTimeOut", "animateSmoothly", "addItemWaitTime", "holderData",
    "itemPrefab", "itemCacheSize", "cullItem", "alignItem", "alignOne", "alignOffset", "alignItemIndex", "holder",
    "needReset", "itemCount", "viewEnd", "realCount", "waitTime",
    "orginAlign", "orginOffset", "isHorizontal", "gridWidth", "gridHeight", "gridCountPerLine" },
    Hooks = new[] { "LuaWrapViewExtend.Register" })]
[LuaExport(typeof(NUIWrapGrid.Align))]
[LuaExport(typeof(NUIWrapTable), Only = new[] {
    "Reset", "GetItem", "InitItem", "InitAllItem", "Remove", "Insert", "AlignItem", "Dispose",
    "requestTimeOut", "animateSmoothly", "addItemWaitTime", "holderData",
    "itemPrefab", "itemCacheSize", "cullItem", "alignItem", "alignOne", "alignOffset", "alignItemIndex", "holder",
    "needReset", "itemCount", "viewEnd", "realCount", "waitTime", "upDirection", "inactive", "cellAlign", "padding" },
    Hooks = new[] { "LuaWrapViewExtend.Register" })]
[LuaExport(typeof(NUIRotationView), Only = new[] {
    "Reset", "RePositionItem", "Rotate", "AlignItem", "Press", "GetItem", "Drag", "Scroll",
    "smoothDragStart", "momentum", "dampenStrength", "dragScale", "scrollFactor",
    "axis", "orginAngle", "radius", "alignItem", "alignItemIndex", "holder", "realCount", "faceFront", "scaleFactor",
    "wrapAngle", "depthBase", "depthSpace", "alphaCure", "shouldRotate", "isDragging", "currentMomentum", "orginPos" },
    Hooks = new[] { "NUIRotationViewLua.Register" })]
[LuaExport(typeof(DragRotationView), Only = new[] {
    "CheckChilds", "OnPress", "Drag", "AlignChild", "dragScale", "posOffset", "widgetDepthOffset", "onStopMove",
    "Angle", "Radius", "FocalLength", "Axis", "Effect", "MomentumAmount", "CurIndex", "IsDrag", "IsPressed", "isRotating", "Trans" })]
[LuaExport(typeof(DragRotationView.ViewAxis))]
[LuaExport(typeof(DragRotationView.DragEffect))]
[LuaExport(typeof(SelfAnchor), Only = new[] {
    "ScreenWidth", "ScreehHeight", "screenOffset", "zoomX", "zoomY", "side", "localSide",
    "localLeft", "localBottom", "localRight", "localTop", "pivot", "localAnchor", "offset", "updateOnTransChanged" })]
[LuaExport(typeof(ClampBackgroundView), Only = new[] { "scrollView", "background", "scale" })]
[LuaExport(typeof(LuaWrapViewHolder), Only = new[] { "luaCmp", "transferView", "onItemInit", "onItemAlign", "onRequestCount" })]
[LuaExport(typeof(LuaRotationViewHolder), Only = new[] { "luaCmp", "transferView", "onItemInit", "onItemAlign", "onDragStarted", "onDragFinished" })]
static partial class ToolkitViewsExports;
