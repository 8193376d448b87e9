-- Canvas UI, widget toolkit and tween package classes that game scripts drive.
local function go(name) return SceneObject.New(name or "w") end
return {
  { "Text", "text", "write", function() local t = go():AddCmp(Text) t.text = "hi" return t.text == "hi" end },
  { "Image", "color", "write", function() local i = go():AddCmp(Image) i.color = Color.New(1, 0, 0, 1) return i.color.g == 0 end },
  { "Button", "onClick", "read", function()
      local b = go():AddCmp(Button) local n = 0
      b.onClick:AddListener(function() n = n + 1 end)
      return b.onClick.listenerCount == 1 end },
  { "UIEvent_String", "AddListener", "call" },
  { "CanvasGroup", "alpha", "write" },
  -- The scaler puts its scale on the canvas at once: a reference twice the screen halves it.
  { "CanvasScaler", "uiScaleMode", "write", function()
      local o = go("scaled") local c = o:AddCmp(Canvas) local s = o:AddCmp(CanvasScaler)
      s.referenceResolution = Vector2.New(Screen.width * 2, Screen.height * 2)
      s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize
      return s.uiScaleMode == CanvasScaler.ScaleMode.ScaleWithScreenSize and math.abs(c.scaleFactor - 0.5) < 1e-5 end },
  { "CanvasScaler", "screenMatchMode", "write", function()
      local o = go("scaled") local c = o:AddCmp(Canvas) local s = o:AddCmp(CanvasScaler)
      s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize
      s.referenceResolution = Vector2.New(Screen.width * 2, Screen.height)
      s.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink
      local shrink = c.scaleFactor
      s.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand
      return shrink == 1 and math.abs(c.scaleFactor - 0.5) < 1e-5 end },
  { "CanvasScaler", "matchWidthOrHeight", "write", function()
      local o = go("scaled") local c = o:AddCmp(Canvas) local s = o:AddCmp(CanvasScaler)
      s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize
      s.referenceResolution = Vector2.New(Screen.width * 2, Screen.height)
      s.matchWidthOrHeight = 3
      return s.matchWidthOrHeight == 1 and c.scaleFactor == 1 end },
  { "CanvasScaler", "scaleFactor", "write", function()
      local o = go("scaled") local c = o:AddCmp(Canvas) local s = o:AddCmp(CanvasScaler)
      s.scaleFactor = 2
      return c.scaleFactor == 2 end },
  { "CanvasScaler", "physicalUnit", "write", function()
      local o = go("scaled") local c = o:AddCmp(Canvas) local s = o:AddCmp(CanvasScaler)
      s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPhysicalSize
      s.physicalUnit = CanvasScaler.Unit.Inches
      return math.abs(c.scaleFactor - Screen.dpi) < 1e-3 end },
  { "CanvasScaler", "referenceResolution", "read", function() return CanvasScaler.defaultReferenceResolution ~= nil and go():AddCmp(CanvasScaler).referenceResolution.x > 0 end },
  { "CanvasScaler", "fallbackScreenDPI", "write" },
  { "CanvasScaler", "defaultSpriteDPI", "write" },
  { "CanvasScaler.Unit", "IntToEnum", "call", function() return CanvasScaler.Unit.IntToEnum(3) == CanvasScaler.Unit.Points end },
  { "UIRoot", "scalingStyle", "write", function()
      local r = go("root"):AddCmp(UIRoot)
      r.scalingStyle = UIRoot.Scaling.Flexible
      return r.activeHeight == math.max(r.minimumHeight, math.min(r.maximumHeight, Screen.height)) end },
  { "UIRoot", "fitWidth", "write", function()
      local r = go("root"):AddCmp(UIRoot)
      r.scalingStyle = UIRoot.Scaling.Constrained
      r.manualWidth, r.manualHeight = Screen.width * 2, Screen.height
      r.fitWidth, r.fitHeight = true, false
      return r.activeHeight == Screen.height * 2 end },
  { "UIRoot", "manualWidth", "write" },
  { "UIRoot", "fitHeight", "write" },
  { "UIRoot.Scaling", "ConstrainedOnMobiles", "read", function() return UIRoot.Scaling.IntToEnum(2) == UIRoot.Scaling.ConstrainedOnMobiles end },
  { "ScrollRect", "normalizedPosition", "write" },
  { "TextAnchor", "IntToEnum", "call" },
  { "UILabel", "text", "write", function() local l = go():AddCmp(UILabel) l.text = "abc" return l.text == "abc" end },
  { "UIWidget", "depth", "write", function() local w = go():AddCmp(UISprite) w.depth = 4 return w.depth == 4 end },
  { "UIWidget", "SetDimensions", "call", function() local w = go():AddCmp(UITexture) w:SetDimensions(30, 20) return w.width == 30 and w.height == 20 end },
  { "UIButton", "isEnabled", "write" },
  { "UITweener", "PlayForward", "call" },
  { "TweenAlpha", "duration", "write" },
  { "UIPivot", "Center", "read" },
  { "Tweens", "Move", "call", function() local t = Tweens.Move(go(), Vector3.New(10, 0, 0), 1) return t ~= nil and Tweens.IsTweening(t.sceneObject) end },
  { "Tweens", "Kill", "call" },
  { "Tween", "duration", "read" },
  { "Ease", "IntToEnum", "call" },
  { "LoopType", "IntToEnum", "call" },
  { "Preferences", "SetInt", "call" },
  { "Camera", "orthographic", "write" },
  { "SceneManager", "GetActiveScene", "call" },
}
