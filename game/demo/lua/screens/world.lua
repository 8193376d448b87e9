-- The world screen: a mesh, a sprite and an animated badge from one template, seen by a camera
-- sized to the window so one world unit is one pixel, looking at the plate's middle so the scene
-- stands in the window's centre. The badge hops every three seconds.
local Ui = require("demo/ui")
local Words = require("demo/words")
local World = {}

-- Where the camera looks: the middle of the plate (480..720 x 380..460) and the badge at its right end.
World.LOOK = Vector3.New(600, 410, -10)

function World.Show(parent)
  local root = parent:AddChild(ObjectTemplate.Load("world_demo"))
  local cam = SceneObject.Find("WorldCamera"):GetCmp(Camera)
  cam.orthographicSize = Screen.height / 2
  cam.transform.position = World.LOOK
  -- The parts' names, in pixels from the window's centre (the camera's middle).
  local labels = Ui.Canvas("WorldLabels")
  labels.transform:SetParent(parent.transform, false)
  Ui.Label(labels, "MeshLabel", -60, -50, 280, 28, Words.Get("world_mesh"), 18)
  Ui.Label(labels, "SpriteLabel", 100, 70, 260, 28, Words.Get("world_sprite"), 18, Color.New(0.55, 0.8, 1, 1))
  local badge = SceneObject.Find("Badge")
  local animator = badge:GetCmp(Animator)
  local every, left = 3, 3
  Frame.AddUpdate(function(dt)
    left = left - dt
    if left <= 0 then
      left = every
      animator:SetTrigger("hop")
    end
  end)
  ULog("demo: world screen with " .. tostring(root))
  return root
end

return World
