-- The asset system's screen: one image loaded by name (its loader fades it in, and shows the
-- loading ring while a load lasts longer than half a second) and three widgets that draw their
-- different textures from one shared runtime atlas, each named with where it came from.
local Ui = require("demo/ui")
local Words = require("demo/words")
local M = {}

-- The template's widgets: object, asset, and where its name goes (canvas pixels from the centre).
M.ATLAS = {
  { "AtlasA", "tex_atlas_a", 220 },
  { "AtlasB", "tex_atlas_b", 300 },
  { "AtlasC", "tex_atlas_c", 380 },
}

-- Where the asset's record says it came from: the content server or the app's own resources.
function M.Source(name)
  local asset = AssetManager.GetAsset(name)
  if asset == nil then return "?" end
  return Words.Get(asset.isExternal and "assets_downloaded" or "assets_packaged")
end

function M.Show(parent)
  local screen = parent:AddChild(ObjectTemplate.Load("ui_assets"))
  local grey = Color.New(0.78, 0.82, 0.9, 1)
  Ui.Label(screen, "LoadedName", 300, -190, 360, 26, Ui.Words("assets_loaded", "tex_demo", M.Source("tex_demo")), 16)
  for _, a in ipairs(M.ATLAS) do
    Ui.Label(screen, a[1] .. "Name", a[3], -36, 80, 36, a[2] .. "\n" .. M.Source(a[2]), 13)
  end
  Ui.Label(screen, "AtlasNote", 300, -68, 520, 24, Ui.Words("assets_atlas_note", PackTexture.PackTextureSize), 15, grey)
  ULog("demo: asset screen " .. tostring(screen) .. ", atlas packs of " .. PackTexture.PackTextureSize .. " pixels")
  M.screen = screen
  return screen
end

return M
