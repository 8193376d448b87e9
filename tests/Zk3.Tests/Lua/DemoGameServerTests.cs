using System.Net.Sockets;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The demo's loopback game server going away and coming back on its port.</summary>
public sealed class DemoGameServerTests : IDisposable
{
    readonly DemoGameServer _server = new("g", "1.0.0") { pushPeriod = Timeout.InfiniteTimeSpan };

    public void Dispose() => _server.Dispose();

    static bool Connects(int port)
    {
        using var probe = new TcpClient();
        try { probe.Connect("127.0.0.1", port); return true; }
        catch (SocketException) { return false; }
    }

    // Waits, bounded by tries, for what the server's threads do.
    static void Eventually(Func<bool> done, string what)
    {
        for (int i = 0; i < 2000 && !done(); i++) Thread.Sleep(2);
        Assert.True(done(), what);
    }

    [Fact]
    public void Stopped_it_refuses_connections_and_started_it_listens_on_the_same_port_again()
    {
        int port = _server.Port;
        var first = _server.server;
        Assert.True(Connects(port));

        _server.Stop();
        _server.Stop();
        Assert.False(_server.isRunning);
        Assert.False(Connects(port));

        _server.Start();
        _server.Start();
        Assert.True(_server.isRunning);
        Assert.NotSame(first, _server.server);
        Assert.Equal(port, _server.server.Port);
        Assert.True(Connects(port));
    }

    // F7 in a run starts it again: a port another program took meanwhile is named, and the server
    // stays stopped until the port is free.
    [Fact]
    public void Started_again_on_a_port_taken_meanwhile_it_names_the_port_and_stays_stopped()
    {
        int port = _server.Port;
        _server.Stop();
        using (var other = new TcpListener(System.Net.IPAddress.Loopback, port))
        {
            other.Start();
            var e = Assert.Throws<IOException>(_server.Start);
            Assert.Contains($"cannot listen on 127.0.0.1:{port}", e.Message);
            Assert.False(_server.isRunning);
        }
        _server.Start();
        Assert.True(_server.isRunning);
        Assert.True(Connects(port));
    }

    [Fact]
    public void Dropping_closes_every_open_connection_and_keeps_listening()
    {
        using var a = new TcpClient("127.0.0.1", _server.Port);
        using var b = new TcpClient("127.0.0.1", _server.Port);
        Eventually(() => _server.server.Sessions.Count == 2, "two sessions");

        Assert.Equal(2, _server.DropAll());
        // The far end closed: a read gives end of stream.
        a.ReceiveTimeout = 5000;
        Assert.Equal(0, a.GetStream().Read(new byte[16]));
        Eventually(() => _server.server.Sessions.Count == 0, "no session left");
        Assert.True(_server.isRunning);
        Assert.True(Connects(_server.Port));
    }
}
