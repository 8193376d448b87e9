namespace Orix.Engine;

/// <summary>The entry kinds a bundle or packaged container may hold; decoders are registered per kind.</summary>
public static class AssetKind
{
    public const string Texture = "texture";
    public const string Font = "font";
    public const string Sound = "sound";
    public const string Template = "template";
    public const string Data = "data";
    public const string Text = "text";
    public const string Material = "material";
    public const string Mesh = "mesh";
    public const string Sprite = "sprite";
    public const string Atlas = "atlas";
    public const string Clip = "clip";
    public const string Controller = "controller";
}
