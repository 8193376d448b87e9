using Orix.Lua;

// The asset system: catalogue records, the manager, asset records, downloads and loader components.
[LuaExport(typeof(AssetManager), FixedArgumentErrors = true, Exclude = new[] { "CreateAsset", "GetAvailableAssets", "OnInit", "Awake", "Start", "Update", "LateUpdate", "OnDestroy" })]
[LuaExport(typeof(AssetMeta))]
[LuaExport(typeof(AssetMetaTag))]
[LuaExport(typeof(Asset), Only = new[] { "New", "CheckSub", "CheckMeta", "LoadImmediate", "InterruptRecovery", "SetDataNetPerm", "Dispose", "Reload", "AddLoader",
    "RemoveLoader", "AddCallback", "GetAsset", "doneAndProcess", "name", "meta", "isExternal", "needDownload", "process", "isDone", "isTimeOut", "isInvalid", "size",
    "useCount", "prefab", "texture", "material", "audio", "text", "res", "processMsg", "requestDataNetPerm", "aysncDownSize", "quickDownSize", "dataBlockSize", "weightComp" },
    ReadOnly = new[] { "name", "meta", "isExternal", "needDownload", "process", "isDone", "isTimeOut", "isInvalid", "size", "useCount", "prefab", "texture", "material", "audio", "text", "res" })]
[LuaExport(typeof(WebDownTask), Only = new[] { "New", "Reset", "url", "path", "block", "processMsg", "size", "sizekb", "process", "isDone", "isTimeOut", "error" },
    ReadOnly = new[] { "size", "sizekb", "process", "isDone", "isTimeOut", "error" })]
[LuaExport(typeof(AssetLoader), Only = new[] { "Contains", "Dispose", "onAssetLoad", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "process", "isDone", "isTimeOut" })]
[LuaExport(typeof(SingleAssetLoader), Only = new[] { "Load", "LoadAsync", "Contains", "Dispose", "GetAsset", "async", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "process", "isDone", "isTimeOut", "processMsg" })]
[LuaExport(typeof(MultiAssetLoader), Only = new[] { "Load", "LoadAsync", "Contains", "Dispose", "GetAsset", "doneAndProcess", "async", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "process", "isDone", "isTimeOut", "processMsg" })]
static partial class AssetExports;
