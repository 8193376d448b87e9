using System.Net;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>The loopback content server's answers to ranges and escaped paths, over real HTTP.</summary>
public sealed class ContentServerTests : IAsyncLifetime
{
    const int FileBytes = 1000;

    readonly string _root = Path.Combine(Path.GetTempPath(), "orix-content-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient _http = new();
    readonly byte[] _bytes = Enumerable.Range(0, FileBytes).Select(i => (byte)(i * 7)).ToArray();
    ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(Path.Combine(_root, "f.bin"), _bytes);
        File.WriteAllText(Path.Combine(_root, "a b"), "space");
        File.WriteAllText(Path.Combine(_root, "a%20b"), "percent");
        _server = await ContentServer.StartAsync(_root);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    async Task<(HttpStatusCode status, byte[] body, string? contentRange)> Get(string path, string? range = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, new Uri(_server.rootUrl + path));
        if (range != null) Assert.True(req.Headers.TryAddWithoutValidation("Range", range));
        using var res = await _http.SendAsync(req);
        var body = await res.Content.ReadAsByteArrayAsync();
        string? cr = res.Content.Headers.TryGetValues("Content-Range", out var v) ? string.Join(",", v) : null;
        return (res.StatusCode, body, cr);
    }

    [Theory]
    [InlineData("bytes=0-0", 206, 0, 0)]
    [InlineData("bytes=10-19", 206, 10, 19)]
    [InlineData("bytes=990-", 206, 990, 999)]
    [InlineData("bytes=-5", 206, 995, 999)]
    [InlineData("bytes=900-5000", 206, 900, 999)]    // the end is cut to the file
    [InlineData("Bytes=1-2", 206, 1, 2)]             // the unit is not case-sensitive
    [InlineData("items=0-5", 200, 0, 999)]           // a unit it does not know: ignored
    [InlineData("bytes=0-1,5-6", 200, 0, 999)]       // several ranges: the whole file
    [InlineData("bytes=5", 200, 0, 999)]             // not a range: ignored
    [InlineData("bytes=x-3", 200, 0, 999)]
    [InlineData("bytes=9-3", 200, 0, 999)]
    [InlineData("bytes=1000-", 416, 0, -1)]          // well formed but past the end
    [InlineData("bytes=-0", 416, 0, -1)]
    public async Task Ranges_it_understands_are_served_and_the_rest_is_ignored(string range, int status, int from, int to)
    {
        var (code, body, contentRange) = await Get("f.bin", range);
        Assert.Equal(status, (int)code);
        if (status == 416)
        {
            Assert.Equal($"bytes */{FileBytes}", contentRange);
            return;
        }
        Assert.Equal(_bytes[from..(to + 1)], body);
        Assert.Equal(status == 206 ? $"bytes {from}-{to}/{FileBytes}" : null, contentRange);
    }

    [Theory]
    [InlineData("a%20b", 200, "space")]
    [InlineData("a%2520b", 200, "percent")]          // decoded once: the file named "a%20b"
    [InlineData("sub%2F..%2Ff.bin", 404, "")]        // an escaped slash never splits a name
    [InlineData("a%20b?x=1", 200, "space")]          // the query names no file
    public async Task Request_paths_are_decoded_exactly_once(string path, int status, string text)
    {
        var (code, body, _) = await Get(path);
        Assert.Equal(status, (int)code);
        if (status == 200) Assert.Equal(text, System.Text.Encoding.UTF8.GetString(body));
    }

    [Fact]
    public async Task The_empty_range_fault_answers_206_without_a_body()
    {
        _server.faults.emptyRanges = true;
        var (code, body, contentRange) = await Get("f.bin", "bytes=0-0");
        Assert.Equal(206, (int)code);
        Assert.Empty(body);
        Assert.Equal($"bytes 0-0/{FileBytes}", contentRange);
        // A request without a range is still served whole.
        Assert.Equal(_bytes, (await Get("f.bin")).body);
    }
}
