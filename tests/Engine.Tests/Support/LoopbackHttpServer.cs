/*
 * Answers real HTTP requests on the loopback address so that download code can be tested against
 * both correct and broken servers. The constructor starts an accept loop; each connection gets its
 * own Handle task, which reads one request head, records it, answers by the route's fault and
 * closes. Tests and handlers run at once, so routes, requests and open clients are kept in
 * concurrent collections. Dispose cancels the shared token and closes the sockets, which ends
 * waiting handlers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orix.Engine.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 serving in-memory files, one request per connection,
/// with switchable faults. Everything stops when it is disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// A route is never changed, only replaced whole, so a request under way keeps the version it
    /// looked up.
    /// </summary>
    sealed record Route(byte[] body, LoopbackFault fault, int cutAfter, string? location);

    const string ErrorPage = "<!DOCTYPE HTML><html><body>error</body></html>";

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<LoopbackRequest> _requests = new();
    /// <summary>
    /// Used as a set: the byte has no meaning, and the keys are the connections Dispose must close.
    /// </summary>
    readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    int _answered;

    public LoopbackHttpServer()
    {
        _listener.Start();
        // The real port is known only once Start has bound the socket.
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int port { get; }

    /// <summary>Connections fully answered and closed so far.</summary>
    public int answered => Volatile.Read(ref _answered);

    /// <summary>
    /// Each read returns a snapshot that later requests do not change.
    /// </summary>
    public IReadOnlyList<LoopbackRequest> requests => _requests.ToArray();

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    /// <summary>
    /// The path is matched exactly, case included, and without a query; serving it again replaces
    /// the body and clears any fault.
    /// </summary>
    public void Serve(string path, byte[] body) => _routes[path] = new(body, LoopbackFault.None, 0, null);

    public void Fault(string path, LoopbackFault fault, byte[]? body = null, int cutAfter = 0, string? location = null) =>
        _routes[path] = new(body ?? [], fault, cutAfter, location);

    /// <summary>
    /// A port on which nothing listens, for refused connections, held until disposed: the socket is
    /// bound and never listens, so connections to it are refused and no other server can take the
    /// port meanwhile (a port freed again could go to a test server running beside the test).
    /// </summary>
    public static Socket ClosedPort(out int port)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)s.LocalEndPoint!).Port;
        return s;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends this wait with an exception, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _open[client] = 0;
            // Not awaited, so a stalled connection does not keep others from being accepted.
            _ = Handle(client);
        }
    }

    async Task Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            // Recorded before answering, so requests that stall or are cut short also show up in
            // requests.
            _requests.Enqueue(request);
            await Answer(stream, request);
            // Reached only when Answer returns. A cut answer counts, but a stalled one ends by
            // cancellation and does not.
            Interlocked.Increment(ref _answered);
        }
        catch (Exception)
        {
            // A client that goes away mid-answer is part of what the tests do.
        }
        finally
        {
            _open.TryRemove(client, out _);
            client.Dispose();
        }
    }

    async Task<LoopbackRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head; a request body is not read.
        // At 16384 bytes reading stops and what has arrived is parsed.
        while (head.Count < 16384)
        {
            // Zero bytes means the client closed before finishing its head; the null makes Handle
            // drop the connection unrecorded.
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        string path = parts.Length > 1 ? parts[1] : "/";
        int query = path.IndexOf('?');
        // The query is cut off, so /a?x=1 finds the route for /a and is recorded as /a.
        return new LoopbackRequest(parts[0], query >= 0 ? path[..query] : path, headers);
    }

    async Task Answer(NetworkStream stream, LoopbackRequest request)
    {
        bool head = request.method == "HEAD";
        // An unknown path is treated like one with the NotFound fault.
        if (!_routes.TryGetValue(request.path, out var route)) route = new([], LoopbackFault.NotFound, 0, null);
        switch (route.fault)
        {
            case LoopbackFault.NotFound:
                await Write(stream, "404 Nope", Encoding.ASCII.GetBytes(ErrorPage), head);
                return;
            case LoopbackFault.ServerError:
                await Write(stream, "500 Oops", Encoding.ASCII.GetBytes(ErrorPage), head);
                return;
            case LoopbackFault.Redirect:
                await Write(stream, "302 Found", [], head, $"Location: {route.location}\r\n");
                return;
            case LoopbackFault.Stall:
                // Waits until Dispose cancels the token; the exception then ends up in Handle,
                // which closes the connection.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            case LoopbackFault.NoLength:
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                if (!head) await stream.WriteAsync(route.body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                return;
            case LoopbackFault.Cut:
            case LoopbackFault.StallAfter:
                // The header announces the full body but only cutAfter bytes follow. For Cut,
                // returning lets Handle close the connection; StallAfter keeps it open by waiting
                // below.
                await Write(stream, "200 OK", route.body, head, sendOnly: route.cutAfter);
                if (route.fault == LoopbackFault.StallAfter) await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
        }

        var body = route.body;
        // Only None and IgnoreRange get this far. A Range header that cannot be parsed is ignored,
        // and the whole body goes out with 200.
        if (route.fault != LoopbackFault.IgnoreRange && request.headers.TryGetValue("Range", out var range)
            && TryParseRange(range, body.Length, out long first, out long last))
        {
            if (first >= body.Length)
            {
                await Write(stream, "416 Range Not Satisfiable", [], head, $"Content-Range: bytes */{body.Length}\r\n");
                return;
            }
            // Both ends are inclusive, hence the + 1: bytes 2-5 are 4 bytes.
            var slice = body.AsSpan((int)first, (int)(last - first + 1)).ToArray();
            await Write(stream, "206 Partial Content", slice, head,
                string.Create(CultureInfo.InvariantCulture, $"Content-Range: bytes {first}-{last}/{body.Length}\r\n"));
            return;
        }
        await Write(stream, "200 OK", body, head);
    }

    /// <summary>
    /// Reads one range of the form bytes=first- or bytes=first-last and caps last at the final
    /// byte: for 10 bytes, both 2- and 2-50 give 2 to 9. A suffix such as bytes=-5 or a list such
    /// as 0-1,4-5 returns false.
    /// </summary>
    static bool TryParseRange(string value, int length, out long first, out long last)
    {
        first = last = 0;
        if (!value.StartsWith("bytes=", StringComparison.Ordinal)) return false;
        var span = value["bytes=".Length..];
        int dash = span.IndexOf('-');
        if (dash <= 0 || !long.TryParse(span[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out first)) return false;
        last = length - 1;
        if (dash + 1 < span.Length)
        {
            if (!long.TryParse(span[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out last)) return false;
            last = Math.Min(last, length - 1);
        }
        // A start past the end still counts as parsed, so that the caller can answer 416: with 10
        // bytes, 12- passes here, while 5-3 does not.
        return last >= first || first >= length;
    }

    /// <summary>
    /// Content-Length gives the whole body's length even for HEAD or a shortened answer. Any extra
    /// must be full header lines ending in \r\n, because the blank line follows directly. A
    /// negative sendOnly means the whole body, and one beyond its length is capped.
    /// </summary>
    async Task Write(NetworkStream stream, string status, byte[] body, bool head, string extra = "", int sendOnly = -1)
    {
        string header = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extra}\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
        if (!head) await stream.WriteAsync(body.AsMemory(0, sendOnly >= 0 ? Math.Min(sendOnly, body.Length) : body.Length), _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        // Cancelling comes first so that the accept loop and stalled handlers stop waiting;
        // closing the remaining clients then breaks off whatever is still being read or written.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _open.Keys) c.Dispose();
    }
}
