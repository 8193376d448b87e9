using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Orix.Tools;

/// <summary>
/// The loopback content server: the files of one folder over HTTP on 127.0.0.1, with HEAD and
/// single ranges, and fault switches for tests. Paths never leave the folder; empty path parts
/// ("a//b") are skipped, so sub-set addresses with their double slash are answered. A Range it
/// does not understand (another unit, several ranges, bad syntax) is ignored: the whole file, 200.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    const int ChunkSize = 16 * 1024;
    const int Backlog = 512;
    static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(30);

    readonly Socket _listener;
    readonly string _root;
    readonly List<ContentRequest> _requests = new();
    readonly Task<KestrelServer> _serving;

    ContentServer(Socket listener, string root, ContentServerFaults faults)
    {
        _listener = listener;
        _root = root;
        this.faults = faults;
        port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        rootUrl = $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/";
        _serving = Task.Run(StartServing);
    }

    public ContentServerFaults faults { get; }

    /// <summary>The root address, ending with "/" (for example "http://127.0.0.1:40123/").</summary>
    public string rootUrl { get; }

    public int port { get; }

    /// <summary>
    /// Done once requests are being answered; faulted with the reason when the web server could not
    /// start (its port is closed then, so clients are refused rather than kept waiting).
    /// </summary>
    public Task ready => _serving;

    /// <summary>The requests answered so far, kept only while <see cref="ContentServerFaults.recordRequests"/> is set.</summary>
    public IReadOnlyList<ContentRequest> requests
    {
        get
        {
            if (!faults.recordRequests) throw new InvalidOperationException("the content server keeps its requests only when its faults ask for it (recordRequests)");
            lock (_requests) return _requests.ToArray();
        }
    }

    public void ClearRequests()
    {
        lock (_requests) _requests.Clear();
    }

    /// <summary>
    /// Listens on <paramref name="port"/> (0: a free one) at once and returns; the web server comes up
    /// behind the open port, and requests that arrive before it wait in the port's queue until it answers.
    /// </summary>
    public static ContentServer Start(string folder, int port = 0, ContentServerFaults? faults = null)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"content folder '{folder}' does not exist");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "port must be 0..65535");
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(Backlog);
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new IOException($"content server: cannot listen on 127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}: {e.Message}", e);
        }
        return new ContentServer(listener, Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), faults ?? new ContentServerFaults());
    }

    /// <summary><see cref="Start"/>, returning once requests are answered.</summary>
    public static async Task<ContentServer> StartAsync(string folder, int port = 0, ContentServerFaults? faults = null)
    {
        var server = Start(folder, port, faults);
        try { await server.ready.ConfigureAwait(false); }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }

    async Task<KestrelServer> StartServing()
    {
        KestrelServer? server = null;
        try
        {
            await faults.WaitForServerStart().ConfigureAwait(false);
            var options = new KestrelServerOptions();
            options.Listen(new IPEndPoint(IPAddress.Loopback, port));
            server = new KestrelServer(Options.Create(options), new BoundTransport(_listener), NullLoggerFactory.Instance);
            await server.StartAsync(new Application(Serve), CancellationToken.None).ConfigureAwait(false);
            return server;
        }
        catch
        {
            server?.Dispose();
            // nobody will accept: refuse connections instead of leaving them queued
            _listener.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        faults.Release();
        KestrelServer? server;
        try { server = await _serving.ConfigureAwait(false); }
        catch { server = null; }   // the start's failure is reported through ready
        try
        {
            if (server != null)
            {
                using var timeout = new CancellationTokenSource(s_stopTimeout);
                await server.StopAsync(timeout.Token).ConfigureAwait(false);
            }
        }
        finally
        {
            server?.Dispose();
            _listener.Dispose();
        }
    }

    async Task Serve(HttpContext ctx)
    {
        var req = ctx.Request;
        string path = req.Path.Value ?? "/";
        string? range = req.Headers.Range.Count > 0 ? req.Headers.Range.ToString() : null;
        // Kept as the answer starts, before the client can see it: a test that reads the list after its
        // download ends finds the request there.
        if (faults.recordRequests)
            ctx.Response.OnStarting(() =>
            {
                lock (_requests) _requests.Add(new ContentRequest(req.Method, path, range, ctx.Response.StatusCode));
                return Task.CompletedTask;
            });
        await Answer(ctx, RawTarget(ctx), range).ConfigureAwait(false);
    }

    async Task<int> Answer(HttpContext ctx, string rawPath, string? range)
    {
        var res = ctx.Response;
        bool head = HttpMethods.IsHead(ctx.Request.Method);
        if (!head && !HttpMethods.IsGet(ctx.Request.Method)) return res.StatusCode = 405;
        if (faults.forcedStatus != 0) return res.StatusCode = faults.forcedStatus;
        if (faults.IsHidden(rawPath)) return res.StatusCode = 404;
        await faults.WaitIfHeld(rawPath, ctx.RequestAborted).ConfigureAwait(false);
        var file = Resolve(rawPath);
        if (file == null) return res.StatusCode = 404;

        long length = file.Length;
        long from = 0, to = length - 1;
        res.Headers.AcceptRanges = "bytes";
        res.ContentType = "application/octet-stream";
        var asked = range != null && !faults.ignoreRange ? ParseRange(range, length, out from, out to) : RangeAnswer.Whole;
        if (asked == RangeAnswer.Unsatisfiable)
        {
            res.Headers.ContentRange = $"bytes */{length.ToString(CultureInfo.InvariantCulture)}";
            return res.StatusCode = 416;
        }
        if (asked == RangeAnswer.Part)
        {
            res.StatusCode = 206;
            res.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{to}/{length}");
            if (faults.emptyRanges)
            {
                res.ContentLength = 0;
                return res.StatusCode;
            }
        }
        else
        {
            from = 0;
            to = length - 1;
            res.StatusCode = 200;
        }
        long count = to - from + 1;
        long extra = asked == RangeAnswer.Part ? Math.Max(0, Interlocked.Read(ref faults.overshootBytes)) : 0;
        res.ContentLength = count + extra;
        long lie = Interlocked.Read(ref faults.announcedLength);
        if (head) return res.StatusCode;
        if (lie >= 0) res.ContentLength = lie;
        count += extra;

        long cut = faults.TakeCut();
        long stall = Interlocked.Read(ref faults.stallAfterBytes);
        long limit = count;
        if (cut >= 0) limit = Math.Min(limit, cut);
        if (stall >= 0) limit = Math.Min(limit, stall);
        var aborted = ctx.RequestAborted;
        try
        {
            await using var fs = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            fs.Position = from;
            var buf = new byte[ChunkSize];
            long sent = 0;
            while (sent < limit)
            {
                int want = (int)Math.Min(buf.Length, limit - sent);
                int trickle = faults.trickleDelayMs;
                if (trickle > 0) want = 1;
                int n = await fs.ReadAsync(buf.AsMemory(0, want), aborted).ConfigureAwait(false);
                if (n == 0)
                {
                    // Past the file's end only an overshooting range goes on: with zeros.
                    if (extra == 0) break;
                    n = want;
                    Array.Clear(buf, 0, n);
                }
                await res.Body.WriteAsync(buf.AsMemory(0, n), aborted).ConfigureAwait(false);
                sent += n;
                if (trickle > 0)
                {
                    await res.Body.FlushAsync(aborted).ConfigureAwait(false);
                    using var both = CancellationTokenSource.CreateLinkedTokenSource(aborted, faults.releaseToken);
                    try { await Task.Delay(trickle, both.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { }
                }
            }
            await res.Body.FlushAsync(aborted).ConfigureAwait(false);
            if (sent < count && stall >= 0 && (cut < 0 || stall <= cut))
            {
                Interlocked.Increment(ref faults._stalls);
                using var both = CancellationTokenSource.CreateLinkedTokenSource(aborted, faults.releaseToken);
                try { await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                ctx.Abort();
            }
            else if (sent < count)
            {
                Interlocked.Increment(ref faults._cuts);
                ctx.Abort();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { }
        return res.StatusCode;
    }

    /// <summary>The request target as it came over the wire, without its query: decoded exactly once, by <see cref="Resolve"/>.</summary>
    static string RawTarget(HttpContext ctx)
    {
        string raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.Value ?? "/";
        int query = raw.IndexOfAny(new[] { '?', '#' });
        return query >= 0 ? raw[..query] : raw;
    }

    /// <summary>The file a raw request path names, or null when it names none or would leave the folder.</summary>
    FileInfo? Resolve(string rawPath)
    {
        var parts = rawPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var names = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string seg = Uri.UnescapeDataString(parts[i]);
            if (seg is "." or ".." || seg.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0) return null;
            names[i] = seg;
        }
        string full = Path.GetFullPath(Path.Combine(_root, Path.Combine(names)));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        return info.Exists ? info : null;
    }

    enum RangeAnswer { Whole, Part, Unsatisfiable }

    /// <summary>
    /// One range "bytes=a-b", "bytes=a-" or "bytes=-n". Only a well-formed single byte range that
    /// misses the file is refused (416); anything not understood is ignored (the whole file).
    /// </summary>
    static RangeAnswer ParseRange(string header, long length, out long from, out long to)
    {
        from = 0;
        to = length - 1;
        const string Unit = "bytes=";
        if (!header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase) || header.Contains(',')) return RangeAnswer.Whole;
        var range = header[Unit.Length..].Trim();
        int dash = range.IndexOf('-');
        if (dash < 0) return RangeAnswer.Whole;
        string a = range[..dash], b = range[(dash + 1)..];
        const NumberStyles N = NumberStyles.None;
        if (a.Length == 0)
        {
            if (!long.TryParse(b, N, CultureInfo.InvariantCulture, out long last)) return RangeAnswer.Whole;
            if (last == 0 || length == 0) return RangeAnswer.Unsatisfiable;
            from = Math.Max(0, length - last);
            return RangeAnswer.Part;
        }
        if (!long.TryParse(a, N, CultureInfo.InvariantCulture, out from)) return RangeAnswer.Whole;
        long end = length - 1;
        if (b.Length > 0 && (!long.TryParse(b, N, CultureInfo.InvariantCulture, out end) || end < from)) return RangeAnswer.Whole;
        if (from >= length) return RangeAnswer.Unsatisfiable;
        to = Math.Min(end, length - 1);
        return RangeAnswer.Part;
    }

    /// <summary>Hands each request to the server's own answer; no services, no middleware.</summary>
    sealed class Application(Func<HttpContext, Task> serve) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);
        public Task ProcessRequestAsync(HttpContext context) => serve(context);
        public void DisposeContext(HttpContext context, Exception? exception) { }
    }

    /// <summary>The web server's transport over the socket already listening, so its port is known and open before the server starts.</summary>
    sealed class BoundTransport(Socket listener) : IConnectionListenerFactory
    {
        int _bound;

        public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
        {
            if (Interlocked.Exchange(ref _bound, 1) != 0) throw new InvalidOperationException("the content server's socket is bound once");
            return new ValueTask<IConnectionListener>(new BoundListener(listener));
        }
    }

    sealed class BoundListener(Socket listener) : IConnectionListener
    {
        static readonly TimeSpan s_acceptRetry = TimeSpan.FromMilliseconds(50);
        readonly SocketConnectionContextFactory _connections = new(new SocketConnectionFactoryOptions(), NullLogger.Instance);

        public EndPoint EndPoint => listener.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Socket accepted;
                try { accepted = await listener.AcceptAsync(cancellationToken).ConfigureAwait(false); }
                catch (ObjectDisposedException) { return null; }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted) { return null; }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted) { continue; }   // a client gone before it was accepted
                catch (SocketException)
                {
                    // out of descriptors or buffers, say: try again shortly rather than spin or stop serving
                    await Task.Delay(s_acceptRetry, cancellationToken).ConfigureAwait(false);
                    continue;
                }
                accepted.NoDelay = true;
                return _connections.Create(accepted);
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            listener.Dispose();
            return default;
        }

        public ValueTask DisposeAsync()
        {
            listener.Dispose();
            _connections.Dispose();
            return default;
        }
    }
}
