-- Classes and members the custom binding step registers by hand, next to the generated ones.
local function go(name) return SceneObject.New(name or "l") end
return {
  { "LuaManager", "DoString", "write" }, { "LuaManager", "isGet", "read" }, { "LuaManager", "isReboot", "read" },
  { "LuaManager", "OnPressEscape", "write" }, { "LuaManager", "assetLoader", "read" },
  { "LuaCmp", "Init", "call" }, { "LuaCmp", "LoadAsset", "call" }, { "LuaCmp", "luaTable", "write" },
  { "LuaContainer", "Load", "call" }, { "LuaContainer", "scriptName", "read" },
  { "LuaContainer", "Init", "call", function() return LuaContainer.Init == LuaCmp.Init end },
  { "LuaServer", "Configure", "call" }, { "LuaServer", "Send", "call" }, { "LuaServer", "Json2So", "call" }, { "LuaServer", "luaTable", "write" },
  { "LuaSrf", "Decode", "call" },
  { "System.Array", "length", "read", function() return CRC32.Table.length == 256 and CRC32.Table:IndexAvailable(255) end },
  { "SceneObject", "GetCmp", "call", function() local o = go() return o:GetCmp(Transform) == o.transform and o:GetCmp("Transform") == o.transform end },
  { "SceneObject", "AddCmp", "call", function() local c = go():AddCmp(LuaCmp) return c ~= nil and c.sceneObject:GetCmp(LuaCmp) == c end },
  { "Component", "GetAllChild", "call", function()
      local p = go("p") go("c").transform:SetParent(p.transform)
      local all = p.transform:GetAllChild(SceneObject)
      return all ~= nil end },
  { "WebRequest", "progress", "read" }, { "WebRequest", "errNotFound", "read" },
}
