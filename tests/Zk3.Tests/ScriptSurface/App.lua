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
  { "LogRec", "Exists", "call" },
  { "LogRec", "GetStream", "call", function()
      -- The day's log, read back from the start, packed and scrambled as a game sends it.
      local dir = LogRec.recDir
      LogRec.recDir = Application.persistentDataPath .. "/surface-ulog/"
      LogRec.Start()
      AudioManager.Quite(1) -- no live module: one error line
      LogRec.Stop()
      local today = LogRec.Exists(0)
      local text = CS.UnCompressText(CS.Compress(LogRec.GetStream(0, false), 0), 0)
      local packed = CS.Encrypt(LogRec.GetStream(0, true))
      LogRec.Clear(0)
      local cleared = LogRec.GetStream(0, false) == nil and not LogRec.Exists(0)
      LogRec.recDir = dir
      return today and type(text) == "string" and text:find("ERROR    ", 1, true) == 1
        and text:find("AudioManager not init", 1, true) ~= nil and packed ~= nil and packed.Length > 10 and cleared end },
  { "ENV", "BundleVersion", "read", function() return ENV.BundleVersion == Application.version end },
  { "ENV", "DeviceInfo", "read", function() return type(ENV.DeviceInfo) == "string" and #ENV.DeviceInfo <= 48 end },
  { "ENV", "GetPersistString", "call", function()
      return ENV.SetPersistString("surface.text", "né 1") and ENV.GetPersistString("surface.text") == "né 1" and ENV.GetPersistString("surface.none") == "" end },
  { "ENV", "SetPersistInt", "call", function()
      return ENV.SetPersistInt("surface.n", 7) and ENV.GetPersistInt("surface.n") == 7 and ENV.GetPersistInt("surface.none") == 0 end },
  { "ENV", "GetMemoryInfo", "call", function()
      local m = ENV.GetMemoryInfo()
      return m.totalMem > 0 and m.availMem > 0 and m.availMem <= m.totalMem and m.appUseMem > 0
        and raises(function() m.totalMem = 1 end, "read-only") end },
  { "ENV", "IntPtrToUTF8String", "call" }, { "ENV", "CopyToClipboard", "call" }, { "ENV", "WifiEnabled", "read" },
  { "ENV", "GetAssetsData", "read", function() return ENV.GetAssetsData == nil and ENV.serviceClassName == nil end },
  { "SDK", "Login", "call" }, { "SDK", "Pay", "call" }, { "SDK", "Invoke", "call" }, { "SDK", "SdkInit", "call" },
  { "SDK", "shortTimeOut", "write", function() local v = SDK.shortTimeOut SDK.shortTimeOut = 5 local r = SDK.shortTimeOut == 5 SDK.shortTimeOut = v return r end },
  { "SDK", "isEnabled", "write", function()
      local v = SDK.isEnabled SDK.isEnabled = not v local r = SDK.isEnabled == not v SDK.isEnabled = v return r and SDK.isEnabled == v end },
  { "SDK", "status", "read", function() return type(SDK.status) == "number" and raises(function() SDK.status = 2 end, "is read-only") end },
  { "CoreModule_SDK", "Init", "call" },
  { "CoreModule_SDK", "Instance", "read", function()
      CoreModule_SDK.Init()
      local made = CoreModule_SDK.Instance
      CoreModule_SDK.Init() -- a live module is kept
      return made ~= nil and made.sceneObject.name == "SDK" and CoreModule_SDK.Instance == made end },
}
