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
