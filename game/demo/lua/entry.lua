-- The demo game's start script: logs, then moves a scene object that the host draws as a quad.
ULog("demo: entry script running", "EN_SKIP", EN_SKIP, "ADR", ADR)

local quad = SceneObject.New("LuaQuad")
local t = quad.transform
t.localPosition = Vector3.New(40, 360, 0)

local speed, left, right = 240, 40, 1080
Frame.AddUpdate(function(dt)
  local x = t.localX + speed * dt
  if x > right or x < left then
    speed = -speed
    x = math.max(left, math.min(right, x))
  end
  t.localX = x
end)

LUA_M.OnPressEscape = function()
  ULog("demo: back key, quitting")
  Application.Quit()
end

LUA_M.OnQuit = function() ULog("demo: quit") end
