/*
 * Exercises the request API end to end against the shared fixture server: answers, unreachable
 * addresses, progress, abort, timeout, headers and disposal. Tests that need only the outcome let
 * the polling helper send and finish the request, while those that watch a transfer send it
 * themselves and poll the returned operation. State moves on with a poll, except where an abort, a
 * disposal or a refused URL ends the request at once. The tables of answers, addresses and headers
 * feed the theories.
 */
using Orix.Engine.Tests.Support;
using static Orix.Engine.Tests.Web.WebServerFixture;

namespace Orix.Engine.Tests.Web;

public class WebRequestTests(WebServerFixture web) : IClassFixture<WebServerFixture>
{
    /// <summary>
    /// A null body means the body is not compared, which differs from an empty array, and a null
    /// range sends no Range header.
    /// </summary>
    public sealed record Answer(string method, string path, string? range, int code, WebRequestResult result,
        string error, byte[]? body, params (string name, string value)[] headers)
    {
        public bool errorIsPrefix { get; init; }
    }

    /// <summary>
    /// Range ends are inclusive: bytes=100-199 is 100 bytes, matching Content[100..200], whose end
    /// is exclusive. A range running past the end is clipped, so 4990-9999 gives the 10 bytes
    /// 4990-4999.
    /// </summary>
    static readonly Dictionary<string, Answer> s_answers = new()
    {
        ["whole file"] = new("GET", "/file.bin", null, 200, WebRequestResult.Success, "", Content,
            ("Status", "HTTP/1.1 200 OK"), ("content-length", "5000")),
        ["head"] = new("HEAD", "/file.bin", null, 200, WebRequestResult.Success, "", null,
            ("Status", "HTTP/1.1 200 OK"), ("Content-Length", "5000")),
        ["range"] = new("GET", "/file.bin", "bytes=100-199", 206, WebRequestResult.Success, "", Content[100..200],
            ("Status", "HTTP/1.1 206 Partial Content"), ("Content-Range", "bytes 100-199/5000"), ("Content-Length", "100")),
        ["first byte"] = new("GET", "/file.bin", "bytes=0-0", 206, WebRequestResult.Success, "", Content[..1],
            ("Content-Range", "bytes 0-0/5000")),
        ["range past the end"] = new("GET", "/file.bin", "bytes=4990-9999", 206, WebRequestResult.Success, "", Content[4990..],
            ("Content-Range", "bytes 4990-4999/5000")),
        ["missing"] = new("GET", "/missing", null, 404, WebRequestResult.ProtocolError, "404 Not Found", null,
            ("Status", "HTTP/1.1 404 Not Found")),
        ["missing head"] = new("HEAD", "/missing", null, 404, WebRequestResult.ProtocolError, "404 Not Found", null,
            ("Status", "HTTP/1.1 404 Not Found")),
        ["server error"] = new("GET", "/broken", null, 500, WebRequestResult.ProtocolError, "500 Internal Server Error", null,
            ("Status", "HTTP/1.1 500 Internal Server Error")),
        ["cut connection"] = new("GET", "/cut", null, 200, WebRequestResult.ConnectionError,
            "Bad file length: received 1000 of 5000 bytes", null, ("Content-Length", "5000")),
        ["range ignored"] = new("GET", "/norange", "bytes=100-199", 200, WebRequestResult.Success, "", Content,
            ("Status", "HTTP/1.1 200 OK")),
        ["redirect"] = new("GET", "/moved", null, 200, WebRequestResult.Success, "", Content),
        ["empty file"] = new("GET", "/empty", null, 200, WebRequestResult.Success, "", [], ("Content-Length", "0")),
    };

    public static TheoryData<string> AnswerNames => new(s_answers.Keys);

