using System.Net.Sockets;
using System.Collections.Concurrent;

namespace Orix.Net;

// One TCP connection speaking frames: a read loop that decodes and hands each message on,
// and a write loop that batches queued frames. Both sides (client and test server) use it.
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
    private readonly bool _sendInline;
    private int _closed;
    private volatile bool _closing;

    public FrameConnection(Socket socket, DecodeLimits limits, FrameCounters counters, Func<IPacketEncrypter?> encrypter,
        Action<byte, VdoObject> onMessage, Action<Exception?> onClosed, bool sendInline = false)
    {
        _sendInline = sendInline;
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: false);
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
        // Inline sends may block the caller while the peer does not read: only for callers that can wait.
        if (_sendInline && _outgoing.IsEmpty && Monitor.TryEnter(_sendLock))
        {
            try
            {
                if (_outgoing.IsEmpty)
                {
                    try { SendAll(frame); }
                    catch (Exception) { Close(); return false; }
                    return true;
                }
            }
            finally { Monitor.Exit(_sendLock); }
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
                var message = FrameCodec.DecodePayload(flags, payload, _encrypter(), _limits);
                _counters.CountReceived(flags);
                if (!_closing) _onMessage(flags, message);
            }
            Close();
        }
        catch (ProtocolException e) { Close(e); }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { Close(); }
        catch (Exception e) { Close(e); }
    }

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
