namespace Orix.Engine;

/// <summary>Receives an encoded image and decodes it into a texture when the request finishes.</summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    Texture2D? _texture;

    public DownloadHandlerTexture(bool readable = true) => this.readable = readable;

    /// <summary>False when the texture's pixels need not stay readable on the CPU after upload.</summary>
    public bool readable { get; }

    /// <summary>The decoded texture once the request succeeded; null otherwise.</summary>
    public Texture2D? texture => _texture;

    private protected override string? Decode(byte[] bytes) =>
        DownloadDecoders.Run("texture", DownloadDecoders.texture, this, bytes, out _texture);
}
