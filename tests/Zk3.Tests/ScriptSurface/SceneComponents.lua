-- Buttons, windows, pages, bridges, outside-press listeners, the animation front and the window button.
local function go(name) return SceneObject.New(name or "sc") end
local function btn() local o = go("b") return o:AddCmp("TkitLuaButton"), o end
local function win() return go("w"):AddCmp("LuaWin") end
local function anim() local o = go("a") o:AddCmp(TweenScale) return o:AddCmp(UITweenerAdapter) end
local rows = {
  { "LuaButton", "luaCmp", "write", function() local b, o = btn() local c = o:AddCmp(LuaCmp) b.luaCmp = c return b.luaCmp == c end },
  { "LuaButton", "transferSelf", "write", function() local b = btn() b.transferSelf = true return b.transfer == b end },
  { "LuaButton", "transfer", "write", function() local b, o = btn() b.transfer = o return b.transfer == o end },
  { "LuaButton", "param", "write", function() local b = btn() b.param = 3 return b.param == 3 end },
  { "LuaButton", "isEnabled", "write", function() local b = btn() b.isEnabled = false return b.isEnabled == false end },
  { "LuaButton", "uiBtn", "write", function() local b = btn() b.uiBtn = nil return b.uiBtn == nil end },
  { "LuaButton", "color", "read", function() local b = btn() return b.color == nil end },
  { "LuaButton", "label", "write", function() local b = btn() b.label = nil return b.label == nil end },
  { "LuaButton", "text", "write", function() local b = btn() b.text = "x" return b.text == nil end },
  { "LuaButton", "textColor", "read", function() local b = btn() return b.textColor == nil end },
  { "LuaButton", "ClearEvent", "call", function() local b = btn() b:SetClick(function() end, 1) b:ClearEvent() return b.param == nil end },
  { "LuaWin", "panel", "read", function() return win().panel == nil end },
  { "LuaWin", "anima", "write", function() local w = win() w.anima = nil return w.anima == nil end },
  { "LuaWin", "depth", "write", function() local w = win() w.depth = 2 return w.depth == 0 end },
  { "LuaWin", "alpha", "write", function() local w = win() w.alpha = 0.5 return w.alpha == 0 end },
  { "LuaWin", "isFloat", "write", function() local w = win() w.isFloat = true local f = w.isFloat w.isFloat = false return f end },
  { "LuaWin", "mutex", "write", function() local w = win() w.mutex = 3e10 return w.mutex == 2147483647 end },
  { "LuaWin", "sort", "write", function() local w = win() w.sort = -2.7 return w.sort == -2 end },
  { "LuaWin", "lifeTime", "write", function() local w = win() w.lifeTime = 3 return w.lifeTime == 3 end },
  { "LuaWin", "sizeStyle", "write", function() local w = win() w.sizeStyle = 2 return w.sizeStyle == 2 end },
  { "LuaWin", "bounds", "write", function() local w = win() w.bounds = Rect.New(1, 2, 3, 4) return w.bounds.width == 3 end },
  { "LuaPage", "anima", "read", function() return go("p"):AddCmp("LuaPage").anima == nil end },
  { "LuaPage", "mutex", "write", function() local p = go("p"):AddCmp("LuaPage") p.mutex = 4 return p.mutex == 4 end },
  { "LuaPage", "lifeTime", "write", function() local p = go("p"):AddCmp("LuaPage") p.lifeTime = 1.5 return p.lifeTime == 1.5 end },
  { "LuaFuncBridge", "SetFunction", "call" }, { "LuaFuncBridge", "Clear", "call" }, { "LuaFuncBridge", "CheckFuncCount", "call" },
  { "LuaFuncBridge", "transferSelf", "write", function() local b = go():AddCmp("LuaEventBridge2") b.transferSelf = true return b.transferSelf end },
  { "LuaFuncBridge", "luaCmp", "write", function() local o = go() local b = o:AddCmp("LuaEventBridge4") local c = o:AddCmp(LuaCmp) b.luaCmp = c return b.luaCmp == c end },
  { "LuaFuncBridge", "param", "write", function() local b = go():AddCmp("LuaFuncBridge4") b.param = "p" return b.param == "p" end },
  { "LuaCmpFloat", "SetListener", "call", function() local c = go():AddCmp("LuaCmpFloat") c:SetListener("Hide") c:SetListener(function() end) return true end },
  { "LuaFloatEvent", "SetListener", "call" },
  { "LuaFloatEvent", "luaCmp", "write", function() local e = go():AddCmp("LuaFloatEvent") e.luaCmp = nil return e.luaCmp == nil end },
  { "LuaFloatEvent", "transfer", "write", function() local o = go() local e = o:AddCmp("LuaFloatEvent") e.transfer = o return e.transfer == o end },
  { "AnimationAdapter", "timeout", "write", function() local a = anim() a.timeout = 0 return a.timeout == 1 end },
  { "AnimationAdapter", "onFinished", "write", function() local a = anim() local n = 0 a.onFinished = function() n = n + 1 end a.canForward = false a:Play() return n == 1 end },
  { "AnimationAdapter", "IsPlaying", "call", function() local a = anim() return a:IsPlaying(1) == false and a:IsPlaying("x") == false end },
  { "AnimationAdapter", "IsPause", "call", function() return anim():IsPause(0) == false end },
  { "AnimationAdapter", "Pause", "call" }, { "AnimationAdapter", "Stop", "call" }, { "AnimationAdapter", "Reset", "call" },
  { "AnimationAdapter", "PlayReverse", "call" },
  { "AnimationAdapter", "isForward", "read" }, { "AnimationAdapter", "isPlaying", "read" }, { "AnimationAdapter", "isPause", "read" },
  { "AnimationAdapter", "canReverse", "write" }, { "AnimationAdapter", "playActive", "write" }, { "AnimationAdapter", "reverseInactive", "write" },
  { "AnimationAdapter.PlayTag", "ReverseInactive", "read", function() return AnimationAdapter.PlayTag.ReverseInactive == 8 end },
  { "WinButton", "win", "write", function() local o = go() local b = o:AddCmp(WinButton) b.win = o:AddCmp("LuaWin") return b.win ~= nil end },
  { "WinButton", "action", "write", function() local b = go():AddCmp(WinButton) b.action = WinButton.Action.Refresh return b.action == 3 end },
  { "WinButton", "refreshCd", "write", function() local b = go():AddCmp(WinButton) b.refreshCd = 2 return b.refreshCd == 2 end },
}
for _, k in ipairs({ "Click", "DoubleClick", "Press", "Select", "BeginDrag", "Drag", "EndDrag" }) do
  rows[#rows + 1] = { "LuaButton", "Set" .. k, "call" }
  rows[#rows + 1] = { "LuaButton", k, "call" }
end
return rows
