-- A toolkit list of 10,000 entries and a carousel of twelve on five faces, both fed from this
-- script: the list view and the carousel ask their holders, which call the methods below.
local ToolkitViews = {}
ToolkitViews.__index = ToolkitViews

local RED, BLUE = Color.New(0.9, 0.15, 0.15, 1), Color.New(0.15, 0.35, 0.9, 1)
local FACES = {
  Color.New(0.9, 0.15, 0.15, 1), Color.New(0.15, 0.8, 0.3, 1), Color.New(0.15, 0.35, 0.9, 1),
  Color.New(0.95, 0.85, 0.15, 1), Color.New(0.85, 0.2, 0.85, 1),
}

function ToolkitViews.New(container)
  return setmetatable({ container = container, name = "ToolkitViews" }, ToolkitViews)
end

function ToolkitViews:Start()
  local go = self.container.sceneObject
  local grid = go:GetCmpInChilds(NUIWrapGrid, true)
  grid.luaCmp = self.container           -- adds the script holder; it calls OnWrapGridInitItem
  grid:Reset()
  grid.realCount = 10000
  grid:AlignItem(3, true)                -- the list starts scrolled to its fourth entry
  self.grid = grid

  local ring = go:GetCmpInChilds(NUIRotationView, true)
  local holder = ring:AddCmp(LuaRotationViewHolder)
  holder.luaCmp = self.container
  ring.holder = holder
  ring:Reset()
  ring.realCount = 12
  ring:AlignItem(2, true)                -- entry 2 at the front
  self.ring = ring
  ULog("demo: toolkit list of " .. grid.realCount .. " and a carousel of " .. ring.realCount)
end

function ToolkitViews:OnWrapGridInitItem(item, index)
  item.widget.color = index % 2 == 0 and RED or BLUE
  return true
end

function ToolkitViews:OnRotationViewInitItem(item, index)
  item.widget.color = FACES[index % #FACES + 1]
end

return ToolkitViews
