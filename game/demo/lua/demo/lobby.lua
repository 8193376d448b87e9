-- The lobby: the main screen from the downloaded template "ui_main" and texture "tex_demo", with the
-- game server's reply, and the demo's other screens. Other parts of the demo add their own pieces
-- through Lobby.OnOpen: the server's feed in the template's area "Feed" (480x480 at 360,0), the
-- language switch in "Language" (140x48 at 560,320).
local Screens = require("demo/screens")

local Lobby = { opened = {} }

-- fn(main) runs once the lobby stands (main: the lobby's root object); a failing one is logged.
function Lobby.OnOpen(fn)
  Lobby.opened[#Lobby.opened + 1] = fn
end

function Lobby.Open(reply)
  local root = SceneObject.New("Screens")
  local main = root:AddChild(ObjectTemplate.Load("ui_main"))
  main.cmpLua:ShowReply(reply)
  -- The downloaded picture, taken from its asset by name and type.
  local tex = AssetManager.GetAsset("tex_demo"):GetAsset(typeof(Texture))
  ULog("demo: texture tex_demo " .. tostring(tex and tex.width) .. "x" .. tostring(tex and tex.height))
  ULog("demo: main screen open")
  Lobby.main = main
  for _, fn in ipairs(Lobby.opened) do
    local ok, err = pcall(fn, main)
    if not ok then ULogError("demo: a lobby piece failed: " .. tostring(err)) end
  end
  Screens.OpenAll(root)
end

return Lobby
