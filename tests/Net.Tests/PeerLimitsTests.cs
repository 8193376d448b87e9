/*
 * Connects raw TCP sockets to an in-process game server and checks that a misbehaving peer is
 * closed, counted once as a protocol error and logged in a single line. Valid messages are encoded
 * with the codec, while broken ones are put together byte by byte. The server's log callback
 * appends to a list under a lock, and a test copies that list only after WaitFor has seen the
 * session go. Two more tests count process threads while many frames are held open, and send a
 * large compressed frame that must be served.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Orix.Net.Testing;

namespace Orix.Net.Tests;

// What a hostile or broken peer can make the server hold: every wait bounded, every failure one log line.
public class PeerLimitsTests
{
    /// <summary>
    /// The expected log texts spell this value as "0.3 s", so the two have to change together.
    /// </summary>
    static readonly TimeSpan s_short = TimeSpan.FromMilliseconds(300);

    static byte[] Hello()
    {
        var body = new VdoObject();
        body.PutInt("ver", VexboxClient.ProtocolVersion);
        return FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.Hello, body), -1, null);
    }

    static byte[] Login()
    {
        var body = new VdoObject();
        body.PutUtfString("zone", "demo");
        return FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.Login, body), -1, null);
    }

    // A compressed frame whose message inflates to about two megabytes of zeros.
    static byte[] Bomb()
    {
        var body = new VdoObject();
        // 2 << 20 is 2,097,152 bytes, twice the 1,048,576 named in the expected cause. Zeros
        // deflate to very little, so only the inflated size breaks the limit.
        body.PutByteArray("v", new byte[2 << 20]);
        var plain = VdoSerializer.Serialize(FrameCodec.Message(MessageKind.Extension, body), 100);
        return Frames.Frame(FrameFlags.Compressed, Frames.Deflate(plain));
    }

    /// <summary>
    /// Each row holds a description, the bytes sent and the cause expected in the log. A header is
    /// one flags byte and a four-byte length, which is why two bytes are reported as "2 of 5".
    /// </summary>
    public static TheoryData<string, byte[], string> Peers => new()
    {
        { "says nothing", Array.Empty<byte>(), "no handshake within 0.3 s" },
        { "sends half a header", new byte[] { 0, 0 }, "frame header half sent: 2 of 5 bytes in 0.3 s" },
        { "announces a full frame and sends one byte", Frames.Cat(new byte[] { 0 }, Frames.U32(1 << 20), new byte[] { 7 }), "frame half sent: 1 of 1048576 bytes in 0.3 s" },
        { "says hello, then nothing", Hello(), "silent for 0.3 s" },
        { "sends unknown flags", new byte[] { 0x80, 0, 0, 0, 1, 0 }, "unknown frame flags 0x80" },
        { "logs in before its hello", Login(), "Login before the handshake" },
        { "sends a deflate bomb", Frames.Cat(Hello(), Bomb()), "compressed frame inflates past the limit of 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Peers))]
    public void A_bad_peer_is_closed_with_one_log_line_naming_it_and_the_cause(string how, byte[] sent, string cause)
    {
        var lines = new List<string>();
        using var server = new GameTestServer(udp: false)
        {
            HandshakeTimeout = s_short, IdleTimeout = s_short, FrameTimeout = s_short,
            Log = l => { lock (lines) lines.Add(l); },
        };
        using var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        peer.Connect(IPAddress.Loopback, server.Port);
        // The silent peer has nothing to send; being connected is its whole test.
        if (sent.Length > 0) peer.Send(sent);

        // The server ends the connection: the peer reads to the end of the stream.
        peer.ReceiveTimeout = 20_000;
        var sink = new byte[4096];
        // A zero read is an orderly close and an exception a reset. The receive timeout also
        // throws, so a server that never closes gets past this loop and fails in the wait below.
        try { while (peer.Receive(sink) > 0) { } }
        catch (SocketException) { /* reset by the server: closed as well */ }
        // SessionCount is also zero before the server has accepted the peer, so the error count
        // has to be part of the condition.
        WaitFor(() => server.ProtocolErrorCount == 1 && server.SessionCount == 0, "the session of a peer that " + how + " to close");

        string line = Assert.Single(Snapshot(lines));
        Assert.Equal("session 1 from " + peer.LocalEndPoint + " closed: " + cause, line);
    }

    [Fact]
    public void A_peer_that_takes_nothing_the_server_sends_is_closed_with_one_log_line()
    {
        var lines = new List<string>();
        using var server = new GameTestServer(udp: false)
        {
            FrameTimeout = s_short, CompressionThreshold = -1,
            Log = l => { lock (lines) lines.Add(l); },
        };
        // The small receive buffer limits how much the system takes in for a peer that never
        // reads.
        using var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        peer.Connect(IPAddress.Loopback, server.Port);
        peer.Send(Frames.Cat(Hello(), Login()));
        WaitFor(() => server.Sessions.Any(s => s.IsLoggedIn), "the login");

        var p = new VdoObject();
        p.PutByteArray("dat", new byte[100_000]);
        // Forty pushes of 100,000 bytes make about 4 MB, meant to fill the socket buffers so that
        // a send stalls.
        for (int i = 0; i < 40; i++) server.Push("fill", p);
        WaitFor(() => server.ProtocolErrorCount == 1 && server.SessionCount == 0, "the session of a peer that reads nothing to close");

        var body = new VdoObject();
        body.PutUtfString("cmd", "fill");
        body.PutObject("params", p);
        // The log names the size of one whole frame, so the same message is encoded here, with the
        // -1 the server has as its threshold, to get that number.
        int frame = FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.ExtensionResponse, body), -1, null).Length;
        string line = Assert.Single(Snapshot(lines));
        Assert.Equal("session 1 from " + peer.LocalEndPoint + $" closed: peer took no frame of {frame} bytes in 0.3 s", line);
    }

    [Fact]
    public void Peers_that_hold_a_frame_open_take_no_thread_each()
    {
        using var server = new GameTestServer(udp: false);
        var peers = new List<Socket>();
        try
        {
            // Counted after the server has started, so its own threads are not charged to the
            // peers.
            int before = Threads();
            const int Count = 150;
            for (int i = 0; i < Count; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Connect(IPAddress.Loopback, server.Port);
                s.Send(Frames.Cat(new byte[] { 0 }, Frames.U32(1 << 20), new byte[] { 7 }));
                peers.Add(s);
            }
            WaitFor(() => server.SessionCount == Count, "every peer to be served");
            // Gives threads that start late time to show up. The check then allows 50 more for 150
            // peers, and a lower count too, as the thread pool may shrink meanwhile.
            Thread.Sleep(200);

            // Two threads a peer would be 300 more.
            Assert.InRange(Threads() - before, -Count, Count / 3);
        }
        finally
        {
            foreach (var s in peers) s.Dispose();
        }
    }

    [Fact]
    public void A_compressed_frame_within_the_limit_is_served()
    {
        using var t = new Loopback();
        t.Client.CompressionThreshold = 256;
        t.Login();
        var o = new VdoObject();
        o.PutByteArray("dat", new byte[900_000]);
        var answer = (VdoObject)t.Request("echo", o).Parameters!;
        Assert.Equal(900_000, answer.GetByteArray("dat")!.Length);
        // The 900,000 bytes stay below the 1,048,576 limit; the counter proves that the request
        // really travelled compressed.
        Assert.Equal(1, t.Server.Counters.CompressedReceived);
    }

    static int Threads()
    {
        // A Process object caches what it has read, so each count takes a new one.
        using var p = Process.GetCurrentProcess();
        return p.Threads.Count;
    }

    static string[] Snapshot(List<string> lines)
    {
        // Takes the lock the log callback uses, as the server may add a line while the list is
        // copied.
        lock (lines) return lines.ToArray();
    }

    static void WaitFor(Func<bool> done, string what)
    {
        // Sleeps at least 1 ms a round, so it gives up after 20 seconds or more. The condition
        // runs again in the assert and must be repeatable.
        for (int i = 0; i < 20000 && !done(); i++) Thread.Sleep(1);
        Assert.True(done(), "gave up waiting for " + what);
    }
}