    [Theory]
    [MemberData(nameof(AnswerNames))]
    public void ServerAnswersAreReportedExactly(string name)
    {
        var c = s_answers[name];
        using var r = c.method == "HEAD" ? WebRequest.Head(web.Url(c.path)) : WebRequest.Get(web.Url(c.path));
        if (c.range != null) r.SetRequestHeader("Range", c.range);
        Polling.Finish(r);

        Assert.True(r.isDone);
        Assert.Equal(c.code, r.responseCode);
        Assert.Equal(c.result, r.result);
        Assert.Equal(c.error, r.error);
        // The two flags exclude each other: a 404 sets only the first, a cut connection only the
        // second, although its response code is 200.
        Assert.Equal(c.result == WebRequestResult.ProtocolError, r.isHttpError);
        Assert.Equal(c.result == WebRequestResult.ConnectionError, r.isNetworkError);
        // Header lookup ignores case, as one case asks for content-length and another for
        // Content-Length, and Status returns the whole status line.
        foreach (var (header, value) in c.headers) Assert.Equal(value, r.GetResponseHeader(header));
        if (c.body != null)
        {
            Assert.Equal(c.body, r.downloadHandler!.data);
            Assert.Equal(c.body.Length, r.downloadedBytes);
            // Progress is 1 even for the empty file, where there were no bytes to receive.
            Assert.Equal(1f, r.downloadProgress);
        }
        // A failed GET still exposes the server's error page as text.
        if (c.code >= 400 && c.method == "GET") Assert.StartsWith("<!DOCTYPE HTML", r.downloadHandler!.text);
        // HEAD reports a Content-Length of 5000 in its headers, yet no body is counted.
        if (c.method == "HEAD")
        {
            Assert.Equal(0, r.downloadedBytes);
            Assert.Equal("", r.downloadHandler!.text);
        }
    }

