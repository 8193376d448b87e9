-- The toolkit effects screen: a short list of items; pressing one removes it with a detonation,
-- and every press shows a small particle burst where the pointer went down. The widgets come
-- from the template "ui_toolkit_fx"; the script finds the pressed item and starts the effects.
local Screens = require("demo/screens")
local ToolkitFx = {}
ToolkitFx.__index = ToolkitFx

function ToolkitFx.New(container)
  return setmetatable({ container = container, items = {}, removed = 0 }, ToolkitFx)
end

function ToolkitFx:Start()
  local go = self.container.sceneObject
  -- One design unit per pixel, whatever the window's height.
  go:GetCmp(UIRoot).manualHeight = Screen.height
  local list = SceneObject.Find("FxItems").transform
  self.list = list
  for i = 0, list.childCount - 1 do
    self.items[#self.items + 1] = list:GetChild(i).sceneObject:GetCmp(UITexture)
  end
  self.press = SceneObject.Find("FxPress"):GetCmp(NUIParticle)
  self:OnEnable()
end

Screens.StepWhileShown(ToolkitFx, "press")

-- The pointer (y up, origin bottom left) in the root's space, whose origin is the screen's centre.
local function ToRoot(p)
  return Vector3.New(p.x - Screen.width / 2, p.y - Screen.height / 2, 0)
end

function ToolkitFx:Step()
  if not Input.GetMouseButtonDown(0) then return end
  local at = ToRoot(Input.mousePosition)
  self.press.transform.localPosition = at
  self.press:Clear(false)
  self.press:Play(false)
  self.press:Emit(24, false)
  local item = self:ItemAt(at)
  if item then self:Remove(item) end
end

function ToolkitFx:ItemAt(at)
  local base = self.list.localPosition
  for i, item in ipairs(self.items) do
    local p = item.transform.localPosition
    if math.abs(at.x - base.x - p.x) <= item.width / 2 and math.abs(at.y - base.y - p.y) <= item.height / 2 then
      table.remove(self.items, i)
      return item
    end
  end
end

-- The item flies apart in 6 by 2 pieces; its object goes once the last piece has landed.
function ToolkitFx:Remove(item)
  local fx = WidgetEffect.Detonate(item, 6, 2, 0, true, 12, 30)
  fx.onFinished = function() self.removed = self.removed + 1 ULog("demo: item removed, " .. #self.items .. " left") end
  return fx
end

return ToolkitFx
