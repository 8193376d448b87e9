-- The demo's screens, registered in entry.lua and opened once the main screen stands: a script
-- by name (its module may return a table with Show(parent) or Start()) or a template whose root
-- carries its own script. A screen that fails to load or to open is logged; the others still open.
local Screens = { list = {} }

function Screens.Add(name)
  Screens.list[#Screens.list + 1] = { name = name, open = function(parent)
    local screen = require(name)
    if type(screen) == "table" then
      if type(screen.Show) == "function" then screen.Show(parent)
      elseif type(screen.Start) == "function" then screen.Start() end
    end
  end }
end

function Screens.AddTemplate(name)
  Screens.list[#Screens.list + 1] = { name = name, open = function(parent) parent:AddChild(ObjectTemplate.Load(name)) end }
end

function Screens.OpenAll(parent)
  for _, entry in ipairs(Screens.list) do
    local name = entry.name
    local ok, err = pcall(entry.open, parent)
    if ok then ULog("demo: screen " .. name .. " open")
    else ULogError("demo: screen " .. name .. " failed: " .. tostring(err)) end
  end
end

return Screens
