using System.Diagnostics;
using System.Net.Sockets;
using System.Collections.Concurrent;
using System.Globalization;

namespace Orix.Net;

/// <summary>How long a served peer may keep the server waiting before its connection is closed.</summary>
/// <param name="Handshake">From the connect to the end of the peer's hello.</param>
/// <param name="Idle">Between two frames once the peer said hello.</param>
/// <param name="Frame">From a frame's first byte to its last, and for the peer to take one frame the server sends.</param>
internal sealed record PeerTimeouts(TimeSpan Handshake, TimeSpan Idle, TimeSpan Frame);

// One TCP connection speaking frames: a read loop that decodes and hands each message on,
// and a write loop that batches queued frames. The client runs both on threads of its own; a
// served peer runs them on the pool, so many peers cost no threads, and every wait is bounded.
internal sealed class FrameConnection
{
    private static readonly byte[] ShutdownMarker = System.Array.Empty<byte>();
    private const int BatchSize = 64 * 1024;

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly ConcurrentQueue<byte[]> _outgoing = new();
    private readonly byte[] _batch = new byte[BatchSize];
    private readonly DecodeLimits _limits;
    private readonly Func<IPacketEncrypter?> _encrypter;
    private readonly Action<byte, VdoObject> _onMessage;
    private readonly Action<Exception?> _onClosed;
    private readonly FrameCounters _counters;
    // No spinning: an idle connection's writer sleeps in the kernel until a frame is queued.
    private readonly ManualResetEventSlim _wake = new(false, 0);
    private readonly object _sendLock = new();
    private int _closed;
    private volatile bool _closing;
    // Served peers: no thread of their own, every wait bounded.
    private readonly PeerTimeouts? _timeouts;
    private readonly Func<bool>? _greeted;
    private int _draining;
    private const int FirstPayloadChunk = 16 * 1024;

