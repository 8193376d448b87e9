-- Lists handed over as plain tables where the host asks for an array.
local function raises(f, text) local ok, e = pcall(f) return not ok and e:find(text, 1, true) ~= nil end
return {
  { "AssetStock", "refs", "write", function()
      local s = SceneObject.New("stock"):AddCmp(AssetStock)
      local a, b = AssetManager.CreatTexture(2, 2, TextureFormat.RGBA32), AssetManager.CreatTexture(1, 1, TextureFormat.RGBA32)
      a.name, b.name = "pic", "face"
      s.refs = { a, b }
      return s.refs.Length == 2 and s:GetAsset("face") == b and s:GetAsset("face", typeof(Font)) == nil and s:GetAsset("pic", typeof(Texture)) == a
        and raises(function() s.refs = { a, "pic" } end, "entry 2: EngineObject expected, got string") end },
  { "MultiAssetLoader", "Load", "call", function()
      local l = SceneObject.New("loader"):AddCmp(MultiAssetLoader)
      l:Load({})
      l:LoadAsync({ "" })
      return l.isDone and raises(function() l:Load({ "a", 2, {} }) end, "entry 3: String expected, got table") end },
  { "AssetManager", "PackTextures", "call", function()
      local a, b = AssetManager.CreatTexture(8, 4, TextureFormat.RGBA32), AssetManager.CreatTexture(4, 4, TextureFormat.RGBA32)
      local rects, mat = AssetManager.PackTextures({ a, b }, false, 0, 64)
      local r0, r1 = rects[0], rects[1]
      local x0, y0, w0, h0 = Rect.Get(r0)
      local x1, y1, w1, h1 = Rect.Get(r1)
      -- an 8x8 page: the wide one along the bottom, the square one above it
      return rects.Length == 2 and mat.mainTexture ~= nil and w0 == 1 and h0 == 0.5 and w1 == 0.5 and h1 == 0.5 and y1 == 0.5 and y0 == 0 end },
}
