-- The demo's road, as a game takes it: the start screen; the content update (demo/update.lua); the
-- game server's login and one request (demo/net.lua); then the lobby with the demo's screens
-- (demo/lobby.lua), and the ready signal.
local StartScreen = require("demo/start_screen")

local Flow = {}

function Flow.Start()
  local screen = StartScreen.New()
  Flow.screen = screen
  require("demo/update").Run(screen, function()
    require("demo/net").Connect(screen, function(reply)
      screen:Close()
      require("demo/lobby").Open(reply)
      RunSettings.Ready()
    end)
  end)
end

return Flow
