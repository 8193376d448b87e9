namespace Orix.Engine;

/// <summary>Receives a bundle and opens it from memory when the request finishes.</summary>
public sealed class DownloadHandlerBundle : DownloadHandlerBuffer
{
    Bundle? _bundle;

    public DownloadHandlerBundle(uint crc = 0, uint version = 0)
    {
        this.crc = crc;
        this.version = version;
    }

    /// <summary>The checksum the bundle must carry; 0 skips the check.</summary>
    public uint crc { get; }

    public uint version { get; }

    /// <summary>The opened bundle once the request succeeded; null otherwise.</summary>
    public Bundle? assetBundle => _bundle;

    private protected override string? Decode(byte[] bytes) =>
        DownloadDecoders.Run("bundle", DownloadDecoders.bundle, this, bytes, out _bundle);
}
