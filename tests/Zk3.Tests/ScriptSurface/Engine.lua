-- Engine classes: scene objects, components, transforms, assets and the static services.
local function go(name) return SceneObject.New(name or "surface") end
return {
  { "SceneObject", "New", "call", function() return go("a").name == "a" end },
  { "SceneObject", "Find", "call", function() local o = go("findme") return SceneObject.Find("findme") == o end },
  { "SceneObject", "SetActive", "call", function() local o = go() o:SetActive(false) return o.activeSelf == false end },
  { "SceneObject", "transform", "read", function() return go().transform ~= nil end },
  { "SceneObject", "layer", "write", function() local o = go() o.layer = 5 return o.layer == 5 end },
  { "SceneObject", "tag", "write", function() local o = go() o.tag = "t" return o.tag == "t" end },
  { "SceneObject", "BroadcastMessage", "call", function()
      local o, c = go("top"), go("localised")
      c.transform:SetParent(o.transform, false)
      c:AddCmp(UILabel)
      c:AddCmp("NUILocalize")
      c:SetActive(false)
      return o:BroadcastMessage("OnLocalize") == 0 and o:BroadcastMessage("OnLocalize", nil, true) == 1 end },
  { "SceneObject", "activeSelf", "read", function()
      local ok, e = pcall(function() go().activeSelf = false end)
      return not ok and e:find("is read-only", 1, true) ~= nil end },
  { "EngineObject", "name", "write", function() local o = go() o.name = "b" return o.name == "b" end },
  { "EngineObject", "instanceId", "read", function() return type(go().instanceId) == "number" end },
  { "EngineObject", "Destroy", "call" },
  { "Component", "sceneObject", "read", function() local o = go() return o.transform.sceneObject == o end },
  { "Component", "transform", "read", function() local t = go().transform return t.transform == t end },
  { "Transform", "localPosition", "write", function()
      local t = go().transform t.localPosition = Vector3.New(1, 2, 3) return t.localPosition.y == 2 end },
  { "Transform", "position", "write", function() local t = go().transform t.position = Vector3.New(4, 0, 0) return t.position.x == 4 end },
  { "Transform", "localScale", "write", function() local t = go().transform t.localScale = Vector3.New(2, 2, 2) return t.localScale.z == 2 end },
  { "Transform", "localRotation", "read" , function() return go().transform.localRotation ~= nil end },
  { "Transform", "SetParent", "call", function()
      local p, c = go("p"), go("c")
      c.transform:SetParent(p.transform)
      return c.transform.parent == p.transform and p.transform.childCount == 1 and p.transform:GetChild(0) == c.transform end },
  { "Transform", "localX", "write", function() local t = go().transform t.localX = 7 return t.localPosition.x == 7 end },
  -- A child of a 200x100 rect: its anchors pick the point of the parent it hangs on, its pivot its own point there.
  { "RectTransform", "anchorMin", "write", function()
      local p = go("p"):AddCmp(RectTransform) p.sizeDelta = Vector2.New(200, 100)
      local c = go("c") c.transform:SetParent(p.transform, false)
      local rt = c:AddCmp(RectTransform)
      rt.anchorMin = Vector2.New(1, 1) rt.anchorMax = Vector2.New(1, 1)
      return rt.anchorMin.x == 1 and rt.localPosition.x == 100 and rt.localPosition.y == 50 end },
  { "RectTransform", "anchorMax", "write", function()
      local p = go("p"):AddCmp(RectTransform) p.sizeDelta = Vector2.New(200, 100)
      local c = go("c") c.transform:SetParent(p.transform, false)
      local rt = c:AddCmp(RectTransform)
      rt.anchorMin = Vector2.New(0, 0) rt.anchorMax = Vector2.New(1, 1) rt.sizeDelta = Vector2.New(0, 0)
      return rt.anchorMax.y == 1 and rt.rect.width == 200 and rt.rect.height == 100 end },
  { "RectTransform", "pivot", "write", function()
      local rt = go():AddCmp(RectTransform) rt.sizeDelta = Vector2.New(40, 20)
      rt.pivot = Vector2.New(0, 1)
      return rt.pivot.y == 1 and rt.rect.x == 0 and rt.rect.y == -20 end },
  { "RectTransform", "offsetMin", "write", function()
      local rt = go():AddCmp(RectTransform) rt.sizeDelta = Vector2.New(40, 20)
      rt.offsetMin = Vector2.New(-30, -10)
      return rt.sizeDelta.x == 50 and rt.offsetMin.x == -30 end },
  { "RectTransform", "offsetMax", "write", function()
      local rt = go():AddCmp(RectTransform) rt.sizeDelta = Vector2.New(40, 20)
      rt.offsetMax = Vector2.New(30, 10)
      return rt.sizeDelta.y == 20 and rt.offsetMax.x == 30 and rt.sizeDelta.x == 50 end },
  { "Texture2D", "New", "call", function() local t = Texture2D.New(4, 2) return t.width == 4 and t.height == 2 end },
  { "ObjectTemplate", "Load", "call" },
  { "KeyCode", "IntToEnum", "call", function() return KeyCode.IntToEnum(KeyCode.Space) == KeyCode.Space end },
  { "Time", "deltaTime", "read", function() return type(Time.deltaTime) == "number" end },
  { "Time", "timeScale", "write", function() Time.timeScale = 0.5 local v = Time.timeScale Time.timeScale = 1 return v == 0.5 end },
  { "Time", "frameCount", "read", function()
      local ok, e = pcall(function() Time.frameCount = 3 end)
      return not ok and e:find("is read-only", 1, true) ~= nil end },
  { "Input", "GetKey", "call", function() return Input.GetKey(KeyCode.Space) == false end },
  { "Input", "mousePosition", "read" },
  { "Screen", "width", "read", function() return type(Screen.width) == "number" end },
  { "Application", "version", "read", function() return type(Application.version) == "string" end },
  { "Application", "targetFrameRate", "write", function()
      local v = Application.targetFrameRate Application.targetFrameRate = 30 local r = Application.targetFrameRate == 30
      Application.targetFrameRate = v return r end },
  { "WebRequest", "Send", "call" },
  { "WebRequest", "Download", "call" },
  { "TextAsset", "text", "read" },
}