    public static TheoryData<string, string> Unreachable => new()
    {
        // the port is taken when the case runs, and held closed to its end
        { "http://127.0.0.1:{closed}/file.bin", "Cannot connect to 127.0.0.1:" },
        { "file:///etc/hostname", "Unsupported URL scheme 'file'" },
        { "ftp://127.0.0.1/file.bin", "Unsupported URL scheme 'ftp'" },
        { "content/file.bin", "Malformed URL 'content/file.bin'" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableAddressesFailWithAClearText(string url, string errorStart)
    {
        using var closed = LoopbackHttpServer.ClosedPort(out int port);
        using var r = WebRequest.Get(url.Replace("{closed}", port.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Polling.Finish(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.StartsWith(errorStart, r.error);
        // No answer came, so the code stays 0 and there is no status line, unlike a cut
        // connection, which keeps its 200.
        Assert.Equal(0, r.responseCode);
        Assert.Null(r.GetResponseHeader("Status"));
        Assert.Null(r.downloadHandler!.data);
    }

    [Fact]
    public void OnlyHttpSchemesAreEverSent()
    {
        using var r = WebRequest.Get("file:///etc/hostname");
        var op = r.Send();
        // Refused before any I/O: done without a poll.
        Assert.True(op.isDone);
        Assert.True(r.isDone);
    }

    [Fact]
    public void ProgressAndByteCountOnlyGrow()
    {
        using var r = WebRequest.Get(web.Url("/big.bin"));
        var op = r.Send();
        var seen = new List<(float progress, long bytes, float opProgress)>();
        // The sample is taken before isDone is tested, so the list also contains the final state.
        Polling.Until(() =>
        {
            seen.Add((r.downloadProgress, r.downloadedBytes, op.progress));
            return r.isDone;
        }, op.Poll);

        Assert.Equal(WebRequestResult.Success, r.result);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].progress >= seen[i - 1].progress, $"progress fell at poll {i}");
            Assert.True(seen[i].bytes >= seen[i - 1].bytes, $"byte count fell at poll {i}");
            Assert.True(seen[i].opProgress >= seen[i - 1].opProgress, $"operation progress fell at poll {i}");
        }
        Assert.Equal(3 << 20, r.downloadedBytes);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void BytesAreReportedWhileTheBodyIsStillComing()
    {
        using var r = WebRequest.Get(web.Url("/half"));
        var op = r.Send();
        Polling.Until(() => r.downloadedBytes == CutAt, op.Poll);

        Assert.False(r.isDone);
        // Progress is the bytes received over the announced length: 1000 / 5000 = 0.2.
        Assert.Equal(CutAt / (float)Length, r.downloadProgress);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("HTTP/1.1 200 OK", r.GetResponseHeader("Status"));

        r.Abort();
        Assert.True(op.isDone);
        Assert.Equal("Request aborted", r.error);
    }

    [Fact]
    public void AbortEndsAStalledRequestAtOnce()
    {
        using var r = WebRequest.Get(web.Url("/stall"));
        var op = r.Send();
        int completions = 0;
        op.completed += _ => completions++;
        for (int i = 0; i < 3; i++) op.Poll();

        r.Abort();
        // The second abort must change nothing: completed is still raised only once.
        r.Abort();

        Assert.True(r.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.Equal("Request aborted", r.error);
        Assert.Equal(1, completions);
        Assert.False(op.keepWaiting);
    }

    [Fact]
    public void StalledRequestTimesOut()
    {
        using var r = WebRequest.Get(web.Url("/stall"));
        // Has to be set before sending, as the setter throws afterwards. The polling helper gives
        // up after 30 seconds, so the request's own timeout must end it first.
        r.timeout = 1;
        Polling.Finish(r);
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.StartsWith("Request timeout", r.error);
    }

    [Fact]
    public void RequestHeadersReachTheServerAsSet()
    {
        using var r = WebRequest.Get(web.Url("/file.bin?tag=range-probe"));
        r.SetRequestHeader("Range", string.Format(System.Globalization.CultureInfo.InvariantCulture, "bytes={0}-{1}", 10, 20));
        Polling.Finish(r);
        // The server's list can also hold requests from other tests in the class, so the lookup
        // goes by this range, which no other test here sends. Last takes the newest match and
        // throws if there is none.
        var seen = web.server.requests.Last(q => q.headers.TryGetValue("Range", out var v) && v == "bytes=10-20");
        Assert.Equal("GET", seen.method);
        // Both ends count: 20 - 10 + 1 = 11 bytes.
        Assert.Equal(11, r.downloadedBytes);
    }

    /// <summary>
    /// A carriage return or line feed, even alone, could end the header line early; a space or
    /// colon is not allowed in a header name. Content-Type is refused although its text is well
    /// formed.
    /// </summary>
    public static TheoryData<string, string> InjectedHeaders => new()
    {
        { "X-Tag", "a\r\nX-Evil: 1" },
        { "X-Tag", "a\nb" },
        { "X-Tag", "a\rb" },
        { "X-Tag\r\nX-Evil", "1" },
        { "X Tag", "1" },
        { "X-Tag:", "1" },
        { "Content-Type", "text/plain" },
    };

    [Theory]
    [MemberData(nameof(InjectedHeaders))]
    public void HeadersThatCouldSplitTheRequestAreRefused(string name, string value)
    {
        using var r = WebRequest.Get(web.Url("/file.bin"));
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader(name, value));
    }

    [Fact]
    public void ARequestIsSentOnce()
    {
        using var r = WebRequest.Get(web.Url("/file.bin"));
        r.Send();
        // Sending locks the request at once, with no poll in between: a second send, a new header
        // and a new timeout all throw.
        Assert.Throws<InvalidOperationException>(() => r.Send());
        Assert.Throws<InvalidOperationException>(() => r.SetRequestHeader("Range", "bytes=0-0"));
        Assert.Throws<InvalidOperationException>(() => r.timeout = 5);
    }

    [Fact]
    public void DisposeStopsARunningRequestAndItsHandler()
    {
        // There is no using here, because disposing is the step under test; the handler is fetched
        // first so that it can be read afterwards.
        var r = WebRequest.Get(web.Url("/stall"));
        var handler = r.downloadHandler!;
        var op = r.Send();
        r.Dispose();
        Assert.True(op.isDone);
        Assert.Equal("Request aborted", r.error);
        Assert.Null(handler.data);
        // Assert.Throws demands the exact type, so the plain InvalidOperationException of a
        // repeated send would not pass here.
        Assert.Throws<ObjectDisposedException>(() => r.Send());
    }
}
