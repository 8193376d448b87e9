-- The asset system's script face.
local function raises(f, text) local ok, e = pcall(f) return not ok and e:find(text, 1, true) ~= nil end
local function loader(cls) return SceneObject.New("loader"):AddCmp(cls) end
return {
  { "AssetMeta", "New", "call", function() local m = AssetMeta.New() m.name = "a" m.ver = 3 return m.name == "a" and m.ver == 3 end },
  { "AssetMeta", "AddTag", "call", function()
      local m = AssetMeta.New() m:AddTag(AssetMetaTag.PreLoad) m:SwitchTag(AssetMetaTag.Async, true)
      local had = m:HasTag(AssetMetaTag.PreLoad) and m:AnyTag(AssetMetaTag.Async)
      m:RemoveTag(AssetMetaTag.PreLoad)
      return had and not m:HasTag(AssetMetaTag.PreLoad) and m.tag == AssetMetaTag.Async end },
  { "AssetMetaTag", "IntToEnum", "call", function() return AssetMetaTag.IntToEnum(AssetMetaTag.Fixed) == AssetMetaTag.Fixed end },
  { "AssetMetaTag", "CrcChecked", "read" },
  { "AssetManager", "SyncFromJson", "call" }, { "AssetManager", "SetSub", "call" }, { "AssetManager", "CheckAssetSub", "call" },
  { "AssetManager", "GetAssetMeta", "call" }, { "AssetManager", "FindMetaByTag", "call" },
  { "AssetManager", "LoadAsset", "call", function()
      -- A call that fits no form: the fixed text, by count and by type.
      local text = "invalid arguments to method: AssetManager.LoadAsset"
      return raises(function() AssetManager.LoadAsset() end, text) and raises(function() AssetManager.LoadAsset({}) end, text)
        and raises(function() AssetManager.LoadAsset("a", "b", "c") end, text)
        and raises(function() AssetManager.LoadTexture() end, "invalid arguments to method: AssetManager.LoadTexture") end },
  { "AssetManager", "LoadAssetAsync", "call" }, { "AssetManager", "ApplyUrl", "call" }, { "AssetManager", "ReleaseAsset", "call" },
  { "AssetManager", "GetAssetCRC", "call" },
  { "AssetManager", "subName", "read" }, { "AssetManager", "mainFont", "write" }, { "AssetManager", "TIME_OUT", "write" },
  { "AssetManager", "garbageDump", "read" }, { "AssetManager", "defaultCallback", "read" },
  { "AssetManager", "CreateAsset", "read", function() return AssetManager.CreateAsset == nil and AssetManager.GetAvailableAssets == nil end },
  { "Asset", "New", "call", function()
      local a = Asset.New("surface_asset")
      return a.name == "surface_asset" and type(a.isDone) == "boolean" and raises(function() a.name = "x" end, "is read-only") end },
  { "Asset", "doneAndProcess", "call" }, { "Asset", "GetAsset", "call" }, { "Asset", "AddCallback", "call" }, { "Asset", "Dispose", "call" },
  { "Asset", "needDownload", "read" }, { "Asset", "useCount", "read" }, { "Asset", "processMsg", "write" },
  { "Asset", "quickDownSize", "write", function() local v = Asset.quickDownSize Asset.quickDownSize = 7 local r = Asset.quickDownSize == 7 Asset.quickDownSize = v return r end },
  { "WebDownTask", "New", "call", function()
      local t = WebDownTask.New("http://127.0.0.1:1/x", "/tmp/orix-surface-none", 4096)
      return t.url == "http://127.0.0.1:1/x" and t.block == 4096 and t.size == 0 and raises(function() t.size = 1 end, "is read-only") end },
  { "WebDownTask", "url", "write", function()
      local t = WebDownTask.New("http://127.0.0.1:1/x", "/tmp/orix-surface-none")
      t.url = "http://127.0.0.1:1/y" t.path = "/tmp/orix-surface-other"
      return t.url == "http://127.0.0.1:1/y" and t.path == "/tmp/orix-surface-other" end },
  { "WebDownTask", "block", "write", function()
      local t = WebDownTask.New("http://127.0.0.1:1/x", "/tmp/orix-surface-none")
      t.block = 5000 local five = t.block t.block = 10
      return five == 5000 and t.block == 1024 end },
  { "AssetManager", "CheckData", "call", function()
      return AssetManager.CheckData("_s/none/dat_x.dat", "/tmp/orix-surface-no-such-file") == false and AssetManager.CheckData("", "") == false end },
  { "AssetManager", "GetInPath", "call", function()
      return AssetManager.GetInPath("tex_surface") == "Texture/tex_surface" and AssetManager.GetInPath("ui_surface") == "Prefab/ui_surface"
        and AssetManager.GetInPath("") == "" end },
  { "WebDownTask", "Reset", "call" }, { "WebDownTask", "processMsg", "write" }, { "WebDownTask", "sizekb", "read" }, { "WebDownTask", "error", "read" },
  { "AssetLoader", "onAssetLoad", "write", function()
      local l = loader(SingleAssetLoader) l.onAssetLoad = function() end return l.onAssetLoad ~= nil end },
  { "AssetLoader", "Contains", "call" }, { "AssetLoader", "isDone", "read" },
  { "SingleAssetLoader", "async", "write", function() local l = loader(SingleAssetLoader) l.async = true return l.async == true end },
  { "SingleAssetLoader", "Load", "call" }, { "SingleAssetLoader", "GetAsset", "call" },
  { "MultiAssetLoader", "doneAndProcess", "call", function() local done, p = loader(MultiAssetLoader):doneAndProcess() return done == true and type(p) == "number" end },
  { "MultiAssetLoader", "LoadAsync", "call" },
}
