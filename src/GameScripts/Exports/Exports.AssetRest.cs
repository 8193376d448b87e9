using Orix.Engine;
using Orix.Lua;

// The asset system's memory release, texture helpers, stock and runtime atlas.
// AssetManager's members of these Parts come with its one export in Exports.Asset.cs.
// The texture makers take a format; no other area exports it yet.
[LuaExport(typeof(TextureFormat))]
[LuaExport(typeof(AssetStock), Only = new[] { "GetAsset", "refs" })]
[LuaExport(typeof(PackTexture), Only = new[] { "Add", "Remove", "ReBuild", "CheckTexture", "GetAllTexture", "MATRIX_ZERO",
    "PackTextureSize", "TextureMaxSize", "Padding", "AllowRotation", "MaxPackQty" }, ReadOnly = new[] { "MATRIX_ZERO" })]
static partial class AssetRestExports;