    public FrameConnection(Socket socket, DecodeLimits limits, FrameCounters counters, Func<IPacketEncrypter?> encrypter,
        Action<byte, VdoObject> onMessage, Action<Exception?> onClosed)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: false);
        _limits = limits;
        _counters = counters;
        _encrypter = encrypter;
        _onMessage = onMessage;
        _onClosed = onClosed;
    }

    /// <summary>A served peer's connection: reads and writes run on the pool as bytes move, each wait bounded by <paramref name="timeouts"/>.</summary>
    public FrameConnection(Socket socket, DecodeLimits limits, FrameCounters counters, Func<IPacketEncrypter?> encrypter,
        Action<byte, VdoObject> onMessage, Action<Exception?> onClosed, PeerTimeouts timeouts, Func<bool> greeted)
        : this(socket, limits, counters, encrypter, onMessage, onClosed)
    {
        _timeouts = timeouts;
        _greeted = greeted;
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    // Blocking I/O on two threads of its own: once a socket has seen an async call, .NET routes even
    // its blocking calls through the event loop, which costs a thread hop per message.
    public void Start()
    {
        if (_timeouts != null)
        {
            _ = Task.Run(ReadServedAsync);
            return;
        }
        new Thread(ReadLoop) { IsBackground = true, Name = "orix-net-read" }.Start();
        new Thread(WriteLoop) { IsBackground = true, Name = "orix-net-write" }.Start();
    }

    public bool Send(byte[] frame)
    {
        if (_closing || IsClosed) return false;
        _counters.CountSent(frame[0]);
        if (_timeouts != null)
        {
            _outgoing.Enqueue(frame);
            DrainServed();
            return true;
        }
        _outgoing.Enqueue(frame);
        _wake.Set();
        return true;
    }

    /// <summary>Sends the frame, then half-closes so it arrives before the end of the stream; closes fully when the peer does or after a grace time.</summary>
    public void SendThenShutdown(byte[] frame)
    {
        Send(frame);
        _closing = true;
        _outgoing.Enqueue(ShutdownMarker);
        if (_timeouts != null) DrainServed();
        else _wake.Set();
    }

    public void Close(Exception? error = null)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
        _socket.Dispose();
        _outgoing.Clear();
        _wake.Set();
        _onClosed(error);
    }

    private void ReadLoop()
    {
        var header = new byte[FrameCodec.HeaderSize];
        var input = new BufferedStream(_stream, 65536);
        try
        {
            while (true)
            {
                if (input.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) break;
                var (flags, length) = FrameCodec.ReadHeader(header, _limits);
                var payload = new byte[length];
                if (input.ReadAtLeast(payload, length, throwOnEndOfStream: false) < length) break;
                Deliver(flags, payload);
            }
            Close();
        }
        catch (Exception e) { CloseOn(e); }
    }

    private async Task ReadServedAsync()
    {
        var t = _timeouts!;
        var header = new byte[FrameCodec.HeaderSize];
        long connected = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                bool greeted = _greeted!();
                var wait = greeted ? t.Idle : Left(t.Handshake, connected);
                int got = await ReceiveAsync(header.AsMemory(0, 1), wait);
                if (got == 0) break;
                if (got < 0)
                    throw new ProtocolException(greeted ? $"silent for {Seconds(t.Idle)}" : $"no handshake within {Seconds(t.Handshake)}");
                long started = Stopwatch.GetTimestamp();
                int have = 1;
                while (have < header.Length)
                {
                    int n = await ReceiveAsync(header.AsMemory(have), Left(t.Frame, started));
                    if (n == 0) { Close(); return; }
                    if (n < 0) throw new ProtocolException($"frame header half sent: {have} of {header.Length} bytes in {Seconds(t.Frame)}");
                    have += n;
                }
                var (flags, length) = FrameCodec.ReadHeader(header, _limits);
                // The buffer grows with what arrives: a peer that announces a large frame and sends little holds little.
                var payload = new byte[Math.Min(length, FirstPayloadChunk)];
                have = 0;
                while (have < length)
                {
                    if (have == payload.Length) Array.Resize(ref payload, (int)Math.Min(length, 2L * payload.Length));
                    int n = await ReceiveAsync(payload.AsMemory(have), Left(t.Frame, started));
                    if (n == 0) { Close(); return; }
                    if (n < 0) throw new ProtocolException($"frame half sent: {have} of {length} bytes in {Seconds(t.Frame)}");
                    have += n;
                }
                Deliver(flags, payload);
            }
            Close();
        }
        catch (Exception e) { CloseOn(e); }
    }

    private void Deliver(byte flags, byte[] payload)
    {
        var message = FrameCodec.DecodePayload(flags, payload, _encrypter(), _limits);
        _counters.CountReceived(flags);
        if (!_closing) _onMessage(flags, message);
    }

    // The socket going away closes quietly; a protocol fault or a failing handler closes with its error.
    private void CloseOn(Exception e) =>
        Close(e is IOException or SocketException or ObjectDisposedException ? null : e);

    // Bytes received; 0 at the end of the stream; -1 when the time ran out first.
    private async ValueTask<int> ReceiveAsync(Memory<byte> into, TimeSpan within)
    {
        if (within == Timeout.InfiniteTimeSpan) return await _socket.ReceiveAsync(into, SocketFlags.None);
        if (within <= TimeSpan.Zero) return -1;
        using var cts = new CancellationTokenSource(within);
        try { return await _socket.ReceiveAsync(into, SocketFlags.None, cts.Token); }
        catch (OperationCanceledException) when (cts.IsCancellationRequested) { return -1; }
    }

    // One writer at a time, on the pool, only while there is something to send.
    private void DrainServed()
    {
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0) _ = DrainServedAsync();
    }

    private async Task DrainServedAsync()
    {
        try
        {
            while (true)
            {
                while (_outgoing.TryDequeue(out var frame))
                {
                    if (ReferenceEquals(frame, ShutdownMarker))
                    {
                        // The writer stays claimed: nothing is sent after the goodbye.
                        _socket.Shutdown(SocketShutdown.Send);
                        _ = Task.Delay(2000).ContinueWith(_ => Close());
                        return;
                    }
                    if (!await SendServedAsync(frame))
                    {
                        Close(new ProtocolException($"peer took no frame of {frame.Length} bytes in {Seconds(_timeouts!.Frame)}"));
                        return;
                    }
                }
                Volatile.Write(ref _draining, 0);
                if (_outgoing.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
            }
        }
        catch (Exception) { Close(); }
    }

    private async ValueTask<bool> SendServedAsync(byte[] frame)
    {
        var within = _timeouts!.Frame;
        using var cts = within == Timeout.InfiniteTimeSpan ? null : new CancellationTokenSource(within);
        try
        {
            for (int at = 0; at < frame.Length;)
                at += await _socket.SendAsync(frame.AsMemory(at), SocketFlags.None, cts?.Token ?? default);
            return true;
        }
        catch (OperationCanceledException) when (cts is { IsCancellationRequested: true }) { return false; }
    }

    private static TimeSpan Left(TimeSpan limit, long since) =>
        limit == Timeout.InfiniteTimeSpan ? limit : limit - Stopwatch.GetElapsedTime(since);

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    private void WriteLoop()
    {
        try
        {
            while (!IsClosed)
            {
                // Reset before draining, so a frame queued meanwhile sets the event again.
                _wake.Reset();
                lock (_sendLock) if (!DrainQueue()) return;
                _wake.Wait();
            }
        }
        catch (Exception) { Close(); }
    }

    // False once the queue asked for the shutdown.
    private bool DrainQueue()
    {
        int used = 0;
        while (_outgoing.TryDequeue(out var frame))
        {
            if (ReferenceEquals(frame, ShutdownMarker))
            {
                SendAll(_batch.AsSpan(0, used));
                _socket.Shutdown(SocketShutdown.Send);
                _ = Task.Delay(2000).ContinueWith(_ => Close());
                return false;
            }
            if (used + frame.Length > BatchSize)
            {
                SendAll(_batch.AsSpan(0, used));
                used = 0;
            }
            if (frame.Length > BatchSize) SendAll(frame);
            else
            {
                frame.CopyTo(_batch, used);
                used += frame.Length;
            }
        }
        if (used > 0) SendAll(_batch.AsSpan(0, used));
        return true;
    }

    private void SendAll(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int n = _socket.Send(bytes, SocketFlags.None);
            bytes = bytes.Slice(n);
        }
    }
}
