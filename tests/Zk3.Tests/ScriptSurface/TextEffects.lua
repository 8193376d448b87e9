-- Text effects, multi-widgets, copies, the tweener adapter, EF and the toolkit members, as scripts use them.
local function go(name) return SceneObject.New(name or "w") end
local function tex() local t = Texture2D.New(4, 4) return t end
return {
  { "WordEffect", "Text", "write", function() local w = go():AddCmp(WordEffect) w.Text = "" return w.Text == "" end },
  { "WordEffect", "Play", "call" },
  { "WordEffect", "Effect", "write", function() local w = go():AddCmp(WordEffect) w.Effect = WordEffect.EffectStyle.Fade return w.Effect == 7 end },
  { "WordEffect.EffectStyle", "Amplification", "read" },
  { "NUIMultiWidget", "AddUnit", "call", function()
      local m = go():AddCmp(NUIMultiTexture) local u = m:AddUnit(Vector3.New(5, 0, 0))
      return m.unitCount == 1 and u.pos.x == 5 and m:GetUnitPos(0).x == 5 end },
  { "NUIMultiWidget", "SetUnitColor", "call", function()
      local m = go():AddCmp(NUIMultiTexture) m.unitCount = 2 m:SetUnitColor(1, Color.New(1, 0, 0, 1))
      return m:GetUnitColor(1).g == 0 and m:GetUnitColor(0).g == 1 end },
  { "NUIMultiWidget.Unit", "SetAlpha", "call", function() local u = NUIMultiWidget.Unit.New() u:SetAlpha(0.5) return u.color.a == 0.5 end },
  { "NUIMultiSprite", "SetSprite", "call", function() local m = go():AddCmp(NUIMultiSprite) m:AddUnit() m:SetSprite(0, "a") return m:GetSprite(0) == "a" end },
  { "NUIMultiTexture", "SetUV", "call", function() local m = go():AddCmp(NUIMultiTexture) m:AddUnit() m:SetUV(0, Rect.New(0, 0, 0.5, 0.5)) return m:GetUV(0).width == 0.5 end },
  { "NUICopy", "Copy", "call", function()
      local src = go("src"):AddCmp(UITexture) local parent = go("p")
      local c = NUICopy.Copy(src, parent) return c ~= nil and c.copy == src end },
  { "NUIMultiCopy", "followScale", "write" },
  { "NUIClone", "Widget", "write" },
  { "WidgetShadow", "Cast", "call", function() local s = WidgetShadow.Cast(go():AddCmp(UISprite), 0.5, 2) return s.interval == 0.5 and s.lifeTime == 2 end },
  { "UITweenerAdapter", "Play", "call" },
  { "UITweenerAdapter", "isPlaying", "read" },
  { "TypeText", "Play", "call", function() local o = go() o:AddCmp(UILabel) local t = o:AddCmp(TypeText) t:Play("abc") return t.isActive and t.fullText == "abc" end },
  { "UIAnimationPlayer", "isPlaying", "read" },
  { "TkitLuaExtend.DepthComparer", "Compare", "call", function()
      local a, b = go():AddCmp(UISprite), go():AddCmp(UISprite) a.depth = 1 b.depth = 2
      local c = a.depthCompare return c:Compare(a, b) == -1 and c:Compare(b, a) == 1 end },
  { "SceneObject", "AddWidget", "call", function() local w = go("p"):AddWidget(UISprite, "s") return w ~= nil and w.sceneObject.name == "s" end },
  { "Component", "widget", "read", function() local o = go() local s = o:AddCmp(UISprite) return o.transform.widget == s end },
  { "UIRect", "ChangeAnchor", "call" },
  { "UIWidget", "SetEnable", "call", function() local s = go():AddCmp(UISprite) s:SetEnable(false) return s.enabled == false end },
  { "UIWidget", "depthCompare", "read" },
  { "UIInput", "ClearText", "call" },
  { "UIInput", "hasInvChar", "read" },
  { "UIPopupList", "InsertItem", "call", function()
      local p = go():AddCmp(UIPopupList) p:InsertItem(0, "x") p:SetData("x") return p.value == "x" end },
  { "UIPopupList", "SetData", "call" },
  { "UIPopupList", "RemoveItemAt", "call" },
  { "UITweener", "ResetToInit", "call" },
  { "TkitLuaDragDropItem", "param", "write", function() local d = go():AddCmp(TkitLuaDragDropItem) local t = {} d.param = t return d.param == t end },
  { "TkitLuaDragDropItem", "transfer", "write", function() local d = go():AddCmp(TkitLuaDragDropItem) d.transfer = true return d.transfer == d end },
  { "NUILuaWidget", "OnFill", "write", function() local w = go():AddCmp(NUILuaWidget) local f = function() end w.OnFill = f return w.OnFill == f end },
  { "EF", "Move", "call", function() local o = go() local t = EF.Move(o, 1, Vector3.New(1, 2, 3)) return t ~= nil and t.to.y == 2 end },
  { "EF", "Damp", "call" },
  { "EF", "TypeText", "call" },
  { "EF", "FadeIn", "call", function() local o = go() o:SetActive(false) EF.FadeIn(o) return o.activeSelf end },
  { "EF", "MoveOut", "call" },
  { "EF", "SpriteTurn", "call" },
  { "EF", "PlayFrame", "call" },
  { "EF", "MoveSVTo", "call" },
  { "EF", "TimerBegin", "call" },
  { "UITexture", "LoadAvatar", "call", function() return UITexture.LoadAvatar(5, "x") == nil end },
  { "UITexture", "UnLoadAvatar", "call" },
  { "UISprite", "BeginTimer", "call", function() local s = go():AddCmp(UISprite) s:BeginTimer(5, 1) s:EndTimer() return true end },
  { "UISprite", "EndTimer", "call" },
  { "UIScrollView", "ConstraintPivot", "call" },
  { "UIScrollView", "MoveTo", "call", function() UIScrollView.MoveTo(go(), Vector3.New(0, 0, 0)) return true end },
  { "UILabel", "GetByteIndexAtPosition", "call", function() local l = go():AddCmp(UILabel) return l:GetByteIndexAtPosition() == 0 end },
  { "EF", "BindWidgetDepth", "call", function() local a, b = go():AddCmp(UISprite), go():AddCmp(UISprite) EF.BindWidgetDepth(a, b, 2) return true end },
  { "UIWidget", "BindColor", "call", function() local a, b = go():AddCmp(UISprite), go():AddCmp(UISprite) a:BindColor(b) a:BindColor() return true end },
  { "UIWidget", "BindDepth", "call" },
  { "UIPanel", "BindPanel", "call", function() local p = go():AddCmp(UIPanel) p:BindPanel(p) return true end },
  { "NUIRotationView", "items", "read", function() local r = go():AddCmp(NUIRotationView) local t = r.items return type(t) == "table" and next(t) == nil end },
  { "L", "Get", "call", function() return L.Get("no such word here") == nil end },
  { "L", "Language", "read", function() return type(L.Language) == "string" end },
}
