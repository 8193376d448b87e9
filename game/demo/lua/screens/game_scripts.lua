-- The game's own scene scripts: three drag items on a shelf (drop one on the grey slot; anywhere
-- else it goes back; the orange stamp drags a copy), and a button that shrinks while pressed,
-- in the middle of the screen; sparks follow the finger while it is down.
-- The shelf is a toolkit grid, so the items close up and come home to their cells. The items and
-- their settings come from the template "ui_game_scripts"; the script makes the
-- stamp a copying item and reports drags as they start and end.
local Ui = require("demo/ui")
local Words = require("demo/words")
local GameScripts = {}

-- What to do with each part, above it (pixels from the screen's origin, like the parts).
GameScripts.LABELS = { { "ShelfLabel", 95, 50, "drag_items" }, { "SlotLabel", 185, 62, "drag_slot" }, { "ButtonLabel", 250, 50, "drag_button" } }
-- The middle of the parts and their labels: the screen is moved so it stands in the window's centre.
GameScripts.MIDDLE_X, GameScripts.MIDDLE_Y = 155, 30

function GameScripts.Show(parent)
  if SceneObject.Find("UIEvents") == nil then
    SceneObject.New("UIEvents"):AddCmp(UICamera)
  end
  local screen = parent:AddChild(ObjectTemplate.Load("ui_game_scripts"))
  -- Its parts stand in window pixels from the bottom left corner: moved together to the centre.
  screen.transform.localPosition = Vector3.New(math.floor(Screen.width / 2) - GameScripts.MIDDLE_X, math.floor(Screen.height / 2) - GameScripts.MIDDLE_Y, 0)
  local stamp = SceneObject.Find("Stamp"):GetCmp(OurDrag)
  stamp.cloneOnDrag = true
  for _, l in ipairs(GameScripts.LABELS) do Ui.TkLabel(screen, l[1], l[2], l[3], Words.Get(l[4]), 15, nil, 10) end
  local dragging = 0
  Frame.AddUpdate(function()
    local n = OurDrag.draggedItems.Count
    if n == dragging then return end
    if n > dragging then ULog("demo: dragging " .. OurDrag.draggedItems[n - 1].sceneObject.name)
    else ULog("demo: drag ended") end
    dragging = n
  end)
  -- Sparks that follow the finger while it is down; on a root of their own, which the effect keeps
  -- across scene loads.
  SceneObject.New("FingerEffectRoot"):AddChild(ObjectTemplate.Load("ui_game_scripts_finger"))
  ULog("demo: game scripts screen " .. tostring(screen))
  return screen
end

return GameScripts
