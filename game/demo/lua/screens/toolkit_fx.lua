-- The toolkit effects screen: a short list of items; pressing one removes it with a detonation,
-- and every press shows a small particle burst where the pointer went down. The widgets come
-- from the template "ui_toolkit_fx"; the script finds the pressed item and starts the effects.
-- While nobody presses, a burst goes off by itself every so often left of the items, so a first
-- look shows it.
local Screens = require("demo/screens")
local Ui = require("demo/ui")
local Words = require("demo/words")
local ToolkitFx = {}
ToolkitFx.__index = ToolkitFx

-- The bursts of their own: REST seconds after the last press, every EVERY seconds, at AT.
ToolkitFx.REST, ToolkitFx.EVERY, ToolkitFx.FIRST = 1, 0.6, 0.15
ToolkitFx.AT = Vector3.New(-250, 0, 0)

function ToolkitFx.New(container)
  return setmetatable({ container = container, items = {}, removed = 0, idle = ToolkitFx.REST, t = 0, nextBurst = ToolkitFx.FIRST }, ToolkitFx)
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
  -- Left of the column, what to do with it.
  Ui.TkLabel(go, "ItemsLabel", list.localPosition.x - 120, list.localPosition.y - 35, Words.Get("tkfx_item"), 18, nil, 5)
  Ui.TkLabel(go, "BurstLabel", ToolkitFx.AT.x, ToolkitFx.AT.y - 80, Words.Get("fx_burst"), 18, nil, 5)
  self:OnEnable()
end

Screens.StepWhileShown(ToolkitFx, "press")

-- The pointer (y up, origin bottom left) in the root's space, whose origin is the screen's centre.
local function ToRoot(p)
  return Vector3.New(p.x - Screen.width / 2, p.y - Screen.height / 2, 0)
end

function ToolkitFx:Emit(at)
  self.press.transform.localPosition = at
  self.press:Clear(false)
  self.press:Play(false)
  self.press:Emit(24, false)
end

function ToolkitFx:Step(dt)
  dt = dt or 0
  if not Input.GetMouseButtonDown(0) then
    self.idle = self.idle + dt
    if self.idle < ToolkitFx.REST then return end
    self.t = self.t + dt
    if self.t >= self.nextBurst then
      self.nextBurst = self.t + ToolkitFx.EVERY
      self:Emit(ToolkitFx.AT)
    end
    return
  end
  self.idle = 0
  local at = ToRoot(Input.mousePosition)
  self:Emit(at)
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
