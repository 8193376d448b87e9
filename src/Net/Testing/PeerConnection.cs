using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Orix.Net.Testing;

/// <summary>How long a served peer may keep the server waiting before its connection is closed.</summary>
/// <param name="Handshake">From the connect to the end of the peer's hello.</param>
/// <param name="Idle">Between two frames once the peer said hello.</param>
/// <param name="Frame">From a frame's first byte to its last, and for the peer to take one frame the server sends.</param>
internal sealed record PeerTimeouts(TimeSpan Handshake, TimeSpan Idle, TimeSpan Frame);

// One served peer, driven by the server's I/O loop: bytes are read when the socket has some, every
// frame that arrived together is handled and their answers leave in one send. Sends from any thread
// go out at once while the socket takes them; what it does not take waits for the loop to see room.
// Every wait is bounded: a deadline per state (handshake, idle, a frame begun, a frame being taken).
internal sealed class PeerConnection
{
    private const int ReadBufferSize = 8 * 1024;
    private const int FirstPayloadChunk = 16 * 1024;
    private const int BatchSize = 64 * 1024;

    private readonly PeerLoop _loop;
    private readonly DecodeLimits _limits;
    private readonly FrameCounters _counters;
    private readonly Func<IPacketEncrypter?> _encrypter;
    private readonly Action<byte, VdoObject> _onMessage;
    private readonly Action<Exception?> _onClosed;
    private readonly PeerTimeouts _timeouts;
    private readonly Func<bool> _greeted;
    private readonly long _connected = Stopwatch.GetTimestamp();
    private int _closed;
    private volatile bool _closing;

    // Reading (loop thread only): frames arrive in the buffer; one larger than what is left of it grows its own array.
    private readonly byte[] _buffer = new byte[ReadBufferSize];
    private int _at, _end;
    private byte[]? _payload;
    private int _have;
    private byte _payloadFlags;
    private int _length;
    private long _frameBegun;
    private long _readDeadline;

    // Writing (under _sendLock): frames not yet taken, the first one partly sent.
    private readonly object _sendLock = new();
    private readonly Queue<byte[]> _outgoing = new();
    private int _sentOfFirst;
    private readonly byte[] _batch = new byte[BatchSize];
    private bool _corked, _shutdownWhenSent, _shutDown;
    private long _writeDeadline = long.MaxValue;

    public PeerConnection(PeerLoop loop, Socket socket, DecodeLimits limits, FrameCounters counters, Func<IPacketEncrypter?> encrypter,
        Action<byte, VdoObject> onMessage, Action<Exception?> onClosed, PeerTimeouts timeouts, Func<bool> greeted)
    {
        _loop = loop;
        Socket = socket;
        _limits = limits;
        _counters = counters;
        _encrypter = encrypter;
        _onMessage = onMessage;
        _onClosed = onClosed;
        _timeouts = timeouts;
        _greeted = greeted;
        _readDeadline = After(_connected, timeouts.Handshake);
        if (!NonBlockingSend.Supported && timeouts.Frame != Timeout.InfiniteTimeSpan)
            socket.SendTimeout = (int)Math.Clamp(timeouts.Frame.TotalMilliseconds, 1, int.MaxValue);
    }

