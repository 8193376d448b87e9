-- The game's own scene scripts: three drag items on a shelf (drop one on the grey slot; anywhere
-- else it goes back; the orange stamp drags a copy), and a button that shrinks while pressed,
-- along the bottom edge of the screen; sparks follow the finger while it is down.
-- The shelf is a toolkit grid, so the items close up and come home to their cells. The items and
-- their settings come from the template "ui_game_scripts"; the script makes the
-- stamp a copying item and reports drags as they start and end.
local Ui = require("demo/ui")
local Words = require("demo/words")
local GameScripts = {}

-- What to do with each part, above it (window pixels from the bottom left, like the parts).
GameScripts.LABELS = { { "ShelfLabel", 95, 50, "drag_items" }, { "SlotLabel", 185, 62, "drag_slot" }, { "ButtonLabel", 250, 50, "drag_button" } }

function GameScripts.Show(parent)
  if SceneObject.Find("UIEvents") == nil then
    SceneObject.New("UIEvents"):AddCmp(UICamera)
  end
  local screen = parent:AddChild(ObjectTemplate.Load("ui_game_scripts"))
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
