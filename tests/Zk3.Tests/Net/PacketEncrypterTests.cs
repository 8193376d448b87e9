/*
 * Checks Server.PacketEncrypter on TCP packets, on raw UDP datagrams and within a live connection.
 * The first tests compare its output with direct calls to Encryption, where the compressed flag
 * selects the variant that takes Server.PacketStride. The last two log in over the loopback server
 * with encryption and UDP on, and check that the hook is installed once and that answers get
 * through it.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

public class PacketEncrypterTests
{
    /// <summary>
    /// A repeatable pattern; the cast keeps the low eight bits, so index 7 gives 270 and is stored
    /// as 14.
    /// </summary>
    static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 37 + 11)).ToArray();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 300)]
    [InlineData(true, 2)]
    [InlineData(true, 300)]
    public void Decrypt_restores_what_Encrypt_scrambled(bool compressed, int length)
    {
        var e = new Server.PacketEncrypter();
        var original = Bytes(length);
        // The packet gets its own copy, so original stays intact for the comparisons.
        var packet = new Packet((byte[])original.Clone(), compressed);
        e.Encrypt(packet);
        if (length > 1) Assert.NotEqual(original, packet.Bytes);
        var expected = (byte[])original.Clone();
        if (compressed) Encryption.Encrypt(expected, Server.PacketStride);
        else Encryption.Encrypt(expected);
        Assert.Equal(expected, packet.Bytes);
        e.Decrypt(packet);
        Assert.Equal(original, packet.Bytes);
    }

    /// <summary>
    /// Pairs of input and what the next handler should get, null meaning dropped. Bit 0x40 in the
    /// first byte marks a scrambled datagram and is cleared on the way through; 0x20 stays and
    /// selects the strided variant. Scrambling starts at index 3, so 0x60 with a strided tail comes
    /// out as 0x20 with a plain one.
    /// </summary>
    public static TheoryData<byte[], byte[]?> Datagrams()
    {
        var data = new TheoryData<byte[], byte[]?>();
        data.Add(new byte[] { 0x40, 1, 2 }, null);
        var plain = Bytes(10);
        plain[0] = 0x20;
        data.Add((byte[])plain.Clone(), (byte[])plain.Clone());
        var sparse = Bytes(10);
        var sparseIn = (byte[])sparse.Clone();
        sparseIn[0] = 0x60;
        var tail = sparse[3..];
        Encryption.Encrypt(tail, Server.PacketStride);
        tail.CopyTo(sparseIn, 3);
        sparse[0] = 0x20;
        data.Add(sparseIn, sparse);
        var full = Bytes(12);
        var fullIn = (byte[])full.Clone();
        fullIn[0] = 0x40;
        var ftail = full[3..];
        Encryption.Encrypt(ftail);
        ftail.CopyTo(fullIn, 3);
        full[0] = 0x00;
        data.Add(fullIn, full);
        // The shortest datagram that passes: its tail is one byte, which unscrambling leaves at 9.
        data.Add(new byte[] { 0x40, 7, 8, 9 }, new byte[] { 0x00, 7, 8, 9 });
        return data;
    }

    [Theory]
    [MemberData(nameof(Datagrams))]
    public void The_udp_hook_unscrambles_flagged_datagrams_and_drops_short_ones(byte[] input, byte[]? passed)
    {
        using var h = new NetHarness();
        var e = new Server.PacketEncrypter();
        byte[]? seen = null;
        // Stands in the place of the client's own receiver; seen stays null when the hook passes
        // nothing on.
        e._orginUpdOnData = b => seen = (byte[])b.Clone();
        e.OnUDPData(input);
        Assert.Equal(passed, seen);
        if (passed == null) Assert.Contains("Too small UDP packet. Len: 3", h.Lines(LogType.Warning));
    }

    [Fact]
    public void Inject_twice_leaves_one_encrypter_and_one_udp_hook()
    {
        using var h = new NetHarness(udp: true);
        // The server needs an encrypter too, since both ends must scramble alike.
        h.Game.PacketEncrypter = new Server.PacketEncrypter();
        h.Conn.UseUdp = true;
        h.Configure(encrypt: true);
        h.Conn.Startup();
        h.Until(() => h.Conn.Stat == Server.Status.Logined && h.Conn.Client!.UdpStarted, "the login and the UDP channel");
        var client = h.Conn.Client!;
        var encrypter = Assert.IsType<Server.PacketEncrypter>(client.PacketEncrypter);
        var hook = client.Udp!.OnData;
        Server.PacketEncrypter.Inject(client);
        Server.PacketEncrypter.Inject(client);
        Assert.Same(encrypter, client.PacketEncrypter);
        Assert.Equal(hook, client.Udp!.OnData);
        Assert.Equal((Action<byte[]>)encrypter.OnUDPData, hook);
        // If a repeated Inject had saved the hook itself as the next handler, OnUDPData would call
        // itself without end.
        Assert.Equal(client.Udp.Receive, encrypter._orginUpdOnData);
    }

    [Fact]
    public void Scrambled_udp_answers_pass_the_hook_and_reach_the_game()
    {
        using var h = new NetHarness(udp: true);
        h.Game.PacketEncrypter = new Server.PacketEncrypter();
        h.Conn.UseUdp = true;
        h.Configure(encrypt: true);
        h.Conn.Startup();
        h.Until(() => h.Conn.Stat == Server.Status.Logined && h.Conn.Client!.UdpStarted, "the UDP channel");
        h.Conn.Client!.SendExtension("echo", RecordingServer.Token("udp"), useUdp: true);
        h.Until(() => h.Conn.Events.Any(e => e.func == "echo"), "the answer over UDP");
        Assert.Equal(0, h.Conn.Client.Udp!.Dropped);
    }
}