    public Socket Socket { get; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public void Start() => _loop.Add(this);

    /// <summary>The earliest moment the loop must look at this peer again (Stopwatch ticks).</summary>
    public long Deadline
    {
        get
        {
            lock (_sendLock) return Math.Min(_readDeadline, _writeDeadline);
        }
    }

    public bool WantsWrite
    {
        get { lock (_sendLock) return _outgoing.Count > 0 && !_corked; }
    }

    public bool Send(byte[] frame)
    {
        if (_closing || IsClosed) return false;
        _counters.CountSent(frame[0]);
        Queue(frame);
        return true;
    }

    /// <summary>Sends the frame, then half-closes so it arrives before the end of the stream; closes fully when the peer does or after a grace time.</summary>
    public void SendThenShutdown(byte[] frame)
    {
        if (_closing || IsClosed) return;
        _counters.CountSent(frame[0]);
        _closing = true;
        lock (_sendLock) _shutdownWhenSent = true;
        Queue(frame);
    }

    private void Queue(byte[] frame)
    {
        bool left;
        lock (_sendLock)
        {
            _outgoing.Enqueue(frame);
            if (_corked) return;
            left = Flush();
        }
        if (left) _loop.Wake();
    }

    public void Close(Exception? error = null)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        // Told before the socket goes: whatever the peer does once it sees the close comes after this
        // session's line, whichever thread closes it.
        try { _onClosed(error); }
        finally
        {
            try { Socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
            Socket.Dispose();
            lock (_sendLock) _outgoing.Clear();
        }
    }

    // The socket going away closes quietly; a protocol fault or a failing handler closes with its error.
    private void CloseOn(Exception e) =>
        Close(e is IOException or SocketException or ObjectDisposedException ? null : e);

    public void OnReadable()
    {
        if (IsClosed) return;
        try
        {
            if (_payload != null) ReadPayload();
            else ReadFrames();
        }
        catch (Exception e)
        {
            // Answers to the frames before a faulty one still leave first.
            Uncork();
            CloseOn(e);
        }
    }

    private void ReadFrames()
    {
        if (_at > 0)
        {
            // What is left of a frame moves to the front.
            _buffer.AsSpan(_at, _end - _at).CopyTo(_buffer);
            _end -= _at;
            _at = 0;
        }
        int got = Socket.Receive(_buffer, _end, _buffer.Length - _end, SocketFlags.None);
        if (got == 0) { Close(); return; }
        _end += got;
        long now = Stopwatch.GetTimestamp();
        while (_end - _at >= FrameCodec.HeaderSize)
        {
            var (flags, length) = FrameCodec.ReadHeader(_buffer.AsSpan(_at, FrameCodec.HeaderSize), _limits);
            int have = _end - _at - FrameCodec.HeaderSize;
            if (have < length)
            {
                // The buffer grows with what arrives: a peer that announces a large frame and sends little holds little.
                _payload = new byte[Math.Min(length, Math.Max(FirstPayloadChunk, have))];
                _buffer.AsSpan(_at + FrameCodec.HeaderSize, have).CopyTo(_payload);
                _have = have;
                _payloadFlags = flags;
                _length = length;
                _at = _end = 0;
                if (_frameBegun == 0) _frameBegun = now;
                break;
            }
            _at += FrameCodec.HeaderSize + length;
            _frameBegun = 0;
            // More bytes waiting: the answer to this frame waits for the next ones.
            if (_at < _end) Cork();
            Deliver(flags, _buffer.AsSpan(_at - length, length));
            if (IsClosed) return;
        }
        Uncork();
        if (_at == _end) _at = _end = 0;
        else if (_frameBegun == 0) _frameBegun = now;
        SetReadDeadline(now);
    }

    private void ReadPayload()
    {
        if (_have == _payload!.Length) Array.Resize(ref _payload, (int)Math.Min(_length, 2L * _payload.Length));
        int got = Socket.Receive(_payload, _have, _payload.Length - _have, SocketFlags.None);
        if (got == 0) { Close(); return; }
        _have += got;
        long now = Stopwatch.GetTimestamp();
        if (_have == _length)
        {
            var payload = _payload;
            _payload = null;
            _frameBegun = 0;
            Deliver(_payloadFlags, payload);
        }
        SetReadDeadline(now);
    }

    private void SetReadDeadline(long now)
    {
        long deadline;
        if (_payload != null || _end > _at) deadline = After(_frameBegun, _timeouts.Frame);
        else if (_greeted()) deadline = After(now, _timeouts.Idle);
        else deadline = After(_connected, _timeouts.Handshake);
        lock (_sendLock) _readDeadline = deadline;
    }

    public void OnDeadline(long now)
    {
        if (IsClosed) return;
        string? fault = null;
        lock (_sendLock)
        {
            if (_writeDeadline <= now && _outgoing.Count > 0)
                fault = $"peer took no frame of {_outgoing.Peek().Length} bytes in {Seconds(_timeouts.Frame)}";
        }
        if (fault == null && _readDeadline <= now)
        {
            bool greeted = _greeted();
            fault = _payload != null ? $"frame half sent: {_have} of {_length} bytes in {Seconds(_timeouts.Frame)}"
                : _end > _at ? $"frame header half sent: {_end - _at} of {FrameCodec.HeaderSize} bytes in {Seconds(_timeouts.Frame)}"
                : greeted ? $"silent for {Seconds(_timeouts.Idle)}"
                : $"no handshake within {Seconds(_timeouts.Handshake)}";
        }
        if (fault != null)
        {
            Uncork();
            Close(new ProtocolException(fault));
        }
    }

    private void Deliver(byte flags, ReadOnlySpan<byte> payload)
    {
        var message = FrameCodec.DecodePayload(flags, payload, _encrypter(), _limits);
        _counters.CountReceived(flags);
        if (!_closing) _onMessage(flags, message);
    }

    private void Cork()
    {
        lock (_sendLock) _corked = true;
    }

    private void Uncork()
    {
        bool left;
        lock (_sendLock)
        {
            if (!_corked) return;
            _corked = false;
            left = Flush();
        }
        if (left) _loop.Wake();
    }

    public void OnWritable()
    {
        if (IsClosed) return;
        lock (_sendLock) if (!_corked) Flush();
    }

    // Sends what the socket takes now, queued frames batched; true when bytes are left for the loop.
    // Called under _sendLock.
    private bool Flush()
    {
        if (_shutDown || IsClosed) return false;
        while (_outgoing.Count > 0)
        {
            var first = _outgoing.Peek();
            ReadOnlySpan<byte> bytes = first.AsSpan(_sentOfFirst);
            if (_outgoing.Count > 1 && bytes.Length < BatchSize)
            {
                // Frames queued together leave in one send, up to a batch.
                bytes.CopyTo(_batch);
                int used = bytes.Length;
                foreach (var next in _outgoing)
                {
                    if (ReferenceEquals(next, first)) continue;
                    if (used + next.Length > BatchSize) break;
                    next.CopyTo(_batch, used);
                    used += next.Length;
                }
                bytes = _batch.AsSpan(0, used);
            }
            int sent = Take(bytes);
            if (sent < 0)
            {
                // The socket failed: the reader meets the end and closes.
                _outgoing.Clear();
                return false;
            }
            Consume(sent);
            if (sent < bytes.Length)
            {
                if (_writeDeadline == long.MaxValue) _writeDeadline = After(Stopwatch.GetTimestamp(), _timeouts.Frame);
                return true;
            }
        }
        _writeDeadline = long.MaxValue;
        if (_shutdownWhenSent && !_shutDown)
        {
            _shutDown = true;
            try { Socket.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            _ = Task.Delay(2000).ContinueWith(_ => Close());
        }
        return false;
    }

    // Bytes the socket took, -1 once it failed or was closed (from any thread) under the sender. Where the
    // platform has no per-call non-blocking send, a send bounded by the frame time.
    private int Take(ReadOnlySpan<byte> bytes)
    {
        try { return NonBlockingSend.Supported ? NonBlockingSend.Send(Socket, bytes) : Socket.Send(bytes, SocketFlags.None); }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { return 0; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { return -1; }
    }

    // Drops what the socket took from the front of the queue; a frame taken whole restarts the clock.
    private void Consume(int sent)
    {
        while (sent > 0)
        {
            int rest = _outgoing.Peek().Length - _sentOfFirst;
            if (sent < rest)
            {
                _sentOfFirst += sent;
                return;
            }
            sent -= rest;
            _outgoing.Dequeue();
            _sentOfFirst = 0;
            _writeDeadline = long.MaxValue;
        }
    }

    private static long After(long since, TimeSpan limit) =>
        limit == Timeout.InfiniteTimeSpan ? long.MaxValue : since + (long)(limit.TotalSeconds * Stopwatch.Frequency);

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
