-- The world screen: a mesh, a sprite and an animated badge from one template, seen by a camera
-- sized to the window so one world unit is one pixel. The badge hops every three seconds.
local World = {}

function World.Show(parent)
  local root = parent:AddChild(ObjectTemplate.Load("world_demo"))
  local cam = SceneObject.Find("WorldCamera"):GetCmp(Camera)
  cam.orthographicSize = Screen.height / 2
  cam.transform.position = Vector3.New(Screen.width / 2, Screen.height / 2, -10)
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
