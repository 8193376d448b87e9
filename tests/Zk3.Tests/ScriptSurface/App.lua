-- The application shell: progress hub, log recorder, device bridge, SDK module.
local function raises(f, text) local ok, e = pcall(f) return not ok and e:find(text, 1, true) ~= nil end
local function hub() return SceneObject.New("hub"):AddCmp(ProgressHub) end
return {
  { "ProgressHub", "DoneAndProcess", "call", function() local done, p = hub():DoneAndProcess() return done == true and p == 1 end },
  { "ProgressHub", "OnProgressJoin", "call" }, { "ProgressHub", "OnProgressLeave", "call" }, { "ProgressHub", "ContainsProgress", "call" },
  { "ProgressHub", "isDone", "read", function() return hub().isDone == true end },
  { "ProgressHub", "Progress", "read" }, { "ProgressHub", "process", "read" }, { "ProgressHub", "isTimeOut", "read" }, { "ProgressHub", "processMsg", "read" },
  { "LogRec", "keepDay", "write", function() local k = LogRec.keepDay LogRec.keepDay = 3 local r = LogRec.keepDay == 3 LogRec.keepDay = k return r end },
  { "LogRec", "recDir", "write" }, { "LogRec", "Start", "call" }, { "LogRec", "Stop", "call" }, { "LogRec", "Clear", "call" },
  { "LogRec", "Exists", "call" }, { "LogRec", "GetStream", "call" },
  { "ENV", "BundleVersion", "read", function() return ENV.BundleVersion == Application.version end },
  { "ENV", "DeviceInfo", "read", function() return type(ENV.DeviceInfo) == "string" and #ENV.DeviceInfo <= 48 end },
  { "ENV", "GetPersistString", "call" }, { "ENV", "SetPersistInt", "call" }, { "ENV", "GetMemoryInfo", "call" },
  { "ENV", "IntPtrToUTF8String", "call" }, { "ENV", "CopyToClipboard", "call" }, { "ENV", "WifiEnabled", "read" },
  { "ENV", "GetAssetsData", "read", function() return ENV.GetAssetsData == nil and ENV.serviceClassName == nil end },
  { "SDK", "Login", "call" }, { "SDK", "Pay", "call" }, { "SDK", "Invoke", "call" }, { "SDK", "SdkInit", "call" },
  { "SDK", "shortTimeOut", "write", function() local v = SDK.shortTimeOut SDK.shortTimeOut = 5 local r = SDK.shortTimeOut == 5 SDK.shortTimeOut = v return r end },
  { "SDK", "isEnabled", "write" },
  { "SDK", "status", "read", function() return type(SDK.status) == "number" and raises(function() SDK.status = 2 end, "is read-only") end },
  { "CoreModule_SDK", "Init", "call" },
  { "CoreModule_SDK", "Instance", "read", function() return CoreModule_SDK.Instance == nil or CoreModule_SDK.Instance.sceneObject ~= nil end },
}
