using System.Runtime.CompilerServices;
using Durnel.Util;
using Orix.Engine;
using Orix.Net;

public abstract partial class Server
{
    /// <summary>
    /// Scrambles packets with the framework's keyless scrambler (sparse form at the packet stride
    /// for compressed packets, the full chain otherwise) and unscrambles UDP datagrams before the
    /// client reads them. This only obscures the traffic: it is no protection against anyone
    /// who has the client.
    /// </summary>
    public sealed class PacketEncrypter : IPacketEncrypter
    {
        const byte FlagScrambled = 0x40;
        const byte FlagCompressed = 0x20;
        const int UdpHeader = 3;

        // One encrypter per client, as if it sat in the client's own handler.
        static readonly ConditionalWeakTable<VexboxClient, PacketEncrypter> s_installed = new();

        internal Action<byte[]>? _orginUpdOnData;
        UdpChannel? _hookedChannel;

        /// <summary>The client's encrypter, made on first use.</summary>
        public static PacketEncrypter For(VexboxClient client) => s_installed.GetValue(client, _ => new PacketEncrypter());

        /// <summary>Installs the encrypter and, when the client has a UDP channel, the receive hook; twice installs nothing more.</summary>
        public static void Inject(VexboxClient client)
        {
            try
            {
                var encrypter = For(client);
                if (client.PacketEncrypter != null && client.PacketEncrypter != encrypter) client.PacketEncrypter = encrypter;
                var udp = client.Udp;
                if (udp == null || ReferenceEquals(encrypter._hookedChannel, udp)) return;
                encrypter._orginUpdOnData = udp.OnData;
                encrypter._hookedChannel = udp;
                udp.OnData = encrypter.OnUDPData;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        public void Encrypt(Packet packet)
        {
            if (packet.IsCompressed) Encryption.Encrypt(packet.Bytes, PacketStride);
            else Encryption.Encrypt(packet.Bytes);
        }

        public void Decrypt(Packet packet)
        {
            if (packet.IsCompressed) Encryption.Decrypt(packet.Bytes, PacketStride);
            else Encryption.Decrypt(packet.Bytes);
        }

        /// <summary>Unscrambles a flagged datagram's payload (bytes 3 on) in place, then hands it on.</summary>
        public void OnUDPData(byte[] bytes)
        {
            if (bytes.Length <= UdpHeader)
            {
                EngineLog.LogWarning("Too small UDP packet. Len: " + bytes.Length);
                return;
            }
            byte flags = bytes[0];
            if ((flags & FlagScrambled) != 0)
            {
                bytes[0] = (byte)(flags & ~FlagScrambled);
                if (bytes.Length > UdpHeader + 1)
                {
                    var payload = bytes[UdpHeader..];
                    if ((flags & FlagCompressed) != 0) Encryption.Decrypt(payload, PacketStride);
                    else Encryption.Decrypt(payload);
                    payload.CopyTo(bytes, UdpHeader);
                }
            }
            _orginUpdOnData?.Invoke(bytes);
        }
    }
}
