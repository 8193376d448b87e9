-- Toolkit views: list views, carousels, the drag rotation view, the screen anchor, the background
-- clamp and the script holders, each touched for real on fresh objects.
local function near(a, b) return math.abs(a - b) < 1e-3 end
local function add(cls) return SceneObject.New("surface"):AddCmp(cls) end
return {
  { "NUIWrapGrid", "gridWidth", "write", function(c)
      local g = add(c)
      g.gridWidth = 120 g.gridCountPerLine = 3 g.orginAlign = NUIWrapGrid.Align.Head
      return g.gridWidth == 120 and g.gridCountPerLine == 3 and g.orginAlign == 1 end },
  { "NUIWrapGrid", "Reset", "call", function(c)
      local g = add(c)
      g:Reset()
      return g.itemCount == 0 and g.viewEnd == 0 and g.realCount == 0 end },
  { "NUIWrapGrid", "Insert", "call", function(c)
      local g = add(c)
      g:Reset() g.realCount = 5 g:Insert(2) g:Insert(0, 3) g:Remove(1)
      return g.realCount == 8 end },
  { "NUIWrapGrid", "onItemInit", "write", function(c)
      local g = add(c)
      g.onItemInit = "Fill"
      return g.onItemInit == "Fill" and g.transferView == false and g:GetCmp(LuaWrapViewHolder) ~= nil end },
  { "NUIWrapGrid", "items", "read", function(c) return next(add(c).items) == nil end },
  { "NUIWrapGrid", "holderData", "write", function(c)
      local g = add(c) g.holderData = "mine" return tostring(g.holderData) == "mine" end },
  { "NUIWrapTable", "padding", "write", function(c)
      local t = add(c)
      t.padding = Vector2.New(4, 10) t.upDirection = true t.cellAlign = NUIWrapGrid.Align.Tail
      return t.padding.y == 10 and t.upDirection and t.cellAlign == 3 and t.alignItemIndex == 0 end },
  { "NUIWrapTable", "onRequestCount", "write", function(c)
      local t = add(c) t.onRequestCount = nil return t.onRequestCount == nil and t.luaCmp == nil end },
  { "NUIRotationView", "Rotate", "call", function(c)
      local o = SceneObject.New("ring")
      for i = 1, 4 do SceneObject.New("i" .. i).transform.parent = o.transform end
      local r = o:AddCmp(c)
      r:Reset()
      r:Rotate(90)
      return r.realCount == 4 and r.shouldRotate and r:GetItem(0).name == "i1" end },
  { "NUIRotationView", "SpringDampen", "call", function(c)
      local turn, m = c.SpringDampen(100, 9, 0.016)
      return near(m, 86.532) and turn > 0 end },
  { "NUIRotationView", "radius", "write", function(c)
      local r = add(c) r.radius = 250 r.scaleFactor = 0.5 r.wrapAngle = 180
      return r.radius == 250 and r.scaleFactor == 0.5 and r.orginPos.z == -250 end },
  { "DragRotationView", "CheckChilds", "call", function(c)
      local o = SceneObject.New("circle")
      for i = 1, 3 do SceneObject.New("c" .. i).transform.parent = o.transform end
      local v = o:AddCmp(c)
      v:CheckChilds()
      v.Angle = 540
      return v.Angle == 180 and v.CurIndex >= 0 and v.Axis == DragRotationView.ViewAxis.Y end },
  { "SelfAnchor", "localSide", "read", function(c)
      local s = c.localSide
      return s.z > 0 and c.ScreenWidth == 960 and c.ScreehHeight == 540 and c.localRight == s.z end },
  { "SelfAnchor", "pivot", "write", function(c)
      local a = add(c) a.pivot = UIPivot.TopRight a.localAnchor = true
      return a.pivot == UIPivot.TopRight and a.localAnchor end },
  { "ClampBackgroundView", "scale", "write", function(c)
      local v = add(c) v.scale = 2 return v.scale == 2 and v.background == nil end },
  { "LuaWrapViewHolder", "onItemInit", "write", function(c)
      local h = add(c) h.onItemInit = "Fill" h.transferView = true
      return h.onItemInit == "Fill" and h.transferView and h.onItemAlign == "OnWrapGridAlignItem" end },
  { "LuaRotationViewHolder", "onDragStarted", "write", function(c)
      local h = add(c) h.onDragStarted = "Began"
      return h.onDragStarted == "Began" and h.onDragFinished == nil and h.onItemInit == "OnRotationViewInitItem" end },
}
