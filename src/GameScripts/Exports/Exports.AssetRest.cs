using Orix.Engine;
using Orix.Lua;

// The asset system's memory release, texture helpers, stock and runtime atlas.
[LuaExport(typeof(AssetManager), Only = new[] { "ReleaseAsset", "checkMemInterval", "CreatTexture", "PackTextures",
    "UnLoadTexture", "UnLoadMaterial", "UnLoadMaterials", "UnLoadObject", "garbageDump" })]
// The texture makers take a format; no other area exports it yet.
[LuaExport(typeof(TextureFormat))]
[LuaExport(typeof(AssetStock), Only = new[] { "GetAsset", "refs" })]
[LuaExport(typeof(PackTexture), Only = new[] { "Add", "Remove", "ReBuild", "CheckTexture", "GetAllTexture", "MATRIX_ZERO",
    "PackTextureSize", "TextureMaxSize", "Padding", "AllowRotation", "MaxPackQty" }, ReadOnly = new[] { "MATRIX_ZERO" })]
static partial class AssetRestExports;
