-- The game's own scene scripts: three drag items on a shelf (drop one on the grey slot; anywhere
-- else it goes back; the orange stamp drags a copy), and a button that shrinks while pressed,
-- along the bottom edge of the screen; sparks follow the finger while it is down.
-- The shelf is a toolkit grid, so the items close up and come home to their cells. The items and
-- their settings come from the template "ui_game_scripts"; the script makes the
-- stamp a copying item and reports drags as they start and end.
local GameScripts = {}

function GameScripts.Show(parent)
  if SceneObject.Find("UIEvents") == nil then
    SceneObject.New("UIEvents"):AddCmp(UICamera)
  end
  local screen = parent:AddChild(ObjectTemplate.Load("ui_game_scripts"))
  local stamp = SceneObject.Find("Stamp"):GetCmp(OurDrag)
  stamp.cloneOnDrag = true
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
