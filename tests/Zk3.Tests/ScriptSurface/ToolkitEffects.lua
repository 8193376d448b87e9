-- Toolkit effects: particles, cloth, the point ladder and the fragment effects, driven from scripts.
local function go(name) return SceneObject.New(name or "fx") end
local function textured(w, h)
  local t = go():AddCmp(UITexture)
  t.mainTexture = Texture2D.New(8, 8)
  t:SetDimensions(w, h)
  return t
end
return {
  { "NUIParticle", "Play", "call", function()
      local p = go():AddCmp(NUIParticle)
      p:Play(false)
      local playing = p.isPlaying
      p:Stop(true)
      return playing and p.isStopped end },
  { "NUIParticle", "Emit", "call", function()
      local p = go():AddCmp(NUIParticle)
      p.maxParticles = 3
      p:Emit(10, false)
      return p.particleCount == 3 end },
  { "NUIParticle", "isActualBounds", "write" },
  { "NUIParticle", "flip", "write", function()
      local p = go():AddCmp(NUIParticle)
      p.flip = UIEffectFlip.Left
      p:FlipHorizontal(false)
      return p.flip == UIEffectFlip.Right end },
  { "NUIParticle.P_Float", "New", "call", function() local f = NUIParticle.P_Float.New(3) return f.min == 3 and f.max == 3 end },
  { "NUIParticle.ValueStyle", "Curve", "read", function(t)
      local f = NUIParticle.P_Float.New(1)
      f.style = t.Curve
      return t.Const == 0 and t.RandomTwoCurves == 3 and f.style == NUIParticle.ValueStyle.Curve end },
  { "NUIParticle.ShapeStyle", "Cone", "read", function(t)
      local p = go():AddCmp(NUIParticle)
      local s = NUIParticle.EmitShape.New()
      s.style = t.Cone
      p.shape = s
      return t.Ellipsoid == 4 and p.shape.style == NUIParticle.ShapeStyle.Cone end },
  { "NUIParticle.SimulationSpace", "World", "read", function(t) return t.Local == 0 and t.World == 1 end },
  { "NUIParticle.P_Color", "style", "write", function()
      local c = NUIParticle.P_Color.New(Color.New(1, 0, 0, 1))
      c.style = NUIParticle.ValueStyle.RandomTwoConstants
      return c.style == 2 end },
  { "NUIParticle", "startSize", "write", function()
      local p = go():AddCmp(NUIParticle)
      p.startSize = NUIParticle.P_Float.New(2)
      return p.startSize.min == 2 end },
  { "NUICloth", "AddKeyFrame", "call", function()
      local c = go():AddCmp(NUICloth)
      c.sepX = 2
      c:RebuildMesh()
      c:CreatAnimation()
      c.totalPlayTime = 1
      c:AddKeyFrame(4, 30, Vector3.New(0.6, 0.6, 0))
      return c.HasAnimation and c:GetKeyFrame(4).Count == 1 and #c.points == 6 end },
  { "NUICloth", "DeleteKeyFrame", "call" },
  { "NUICloth", "effectStyle", "write" },
  { "NUICloth", "res", "write", function()
      local c = go():AddCmp(NUICloth)
      c.res = Texture2D.New(4, 4)
      return c.mainTexture ~= nil and c.texture ~= nil end },
  { "NUICloth.PointFrame", "SampleFrame", "call" },
  { "NUIMeshTexture", "AddNewPoiint", "call", function()
      local m = go():AddCmp(NUIMeshTexture)
      m:AddNewPoiint()
      m:RemovePoint(0)
      return m.pointCount == 3 end },
  { "NUIMeshTexture", "SetPoint", "call" },
  { "WidgetEffect", "Detonate", "call", function()
      local w = textured(64, 64)
      local fx = WidgetEffect.Detonate(w, 2, 2)
      return fx ~= nil and fx.widget == w and fx.destroyWidget == true and w.sceneObject.transform.childCount >= 4 end },
  { "WidgetEffect", "Elimination", "call", function()
      local w = textured(64, 64)
      local fx = WidgetEffect.Elimination(w, 3, 3, 0, false, 2, 4)
      local ok = fx.elimination == 4 and fx.eliminationTime == 2 and w.sceneObject.transform.childCount == 9
      fx.sepX = 4
      fx:Elimination()
      -- the first run's nine pieces go at the end of the frame
      return ok and w.sceneObject.transform.childCount == 9 + 12 end },
  { "WidgetEffect", "onFinished", "write" },
  { "WidgetEffect.Method", "Elimination", "read" },
}
