using System.Net;
using System.Net.Sockets;

namespace Orix.Net;

/// <summary>
/// The client's UDP channel. Datagrams are [flags u8][sequence u16][payload]; every received one
/// goes to <see cref="OnData"/>, which by default is <see cref="Receive"/> and can be replaced
/// by a hook that calls the previous one. Only datagrams from the server's endpoint are read.
/// </summary>
public sealed class UdpChannel
{
    public const int HelloIntervalMs = 1000;
    public const int HelloAttempts = 3;

    private readonly VexboxClient _owner;
    private readonly string _host;
    private readonly int _port;
    private readonly int _sessionId;
    private readonly Socket _socket;
    private IPEndPoint? _server;
    private int _sequence;
    private int _helloSent;
    private long _nextHello;
    private volatile bool _started;
    private volatile bool _closed;
    private long _dropped;

    internal UdpChannel(VexboxClient owner, string host, int port, int sessionId)
    {
        _owner = owner;
        _host = host;
        _port = port;
        _sessionId = sessionId;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        OnData = Receive;
    }

    /// <summary>Where received datagrams go; a hook may stand in front and call the one it replaced.</summary>
    public Action<byte[]> OnData { get; set; }

    public bool IsStarted => _started && !_closed;

    /// <summary>Datagrams dropped as too short, malformed or unexpected.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    internal void Start()
    {
        var address = IPAddress.TryParse(_host, out var ip) ? ip
            : Dns.GetHostAddresses(_host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        _server = new IPEndPoint(address, _port);
        _socket.Bind(new IPEndPoint(address.Equals(IPAddress.Loopback) ? IPAddress.Loopback : IPAddress.Any, 0));
        // A connected datagram socket only receives from the server's endpoint.
        _socket.Connect(_server);
        _ = Task.Run(ReceiveLoop);
        SendHello(_owner.Clock.Milliseconds);
    }

    private void SendHello(long now)
    {
        _helloSent++;
        _nextHello = now + HelloIntervalMs;
        var body = new VdoObject();
        body.PutInt("sid", _sessionId);
        Send(FrameCodec.Message(MessageKind.UdpHello, body));
    }

    internal void CheckDeadline(long now)
    {
        if (_started || _closed || now < _nextHello) return;
        if (_helloSent < HelloAttempts) { SendHello(now); return; }
        Disconnect();
        _owner.Enqueue(new NetEvent(NetEventKind.UdpInit, (NetEvent.SuccessKey, false),
            (NetEvent.ErrorMessageKey, $"no UDP answer after {HelloAttempts} attempts")));
    }

    internal void Send(VdoObject message)
    {
        if (_closed) throw new InvalidOperationException("the UDP channel is closed");
        var seq = (ushort)Interlocked.Increment(ref _sequence);
        var datagram = FrameCodec.EncodeDatagram(message, seq, _owner.CompressionThreshold, _owner.PacketEncrypter, _owner.Limits.MaxDepth);
        _socket.Send(datagram);
    }

    /// <summary>Reads one datagram as received from the server (the default of <see cref="OnData"/>).</summary>
    public void Receive(byte[] datagram)
    {
        if (_closed) return;
        try
        {
            var (kind, body) = FrameCodec.Split(FrameCodec.DecodeDatagram(datagram, _owner.PacketEncrypter, _owner.Limits));
            switch (kind)
            {
                case MessageKind.UdpHelloAck:
                    if (_started) return;
                    _started = true;
                    _owner.Enqueue(new NetEvent(NetEventKind.UdpInit, (NetEvent.SuccessKey, true)));
                    break;
                case MessageKind.ExtensionResponse:
                    _owner.EnqueueResponse(body);
                    break;
                default:
                    Interlocked.Increment(ref _dropped);
                    break;
            }
        }
        catch (ProtocolException e)
        {
            Interlocked.Increment(ref _dropped);
            if (_owner.Debug) _owner.Write("udp datagram dropped: " + e.Message);
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[65536];
        while (!_closed)
        {
            int n;
            try { n = await _socket.ReceiveAsync(buffer, SocketFlags.None); }
            catch (Exception) when (_closed) { return; }
            catch (SocketException) { continue; } // e.g. the port was unreachable for a moment
            catch (ObjectDisposedException) { return; }
            try { OnData(buffer.AsSpan(0, n).ToArray()); }
            catch (Exception e) { if (_owner.Debug) _owner.Write("udp hook failed: " + e.Message); }
        }
    }

    public void Disconnect()
    {
        if (_closed) return;
        _closed = true;
        _socket.Dispose();
        _owner.UdpClosed(this);
    }
}
