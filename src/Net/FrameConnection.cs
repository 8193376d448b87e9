using System.Diagnostics;
using System.Net.Sockets;
using System.Collections.Concurrent;

namespace Orix.Net;

// The client's TCP connection speaking frames: a read loop that decodes and hands each message on,
// and a write loop that batches queued frames, each on a thread of its own.
internal sealed class FrameConnection
{
    private static readonly byte[] s_shutdownMarker = System.Array.Empty<byte>();
    private const int BatchSize = 64 * 1024;

    private readonly Socket _socket;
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
    // The tail of a frame the caller's thread began: the writer sends it before anything queued.
    private ArraySegment<byte> _unfinished;
    private const int ReadBufferSize = 64 * 1024;
    private const int WatchMicroseconds = 100;
    private static readonly long s_watchTicks = Stopwatch.Frequency * WatchMicroseconds / 1_000_000;
    private long _lastFrame;

    public FrameConnection(Socket socket, DecodeLimits limits, FrameCounters counters, Func<IPacketEncrypter?> encrypter,
        Action<byte, VdoObject> onMessage, Action<Exception?> onClosed)
    {
        _socket = socket;
        _limits = limits;
        _counters = counters;
        _encrypter = encrypter;
        _onMessage = onMessage;
        _onClosed = onClosed;
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    // Blocking I/O on two threads of its own: once a socket has seen an async call, .NET routes even
    // its blocking calls through the event loop, which costs a thread hop per message.
    public void Start()
    {
        new Thread(ReadLoop) { IsBackground = true, Name = "orix-net-read" }.Start();
        new Thread(WriteLoop) { IsBackground = true, Name = "orix-net-write" }.Start();
    }

    public bool Send(byte[] frame)
    {
        if (_closing || IsClosed) return false;
        _counters.CountSent(frame[0]);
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
        _outgoing.Enqueue(s_shutdownMarker);
        _wake.Set();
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

    // Frames are read into one buffer, as many as arrive together, and decoded from it; only a frame
    // larger than the buffer gets an array of its own.
    private void ReadLoop()
    {
        var buffer = new byte[ReadBufferSize];
        int at = 0, end = 0;
        try
        {
            while (true)
            {
                while (end - at >= FrameCodec.HeaderSize)
                {
                    var (flags, length) = FrameCodec.ReadHeader(buffer.AsSpan(at, FrameCodec.HeaderSize), _limits);
                    int have = end - at - FrameCodec.HeaderSize;
                    if (have >= length)
                    {
                        at += FrameCodec.HeaderSize + length;
                        Deliver(flags, buffer.AsSpan(at - length, length));
                        continue;
                    }
                    if (FrameCodec.HeaderSize + length <= buffer.Length) break;
                    var payload = new byte[length];
                    buffer.AsSpan(at + FrameCodec.HeaderSize, have).CopyTo(payload);
                    at = end = 0;
                    for (int n; have < length; have += n)
                        if ((n = _socket.Receive(payload.AsSpan(have), SocketFlags.None)) == 0) { Close(); return; }
                    Deliver(flags, payload);
                }
                if (at == end) at = end = 0;
                else if (at > 0)
                {
                    // The start of a frame moves to the front, so the rest of it fits behind.
                    buffer.AsSpan(at, end - at).CopyTo(buffer);
                    end -= at;
                    at = 0;
                }
                WatchForInput();
                int got = _socket.Receive(buffer.AsSpan(end), SocketFlags.None);
                if (got == 0) break;
                end += got;
            }
            Close();
        }
        catch (Exception e) { CloseOn(e); }
    }

    // Right after a frame the next one often follows within a round trip: the reader watches the socket
    // that long before it sleeps in the receive, which spares its wake-up through the kernel. Only after
    // traffic, so an idle connection costs nothing; at most this much CPU a frame.
    private void WatchForInput()
    {
        if (!NonBlockingSend.Supported || _lastFrame == 0) return;
        long until = _lastFrame + s_watchTicks;
        while (Stopwatch.GetTimestamp() < until && !NonBlockingSend.HasInput(_socket)) Thread.SpinWait(20);
    }

    private void Deliver(byte flags, ReadOnlySpan<byte> payload)
    {
        var message = FrameCodec.DecodePayload(flags, payload, _encrypter(), _limits);
        _counters.CountReceived(flags);
        if (!_closing) _onMessage(flags, message);
        _lastFrame = Stopwatch.GetTimestamp();
    }

    // The socket going away closes quietly; a protocol fault or a failing handler closes with its error.
    private void CloseOn(Exception e) =>
        Close(e is IOException or SocketException or ObjectDisposedException ? null : e);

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
            if (ReferenceEquals(frame, s_shutdownMarker))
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
