-- Engine renderers, materials, lights, animation, colliders, video and device figures.
local function add(kind, name) return SceneObject.New(name or "render"):AddCmp(kind) end
local function mat() return Material.New(Shader.Find("Sprites/Default")) end
return {
  { "Shader", "Find", "call", function() return Shader.Find("UI/Default") ~= nil and Shader.Find("none") == nil end },
  { "Camera", "orthographicSize", "write", function() local c = add(Camera) c.orthographicSize = 3 return c.orthographicSize == 3 end },
  { "Camera", "WorldToScreenPoint", "call", function()
      local c = add(Camera) c.orthographic = true return c:WorldToScreenPoint(Vector3.New(0, 0, 10)) ~= nil end },
  { "Material", "New", "call", function() return mat().renderQueue == 3000 end },
  { "Material", "color", "write", function() local m = mat() m.color = Color.New(1, 0, 0, 0.5) return m.color.a == 0.5 end },
  { "Material", "renderQueue", "write", function() local m = mat() m.renderQueue = 3100 return m.renderQueue == 3100 end },
  { "Material", "SetFloat", "call", function() local m = mat() m:SetFloat("_Glow", 2) return m:GetFloat("_Glow") == 2 end },
  { "Material", "mainTextureOffset", "write", function()
      local m = mat() m.mainTextureOffset = Vector2.New(0.5, 0) return m.mainTextureOffset.x == 0.5 end },
  { "Renderer", "material", "read", function()
      local r = add(SpriteRenderer) local shared = r.sharedMaterial
      local own = r.material own.color = Color.New(0, 0, 0, 0)
      return own ~= shared and shared.color.a == 1 and r.material == own end },
  { "Renderer", "sharedMaterial", "write", function() local r = add(MeshRenderer) local m = mat() r.sharedMaterial = m return r.sharedMaterial == m end },
  { "Renderer", "sortingOrder", "write", function() local r = add(SpriteRenderer) r.sortingOrder = 7 return r.sortingOrder == 7 end },
  { "Renderer", "sortingLayerName", "write", function()
      local r = add(SpriteRenderer) r.sortingLayerName = "Nowhere" return r.sortingLayerName == "Default" end },
  { "SpriteRenderer", "color", "write", function() local r = add(SpriteRenderer) r.color = Color.New(1, 1, 1, 0.25) return r.color.a == 0.25 end },
  { "SpriteRenderer", "flipX", "write", function() local r = add(SpriteRenderer) r.flipX = true return r.flipX end },
  { "MeshFilter", "sharedMesh", "write", function() local f = add(MeshFilter) local m = Mesh.New() f.sharedMesh = m return f.sharedMesh == m end },
  { "Light", "intensity", "write", function() local l = add(Light) l.intensity = 0.5 return l.intensity == 0.5 end },
  { "Light", "color", "write", function() local l = add(Light) l.color = Color.New(0, 0, 1, 1) return l.color.b == 1 and l.color.r == 0 end },
  { "Animation", "Play", "call", function() local a = add(Animation) return a:Play("none") == false and not a.isPlaying end },
  { "Animation", "isPlaying", "read", function() return add(Animation).isPlaying == false end },
  { "Animator", "SetTrigger", "call", function() local a = add(Animator) a:SetTrigger("go") return a:GetBool("go") == false end },
  { "Animator", "SetFloat", "call", function() local a = add(Animator) a:SetFloat("speed", 2) return a:GetFloat("speed") == 0 end },
  { "Animator", "runtimeAnimatorController", "read", function() return add(Animator).runtimeAnimatorController == nil end },
  { "Animator", "speed", "write", function() local a = add(Animator) a.speed = 2 return a.speed == 2 end },
  { "BoxCollider", "size", "write", function() local c = add(BoxCollider) c.size = Vector3.New(2, 2, 2) return c.size.x == 2 end },
  { "BoxCollider2D", "size", "write", function() local c = add(BoxCollider2D) c.size = Vector2.New(3, 1) return c.size.x == 3 end },
  { "Behaviour", "enabled", "write", function() local c = add(BoxCollider) c.enabled = false return c.enabled == false end },
  { "VideoPlayer", "targetCameraAlpha", "write", function()
      local v = add(VideoPlayer) v.targetCameraAlpha = 0.95 return math.abs(v.targetCameraAlpha - 0.95) < 1e-6 end },
  { "VideoPlayer", "isPlaying", "read", function() return add(VideoPlayer).isPlaying == false end },
  { "VideoPlayer", "Stop", "call", function() local v = add(VideoPlayer) v:Stop() return not v.isPlaying end },
  { "VideoPlayer", "loopPointReached", "write", function()
      local v = add(VideoPlayer) local f = function() end v.loopPointReached = v.loopPointReached + f v.loopPointReached = v.loopPointReached - f return true end },
  { "SystemInfo", "graphicsMemorySize", "read", function() return SystemInfo.graphicsMemorySize > 0 end },
}
