-- The run's settings as the scripts read them (addresses, the screen asked for), their ready signal, and the pieces a script needs to
-- build a clickable canvas screen of its own.
local function raises(f, text) local ok, e = pcall(f) return not ok and e:find(text, 1, true) ~= nil end
return {
  { "RunSettings", "contentServer", "read", function()
      return type(RunSettings.contentServer) == "string" and raises(function() RunSettings.contentServer = "x" end, "read-only") end },
  { "RunSettings", "gameServerHost", "read", function() return type(RunSettings.gameServerHost) == "string" end },
  { "RunSettings", "gameServerPort", "read", function() return type(RunSettings.gameServerPort) == "number" end },
  { "RunSettings", "embedded", "read" },
  { "RunSettings", "screen", "read", function()
      return RunSettings.screen == "" and raises(function() RunSettings.screen = "screens/world" end, "read-only") end },
  { "RunSettings", "isReady", "read" },
  { "RunSettings", "Ready", "call", function() RunSettings.Ready() return RunSettings.isReady == true end },
  { "Font", "New", "call", function() local f = Font.New("surface") return f ~= nil and f.name == "surface" end },
  { "GraphicRaycaster", "typeof", "read", function() return SceneObject.New("c"):AddCmp(GraphicRaycaster) ~= nil end },
  { "EventSystem", "typeof", "read", function() return SceneObject.New("e"):AddCmp(EventSystem) ~= nil end },
}
