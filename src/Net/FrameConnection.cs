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
    private int _closed;
    private int _writing;
    private volatile bool _closing;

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

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    // A blocking reader on its own thread answers sooner than a pooled continuation.
    public void Start() => new Thread(ReadLoop) { IsBackground = true, Name = "orix-net-read" }.Start();

    public bool Send(byte[] frame)
    {
        if (_closing || IsClosed) return false;
        _counters.CountSent(frame[0]);
        _outgoing.Enqueue(frame);
        StartWriting();
        return true;
    }

    /// <summary>Sends the frame, then half-closes so it arrives before the end of the stream; closes fully when the peer does or after a grace time.</summary>
    public void SendThenShutdown(byte[] frame)
    {
        Send(frame);
        _closing = true;
        _outgoing.Enqueue(ShutdownMarker);
        StartWriting();
    }

    public void Close(Exception? error = null)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
        _socket.Dispose();
        _outgoing.Clear();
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

    // One writer at a time: the sender that finds the writer idle drains the queue itself.
    // Sends that complete at once continue inline, so a lone request costs no thread hop.
    private void StartWriting()
    {
        if (Interlocked.CompareExchange(ref _writing, 1, 0) == 0) _ = Drain();
    }

    private async Task Drain()
    {
        try
        {
            while (true)
            {
                int used = 0;
                while (_outgoing.TryDequeue(out var frame))
                {
                    if (ReferenceEquals(frame, ShutdownMarker))
                    {
                        await SendAll(_batch.AsMemory(0, used));
                        _socket.Shutdown(SocketShutdown.Send);
                        _ = Task.Delay(2000).ContinueWith(_ => Close());
                        return; // stays marked as writing: nothing more goes out
                    }
                    if (used + frame.Length > BatchSize)
                    {
                        await SendAll(_batch.AsMemory(0, used));
                        used = 0;
                    }
                    if (frame.Length > BatchSize) await SendAll(frame);
                    else
                    {
                        frame.CopyTo(_batch, used);
                        used += frame.Length;
                    }
                }
                if (used > 0) await SendAll(_batch.AsMemory(0, used));
                Volatile.Write(ref _writing, 0);
                if (_outgoing.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
            }
        }
        catch (Exception) { Close(); }
    }

    private async ValueTask SendAll(ReadOnlyMemory<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (IsClosed) throw new ObjectDisposedException(nameof(FrameConnection));
            int n = await _socket.SendAsync(bytes, SocketFlags.None);
            bytes = bytes.Slice(n);
        }
    }
}
