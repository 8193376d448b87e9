using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orix.Net.Testing;

/// <summary>
/// A game server on 127.0.0.1 that speaks the client's protocol, scriptable for tests:
/// logins accepted, refused or ignored; commands answered by handlers (echo by default,
/// "hb" answered), ignored, held or delayed; server events; kick, ban and drop.
/// Handlers run on the server's one I/O thread, which serves every session: a handler that blocks holds them all up.
/// </summary>
public sealed class GameTestServer : IDisposable
{
    public const string HeartBeatCommand = "hb";

    private enum LoginMode { Accept, Refuse, Ignore }

    private readonly TcpListener _listener;
    private readonly Socket? _udp;
    private readonly ConcurrentDictionary<int, ServerSession> _sessions = new();
    private readonly ConcurrentDictionary<string, Func<ServerSession, VdoObject, IVdoObject?>> _handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _ignored = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TimeSpan> _delays = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Action>> _held = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _loops = new();
    private Thread? _acceptThread;
    private readonly PeerLoop _io = new();
    private int _nextSessionId;
    private volatile LoginMode _loginMode = LoginMode.Accept;
    private short _refuseCode;
    private string _refuseMessage = "";
    private IVdoObject? _loginReply;
    private int _connections, _logins, _protocolErrors, _udpDatagrams, _totalRequests;
    private volatile bool _listening;

