using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orix.Net;
using Orix.Net.Testing;

namespace Orix.Bench;

/// <summary>
/// Request-response round trips over loopback through the client and the test server,
/// against a bare TCP echo of the same frame bytes (no decoding, no events) in the same run.
/// </summary>
[MemoryDiagnoser]
public class NetRoundTripBench
{
    private const int RoundTrips = 2000;

    [Params(1, 100)]
    public int InFlight;

    private GameTestServer _server = null!;
    private VexboxClient _client = null!;
    private VdoObject _params = null!;
    private int _received;

    private TcpListener _echoListener = null!;
    private Socket _echo = null!;
    private Thread _echoThread = null!;
    private byte[] _frame = null!;
    private byte[] _readBuffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new GameTestServer(udp: false);
        _client = new VexboxClient();
        bool ready = false;
        _client.AddEventListener(NetEventKind.Connection, _ => _client.SendLogin("", "", "bench", null));
        _client.AddEventListener(NetEventKind.Login, _ => ready = true);
        _client.AddEventListener(NetEventKind.ExtensionResponse, _ => _received++);
        _client.Connect("127.0.0.1", _server.Port);
        while (!ready) { _client.ProcessEvents(); Thread.Yield(); }
        _params = new VdoObject();
        _params.PutInt("tid", 1);
        _params.PutUtfString("dat", "(1,2,10203,@out);");

        var body = new VdoObject();
        body.PutUtfString("cmd", "echo");
        body.PutObject("params", _params);
        _frame = FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.Extension, body), 1024, null);
        _readBuffer = new byte[1 << 16];
        _echoListener = new TcpListener(IPAddress.Loopback, 0);
        _echoListener.Start();
        _echoThread = new Thread(EchoServer) { IsBackground = true };
        _echoThread.Start();
        _echo = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _echo.Connect((IPEndPoint)_echoListener.LocalEndpoint);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
        _echo.Dispose();
        _echoListener.Stop();
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void Client()
    {
        _received = 0;
        int sent = 0;
        while (_received < RoundTrips)
        {
            while (sent < RoundTrips && sent - _received < InFlight)
            {
                _client.SendExtension("echo", _params);
                sent++;
            }
            if (_client.ProcessEvents() == 0) Thread.Yield();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public void BareEcho()
    {
        int sent = 0, received = 0;
        while (received < RoundTrips)
        {
            while (sent < RoundTrips && sent - received < InFlight)
            {
                _echo.Send(_frame);
                sent++;
            }
            ReadFrame(_echo, _readBuffer);
            received++;
        }
    }

    private static void ReadFrame(Socket s, byte[] buffer)
    {
        ReadExactly(s, buffer, FrameCodec.HeaderSize);
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(1));
        ReadExactly(s, buffer, length);
    }

    private static void ReadExactly(Socket s, byte[] buffer, int n)
    {
        for (int got = 0; got < n;)
        {
            int r = s.Receive(buffer, got, n - got, SocketFlags.None);
            if (r == 0) throw new IOException("echo closed");
            got += r;
        }
    }

    private void EchoServer()
    {
        try
        {
            using var peer = _echoListener.AcceptSocket();
            peer.NoDelay = true;
            var buf = new byte[1 << 16];
            while (true)
            {
                ReadExactly(peer, buf, FrameCodec.HeaderSize);
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(buf.AsSpan(1));
                for (int got = 0; got < length;)
                {
                    int r = peer.Receive(buf, FrameCodec.HeaderSize + got, length - got, SocketFlags.None);
                    if (r == 0) return;
                    got += r;
                }
                peer.Send(buf, 0, FrameCodec.HeaderSize + length, SocketFlags.None);
            }
        }
        catch (Exception) { /* the run ended */ }
    }
}
