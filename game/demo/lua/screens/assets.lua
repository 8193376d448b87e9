-- The asset system's screen: one image loaded by name (its loader fades it in, and shows the
-- loading ring while a load lasts longer than half a second) and three widgets that draw their
-- different textures from one shared runtime atlas.
local M = {}

function M.Show(parent)
  local screen = parent:AddChild(ObjectTemplate.Load("ui_assets"))
  ULog("demo: asset screen " .. tostring(screen) .. ", atlas packs of " .. PackTexture.PackTextureSize .. " pixels")
  M.screen = screen
  return screen
end

return M
