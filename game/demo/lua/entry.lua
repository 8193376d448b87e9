-- The demo game's start script: logs, then moves a scene object that the host draws as a quad.
ULog("demo: entry script running", "EN_SKIP", EN_SKIP, "ADR", ADR)

-- How script classes stand behind components: a container's script is a module returning a class
-- with New(container); the instance becomes the container's table.
LuaCmp.Init(
  nil,
  function(t, cmp) ULog("demo: released the table of " .. tostring(cmp)) end,
  function(container, name, text)
    local cls = require(name)
    container.luaTable = cls.New(container)
  end,
  function(t, cls) return getmetatable(t) == cls end)

require("versions")

-- The first screen comes from a template whose root carries a LuaContainer.
local screens = SceneObject.New("Screens")
local main = screens:AddChild(ObjectTemplate.Load("ui_main"))
require("screens/world").Show(screens)
ULog("demo: first screen " .. tostring(main) .. " bound to " .. tostring(main.cmpLua and main.cmpLua.name))

require("screens/assets")
-- The effects screen (particles, trail, chart) on its own canvas.
screens:AddChild(ObjectTemplate.Load("ui_effects"))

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

require("screens/luamods").Start()

LUA_M.OnPressEscape = function()
  ULog("demo: back key, quitting")
  Application.Quit()
end

LUA_M.OnQuit = function() ULog("demo: quit") end

-- A toolkit list and a carousel fed from Lua.
screens:AddChild(ObjectTemplate.Load("ui_toolkit_views"))

-- Music, sounds, the overlay and the console live in their own screen.
require("screens/audio")
