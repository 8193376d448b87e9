/*
 * Runs real TCP traffic over the loopback address in three setups: client against test server, a
 * raw socket against the test server, and the client against a bare listener that plays the
 * server. The raw sides let a test choose where the byte stream is cut, or stop reading
 * altogether. Each message carries a number, and large ones a fill byte derived from it, so a
 * lost, swapped or mixed frame shows up in the comparison. The helpers at the end build frames
 * with FrameCodec and read the answers back one by one.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Orix.Net.Testing;

namespace Orix.Net.Tests;

// Frames keep their order and their bytes however the socket cuts them: the client writing from the
// caller's thread while the socket is full, either side reading many frames or a frame in pieces, the
// server writing to a peer whose socket is full.
public class FrameFlowTests
{
    [Fact]
    public void Requests_sent_while_the_server_reads_nothing_return_at_once_and_arrive_whole_in_order()
    {
        using var t = new Loopback();
        // Compression would shrink the repeated bytes to almost nothing and the socket would not
        // fill.
        t.Client.CompressionThreshold = -1;
        using var gate = new ManualResetEventSlim();
        // Stays false if the wait times out. Were a send to block, this thread would not reach
        // gate.Set; after 20 seconds the handler gives up, reading resumes, and the test ends with
        // a clear failure and not a hang.
        bool releasedBySender = false;
        // The first request stalls the server's reading until every request is sent, so the socket fills up.
        t.Server.Handle("stall", (_, p) => { releasedBySender = gate.Wait(20_000); return p; });
        t.Login();

        t.Client.SendExtension("stall", new VdoObject());
        // 40 messages of 500000 bytes make 20 MB. Count stays below 256, so each message has its
        // own fill byte.
        const int Count = 40, Size = 500_000;
        for (int i = 0; i < Count; i++)
        {
            var p = new VdoObject();
            p.PutInt("i", i);
            p.PutByteArray("dat", Enumerable.Repeat((byte)i, Size).ToArray());
            t.Client.SendExtension("echo", p);
        }
        gate.Set();
        // One more than Count, because the stall request is answered too.
        t.Pump(() => t.Count(NetEventKind.ExtensionResponse) == Count + 1, "every answer");

        Assert.True(releasedBySender, "a send blocked the caller while the server read nothing");
        var answers = t.Events.Where(e => e.Kind == NetEventKind.ExtensionResponse && e.Cmd == "echo")
            .Select(e => (VdoObject)e.Parameters!).ToList();
        Assert.Equal(Enumerable.Range(0, Count), answers.Select(a => a.GetInt("i")));
        foreach (var a in answers)
            Assert.True(a.GetByteArray("dat")!.All(b => b == (byte)a.GetInt("i")) && a.GetByteArray("dat")!.Length == Size, "answer " + a.GetInt("i"));
        Assert.Equal(0, t.Server.ProtocolErrorCount);
    }

    // How the peer's bytes reach the server: every cut must give the same answers.
    public static TheoryData<string, int[]> Cuts => new()
    {
        { "in one write", new[] { int.MaxValue } },
        { "a byte a write", new[] { 1 } },
        { "cut inside a header", new[] { 3, 4, 7, 200 } },
        { "cut inside a body", new[] { 40, 1, 1000 } },
    };

    /// <summary>
    /// The piece sizes are used in turn and start over when they run out. With 3, 4, 7, 200 the
    /// first write ends inside the 5 byte header, and the second completes it and brings 2 bytes of
    /// the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_server_answers_every_frame_in_order_however_the_bytes_are_cut(string how, int[] pieces)
    {
        using var server = new GameTestServer(udp: false);
        using var peer = Peer(server);
        // All five frames form one byte stream, sent without waiting for the answer to Hello or
        // Login, so the server must handle them strictly in order.
        var sent = Frames.Cat(Frame(MessageKind.Hello, ("ver", VexboxClient.ProtocolVersion)), Frame(MessageKind.Login, ("zone", "demo")),
            Request(1), Request(2), Request(3));
        for (int at = 0, k = 0; at < sent.Length; k++)
        {
            // int.MaxValue is cut down to what is left, which makes it a single write.
            int n = Math.Min(pieces[k % pieces.Length], sent.Length - at);
            peer.Send(sent, at, n, SocketFlags.None);
            at += n;
            // The pause makes it likelier that small pieces reach the server in separate receives;
            // the single write has no need of it.
            if (pieces[0] < 100) Thread.Sleep(1);
        }

        // Five frames were sent and each gets one answer.
        var got = Read(peer, 5);
        Assert.Equal(new[] { MessageKind.HelloAck, MessageKind.LoginOk, MessageKind.ExtensionResponse, MessageKind.ExtensionResponse, MessageKind.ExtensionResponse },
            got.Select(m => m.Kind));
        Assert.Equal(new[] { 1, 2, 3 }, got.Skip(2).Select(m => ((VdoObject)m.Body.GetObject("params")!).GetInt("tid")));
        Assert.True(server.ProtocolErrorCount == 0, how);
    }

    [Fact]
    public void Answers_to_the_frames_before_a_faulty_one_in_the_same_write_still_arrive()
    {
        using var server = new GameTestServer(udp: false);
        using var peer = Peer(server);
        // The last six bytes are a frame with flags 0x80, length 1 and a single zero byte as
        // payload. It shares the write with good frames, so the server may hold unsent answers
        // when it meets the fault.
        peer.Send(Frames.Cat(Frame(MessageKind.Hello, ("ver", VexboxClient.ProtocolVersion)), Frame(MessageKind.Login, ("zone", "demo")),
            Request(1), Request(2), new byte[] { 0x80, 0, 0, 0, 1, 0 }));

        var got = Read(peer, 4);
        Assert.Equal(new[] { 1, 2 }, got.Skip(2).Select(m => ((VdoObject)m.Body.GetObject("params")!).GetInt("tid")));
        var sink = new byte[64];
        // Receive returns 0 on an orderly close, while a reset throws; both mean that the
        // connection is gone and nothing followed the four answers.
        try { Assert.Equal(0, peer.Receive(sink)); }
        catch (SocketException) { /* reset by the server: closed as well */ }
        Assert.Equal(1, server.ProtocolErrorCount);
    }

    // The client's reader: frames cut anywhere, many in one receive, and one larger than its read buffer.
    public static TheoryData<string, int[], int> ClientCuts => new()
    {
        { "in one write", new[] { int.MaxValue }, 100 },
        { "a byte a write", new[] { 1 }, 100 },
        { "cut inside a header", new[] { 3, 4, 7, 200 }, 100 },
        { "cut inside a body", new[] { 40, 1, 1000 }, 100 },
        { "a frame larger than the read buffer, in one write", new[] { int.MaxValue }, 200_000 },
        { "a frame larger than the read buffer, in pieces", new[] { 1, 9000, 30_000 }, 200_000 },
    };

    [Theory]
    [MemberData(nameof(ClientCuts))]
    public void The_client_reads_every_frame_in_order_however_the_bytes_are_cut(string how, int[] pieces, int middleSize)
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint below.
        using var fake = new TcpListener(IPAddress.Loopback, 0);
        fake.Start();
        using var client = new VexboxClient();
        var events = new List<NetEvent>();
        client.AddEventListener(NetEventKind.Connection, events.Add);
        client.AddEventListener(NetEventKind.ExtensionResponse, events.Add);
        client.Connect("127.0.0.1", ((IPEndPoint)fake.LocalEndpoint).Port);
        // The listener queues the connection, so accepting after Connect has been called loses
        // nothing.
        using var peer = fake.AcceptSocket();
        // Stops the system from joining small writes into one packet, which would undo the cuts.
        peer.NoDelay = true;

        // The HelloAck is written without reading the client's Hello first. The client turns it
        // into its Connection event, the first of the four events awaited below.
        var ack = new VdoObject();
        ack.PutInt("sid", 7);
        ack.PutBool("udp", false);
        // The middle response takes middleSize; the small ones around it show that reading picks
        // up at the right byte after a large frame.
        var sent = Frames.Cat(FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.HelloAck, ack), -1, null),
            Response(1, 10), Response(2, middleSize), Response(3, 10));
        for (int at = 0, k = 0; at < sent.Length; k++)
        {
            int n = Math.Min(pieces[k % pieces.Length], sent.Length - at);
            peer.Send(sent, at, n, SocketFlags.None);
            at += n;
            if (pieces[0] < 100) Thread.Sleep(1);
        }

        Loopback.PumpUntil(client, () => events.Count == 4, "every frame " + how);
        Assert.True(events[0].Success, events[0].ErrorMessage);
        var answers = events.Skip(1).Select(e => (VdoObject)e.Parameters!).ToList();
        Assert.Equal(new[] { 1, 2, 3 }, answers.Select(a => a.GetInt("tid")));
        // The lengths are checked apart from the fill bytes, since All is also true for an empty
        // array.
        Assert.Equal(new[] { 10, middleSize, 10 }, answers.Select(a => a.GetByteArray("dat")!.Length));
        Assert.All(answers, a => Assert.True(a.GetByteArray("dat")!.All(b => b == (byte)a.GetInt("tid")), "bytes of answer " + a.GetInt("tid")));
        Assert.True(client.IsConnected, how);
    }

    // The server's sends never wait for a peer that reads nothing: what its socket does not take leaves
    // once the peer reads again, whole and in order.
    [Fact]
    public void Pushes_to_a_peer_that_reads_nothing_return_at_once_and_arrive_whole_in_order()
    {
        // Uncompressed, so the repeated bytes really take up room in the sockets.
        using var server = new GameTestServer(udp: false) { CompressionThreshold = -1 };
        using var peer = Peer(server);
        peer.Send(Frames.Cat(Frame(MessageKind.Hello, ("ver", VexboxClient.ProtocolVersion)), Frame(MessageKind.Login, ("zone", "demo"))));
        // Reading both answers first means the login is done, and that the next frame read is the
        // first push.
        Assert.Equal(new[] { MessageKind.HelloAck, MessageKind.LoginOk }, Read(peer, 2).Select(m => m.Kind));

        // Far more than the sockets of both ends hold.
        const int Count = 40, Size = 500_000;
        for (int i = 0; i < Count; i++)
        {
            var p = new VdoObject();
            p.PutInt("i", i);
            p.PutByteArray("dat", Enumerable.Repeat((byte)i, Size).ToArray());
            // The thread that pushes is also the one that reads later, so a Push that waited for
            // the peer would leave nobody to empty the socket, and the loop would not finish.
            server.Push("fill", p);
        }

        var got = Read(peer, Count).Select(m => (VdoObject)m.Body.GetObject("params")!).ToList();
        Assert.Equal(Enumerable.Range(0, Count), got.Select(p => p.GetInt("i")));
        foreach (var p in got)
            Assert.True(p.GetByteArray("dat")!.Length == Size && p.GetByteArray("dat")!.All(b => b == (byte)p.GetInt("i")), "push " + p.GetInt("i"));
        Assert.Equal(0, server.ProtocolErrorCount);
    }

    /// <summary>
    /// Builds the answer a server would give to an "echo" request. It is left uncompressed, so a
    /// size of 200000 really puts that many bytes on the wire.
    /// </summary>
    static byte[] Response(int tid, int size)
    {
        var p = new VdoObject();
        p.PutInt("tid", tid);
        p.PutByteArray("dat", Enumerable.Repeat((byte)tid, size).ToArray());
        var body = new VdoObject();
        body.PutUtfString("cmd", "echo");
        body.PutObject("params", p);
        return FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.ExtensionResponse, body), -1, null);
    }

    static Socket Peer(GameTestServer server)
    {
        // The receive timeout turns a missing answer into a SocketException after 20 seconds,
        // where a blocking read would otherwise wait forever.
        var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 20_000 };
        peer.Connect(IPAddress.Loopback, server.Port);
        return peer;
    }

    /// <summary>
    /// Builds a message whose body has one entry. The value must be an int or a string; any other
    /// type fails at the cast.
    /// </summary>
    static byte[] Frame(MessageKind kind, (string Key, object Value) entry)
    {
        var body = new VdoObject();
        if (entry.Value is int i) body.PutInt(entry.Key, i);
        else body.PutUtfString(entry.Key, (string)entry.Value);
        return FrameCodec.EncodeFrame(FrameCodec.Message(kind, body), -1, null);
    }

    /// <summary>
    /// The tid goes inside params, which the echoed answer carries back, so the tests can match
    /// answers to requests.
    /// </summary>
    static byte[] Request(int tid)
    {
        var p = new VdoObject();
        p.PutInt("tid", tid);
        var body = new VdoObject();
        body.PutUtfString("cmd", "echo");
        body.PutObject("params", p);
        return FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.Extension, body), -1, null);
    }

    /// <summary>
    /// Takes exactly count frames and not a byte more, so a later Read or Receive starts at a frame
    /// boundary. It blocks until they have arrived.
    /// </summary>
    static List<(MessageKind Kind, VdoObject Body)> Read(Socket peer, int count)
    {
        var result = new List<(MessageKind, VdoObject)>();
        var header = new byte[FrameCodec.HeaderSize];
        while (result.Count < count)
        {
            ReadExactly(peer, header);
            // The payload length follows the flags byte, high byte first.
            var payload = new byte[BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(1))];
            ReadExactly(peer, payload);
            // DecodeFrame expects the whole frame, so the header is joined to its payload again.
            result.Add(FrameCodec.Split(FrameCodec.DecodeFrame(Frames.Cat(header, payload), null)));
        }
        return result;
    }

    /// <summary>
    /// TCP may hand over fewer bytes than asked for, hence the loop.
    /// </summary>
    static void ReadExactly(Socket s, byte[] into)
    {
        for (int got = 0; got < into.Length;)
        {
            int n = s.Receive(into, got, into.Length - got, SocketFlags.None);
            // Zero bytes means the other side closed; without this check the loop would spin
            // forever.
            Assert.True(n > 0, "the server closed early");
            got += n;
        }
    }
}
