-- Hands the content server's version list to the asset system, then loads an asset by its name.
-- The packer writes the list beside the app folder; a game would download it from its content server.
local f = io.open(Application.dataPath .. "/../server/version.json", "rb")
if f then
  AssetManager.SyncFromJson(f:read("*a"))
  f:close()
end
local meta = AssetManager.GetAssetMeta("tex_demo")
local asset = AssetManager.LoadAsset("tex_demo")
local tex = asset:GetAsset(typeof(Texture))
ULog("demo: asset " .. asset.name .. " ver " .. tostring(meta and meta.ver) .. " done " .. tostring(asset.isDone)
  .. " texture " .. tostring(tex and tex.width) .. "x" .. tostring(tex and tex.height))
