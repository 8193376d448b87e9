using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Orix.Net.Testing;

// The server's one I/O thread: it waits on every peer's socket at once and reads, handles and answers
// on the spot, so a request wakes one thread and many peers cost no thread each. Sockets stay in
// blocking mode and see no async call (which would route every call through the runtime's event loop).
internal sealed class PeerLoop : IDisposable
{
    private readonly List<PeerConnection> _peers = new();
    private readonly ConcurrentQueue<PeerConnection> _joining = new();
    private readonly List<Socket> _read = new(), _write = new();
    private readonly Dictionary<Socket, PeerConnection> _bySocket = new(ReferenceEqualityComparer.Instance);
    // Other threads wake the loop with a datagram to itself (a new peer, output left for the loop, the end).
    private readonly Socket _wakeIn, _wakeOut;
    private readonly byte[] _wakeBuffer = new byte[64];
    private readonly Thread _thread;
    private int _wakeSent;
    private volatile bool _stopped;

    public PeerLoop()
    {
        _wakeIn = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _wakeIn.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _wakeOut = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _wakeOut.Connect(_wakeIn.LocalEndPoint!);
        _thread = new Thread(Run) { IsBackground = true, Name = "orix-test-server-io" };
        _thread.Start();
    }

    public bool OnLoopThread => Thread.CurrentThread == _thread;

    public void Add(PeerConnection peer)
    {
        _joining.Enqueue(peer);
        Wake();
    }

    public void Wake()
    {
        if (OnLoopThread || Interlocked.Exchange(ref _wakeSent, 1) != 0) return;
        SendWake();
    }

    private void SendWake()
    {
        try { _wakeOut.Send(_wakeBuffer.AsSpan(0, 1)); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { /* stopping */ }
    }

    private void Run()
    {
        try
        {
            while (!_stopped)
            {
                while (_joining.TryDequeue(out var joined)) _peers.Add(joined);
                _peers.RemoveAll(p => p.IsClosed);
                _read.Clear();
                _write.Clear();
                _bySocket.Clear();
                _read.Add(_wakeIn);
                long now = Stopwatch.GetTimestamp(), next = long.MaxValue;
                foreach (var p in _peers)
                {
                    _read.Add(p.Socket);
                    _bySocket[p.Socket] = p;
                    if (p.WantsWrite) _write.Add(p.Socket);
                    next = Math.Min(next, p.Deadline);
                }
                int wait = next == long.MaxValue ? -1
                    : (int)Math.Clamp((double)(next - now) * 1_000_000 / Stopwatch.Frequency + 1, 0, int.MaxValue);
                try { Socket.Select(_read, _write.Count > 0 ? _write : null, null, wait); }
                // A peer closed from another thread between the lists and the wait: drop it and wait again.
                catch (ObjectDisposedException) { continue; }
                catch (SocketException) { continue; }
                foreach (var s in _write)
                    if (_bySocket.TryGetValue(s, out var p)) p.OnWritable();
                foreach (var s in _read)
                {
                    if (ReferenceEquals(s, _wakeIn)) DrainWakes();
                    else if (_bySocket.TryGetValue(s, out var p)) p.OnReadable();
                }
                now = Stopwatch.GetTimestamp();
                foreach (var p in _peers)
                    if (p.Deadline <= now) p.OnDeadline(now);
            }
        }
        catch (ObjectDisposedException) when (_stopped) { /* disposed */ }
    }

    // Cleared after the drain: a wake that found it still set is seen by the next turn of the loop,
    // which looks at the new peers and the output left after this point.
    private void DrainWakes()
    {
        try
        {
            while (_wakeIn.Available > 0) _wakeIn.Receive(_wakeBuffer);
        }
        catch (SocketException) { /* nothing left */ }
        Volatile.Write(ref _wakeSent, 0);
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        if (!OnLoopThread) SendWake();
        if (!OnLoopThread) _thread.Join(TimeSpan.FromSeconds(2));
        _wakeOut.Dispose();
        _wakeIn.Dispose();
    }
}
