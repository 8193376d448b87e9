-- Lists handed over as plain tables where the host asks for an array or a collection, host lists and
-- dictionaries read and written from scripts, writes into host arrays, and ref parameters as extra results.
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
  { "UIPopupList", "items", "read", function()
      local p = SceneObject.New("popup"):AddCmp(UIPopupList)
      p:InsertItem(0, "b") p.items:Add("c") p.items[0] = "a"
      local seen = {}
      for i, v in p.items:ipairs() do seen[#seen + 1] = i .. v end
      return p.items.Count == 2 and #p.items == 2 and table.concat(seen, ",") == "0a,1c" and p.items:Contains("c") and p.items:Remove("a")
        and p.items[0] == "c" and raises(function() return p.items[1] end, "list index 1 out of range (count 1)") end },
  { "UIFont", "glyphs", "read", function()
      local f = SceneObject.New("font"):AddCmp(UIFont)
      local n = 0
      for _ in f.glyphs:pairs() do n = n + 1 end
      return f.glyphs.Count == 0 and f.glyphs[65] == nil and not f.glyphs:ContainsKey(65) and n == 0
        and raises(function() f.glyphs[65] = 1 end, "Glyph expected at [65], got number") end },
  { "Tweens", "Path", "call", function()
      local o = SceneObject.New("path")
      local t = Tweens.Path(o, { Vector3.New(0, 0, 0), Vector3.New(4, 0, 0) }, 1, false)
      return t.points.Count == 2 and t.points[1].x == 4
        and raises(function() Tweens.Path(o, { Vector3.New(), "far" }, 1) end, "(IEnumerable<Vector3> expected, got table with a string at [2])") end },
  { "PathTween", "points", "write", function()
      local t = Tweens.Path(SceneObject.New("path"), {}, 1)
      t.points = { Vector3.New(1, 2, 3) }
      return t.points.Count == 1 and t.points[0].z == 3 end },
  { "NUIParticle", "burstsParticles", "write", function()
      local p = SceneObject.New("bursts"):AddCmp(NUIParticle)
      p.burstsParticles = { 1, 2 }
      p.burstsParticles[1] = 5
      return p.burstsParticles[0] + p.burstsParticles[1] == 6 and raises(function() p.burstsParticles[2] = 1 end, "array index 2 out of range (length 2)") end },
  { "ParticleEmitShape", "Emit", "call", function()
      local s = ParticleEmitShape.New()
      s.style = ParticleShapeStyle.Box
      s.box = Vector3.New(0, 0, 0)
      s.center = Vector3.New(1, 2, 3)
      local velocity, position = s:Emit(Vector3.New(), Vector3.New())
      return select("#", s:Emit(Vector3.New(), Vector3.New())) == 2 and position.x == 1 and position.y == 2 and position.z == 3 and velocity ~= nil end },
}
