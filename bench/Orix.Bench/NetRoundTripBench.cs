using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orix.Net;
using Orix.Net.Testing;

namespace Orix.Bench;

/// <summary>
/// Request-response round trips over loopback through the client and the test server,
/// against a bare TCP echo of the same frame bytes (no decoding, no events) in the same run.
/// Both sides live in this process, so the process's CPU time per round trip (client and server
/// together, printed at the end of each case as "// CPU per round trip") shows what waiting costs:
/// the client waits in <see cref="VexboxClient.WaitForEvents"/>, which watches the queue for 50 µs before it
/// sleeps, and its reader watches the socket for 100 µs after each frame.
/// </summary>
[MemoryDiagnoser]
public class NetRoundTripBench
{
    private const int RoundTrips = 2000;

    [Params(1, 100)]
    public int InFlight;

    private GameTestServer _server = null!;
    private VexboxClient _client = null!;
    private VdoObject _params = null!;
    private int _received;

    private TcpListener _echoListener = null!;
    private Socket _echo = null!;
    private Thread _echoThread = null!;
    private byte[] _frame = null!;
    private byte[] _readBuffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new GameTestServer(udp: false);
        _client = new VexboxClient();
        bool ready = false;
        _client.AddEventListener(NetEventKind.Connection, _ => _client.SendLogin("", "", "bench", null));
        _client.AddEventListener(NetEventKind.Login, _ => ready = true);
        _client.AddEventListener(NetEventKind.ExtensionResponse, _ => _received++);
        _client.Connect("127.0.0.1", _server.Port);
        while (!ready) { _client.ProcessEvents(); _client.WaitForEvents(100); }
        _params = new VdoObject();
        _params.PutInt("tid", 1);
        _params.PutUtfString("dat", "(1,2,10203,@out);");

        var body = new VdoObject();
        body.PutUtfString("cmd", "echo");
        body.PutObject("params", _params);
        _frame = FrameCodec.EncodeFrame(FrameCodec.Message(MessageKind.Extension, body), 1024, null);
        _readBuffer = new byte[1 << 16];
        _echoListener = new TcpListener(IPAddress.Loopback, 0);
        _echoListener.Start();
        _echoThread = new Thread(EchoServer) { IsBackground = true };
        _echoThread.Start();
        _echo = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _echo.Connect((IPEndPoint)_echoListener.LocalEndpoint);
        CheckResults();
        _clientSwitches = SwitchesPerRoundTrip(Client);
        _bareSwitches = SwitchesPerRoundTrip(BareEcho);
        _cpu = TimeSpan.Zero;
        _trips = 0;
    }

    private TimeSpan _cpu;
    private long _trips;
    private (double Waits, double Preempted) _clientSwitches, _bareSwitches;

    // Context switches of every thread in this process (both sides) over one loop, per round trip: the
    // waits (a thread blocked) apart from the preemptions (which follow the machine's load); -1 where the
    // system does not say (only Linux does). Read in set-up, outside the timed loops.
    private static (double, double) SwitchesPerRoundTrip(Action loop)
    {
        var before = ContextSwitches();
        loop();
        var after = ContextSwitches();
        return before.Waits < 0 || after.Waits < 0 ? (-1, -1)
            : ((double)(after.Waits - before.Waits) / RoundTrips, (double)(after.Preempted - before.Preempted) / RoundTrips);
    }

    private static (long Waits, long Preempted) ContextSwitches()
    {
        try
        {
            long waits = 0, preempted = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                {
                    if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal)) waits += Count(line);
                    else if (line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal)) preempted += Count(line);
                }
            return (waits, preempted);
        }
        catch (Exception) { return (-1, -1); }

        static long Count(string line) => long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim());
    }

    /// <summary>Both sides answer with what was sent, or the run stops here.</summary>
    private void CheckResults()
    {
        string? echoed = null;
        _client.AddEventListener(NetEventKind.ExtensionResponse, e => echoed ??= (e.Parameters as VdoObject)?.GetUtfString("dat"));
        Client();
        FoundationCodecBench.Require(_received == RoundTrips && echoed == _params.GetUtfString("dat"), "client round trips");
        _echo.Send(_frame);
        ReadFrame(_echo, _readBuffer);
        FoundationCodecBench.Require(_readBuffer.AsSpan(0, _frame.Length - FrameCodec.HeaderSize).SequenceEqual(_frame.AsSpan(FrameCodec.HeaderSize)), "bare echo");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_trips > 0)
            Console.WriteLine($"// CPU per round trip ({_side}, InFlight={InFlight}): {_cpu.TotalMicroseconds / _trips:F2} us over {_trips} round trips");
        if (_clientSwitches.Waits >= 0)
            Console.WriteLine($"// context switches per round trip (InFlight={InFlight}), waits + preemptions: client {_clientSwitches.Waits:F2} + {_clientSwitches.Preempted:F2}, bare echo {_bareSwitches.Waits:F2} + {_bareSwitches.Preempted:F2}");
        _client.Dispose();
        _server.Dispose();
        _echo.Dispose();
        _echoListener.Stop();
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void Client()
    {
        var cpu = Environment.CpuUsage.TotalTime;
        _received = 0;
        int sent = 0;
        while (_received < RoundTrips)
        {
            while (sent < RoundTrips && sent - _received < InFlight)
            {
                _client.SendExtension("echo", _params);
                sent++;
            }
            if (_client.ProcessEvents() == 0) _client.WaitForEvents(1000);
        }
        Count(cpu, nameof(Client));
    }

    private string _side = "";

    private void Count(TimeSpan cpuBefore, string side)
    {
        if (_side != side) { _cpu = TimeSpan.Zero; _trips = 0; _side = side; }
        _cpu += Environment.CpuUsage.TotalTime - cpuBefore;
        _trips += RoundTrips;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public void BareEcho()
    {
        var cpu = Environment.CpuUsage.TotalTime;
        int sent = 0, received = 0;
        while (received < RoundTrips)
        {
            while (sent < RoundTrips && sent - received < InFlight)
            {
                _echo.Send(_frame);
                sent++;
            }
            ReadFrame(_echo, _readBuffer);
            received++;
        }
        Count(cpu, nameof(BareEcho));
    }

    private static void ReadFrame(Socket s, byte[] buffer)
    {
        ReadExactly(s, buffer, FrameCodec.HeaderSize);
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(1));
        ReadExactly(s, buffer, length);
    }

    private static void ReadExactly(Socket s, byte[] buffer, int n)
    {
        for (int got = 0; got < n;)
        {
            int r = s.Receive(buffer, got, n - got, SocketFlags.None);
            if (r == 0) throw new IOException("echo closed");
            got += r;
        }
    }

    private void EchoServer()
    {
        try
        {
            using var peer = _echoListener.AcceptSocket();
            peer.NoDelay = true;
            var buf = new byte[1 << 16];
            while (true)
            {
                ReadExactly(peer, buf, FrameCodec.HeaderSize);
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(buf.AsSpan(1));
                for (int got = 0; got < length;)
                {
                    int r = peer.Receive(buf, FrameCodec.HeaderSize + got, length - got, SocketFlags.None);
                    if (r == 0) return;
                    got += r;
                }
                peer.Send(buf, 0, FrameCodec.HeaderSize + length, SocketFlags.None);
            }
        }
        catch (Exception) { /* the run ended */ }
    }
}
