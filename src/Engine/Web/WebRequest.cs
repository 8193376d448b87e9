using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Orix.Engine;

/// <summary>
/// One HTTP or HTTPS request, sent once and polled once per frame. The transfer runs on the
/// thread pool; its state becomes visible only when the request is polled (by
/// <see cref="PollAll"/> from the frame loop, or through its operation), so a routine never sees
/// it change in the middle of a frame. There are no automatic retries.
/// </summary>
public sealed class WebRequest : IDisposable
{
    const int ReadBufferSize = 16 * 1024;

    static readonly HttpClient s_client = CreateClient();
    static readonly List<WebRequest> s_pending = [];

    readonly object _pollGate = new();
    readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    WebTransfer? _transfer;
    WebRequestOperation? _operation;
    IReadOnlyDictionary<string, string> _responseHeaders = s_emptyHeaders;
    DownloadHandler? _downloadHandler;
    int _timeout;
    bool _sent;
    bool _disposed;

    static readonly IReadOnlyDictionary<string, string> s_emptyHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public WebRequest(string url, string method)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (method.Any(c => c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)))
            throw new ArgumentException($"'{method}' is not an HTTP method", nameof(method));
        this.url = url;
        this.method = method.ToUpperInvariant();
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, "GET") { downloadHandler = new DownloadHandlerBuffer() };

    /// <summary>A HEAD: headers only. It still has a buffer, so its (empty) text can be read like any other.</summary>
    public static WebRequest Head(string url) => new(url, "HEAD") { downloadHandler = new DownloadHandlerBuffer() };

    public static WebRequest GetTexture(string url, bool nonReadable = false) =>
        new(url, "GET") { downloadHandler = new DownloadHandlerTexture(!nonReadable) };

    public static WebRequest GetAssetBundle(string url, uint crc = 0, uint version = 0) =>
        new(url, "GET") { downloadHandler = new DownloadHandlerBundle(crc, version) };

    public static WebRequest GetAudioClip(string url, int audioType) =>
        new(url, "GET") { downloadHandler = new DownloadHandlerAudioClip(audioType) };

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds the whole transfer may take; 0 means no limit.</summary>
    public int timeout
    {
        get => _timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(timeout));
            ThrowIfSent();
            _timeout = value;
        }
    }

    public DownloadHandler? downloadHandler
    {
        get => _downloadHandler;
        set
        {
            ThrowIfSent();
            _downloadHandler = value;
        }
    }

    /// <summary>When set (the default), disposing the request disposes its download handler.</summary>
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; }

    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>
    /// Empty on success. A status outside 2xx gives "&lt;code&gt; &lt;standard reason phrase&gt;"
    /// ("404 Not Found" whatever phrase the server sent); a body shorter than its announced
    /// length gives a text starting with "Bad file length".
    /// </summary>
    public string error { get; private set; } = "";

    /// <summary>The status code of the final answer; 0 until the headers arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>0..1 from the announced length; stays 0 without one until the request succeeds.</summary>
    public float downloadProgress { get; private set; }

    /// <summary>Body bytes received so far, as of the last poll.</summary>
    public long downloadedBytes { get; private set; }

    /// <summary>The value of a response header, any case; null when absent. "Status" holds the status line.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>All response headers (case-insensitive names), with the synthetic "Status" line.</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Adds a request header, for example "Range" = "bytes=0-1023".</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        // A line break would let the value smuggle in further headers or a second request.
        if (name.AsSpan().IndexOfAny("\r\n\0: ") >= 0 || name.Any(c => c < ' ' || c >= 127))
            throw new ArgumentException($"'{name.ReplaceLineEndings(" ")}' is not a header name", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of header '{name}' holds a line break", nameof(value));
        if (!ProbeHeader(name, value))
            throw new ArgumentException($"Header '{name}' cannot be set on a request without a body", nameof(name));
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>Starts the transfer. Addresses other than http and https fail at once.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfSent();
        _sent = true;
        var op = _operation = new WebRequestOperation(this);
        var transfer = _transfer = new WebTransfer();

        string? refusal = CheckAddress(url, out var uri);
        if (refusal != null)
        {
            transfer.Finish(WebRequestResult.ConnectionError, refusal);
            Poll();
            return op;
        }

        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        foreach (var (name, value) in _requestHeaders) message.Headers.TryAddWithoutValidation(name, value);
        if (_timeout > 0) transfer.cancel.CancelAfter(TimeSpan.FromSeconds(_timeout));
        lock (s_pending) s_pending.Add(this);
        _ = Task.Run(() => RunAsync(transfer, message, _downloadHandler, _timeout));
        return op;
    }

    /// <summary>Stops a running transfer; the request ends at once with "Request aborted".</summary>
    public void Abort()
    {
        var t = _transfer;
        if (t == null || isDone) return;
        if (t.Finish(WebRequestResult.ConnectionError, "Request aborted"))
        {
            t.cancel.Cancel();
            _downloadHandler?.Close(false);
        }
        Poll();
    }

    /// <summary>Polls every running request once; the frame loop calls this once per frame.</summary>
    public static void PollAll()
    {
        WebRequest[] batch;
        lock (s_pending)
        {
            if (s_pending.Count == 0) return;
            batch = s_pending.ToArray();
        }
        foreach (var r in batch)
        {
            // A failing completion handler must not hold back the other requests or the frame.
            try { r.Poll(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    /// <summary>Publishes what the transfer has done since the last poll.</summary>
    internal void Poll()
    {
        lock (_pollGate)
        {
            var t = _transfer;
            if (t == null || isDone) return;
            bool finished;
            long? total;
            lock (t.gate)
            {
                if (t.hasResponse && responseCode == 0)
                {
                    responseCode = t.statusCode;
                    _responseHeaders = t.headers!;
                }
                total = t.contentLength;
                finished = t.finished;
            }
            long received = t.received;
            downloadedBytes = received;
            if (total > 0 && method != "HEAD")
                downloadProgress = (float)Math.Min(1.0, (double)received / total.Value);
            if (!finished) return;

            result = t.result;
            error = t.error;
            if (_downloadHandler != null)
            {
                var failure = _downloadHandler.Publish(result == WebRequestResult.Success);
                if (failure != null && result == WebRequestResult.Success)
                {
                    result = WebRequestResult.DataProcessingError;
                    error = failure;
                }
            }
            if (result == WebRequestResult.Success) downloadProgress = 1f;
            isDone = true;
            lock (s_pending) s_pending.Remove(this);
        }
        _operation!.Complete();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Abort();
        _disposed = true;
        lock (s_pending) s_pending.Remove(this);
        if (disposeDownloadHandlerOnDispose) _downloadHandler?.Dispose();
    }

    void ThrowIfSent()
    {
        if (_sent) throw new InvalidOperationException($"The request to {url} was already sent");
    }

    static bool ProbeHeader(string name, string value)
    {
        using var probe = new HttpRequestMessage();
        return probe.Headers.TryAddWithoutValidation(name, value);
    }

    static string? CheckAddress(string address, out Uri? uri)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out uri)) return $"Malformed URL '{address}'";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"Unsupported URL scheme '{uri.Scheme}' in '{address}': only http and https are allowed";
        return string.IsNullOrEmpty(uri.Host) ? $"Malformed URL '{address}': no host" : null;
    }

    static async Task RunAsync(WebTransfer t, HttpRequestMessage message, DownloadHandler? handler, int timeoutSeconds)
    {
        var outcome = WebRequestResult.Success;
        string text = "";
        HttpResponseMessage? response = null;
        var token = t.cancel.Token;
        try
        {
            response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            int code = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            t.SetResponse(code, length, CollectHeaders(response, code));
            bool statusOk = code is >= 200 and < 300;
            if (!statusOk)
            {
                outcome = WebRequestResult.ProtocolError;
                text = $"{code.ToString(CultureInfo.InvariantCulture)} {HttpReasonPhrases.For(code, response.ReasonPhrase)}";
            }
            // A HEAD has no body, and must not touch the handler (a file handler would truncate its file).
            if (message.Method != HttpMethod.Head)
            {
                var failure = await ReceiveAsync(response, t, handler, code, length, token).ConfigureAwait(false);
                // A status error stays the error: callers test it exactly.
                if (failure is var (kind, why) && statusOk)
                {
                    outcome = kind;
                    text = why;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = WebRequestResult.ConnectionError;
            text = $"Request timeout: no complete answer from {message.RequestUri} within {timeoutSeconds.ToString(CultureInfo.InvariantCulture)} s";
        }
        catch (HttpRequestException e)
        {
            outcome = WebRequestResult.ConnectionError;
            text = DescribeConnectionFailure(e, message.RequestUri!);
        }
        catch (Exception e)
        {
            outcome = WebRequestResult.ConnectionError;
            text = $"Request to {message.RequestUri} failed: {e.Message}";
        }
        finally
        {
            if (handler != null)
            {
                string? stored = handler.Close(outcome == WebRequestResult.Success);
                if (stored != null && outcome == WebRequestResult.Success)
                {
                    outcome = WebRequestResult.DataProcessingError;
                    text = stored;
                }
            }
            response?.Dispose();
            message.Dispose();
            // Stops the timeout timer; Cancel and CancelAfter may race safely, Dispose may not.
            t.cancel.CancelAfter(Timeout.Infinite);
            // Ignored when an abort already ended the request.
            t.Finish(outcome, text);
        }
    }

    // Feeds the body to the handler. Returns the failure, or null when the whole body arrived and was stored.
    static async Task<(WebRequestResult, string)?> ReceiveAsync(HttpResponseMessage response, WebTransfer t,
        DownloadHandler? handler, int code, long? length, CancellationToken token)
    {
        string? refused = handler?.Begin(new ResponseStart(code, length, response.Content.Headers.ContentRange?.From));
        if (refused != null) return (WebRequestResult.DataProcessingError, refused);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ReadBufferSize);
        try
        {
            using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            while (true)
            {
                int n;
                try
                {
                    n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                }
                catch (IOException e) when (!token.IsCancellationRequested)
                {
                    return (WebRequestResult.ConnectionError, length is long expected
                        ? BadLengthText(t.received, expected)
                        : $"Connection lost before the whole body arrived: {e.Message}");
                }
                if (n == 0) break;
                string? failure = handler?.Write(buffer.AsSpan(0, n));
                if (failure != null) return (WebRequestResult.DataProcessingError, failure);
                t.AddReceived(n);
            }
            if (length is long announced && t.received != announced)
                return (WebRequestResult.ConnectionError, BadLengthText(t.received, announced));
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static string BadLengthText(long received, long expected) =>
        string.Create(CultureInfo.InvariantCulture, $"Bad file length: received {received} of {expected} bytes");

    static string DescribeConnectionFailure(HttpRequestException e, Uri uri)
    {
        string where = $"{uri.Host}:{uri.Port.ToString(CultureInfo.InvariantCulture)}";
        string detail = e.InnerException is SocketException s ? s.Message : e.Message;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"Cannot resolve host {uri.Host}: {detail}",
            HttpRequestError.ConnectionError => $"Cannot connect to {where}: {detail}",
            HttpRequestError.SecureConnectionError => $"Secure connection to {where} failed: {detail}",
            HttpRequestError.ResponseEnded => $"Connection lost: {where} closed the connection before answering",
            _ => $"Request to {uri} failed: {detail}",
        };
    }

    static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response, int code)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        var v = response.Version;
        headers["Status"] = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/{v.Major}.{v.Minor} {code} {HttpReasonPhrases.For(code, response.ReasonPhrase)}");
        return headers;
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects stay within http and https; the handler never follows any other scheme.
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            // Lengths and ranges must describe the bytes as stored on the server.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
