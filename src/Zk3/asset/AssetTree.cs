/*
 * Plain stored data with no logic: fallback textures, font and shader sit beside the asset metas
 * and two string arrays, and any reference or array may be null.
 */
using Orix.Engine;

/// <summary>The packaged catalogue, stored among the packaged resources under "Data/dat_asset_tree".</summary>
public sealed class AssetTree : DataObject
{
    public const string ResourcePath = "Data/dat_asset_tree";

    public Texture2D? defaultTexture;
    public Texture2D? defaultAvatar;
    public Texture2D? loadingTexture;
    public Font? mainFont;
    public Shader? commonShader;
    public string preferredSub = "";
    public int version;
    public AssetMeta[]? assets;
    public string[]? paths;
    public string[]? subs;
}
