using System.Net.Sockets;
using System.Threading.Channels;

namespace Orix.Net;

// One TCP connection speaking frames: a read loop that decodes and hands each message on,
// and a write loop that batches queued frames. Both sides (client and test server) use it.
internal sealed class FrameConnection
{
    private static readonly byte[] ShutdownMarker = System.Array.Empty<byte>();

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly DecodeLimits _limits;
    private readonly Func<IPacketEncrypter?> _encrypter;
    private readonly Action<byte, VdoObject> _onMessage;
    private readonly Action<Exception?> _onClosed;
    private readonly FrameCounters _counters;
    private int _closed;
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

    public void Start()
    {
        _ = Task.Run(ReadLoop);
        _ = Task.Run(WriteLoop);
    }

    public bool Send(byte[] frame)
    {
        if (_closing || IsClosed || !_outgoing.Writer.TryWrite(frame)) return false;
        _counters.CountSent(frame[0]);
        return true;
    }

    /// <summary>Sends the frame, then half-closes so it arrives before the end of the stream; closes fully when the peer does or after a grace time.</summary>
    public void SendThenShutdown(byte[] frame)
    {
        Send(frame);
        _closing = true;
        _outgoing.Writer.TryWrite(ShutdownMarker);
        _outgoing.Writer.TryComplete();
    }

    public void Close(Exception? error = null)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _outgoing.Writer.TryComplete();
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
        _socket.Dispose();
        _onClosed(error);
    }

    private async Task ReadLoop()
    {
        var header = new byte[FrameCodec.HeaderSize];
        var input = new BufferedStream(_stream, 65536);
        try
        {
            while (true)
            {
                if (await input.ReadAtLeastAsync(header, header.Length, throwOnEndOfStream: false) < header.Length) break;
                var (flags, length) = FrameCodec.ReadHeader(header, _limits);
                var payload = new byte[length];
                if (await input.ReadAtLeastAsync(payload, length, throwOnEndOfStream: false) < length) break;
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

    private async Task WriteLoop()
    {
        var output = new BufferedStream(_stream, 65536);
        var reader = _outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync())
            {
                while (reader.TryRead(out var frame))
                {
                    if (ReferenceEquals(frame, ShutdownMarker))
                    {
                        await output.FlushAsync();
                        _socket.Shutdown(SocketShutdown.Send);
                        _ = Task.Delay(2000).ContinueWith(_ => Close());
                        return;
                    }
                    await output.WriteAsync(frame);
                }
                await output.FlushAsync();
            }
        }
        catch (Exception) { Close(); }
    }
}
