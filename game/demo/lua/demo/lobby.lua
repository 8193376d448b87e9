-- The lobby: the main screen from the downloaded template "ui_main" and texture "tex_demo", with the
-- game server's reply and one button per demo screen. A button hides the lobby and opens its screen
-- alone, with a "Back" button that closes it and shows the lobby again. Other parts of the demo add
-- their own pieces through Lobby.OnOpen: the server's feed in the template's area "Feed" (480x480
-- at 265,0, so the lobby's parts stand as far from either side of the design), the language switch
-- in "Language" (140x48 at the top right corner).
local Screens = require("demo/screens")
local Ui = require("demo/ui")
local Words = require("demo/words")

local Lobby = { opened = {} }

-- fn(main) runs once the lobby stands (main: the lobby's root object); a failing one is logged.
function Lobby.OnOpen(fn)
  Lobby.opened[#Lobby.opened + 1] = fn
end

function Lobby.Open(reply)
  local root = SceneObject.New("Screens")
  local made, main = pcall(root.AddChild, root, ObjectTemplate.Load("ui_main"))
  if not made then
    root:Destruct()
    error(main, 0)
  end
  Ui.Clickable(main)
  main.cmpLua:ShowReply(reply)
  main.cmpLua:ShowScreens(Screens.list, Screens.ObjectName, Lobby.Show)
  -- The downloaded picture, taken from its asset by name and type.
  local tex = AssetManager.GetAsset("tex_demo"):GetAsset(typeof(Texture))
  ULog("demo: texture tex_demo " .. tostring(tex and tex.width) .. "x" .. tostring(tex and tex.height))
  ULog("demo: main screen open")
  Lobby.main = main
  for _, fn in ipairs(Lobby.opened) do
    local ok, err = pcall(fn, main)
    if not ok then ULogError("demo: a lobby piece failed: " .. tostring(err)) end
  end
  -- A run asked for one screen (screenshots, tests): it opens at once.
  if RunSettings.screen ~= "" then Lobby.Show(RunSettings.screen) end
end

-- The bar over an open screen: its Back button anchored to the window's top left corner, over the screen.
local function BackBar()
  local bar = Ui.Canvas("BackBar")
  bar:GetCmp(Canvas).sortingOrder = 100
  local back = Ui.Button(bar, "Back", 70, -28, 120, 40, Words.Get("back"), Color.New(0.85, 0.55, 0.15, 1), Lobby.Back)
  local rt = back:GetCmp(RectTransform)
  rt.anchorMin = Vector2.New(0, 1)
  rt.anchorMax = Vector2.New(0, 1)
  return bar
end

-- Hides the lobby and opens the named screen alone; when it fails the lobby stays.
function Lobby.Show(name)
  Lobby.Back()
  Lobby.main:SetActive(false)
  local opened = Screens.Open(name)
  if not opened then
    Lobby.main:SetActive(true)
    return nil
  end
  opened.bar = BackBar()
  Lobby.current = opened
  return opened
end

-- Closes the open screen, if any, and shows the lobby again.
function Lobby.Back()
  local opened = Lobby.current
  if not opened then return end
  Lobby.current = nil
  Screens.Close(opened)
  opened.bar:Destruct()
  Lobby.main:SetActive(true)
end

return Lobby
