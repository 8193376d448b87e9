using System.Buffers;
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
    private const int ServedReadBuffer = 8 * 1024;
    // Set by a served reader while it handles frames that arrived together: answers queue and leave at the end.
    private bool _corked;
    // One timer each way, set again for every wait instead of made anew.
    private CancellationTokenSource? _receiveTimer, _sendTimer;
    // The tail of a frame the caller's thread began: the writer sends it before anything queued.
    private ArraySegment<byte> _unfinished;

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
            if (!Volatile.Read(ref _corked)) DrainServed();
            return true;
        }
        if (TrySendNow(frame)) return true;
        _outgoing.Enqueue(frame);
        _wake.Set();
        return true;
    }

    // With nothing waiting for the writer, the caller's thread sends the frame itself, which spares the
    // writer's wake-up; the send never blocks, and what the socket does not take at once goes to the writer.
    private bool TrySendNow(byte[] frame)
    {
        if (!NonBlockingSend.Supported || !_outgoing.IsEmpty || !Monitor.TryEnter(_sendLock)) return false;
        try
        {
            // Checked again under the lock: the writer only drains while holding it.
            if (!_outgoing.IsEmpty || _unfinished.Array != null || _closing || IsClosed) return false;
            int sent = NonBlockingSend.Send(_socket, frame);
            if (sent == frame.Length) return true;
            // Nothing sent, or an error: the writer sends the frame, or meets the error and closes.
            if (sent <= 0) return false;
            _unfinished = new ArraySegment<byte>(frame, sent, frame.Length - sent);
            _wake.Set();
            return true;
        }
        catch (ObjectDisposedException) { return false; }
        finally { Monitor.Exit(_sendLock); }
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
        // Frames that arrive together are read together; their answers leave together once all are handled.
        var buffer = new byte[ServedReadBuffer];
        int at = 0, end = 0;
        long connected = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                if (at == end)
                {
                    Uncork();
                    at = end = 0;
                    bool greeted = _greeted!();
                    var wait = greeted ? t.Idle : Left(t.Handshake, connected);
                    int got = await ReceiveAsync(buffer.AsMemory(), wait);
                    if (got == 0) break;
                    if (got < 0)
                        throw new ProtocolException(greeted ? $"silent for {Seconds(t.Idle)}" : $"no handshake within {Seconds(t.Handshake)}");
                    end = got;
                }
                long started = Stopwatch.GetTimestamp();
                if (end - at < FrameCodec.HeaderSize)
                {
                    Uncork();
                    // A header split over two reads: keep its start at the front.
                    buffer.AsSpan(at, end - at).CopyTo(buffer);
                    end -= at;
                    at = 0;
                    while (end < FrameCodec.HeaderSize)
                    {
                        int n = await ReceiveAsync(buffer.AsMemory(end), Left(t.Frame, started));
                        if (n == 0) { Close(); return; }
                        if (n < 0) throw new ProtocolException($"frame header half sent: {end} of {FrameCodec.HeaderSize} bytes in {Seconds(t.Frame)}");
                        end += n;
                    }
                }
                var (flags, length) = FrameCodec.ReadHeader(buffer.AsSpan(at, FrameCodec.HeaderSize), _limits);
                at += FrameCodec.HeaderSize;
                byte[] payload;
                if (end - at >= length)
                {
                    payload = buffer.AsSpan(at, length).ToArray();
                    at += length;
                }
                else
                {
                    Uncork();
                    // The buffer grows with what arrives: a peer that announces a large frame and sends little holds little.
                    payload = new byte[Math.Min(length, Math.Max(FirstPayloadChunk, end - at))];
                    int have = end - at;
                    buffer.AsSpan(at, have).CopyTo(payload);
                    at = end = 0;
                    while (have < length)
                    {
                        if (have == payload.Length) Array.Resize(ref payload, (int)Math.Min(length, 2L * payload.Length));
                        int n = await ReceiveAsync(payload.AsMemory(have), Left(t.Frame, started));
                        if (n == 0) { Close(); return; }
                        if (n < 0) throw new ProtocolException($"frame half sent: {have} of {length} bytes in {Seconds(t.Frame)}");
                        have += n;
                    }
                }
                // More bytes waiting: the answer to this frame waits for the next ones.
                if (at < end) Volatile.Write(ref _corked, true);
                Deliver(flags, payload);
            }
            Close();
        }
        catch (Exception e)
        {
            // Answers to the frames before a faulty one still leave first.
            Uncork();
            CloseOn(e);
        }
        finally { _receiveTimer?.Dispose(); }
    }

    private void Uncork()
    {
        if (!Volatile.Read(ref _corked)) return;
        Volatile.Write(ref _corked, false);
        DrainServed();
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
        long since = Stopwatch.GetTimestamp();
        while (true)
        {
            var left = within - Stopwatch.GetElapsedTime(since);
            if (left <= TimeSpan.Zero) return -1;
            var timer = Timer(ref _receiveTimer, left);
            try { return await _socket.ReceiveAsync(into, SocketFlags.None, timer.Token); }
            // A timer set for an earlier wait may fire late: only the time itself decides.
            catch (OperationCanceledException) when (timer.IsCancellationRequested) { }
        }
    }

    private static CancellationTokenSource Timer(ref CancellationTokenSource? kept, TimeSpan within)
    {
        if (kept == null || !kept.TryReset())
        {
            kept?.Dispose();
            kept = new CancellationTokenSource();
        }
        kept.CancelAfter(within);
        return kept;
    }

    // One writer at a time, on the pool, only while there is something to send.
    private void DrainServed()
    {
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0) _ = DrainServedAsync();
    }

    private async Task DrainServedAsync()
    {
        byte[]? batch = null;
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
                    // Frames queued together leave in one send, up to a batch.
                    ReadOnlyMemory<byte> bytes = frame;
                    if (_outgoing.TryPeek(out var next) && !ReferenceEquals(next, ShutdownMarker) && frame.Length + next.Length <= BatchSize)
                    {
                        batch ??= ArrayPool<byte>.Shared.Rent(BatchSize);
                        frame.CopyTo(batch, 0);
                        int used = frame.Length;
                        while (_outgoing.TryPeek(out next) && !ReferenceEquals(next, ShutdownMarker) && used + next.Length <= BatchSize
                               && _outgoing.TryDequeue(out next))
                        {
                            next.CopyTo(batch, used);
                            used += next.Length;
                        }
                        bytes = batch.AsMemory(0, used);
                    }
                    if (!await SendServedAsync(bytes))
                    {
                        Close(new ProtocolException($"peer took no frame of {frame.Length} bytes in {Seconds(_timeouts!.Frame)}"));
                        return;
                    }
                }
                // Nothing to send: no timer left running for an idle peer.
                _sendTimer?.CancelAfter(Timeout.Infinite);
                Volatile.Write(ref _draining, 0);
                if (_outgoing.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
            }
        }
        catch (Exception) { Close(); }
        finally { if (batch != null) ArrayPool<byte>.Shared.Return(batch); }
    }

    private async ValueTask<bool> SendServedAsync(ReadOnlyMemory<byte> bytes)
    {
        var within = _timeouts!.Frame;
        var timer = within == Timeout.InfiniteTimeSpan ? null : Timer(ref _sendTimer, within);
        try
        {
            for (int at = 0; at < bytes.Length;)
                at += await _socket.SendAsync(bytes.Slice(at), SocketFlags.None, timer?.Token ?? default);
            return true;
        }
        catch (OperationCanceledException) when (timer is { IsCancellationRequested: true }) { return false; }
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
        if (_unfinished.Array != null)
        {
            SendAll(_unfinished);
            _unfinished = default;
        }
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
