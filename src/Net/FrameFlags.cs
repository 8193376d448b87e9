namespace Orix.Net;

/// <summary>Bits of a frame's (or datagram's) first byte.</summary>
public static class FrameFlags
{
    public const byte Compressed = 0x20;
    public const byte Scrambled = 0x40;
    public const byte Known = Compressed | Scrambled;
}
