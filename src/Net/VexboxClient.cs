using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace Orix.Net;

/// <summary>
/// Client of the game server. The I/O side queues events; they reach listeners only inside
/// <see cref="ProcessEvents"/>, on the caller's thread, each listener call isolated.
/// Deadlines (connect, UDP set-up) are checked there too, against the injected clock.
/// </summary>
public sealed class VexboxClient : IDisposable
{
    public const int ProtocolVersion = 1;

    private enum State { Idle, Connecting, Connected }

    // One connect attempt; callbacks of an attempt that is no longer current are ignored.
    private sealed class Attempt
    {
        public Socket? Socket;
        public FrameConnection? Connection;
        public string? ByeReason;
    }

    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly ConcurrentQueue<NetEvent> _queue = new();
    // Set when an event is queued; waits block in the kernel without spinning.
    private readonly ManualResetEventSlim _arrived = new(false, 0);
    private readonly Dictionary<NetEventKind, List<Action<NetEvent>>> _listeners = new();
    private Attempt? _attempt;
    private State _state;
    private long _connectDeadline;
    private int _connectTimeout;
    private volatile string? _zone;
    private volatile bool _disposed;
    private UdpChannel? _udp;

    public VexboxClient(IClock? clock = null) => _clock = clock ?? SystemClock.Instance;

    public IClock Clock => _clock;

    /// <summary>Payloads longer than this many bytes are compressed; negative: never.</summary>
    public int CompressionThreshold { get; set; } = 1024;

    /// <summary>When set, every frame is scrambled through it (flag 0x40); null: plain frames.</summary>
    public IPacketEncrypter? PacketEncrypter { get; set; }

    public DecodeLimits Limits { get; set; } = DecodeLimits.Default;

    /// <summary>Logs message dumps through <see cref="Log"/>. Login credentials and login data are never logged.</summary>
    public bool Debug { get; set; }

    public Action<string>? Log { get; set; }

    /// <summary>Receives exceptions thrown by listeners; the pump goes on after each.</summary>
    public Action<NetEvent, Exception>? ListenerError { get; set; }

    public FrameCounters Counters { get; } = new();

    public string? Host { get; private set; }
    public int Port { get; private set; }
    public int SessionId { get; private set; }

    public bool IsConnecting { get { lock (_gate) return _state == State.Connecting; } }
    public bool IsConnected { get { lock (_gate) return _state == State.Connected; } }

    /// <summary>The zone logged into; null when in no zone.</summary>
    public string? CurrentZone => _zone;

    /// <summary>The server offers a UDP channel on this connection.</summary>
    public bool UdpAvailable { get; private set; }

    public bool UdpStarted => _udp?.IsStarted == true;

    /// <summary>The UDP channel after <see cref="InitUdp"/>; null before or after it closed.</summary>
    public UdpChannel? Udp => _udp;

    public int ListenerCount => _listeners.Values.Sum(l => l.Count);

