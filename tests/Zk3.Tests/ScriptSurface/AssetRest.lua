-- The asset system's memory release, texture helpers, stock and runtime atlas.
return {
  { "AssetManager", "checkMemInterval", "write", function()
      local old = AssetManager.checkMemInterval
      AssetManager.checkMemInterval = 30
      local ok = AssetManager.checkMemInterval == 30
      AssetManager.checkMemInterval = old
      return ok end },
  { "AssetManager", "ReleaseAsset", "call", function()
      local heard
      local f = function(level) heard = level end
      AssetManager.onReleaseAsset = AssetManager.onReleaseAsset + f
      AssetManager.ReleaseAsset(0)
      local now = heard
      AssetManager.onReleaseAsset = AssetManager.onReleaseAsset - f
      AssetManager.ReleaseAsset(0)
      return now == 0 and heard == 0 end },
  { "AssetManager", "CreatTexture", "call", function()
      local t = AssetManager.CreatTexture(3, 2, Color.New(1, 0, 0, 1), TextureFormat.RGBA32, true)
      local u = AssetManager.CreatTexture(5, 4, TextureFormat.RGB24)
      return t.width == 3 and t.name == "temp_texture" and u.height == 4 end },
  { "AssetManager", "UnLoadTexture", "call", function()
      local t = AssetManager.CreatTexture(2, 2, TextureFormat.RGBA32)
      AssetManager.UnLoadTexture(t)
      return true end },
  { "AssetManager", "UnLoadObject", "call", function()
      local o = SceneObject.New("unload me")
      AssetManager.UnLoadObject(o)
      return true end },
  { "AssetManager", "UnLoadMaterial", "call" },
  { "AssetManager", "UnLoadMaterials", "call" },
  { "AssetManager", "garbageDump", "read", function()
      local d = AssetManager.garbageDump
      return d.sceneObject.name == "__GarbageDump__" and d == AssetManager.garbageDump end },
  { "AssetStock", "refs", "write", function()
      local s = SceneObject.New("stock"):AddCmp(AssetStock)
      s.refs = nil
      return s.refs == nil end },
  { "AssetStock", "GetAsset", "call", function()
      local s = SceneObject.New("stock"):AddCmp(AssetStock)
      return s:GetAsset("pic") == nil and s:GetAsset("pic", typeof(Texture)) == nil end },
  { "PackTexture", "PackTextureSize", "write", function()
      PackTexture.PackTextureSize = 1500
      local v = PackTexture.PackTextureSize
      PackTexture.PackTextureSize = 2048
      return v == 1024 end },
  { "PackTexture", "TextureMaxSize", "write", function() PackTexture.TextureMaxSize = 5 local v = PackTexture.TextureMaxSize PackTexture.TextureMaxSize = 512 return v == 8 end },
  { "PackTexture", "Padding", "write", function() PackTexture.Padding = 20 local v = PackTexture.Padding PackTexture.Padding = 1 return v == 8 end },
  { "PackTexture", "MaxPackQty", "write", function() PackTexture.MaxPackQty = 20 local v = PackTexture.MaxPackQty PackTexture.MaxPackQty = 4 return v == 8 end },
  { "PackTexture", "AllowRotation", "write", function() PackTexture.AllowRotation = false return PackTexture.AllowRotation == false end },
  { "PackTexture", "GetAllTexture", "call", function() return #PackTexture.GetAllTexture() == PackTexture.MaxPackQty end },
  { "PackTexture", "ReBuild", "call", function() PackTexture.ReBuild() return SceneObject.Find("PackTextureReBuild") ~= nil end },
  { "PackTexture", "CheckTexture", "call", function() PackTexture.CheckTexture() return true end },
  { "PackTexture", "Add", "call", function() return PackTexture.Add(nil) == false end },
  { "PackTexture", "Remove", "call", function() PackTexture.Remove(nil) return true end },
  { "PackTexture", "MATRIX_ZERO", "read", function() return PackTexture.MATRIX_ZERO ~= nil end },
}
