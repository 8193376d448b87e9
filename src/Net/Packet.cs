namespace Orix.Net;

/// <summary>One frame's payload on its way through the packet encrypter; the encrypter may change or replace <see cref="Bytes"/>.</summary>
public sealed class Packet
{
    public byte[] Bytes { get; set; }

    /// <summary>Set when the payload was compressed before scrambling (the encrypter may pick its form by it).</summary>
    public bool IsCompressed { get; }

    public Packet(byte[] bytes, bool isCompressed)
    {
        Bytes = bytes;
        IsCompressed = isCompressed;
    }
}