    public void AddEventListener(NetEventKind kind, Action<NetEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(kind, out var list)) _listeners[kind] = list = new List<Action<NetEvent>>();
        list.Add(listener);
    }

    public void RemoveEventListener(NetEventKind kind, Action<NetEvent> listener)
    {
        if (_listeners.TryGetValue(kind, out var list)) list.Remove(listener);
    }

    public void RemoveAllEventListeners() => _listeners.Clear();

    public void Connect(string host, int port, int timeoutMs = 5000)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (string.IsNullOrEmpty(host)) throw new ArgumentException("host is empty", nameof(host));
        if (port is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "port must be 1..65535");
        if (timeoutMs <= 0) throw new ArgumentOutOfRangeException(nameof(timeoutMs), timeoutMs, "timeout must be positive");
        var attempt = new Attempt();
        lock (_gate)
        {
            if (_state != State.Idle) throw new InvalidOperationException("the client is already connecting or connected");
            _state = State.Connecting;
            _attempt = attempt;
            _connectDeadline = _clock.Milliseconds + timeoutMs;
            _connectTimeout = timeoutMs;
        }
        Host = host;
        Port = port;
        UdpAvailable = false;
        SessionId = 0;
        _zone = null;
        new Thread(() => RunConnect(attempt, host, port)) { IsBackground = true, Name = "orix-net-connect" }.Start();
    }

    private void RunConnect(Attempt attempt, string host, int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        attempt.Socket = socket;
        try
        {
            // Blocking on purpose (see FrameConnection); a deadline in ProcessEvents disposes the socket.
            socket.Connect(host, port);
        }
        catch (Exception e)
        {
            socket.Dispose();
            FailAttempt(attempt, e.Message, ConnectFailures.Of(e));
            return;
        }
        FrameConnection conn;
        try
        {
            conn = new FrameConnection(socket, Limits, Counters, () => PacketEncrypter,
                (_, m) => OnMessage(attempt, m), e => OnClosed(attempt, e));
        }
        catch (Exception e)
        {
            // The deadline or a dispose can close the socket right after it connected; this thread
            // is our own, so nothing may escape it.
            socket.Dispose();
            FailAttempt(attempt, e.Message);
            return;
        }
        attempt.Connection = conn;
        lock (_gate)
        {
            if (_attempt != attempt) { conn.Close(); return; }
        }
        conn.Start();
        var hello = new VdoObject();
        hello.PutInt("ver", ProtocolVersion);
        try { conn.Send(Encode(MessageKind.Hello, hello)); }
        catch (Exception e) { FailAttempt(attempt, e.Message); conn.Close(); }
    }

    private void FailAttempt(Attempt attempt, string message, ConnectFailure failure = ConnectFailure.Other)
    {
        lock (_gate)
        {
            if (_attempt != attempt || _state != State.Connecting) return;
            _attempt = null;
            _state = State.Idle;
        }
        Enqueue(new NetEvent(NetEventKind.Connection, (NetEvent.SuccessKey, false), (NetEvent.ErrorMessageKey, message), (NetEvent.FailureKey, failure)));
    }

    private void OnMessage(Attempt attempt, VdoObject message)
    {
        var (kind, body) = FrameCodec.Split(message);
        lock (_gate)
        {
            if (_attempt != attempt) return;
            if (kind == MessageKind.HelloAck)
            {
                if (_state != State.Connecting) throw new ProtocolException("second handshake answer");
                _state = State.Connected;
                SessionId = body.GetInt("sid");
                UdpAvailable = body.GetBool("udp");
                Enqueue(new NetEvent(NetEventKind.Connection, (NetEvent.SuccessKey, true)));
                return;
            }
            if (_state != State.Connected) throw new ProtocolException($"{kind} before the handshake");
        }
        switch (kind)
        {
            case MessageKind.LoginOk:
                _zone = body.GetUtfString("zone");
                Enqueue(new NetEvent(NetEventKind.Login, (NetEvent.ZoneKey, _zone), (NetEvent.DataKey, body.GetObject("data") ?? new VdoObject())));
                break;
            case MessageKind.LoginError:
                Enqueue(new NetEvent(NetEventKind.LoginError,
                    (NetEvent.ErrorCodeKey, body.GetShort("errorCode")), (NetEvent.ErrorMessageKey, body.GetUtfString("errorMessage") ?? "")));
                break;
            case MessageKind.LogoutOk:
                _zone = null;
                Enqueue(new NetEvent(NetEventKind.Logout));
                break;
            case MessageKind.ExtensionResponse:
                EnqueueResponse(body);
                break;
            case MessageKind.Bye:
                attempt.ByeReason = body.GetUtfString("reason") ?? DisconnectReasons.Unknown;
                attempt.Connection?.Close();
                break;
            default:
                throw new ProtocolException($"unexpected {kind} message from the server");
        }
    }

    internal void EnqueueResponse(VdoObject body) =>
        Enqueue(new NetEvent(NetEventKind.ExtensionResponse,
            (NetEvent.CmdKey, body.GetUtfString("cmd")), (NetEvent.ParamsKey, body.GetObject("params") ?? new VdoObject())));

    private void OnClosed(Attempt attempt, Exception? error)
    {
        State was;
        lock (_gate)
        {
            if (_attempt != attempt) return;
            was = _state;
            _attempt = null;
            _state = State.Idle;
        }
        _zone = null;
        CloseUdp();
        if (was == State.Connecting)
        {
            Enqueue(new NetEvent(NetEventKind.Connection, (NetEvent.SuccessKey, false),
                (NetEvent.ErrorMessageKey, error?.Message ?? "the server closed the connection during the handshake")));
            return;
        }
        var reason = error is ProtocolException ? DisconnectReasons.ProtocolError : attempt.ByeReason ?? DisconnectReasons.Unknown;
        Lost(reason, error?.Message);
    }

    private void Lost(string reason, string? error) =>
        Enqueue(new NetEvent(NetEventKind.ConnectionLost, (NetEvent.ReasonKey, reason),
            (NetEvent.ReasonCodeKey, (int)DisconnectReasons.FromText(reason)), (NetEvent.ErrorMessageKey, error)));

    /// <summary>Closes the connection (or the attempt) now; a live connection reports connection lost with reason "manual".</summary>
    public void Disconnect()
    {
        Attempt? attempt;
        State was;
        lock (_gate)
        {
            attempt = _attempt;
            was = _state;
            _attempt = null;
            _state = State.Idle;
        }
        _zone = null;
        try
        {
            CloseUdp();
        }
        finally
        {
            if (attempt != null)
            {
                attempt.Connection?.Close();
                attempt.Socket?.Dispose();
            }
        }
        if (was == State.Connected) Lost(DisconnectReasons.Manual, null);
    }

    public void SendLogin(string userName, string password, string zone, IVdoObject? data)
    {
        var body = new VdoObject();
        body.PutUtfString("zone", zone ?? "");
        body.PutUtfString("user", userName ?? "");
        body.PutUtfString("pass", password ?? "");
        body.PutObject("data", data ?? new VdoObject());
        // Credentials and login data stay out of every log.
        if (Debug) Write($"-> login zone [{zone}]");
        Send(MessageKind.Login, body);
    }

    public void SendLogout()
    {
        if (Debug) Write("-> logout");
        Send(MessageKind.Logout, new VdoObject());
    }

    /// <summary>Sends an extension request; with <paramref name="useUdp"/> over the started UDP channel.</summary>
    public void SendExtension(string cmd, IVdoObject? parameters, bool useUdp = false)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var body = new VdoObject();
        body.PutUtfString("cmd", cmd);
        body.PutObject("params", parameters ?? new VdoObject());
        if (Debug) Write($"-> [{cmd}]{(useUdp ? " udp" : "")} {parameters?.GetDump() ?? "null"}");
        if (useUdp)
        {
            var udp = _udp;
            if (udp == null || !udp.IsStarted) throw new InvalidOperationException("the UDP channel is not started");
            udp.Send(FrameCodec.Message(MessageKind.Extension, body));
            return;
        }
        Send(MessageKind.Extension, body);
    }

    private void Send(MessageKind kind, VdoObject body)
    {
        FrameConnection? conn;
        lock (_gate) conn = _state == State.Connected ? _attempt?.Connection : null;
        if (conn == null) throw new InvalidOperationException("the client is not connected");
        if (!conn.Send(Encode(kind, body))) throw new InvalidOperationException("the connection is closing");
    }

    private byte[] Encode(MessageKind kind, VdoObject body) =>
        FrameCodec.EncodeFrame(FrameCodec.Message(kind, body), CompressionThreshold, PacketEncrypter, Limits);

    /// <summary>Opens the UDP channel to the server (by default the TCP host and port) and says hello on it.</summary>
    public UdpChannel InitUdp(string? host = null, int port = 0)
    {
        if (!IsConnected) throw new InvalidOperationException("the client is not connected");
        if (!UdpAvailable) throw new InvalidOperationException("the server offers no UDP channel");
        if (_udp != null) return _udp;
        _udp = new UdpChannel(this, host ?? Host!, port > 0 ? port : Port, SessionId);
        _udp.Start();
        return _udp;
    }

    internal void UdpClosed(UdpChannel channel) => Interlocked.CompareExchange(ref _udp, null, channel);

    private void CloseUdp() => _udp?.Disconnect();

    internal void Enqueue(NetEvent e)
    {
        if (_disposed) return;
        _queue.Enqueue(e);
        _arrived.Set();
    }

    /// <summary>
    /// Blocks until an event waits for <see cref="ProcessEvents"/>, the time runs out or the client is
    /// disposed: for loops that have no frame to wait for (tools, servers). True when events wait.
    /// </summary>
    public bool WaitForEvents(int millisecondsTimeout)
    {
        if (!_queue.IsEmpty || _disposed) return !_queue.IsEmpty;
        if (millisecondsTimeout != 0 && WatchQueue()) return true;
        _arrived.Reset();
        // an event queued between the test and the reset set the signal before it was cleared
        if (!_queue.IsEmpty) return true;
        _arrived.Wait(millisecondsTimeout);
        return !_queue.IsEmpty;
    }

    // An answer from a near server often comes within tens of microseconds: watching the queue that long
    // before sleeping spares the waiter's wake-up through the kernel, for at most that much CPU a wait.
    private const int WatchMicroseconds = 50;
    private static readonly long s_watchTicks = Stopwatch.Frequency * WatchMicroseconds / 1_000_000;

    private bool WatchQueue()
    {
        long until = Stopwatch.GetTimestamp() + s_watchTicks;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (!_queue.IsEmpty) return true;
            if (_disposed) return false;
            Thread.SpinWait(20);
        }
        return false;
    }

    internal void Write(string line)
    {
        try { Log?.Invoke(line); } catch (Exception) { /* a failing log must not break the connection */ }
    }

    /// <summary>Checks deadlines, then delivers the events queued so far. Returns how many were delivered.</summary>
    public int ProcessEvents()
    {
        if (_disposed) return 0;
        CheckConnectDeadline();
        _udp?.CheckDeadline(_clock.Milliseconds);
        int pending = _queue.Count, delivered = 0;
        while (delivered < pending && !_disposed && _queue.TryDequeue(out var e))
        {
            delivered++;
            if (Debug) Write($"<- {e.Kind} {DebugText(e)}");
            Deliver(e);
        }
        return delivered;
    }

    private static string DebugText(NetEvent e) => e.Kind switch
    {
        NetEventKind.ExtensionResponse => $"[{e.Cmd}] {e.Parameters?.GetDump()}",
        // The reply to a login may carry session keys under any name: only its size is shown.
        NetEventKind.Login => $"zone [{e.Zone}] {e.Data?.Size ?? 0} keys",
        NetEventKind.ConnectionLost => $"{e.Reason} {e.ErrorMessage}",
        _ => e.ErrorMessage ?? "",
    };

    private void CheckConnectDeadline()
    {
        Attempt? attempt;
        lock (_gate)
        {
            if (_state != State.Connecting || _clock.Milliseconds < _connectDeadline) return;
            attempt = _attempt;
            _attempt = null;
            _state = State.Idle;
        }
        attempt?.Connection?.Close();
        attempt?.Socket?.Dispose();
        Enqueue(new NetEvent(NetEventKind.Connection, (NetEvent.SuccessKey, false),
            (NetEvent.ErrorMessageKey, $"no answer from {Host}:{Port} within {_connectTimeout} ms"), (NetEvent.FailureKey, ConnectFailure.TimedOut)));
    }

    private void Deliver(NetEvent e)
    {
        if (!_listeners.TryGetValue(e.Kind, out var list) || list.Count == 0) return;
        foreach (var listener in list.ToArray())
        {
            if (_disposed) return;
            try { listener(e); }
            catch (Exception ex)
            {
                try { ListenerError?.Invoke(e, ex); }
                catch (Exception) { /* the error hook itself failed; keep pumping */ }
            }
        }
    }

    /// <summary>Releases the socket, the UDP channel, the listeners and the queued events; always completes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try { Disconnect(); }
        finally
        {
            _disposed = true;
            _listeners.Clear();
            _queue.Clear();
            _arrived.Set();
        }
    }
}
