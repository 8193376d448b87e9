namespace Orix.Net;

/// <summary>
/// Replaceable scrambling of frame payloads. While one is set on a client, every frame it sends
/// goes through <see cref="Encrypt"/> and carries flag 0x40; every flagged frame it receives
/// goes through <see cref="Decrypt"/>. Called on the I/O threads.
/// </summary>
public interface IPacketEncrypter
{
    void Encrypt(Packet packet);
    void Decrypt(Packet packet);
}
