-- A toolkit list of 10,000 entries and a carousel of twelve on five faces, both fed from this
-- script: the list view and the carousel ask their holders, which call the methods below. Each row
-- and each face says which entry it shows (counted from 1); a recycled one takes its new number.
local Ui = require("demo/ui")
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

-- The label on a row or a face, made the first time the object is filled, just over its widget.
local function Number(item, size)
  local label = item:Child("Entry", UILabel)
  if label == nil then label = Ui.TkLabel(item, "Entry", 0, 0, "", size, nil, item.widget.depth + 1) end
  return label
end

function ToolkitViews:OnWrapGridInitItem(item, index)
  item.widget.color = index % 2 == 0 and RED or BLUE
  Number(item, 18).text = Ui.Words("list_entry", index + 1)
  return true
end

-- Faces are re-stacked as the ring turns (two depths apart): the number stays just over its face.
function ToolkitViews:OnRotationViewInitItem(item, index)
  item.widget.color = FACES[index % #FACES + 1]
  local label = Number(item, 16)
  label.depth = item.widget.depth + 1
  label.text = tostring(index + 1)
end

return ToolkitViews
