namespace Orix.Net;

/// <summary>Bounds on what a peer may make us read or allocate.</summary>
public sealed class DecodeLimits
{
    public static readonly DecodeLimits Default = new();

    /// <summary>Largest frame payload accepted, as sent on the wire.</summary>
    public int MaxFrameSize { get; init; } = 1 << 20;

    /// <summary>Largest payload after decompression.</summary>
    public int MaxDecompressedSize { get; init; } = 8 << 20;

    /// <summary>Deepest nesting of containers, the root counting as one.</summary>
    public int MaxDepth { get; init; } = 100;
}
