-- The effects screen: a particle burst wherever the pointer presses, a trail that follows the
-- pointer, and a six-cornered chart. While the pointer rests the trail rides a circle by itself and
-- a burst goes off on it every so often, so a first look (or a screenshot) shows both. The widgets
-- and their settings come from the template "ui_effects"; the script only moves the trail and
-- places each burst.
local Screens = require("demo/screens")
local Ui = require("demo/ui")
local Words = require("demo/words")
local Effects = {}
Effects.__index = Effects

-- The scripted path (canvas pixels from the centre), clear of the chart on the right; a pointer
-- still for REST seconds hands the trail back to it; a burst every BURST_EVERY seconds there.
Effects.PATH_X, Effects.PATH_Y, Effects.PATH_R, Effects.TURN = -250, -20, 110, 2.5
Effects.REST, Effects.BURST_EVERY = 1, 1

function Effects.New(container)
  return setmetatable({ container = container, bursts = 0, still = Effects.REST, t = 0, nextBurst = 0.3 }, Effects)
end

-- The path's point after t seconds.
function Effects.PathAt(t)
  local a = t / Effects.TURN * 2 * math.pi
  return Vector2.New(Effects.PATH_X + Effects.PATH_R * math.cos(a), Effects.PATH_Y + Effects.PATH_R * math.sin(a))
end

-- Pointer (y up, origin bottom left) to the canvas, whose centre is the screen's centre.
local function ToCanvas(p)
  return Vector2.New(p.x - Screen.width / 2, p.y - Screen.height / 2)
end

function Effects:Start()
  self.trail = SceneObject.Find("FxTrail").transform
  local root = self.container.sceneObject
  Ui.Label(root, "TrailLabel", Effects.PATH_X, Effects.PATH_Y + Effects.PATH_R + 34, 420, 26, Words.Get("fx_trail") .. " / " .. Words.Get("fx_burst"), 18)
  Ui.Label(root, "ChartLabel", 300, -18, 300, 26, Words.Get("fx_chart"), 18)
  self:OnEnable()
end

Screens.StepWhileShown(Effects, "trail")

function Effects:Step(dt)
  local p = Input.mousePosition
  local moved = self.px ~= nil and (p.x ~= self.px or p.y ~= self.py)
  self.px, self.py = p.x, p.y
  if moved or Input.GetMouseButton(0) then self.still = 0 else self.still = self.still + (dt or 0) end
  if Input.GetMouseButtonDown(0) then self:Burst(ToCanvas(p)) end
  if self.still < Effects.REST then
    self.trail.anchoredPosition = ToCanvas(p)
    return
  end
  -- At rest: the trail rides the path and a burst goes off on it now and then.
  self.t = self.t + (dt or 0)
  local at = Effects.PathAt(self.t)
  self.trail.anchoredPosition = at
  if self.t >= self.nextBurst then
    self.nextBurst = self.t + Effects.BURST_EVERY
    self:Burst(at)
  end
end

-- Each press gets its own burst; it removes itself once its particles are gone.
function Effects:Burst(at)
  local burst = self.container.sceneObject:AddChild(ObjectTemplate.Load("fx_burst"))
  burst.transform.anchoredPosition = at
  self.bursts = self.bursts + 1
  return burst
end

return Effects
