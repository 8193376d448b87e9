-- Script components reached through generated members.
local function loader() return SceneObject.New("lal"):AddCmp(LuaAssetLoader) end
return {
  { "LuaAssetLoader", "transferSelf", "write", function() local l = loader() l.transferSelf = true return l.transferSelf == true end },
  { "LuaAssetLoader", "Load", "call", function() return loader():Load("") == nil end },
  { "LuaAssetLoader", "LoadAsync", "call" }, { "LuaAssetLoader", "Remove", "call" }, { "LuaAssetLoader", "GetAsset", "call" },
  { "LuaAssetLoader", "doneAndProcess", "call" }, { "LuaAssetLoader", "lua", "read" },
  { "LuaAssetLoader", "Dispose", "call", function() local l = loader() l:Dispose() return l.isDone == true end },
  { "LuaServer", "New", "read", function() return type(LuaServer) == "table" end },
}
