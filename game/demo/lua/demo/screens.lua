-- The demo's screens, registered by name in entry.lua and opened once the main screen stands.
-- A screen module may return a table with Show(parent) or Start(); a screen that fails to load or
-- to open is logged and the others still open.
local Screens = { names = {} }

function Screens.Add(name)
  Screens.names[#Screens.names + 1] = name
end

function Screens.OpenAll(parent)
  for _, name in ipairs(Screens.names) do
    local ok, err = pcall(function()
      local screen = require(name)
      if type(screen) == "table" then
        if type(screen.Show) == "function" then screen.Show(parent)
        elseif type(screen.Start) == "function" then screen.Start() end
      end
    end)
    if ok then ULog("demo: screen " .. name .. " open")
    else ULogError("demo: screen " .. name .. " failed: " .. tostring(err)) end
  end
end

return Screens
