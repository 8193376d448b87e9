-- The framework's toolkit widgets as scripts see them.
local function widget(cls, name) return SceneObject.New(name or "w"):AddCmp(cls) end
return {
  { "UIProgressBar", "value", "write", function()
      local bar = widget(UIProgressBar) local fg = widget(UISprite, "fg")
      bar.foregroundWidget = fg bar.value = 1.5
      return bar.value == 1 and bar.foregroundWidget == fg end },
  { "UIProgressBar", "ForceUpdate", "call" },
  { "NUIWidgetLoader", "Load", "call", function()
      local l = widget(UITexture):AddCmp(NUIWidgetLoader)
      l.showDefault = true l.smoothly = true l.async = false l.showLoading = false
      l:Load("") l:LoadMaterial("") l:Dispose()
      return l.assetName == "" and l.asset == nil and l.texture == nil and l.process == 0 and l.isDone == false
        and l.processMsg == "" and l.target ~= nil and l.showDefault and l.smoothly end },
  { "NUIWidgetLoader", "ValidWidget", "call", function()
      return NUIWidgetLoader.ValidWidget(widget(UISprite)) and not NUIWidgetLoader.ValidWidget(widget(UIWidget)) end },
  { "NUIWidgetLoader", "Contains", "call" }, { "NUIWidgetLoader", "material", "read" }, { "NUIWidgetLoader", "isTimeOut", "read" },
  { "AvatarLoader", "LoadAvatar", "call", function()
      local tex = widget(UITexture, "avatar")
      local l = AvatarLoader.LoadAvatar(tex, "", true, false)
      local ok = l ~= nil and l.uiTexture == tex and l.isDone == true and l.process == 1 and l.isTimeOut == false and l.processMsg == ""
      l:Load("") l:Dispose() AvatarLoader.UnLoadAvatar(tex) AvatarLoader.Release(true)
      return ok and l.isAlive == false and l.texture == nil end },
  { "AvatarLoader", "Load", "call" }, { "AvatarLoader", "Dispose", "call" }, { "AvatarLoader", "UnLoadAvatar", "call" }, { "AvatarLoader", "Release", "call" },
  { "NUIRepeat", "TotalCount", "write", function()
      local r = widget(NUIRepeat)
      r.TotalCount = 4 r.Count = 9 r.ExtendCount = 1 r.Spacing = 2 r.arrangement = NUIRepeat.Arrangement.Vertical
      r.frontSpriteName = "a" r.backSpriteName = "b" r.extendSpriteName = "c" r.frontColor = Color.New(1, 0, 0, 1)
      r:UVChange() r:MakePixelPerfect()
      return r.Count == 4 and r.ExtendCount == 0 and r.Spacing == 2 and r.arrangement == NUIRepeat.Arrangement.Vertical
        and r.frontSpriteName == "a" and r.atlas == nil and r.mainTexture == nil and r.material == nil end },
  { "NUIRepeat", "backColor", "write" }, { "NUIRepeat", "extendColor", "write" },
  { "NUIRepeat.Arrangement", "Horizontal", "read" },
  { "NUITrail", "StartWidth", "write", function()
      local t = widget(NUITrail)
      t.StartWidth = -3 t.LifeTime = 2 t.flip = UIEffectFlip.Left t.isActualBounds = true t.spriteName = "s"
      t:Clear()
      return t.StartWidth == 0 and t.LifeTime == 2 and t.flip == UIEffectFlip.Left and t.res == nil and t.packable == false
        and t.canBeAnchored == false and t.texture == nil and t.shader ~= nil end },
  { "NUITrail", "Relative", "write" }, { "NUITrail", "MinVertexDistance", "write" }, { "NUITrail", "localCorners", "read" },
  { "UIEffectFlip", "Both", "read" },
  { "TweenFade", "Begin", "call", function()
      local s = widget(UISprite, "fading")
      local f = TweenFade.Begin(s.sceneObject, false, 0)
      local f2 = TweenFade.Begin(s.sceneObject, true, 0.5, 0.1)
      f2:SetStartToCurrentValue() f2:SetEndToCurrentValue()
      return f == f2 and f2.to == 0 and type(f2.from) == "number" and type(f2.value) == "number" end },
  { "TweenFade", "value", "write" },
  { "TweenMove", "Begin", "call", function()
      local o = SceneObject.New("mover")
      local m = TweenMove.Begin(o, true, 0)
      m.outPos = Vector3.New(5, 0, 0) m.worldSpace = false
      m:SetStartToCurrentValue() m:SetEndToCurrentValue()
      return m.cachedTransform == o.transform and m.inPos == Vector3.New(0, 0, 0) and m.value == Vector3.New(0, 0, 0) end },
  { "TweenMove", "worldSpace", "write" }, { "TweenMove", "outPos", "write" },
  { "NUISpriteTimer", "Begin", "call", function()
      local s = widget(UISprite, "cooldown")
      NUISpriteTimer.Begin(s, 10, 4) NUISpriteTimer.End(s)
      return true end },
  { "NUISpriteTimer", "End", "call" },
}
