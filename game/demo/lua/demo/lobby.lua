-- The lobby: the main screen from the downloaded template "ui_main" and texture "tex_demo", with the
-- game server's reply, and the demo's other screens.
local Screens = require("demo/screens")

local Lobby = {}

function Lobby.Open(reply)
  local root = SceneObject.New("Screens")
  local main = root:AddChild(ObjectTemplate.Load("ui_main"))
  main.cmpLua:ShowReply(reply)
  -- The downloaded picture, taken from its asset by name and type.
  local tex = AssetManager.GetAsset("tex_demo"):GetAsset(typeof(Texture))
  ULog("demo: texture tex_demo " .. tostring(tex and tex.width) .. "x" .. tostring(tex and tex.height))
  ULog("demo: main screen open")
  Screens.OpenAll(root)
end

return Lobby
