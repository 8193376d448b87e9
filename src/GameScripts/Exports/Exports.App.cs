using Orix.Lua;

// The application shell: progress hub, log recorder, device bridge and the platform SDK module.
[LuaExport(typeof(ProgressHub), Only = new[] { "OnProgressJoin", "OnProgressLeave", "ContainsProgress", "DoneAndProcess", "Progress", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "Progress", "process", "isDone", "isTimeOut", "processMsg" })]
[LuaExport(typeof(LogRec))]
[LuaExport(typeof(ENV), Exclude = new[] { "GetAssetsDataLength", "GetAssetsData", "serviceClassName" })]
[LuaExport(typeof(ENV.MemoryInfo), Only = new[] { "totalMem", "availMem", "appUseMem" })]
[LuaExport(typeof(SDK), Only = new[] { "SdkInit", "GetAllSdk", "GetSdkId", "GetPermissions", "CheckPermission", "RequestPermissions", "GetConfig", "SetConfig",
    "GetChannel", "Login", "Logout", "Pay", "ShowAccountCenter", "ShowExitView", "Share", "Invite", "Invoke", "shortTimeOut", "isEnabled", "status" },
    ReadOnly = new[] { "status" }, Hooks = new[] { "LuaSDK.Register" })]
[LuaExport(typeof(CoreModule<SDK>), Only = new[] { "Init", "Instance" }, ReadOnly = new[] { "Instance" })]
static partial class AppExports;