    /// <exception cref="IOException">The port (or its UDP twin) cannot be listened on; the message names it.</exception>
    public GameTestServer(int port = 0, bool udp = true)
    {
        for (int attempt = 0; ; attempt++)
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            Socket? socket = null;
            bool tcpUp = false;
            try
            {
                listener.Start();
                tcpUp = true;
                int chosen = ((IPEndPoint)listener.LocalEndpoint).Port;
                if (udp)
                {
                    socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    socket.Bind(new IPEndPoint(IPAddress.Loopback, chosen));
                }
                _listener = listener;
                _udp = socket;
                Port = chosen;
                break;
            }
            catch (SocketException e)
            {
                socket?.Dispose();
                listener.Stop();
                // the UDP twin of a chosen port is taken: try another port
                if (port == 0 && tcpUp && attempt < 20) continue;
                _io.Dispose();
                throw new IOException($"game server: cannot listen on 127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {e.Message}", e);
            }
        }
        _listening = true;
        var accept = new Thread(AcceptLoop) { IsBackground = true, Name = "orix-test-server-accept" };
        accept.Start();
        _acceptThread = accept;
        if (_udp != null) _loops.Add(Task.Run(UdpLoop));
    }

    public int Port { get; }
    public bool UdpEnabled => _udp != null;
    public bool IsListening => _listening;

    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>Unscrambles flagged frames; replies to a session are scrambled when its last frame was.</summary>
    public IPacketEncrypter? PacketEncrypter { get; set; }

    /// <summary>
    /// What a peer may make the server read. A compressed frame may not inflate past what a plain
    /// frame may hold, so a small deflate bomb costs no more than an honest frame.
    /// </summary>
    public DecodeLimits Limits { get; set; } = new() { MaxDecompressedSize = DecodeLimits.Default.MaxFrameSize };

    /// <summary>A peer that has not finished its hello this long after connecting is closed.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A greeted peer that sends nothing for this long is closed (clients beat every 20 s).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A frame begun must arrive whole within this time, and a peer must take a frame sent to it.</summary>
    public TimeSpan FrameTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Zones a login may name; null: any. An unknown zone is refused with code 2.</summary>
    public ISet<string>? Zones { get; set; }

    public bool WithholdHeartBeats { get; set; }

    public Action<string>? Log { get; set; }

    public FrameCounters Counters { get; } = new();

    public int ConnectionCount => Volatile.Read(ref _connections);
    public int LoginCount => Volatile.Read(ref _logins);
    public int ProtocolErrorCount => Volatile.Read(ref _protocolErrors);
    public string? LastProtocolError { get; private set; }
    public int UdpDatagramCount => Volatile.Read(ref _udpDatagrams);
    public int TotalRequests => Volatile.Read(ref _totalRequests);
    public int RequestCount(string cmd) => _requests.TryGetValue(cmd, out var n) ? n : 0;

    /// <summary>Sessions whose connection is still open, oldest first.</summary>
    public IReadOnlyList<ServerSession> Sessions => _sessions.Values.Where(s => s.IsOpen).OrderBy(s => s.Id).ToList();

    public ServerSession? Session(int id) => _sessions.TryGetValue(id, out var s) ? s : null;

    /// <summary>Sessions the server still holds; a closed one is let go at once.</summary>
    public int SessionCount => _sessions.Count;

    public void AcceptLogins(IVdoObject? replyData = null)
    {
        _loginReply = replyData;
        _loginMode = LoginMode.Accept;
    }

    public void RefuseLogins(short errorCode, string errorMessage)
    {
        _refuseCode = errorCode;
        _refuseMessage = errorMessage;
        _loginMode = LoginMode.Refuse;
    }

    public void IgnoreLogins() => _loginMode = LoginMode.Ignore;

    /// <summary>Answers <paramref name="cmd"/> with what the handler returns; null: no answer. "tid" is echoed and "ret" defaults to 0.</summary>
    public void Handle(string cmd, Func<ServerSession, VdoObject, IVdoObject?> handler) => _handlers[cmd] = handler;

    /// <summary>Never answers <paramref name="cmd"/> (it is still counted).</summary>
    public void Ignore(string cmd) => _ignored[cmd] = true;

    /// <summary>Answers <paramref name="cmd"/> again, undoing <see cref="Ignore"/>, <see cref="Hold"/> and <see cref="Delay"/>.</summary>
    public void Answer(string cmd)
    {
        _ignored.TryRemove(cmd, out _);
        _delays.TryRemove(cmd, out _);
        ReleaseHeld(cmd);
        _held.TryRemove(cmd, out _);
    }

    /// <summary>Keeps the answers to <paramref name="cmd"/> until <see cref="ReleaseHeld"/>.</summary>
    public void Hold(string cmd) => _held.TryAdd(cmd, new ConcurrentQueue<Action>());

    /// <summary>Sends the held answers to <paramref name="cmd"/>, oldest first; returns how many.</summary>
    public int ReleaseHeld(string cmd)
    {
        if (!_held.TryGetValue(cmd, out var q)) return 0;
        int n = 0;
        while (q.TryDequeue(out var send)) { send(); n++; }
        return n;
    }

    public int HeldCount(string cmd) => _held.TryGetValue(cmd, out var q) ? q.Count : 0;

    /// <summary>Answers <paramref name="cmd"/> only after <paramref name="delay"/>.</summary>
    public void Delay(string cmd, TimeSpan delay) => _delays[cmd] = delay;

    /// <summary>A server event to every logged-in session.</summary>
    public void Push(string cmd, IVdoObject? parameters)
    {
        foreach (var s in Sessions)
            if (s.IsLoggedIn) s.Push(cmd, parameters);
    }

    /// <summary>Stops accepting; later connects are refused. Open sessions stay.</summary>
    public void StopListening()
    {
        _listening = false;
        _listener.Stop();
    }

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            // Blocking accept keeps the sockets in blocking mode (see FrameConnection).
            try { socket = _listener.AcceptSocket(); }
            catch (Exception) { return; }
            socket.NoDelay = true;
            Interlocked.Increment(ref _connections);
            var session = new ServerSession(this, Interlocked.Increment(ref _nextSessionId)) { Remote = socket.RemoteEndPoint?.ToString() ?? "?" };
            var conn = new PeerConnection(_io, socket, Limits, Counters, () => PacketEncrypter,
                (flags, m) => OnMessage(session, flags, m), e => OnClosed(session, e),
                new PeerTimeouts(HandshakeTimeout, IdleTimeout, FrameTimeout), () => session.HandshakeDone);
            session._connection = conn;
            _sessions[session.Id] = session;
            conn.Start();
        }
    }

    private void OnClosed(ServerSession session, Exception? error)
    {
        if (error != null)
        {
            Interlocked.Increment(ref _protocolErrors);
            LastProtocolError = error.Message;
            // One line per failure, whatever the message holds.
            Write($"session {session.Id} from {session.Remote} closed: {OneLine(error.Message)}");
        }
        session.Zone = null;
        // Each session holds its connection's frame buffer: short connections must not pile up.
        _sessions.TryRemove(session.Id, out _);
    }

    private void OnMessage(ServerSession session, byte flags, VdoObject message)
    {
        session._scrambles = (flags & FrameFlags.Scrambled) != 0;
        var (kind, body) = FrameCodec.Split(message);
        if (!session.HandshakeDone && kind != MessageKind.Hello)
            throw new ProtocolException($"{kind} before the handshake");
        switch (kind)
        {
            case MessageKind.Hello:
                if (body.GetInt("ver") != VexboxClient.ProtocolVersion)
                {
                    session.Disconnect(DisconnectReasons.ProtocolError);
                    return;
                }
                session.HandshakeDone = true;
                var ack = new VdoObject();
                ack.PutInt("sid", session.Id);
                ack.PutBool("udp", _udp != null);
                Send(session, MessageKind.HelloAck, ack);
                break;
            case MessageKind.Login:
                OnLogin(session, body);
                break;
            case MessageKind.Logout:
                session.Zone = null;
                Send(session, MessageKind.LogoutOk, new VdoObject());
                break;
            case MessageKind.Extension:
                OnExtension(session, body, udp: false);
                break;
            default:
                throw new ProtocolException($"unexpected {kind} message from a client");
        }
    }

    private void OnLogin(ServerSession session, VdoObject body)
    {
        Interlocked.Increment(ref _logins);
        string zone = body.GetUtfString("zone") ?? "";
        session.UserName = body.GetUtfString("user");
        session.LoginData = body.GetObject("data");
        switch (_loginMode)
        {
            case LoginMode.Ignore:
                return;
            case LoginMode.Refuse:
                SendLoginError(session, _refuseCode, _refuseMessage);
                return;
        }
        if (Zones != null && !Zones.Contains(zone))
        {
            SendLoginError(session, 2, $"unknown zone '{zone}'");
            return;
        }
        session.Zone = zone;
        var ok = new VdoObject();
        ok.PutUtfString("zone", zone);
        ok.PutObject("data", _loginReply ?? new VdoObject());
        Send(session, MessageKind.LoginOk, ok);
    }

    private void SendLoginError(ServerSession session, short code, string message)
    {
        var err = new VdoObject();
        err.PutShort("errorCode", code);
        err.PutUtfString("errorMessage", message);
        Send(session, MessageKind.LoginError, err);
    }

    private void OnExtension(ServerSession session, VdoObject body, bool udp)
    {
        string cmd = body.GetUtfString("cmd") ?? "";
        var parameters = body.GetObject("params") as VdoObject ?? new VdoObject();
        Interlocked.Increment(ref _totalRequests);
        _requests.AddOrUpdate(cmd, 1, (_, n) => n + 1);
        // Requests outside a zone are not served, as a real server would refuse them.
        if (!session.IsLoggedIn) return;
        if (_ignored.ContainsKey(cmd) || (cmd == HeartBeatCommand && WithholdHeartBeats)) return;

        IVdoObject? answer;
        if (_handlers.TryGetValue(cmd, out var handler)) answer = handler(session, parameters);
        else if (cmd == HeartBeatCommand) answer = new VdoObject();
        else answer = parameters;
        if (answer == null) return;
        if (parameters.ContainsKey("tid") && !answer.ContainsKey("tid")) answer.Put("tid", parameters.GetData("tid")!);
        if (!answer.ContainsKey("ret")) answer.Put("ret", new VdoData(VdoType.Int, 0));

        void SendIt() => SendResponse(session, cmd, answer, udp);
        if (_held.TryGetValue(cmd, out var q)) q.Enqueue(SendIt);
        else if (_delays.TryGetValue(cmd, out var delay)) _ = Task.Delay(delay, _stop.Token).ContinueWith(t => { if (!t.IsCanceled) SendIt(); });
        else SendIt();
    }

    internal void SendResponse(ServerSession session, string cmd, IVdoObject parameters, bool udp)
    {
        var body = new VdoObject();
        body.PutUtfString("cmd", cmd);
        body.PutObject("params", parameters);
        if (udp) SendDatagram(session, MessageKind.ExtensionResponse, body);
        else Send(session, MessageKind.ExtensionResponse, body);
    }

    internal byte[] EncodeFrame(ServerSession session, MessageKind kind, VdoObject body) =>
        FrameCodec.EncodeFrame(FrameCodec.Message(kind, body), CompressionThreshold, session._scrambles ? PacketEncrypter : null, Limits);

    private void Send(ServerSession session, MessageKind kind, VdoObject body) =>
        session._connection?.Send(EncodeFrame(session, kind, body));

    private async Task UdpLoop()
    {
        var buffer = new byte[65536];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult r;
            try { r = await _udp!.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            Interlocked.Increment(ref _udpDatagrams);
            try { OnDatagram(buffer.AsSpan(0, r.ReceivedBytes).ToArray(), (IPEndPoint)r.RemoteEndPoint); }
            catch (Exception e) { Write("udp datagram dropped: " + e.Message); }
        }
    }

    private void OnDatagram(byte[] datagram, IPEndPoint from)
    {
        var (kind, body) = FrameCodec.Split(FrameCodec.DecodeDatagram(datagram, PacketEncrypter, Limits));
        bool scrambled = (datagram[0] & FrameFlags.Scrambled) != 0;
        if (kind == MessageKind.UdpHello)
        {
            var session = Session(body.GetInt("sid"));
            if (session is not { IsOpen: true, HandshakeDone: true }) return;
            session.UdpEndpoint = from;
            session._udpScrambles = scrambled;
            SendDatagram(session, MessageKind.UdpHelloAck, new VdoObject());
            return;
        }
        // Datagrams from an endpoint no session said hello from are dropped.
        var owner = _sessions.Values.FirstOrDefault(s => s.IsOpen && from.Equals(s.UdpEndpoint));
        if (owner == null || kind != MessageKind.Extension) return;
        owner._udpScrambles = scrambled;
        OnExtension(owner, body, udp: true);
    }

    private void SendDatagram(ServerSession session, MessageKind kind, VdoObject body)
    {
        var to = session.UdpEndpoint;
        if (to == null || _udp == null) return;
        var d = FrameCodec.EncodeDatagram(FrameCodec.Message(kind, body), 0, CompressionThreshold, session._udpScrambles ? PacketEncrypter : null, Limits.MaxDepth);
        try { _udp.SendTo(d, to); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { /* datagrams may be lost */ }
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries));

    private void Write(string line)
    {
        try { Log?.Invoke(line); } catch (Exception) { /* logging must not break the server */ }
    }

    /// <summary>Stops listening, closes every session and waits a bounded time for the loops.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listening = false;
        try { _listener.Stop(); } catch (Exception) { /* already stopped */ }
        _udp?.Dispose();
        foreach (var s in _sessions.Values) s.Drop();
        _io.Dispose();
        try { Task.WaitAll(_loops.ToArray(), TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { /* the loops end on their own errors */ }
        _acceptThread?.Join(TimeSpan.FromSeconds(2));
    }
}
