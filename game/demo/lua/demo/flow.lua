-- The demo's road, as a game takes it: the splash video (demo/splash.lua); the start screen with
-- the login bar; the content update (demo/update.lua) with the player's language (demo/words.lua);
-- the game server's login and one request (demo/net.lua); then the lobby with the demo's screens
-- (demo/lobby.lua) and its language switch (demo/language.lua), and the ready signal.
local StartScreen = require("demo/start_screen")
require("demo/language")

local Flow = {}

function Flow.Start()
  require("demo/splash").Play(function()
    local screen = StartScreen.New()
    Flow.screen = screen
    ULog("demo: login bar")
    require("demo/update").Run(screen, function()
      require("demo/net").Connect(screen, function(reply)
        -- A lobby that cannot be made (a broken template) says why on the start screen.
        local ok, err = pcall(require("demo/lobby").Open, reply)
        if ok then screen:Close()
        else screen:Fail("The lobby cannot open: " .. tostring(err)) end
        RunSettings.Ready()
      end)
    end)
  end)
end

return Flow
