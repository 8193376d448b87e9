-- The effects screen: a particle burst wherever the pointer presses, a trail that follows the
-- pointer, and a six-cornered chart. The widgets and their settings come from the template
-- "ui_effects"; the script only moves the trail and places each burst.
local Screens = require("demo/screens")
local Effects = {}
Effects.__index = Effects

function Effects.New(container)
  return setmetatable({ container = container, bursts = 0 }, Effects)
end

-- Pointer (y up, origin bottom left) to the canvas, whose centre is the screen's centre.
local function ToCanvas(p)
  return Vector2.New(p.x - Screen.width / 2, p.y - Screen.height / 2)
end

function Effects:Start()
  self.trail = SceneObject.Find("FxTrail").transform
  self:OnEnable()
end

Screens.StepWhileShown(Effects, "trail")

function Effects:Step(dt)
  local at = ToCanvas(Input.mousePosition)
  self.trail.anchoredPosition = at
  if Input.GetMouseButtonDown(0) then self:Burst(at) end
end

-- Each press gets its own burst; it removes itself once its particles are gone.
function Effects:Burst(at)
  local burst = self.container.sceneObject:AddChild(ObjectTemplate.Load("fx_burst"))
  burst.transform.anchoredPosition = at
  self.bursts = self.bursts + 1
  return burst
end

return Effects
