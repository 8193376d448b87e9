using System.Net;
using System.Net.Sockets;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The content server's port is open from the start; its web server comes up behind it, or fails and closes it.</summary>
public sealed class ContentServerStartTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "orix-content-start-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public ContentServerStartTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "f.txt"), "served");
    }

    public void Dispose()
    {
        _http.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static ContentServerFaults Held()
    {
        var faults = new ContentServerFaults { recordRequests = true };
        faults.HoldServerStart();
        return faults;
    }

    [Fact]
    public async Task A_request_made_before_the_web_server_is_up_is_answered_once_it_is()
    {
        var faults = Held();
        await using var server = ContentServer.Start(_root, 0, faults);
        Assert.Equal($"http://127.0.0.1:{server.port}/", server.rootUrl);

        // The port accepts while the web server is held back: nothing is refused.
        using (var probe = new TcpClient())
            await probe.ConnectAsync(IPAddress.Loopback, server.port);
        var early = _http.GetStringAsync(server.rootUrl + "f.txt");
        Assert.False(server.ready.IsCompleted);

        faults.LetServerStart();
        await server.ready;
        Assert.Equal("served", await early);
        Assert.Equal(new[] { ("GET", "/f.txt", 200) }, server.requests.Select(r => (r.method, r.path, r.status)));
    }

    [Fact]
    public async Task A_web_server_that_fails_to_start_closes_its_port()
    {
        var faults = Held();
        await using var server = ContentServer.Start(_root, 0, faults);
        var early = _http.GetAsync(server.rootUrl + "f.txt");

        faults.LetServerStart(new InvalidOperationException("no web server today"));
        Assert.Equal("no web server today", (await Assert.ThrowsAsync<InvalidOperationException>(() => server.ready)).Message);
        // The request queued before is ended, and later ones are refused rather than left waiting.
        // (the client reports the cut as a request error, or as the socket's own when it comes while connecting)
        var ended = await Assert.ThrowsAnyAsync<Exception>(() => early);
        Assert.True(ended is HttpRequestException or SocketException, ended.ToString());
        using var probe = new TcpClient();
        Assert.Equal(SocketError.ConnectionRefused,
            (await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, server.port))).SocketErrorCode);
    }

    [Fact]
    public async Task Stopping_a_server_whose_start_is_held_ends_and_closes_the_port()
    {
        var server = ContentServer.Start(_root, 0, Held());
        int port = server.port;
        await server.DisposeAsync();
        Assert.True(server.ready.IsCompletedSuccessfully);
        using var probe = new TcpClient();
        await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start_naming_the_port()
    {
        await using var first = await ContentServer.StartAsync(_root);
        var e = Assert.Throws<IOException>(() => ContentServer.Start(_root, first.port));
        Assert.Contains($"127.0.0.1:{first.port}", e.Message);
        // The first server is untouched.
        Assert.Equal("served", await _http.GetStringAsync(first.rootUrl + "f.txt"));
    }
}
