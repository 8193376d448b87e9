namespace Orix.Engine;

/// <summary>
/// The I/O side of one request: written by the thread pool, read by the main thread only when
/// the request is polled.
/// </summary>
sealed class WebTransfer
{
    readonly object _gate = new();
    long _received;

    public readonly CancellationTokenSource cancel = new();

    // Set once under the gate, when the status and headers arrive.
    public bool hasResponse;
    public int statusCode;
    public long? contentLength;
    public IReadOnlyDictionary<string, string>? headers;

    // Set once under the gate, when the transfer is over.
    public bool finished;
    public WebRequestResult result;
    public string error = "";

    public long received => Interlocked.Read(ref _received);

    public object gate => _gate;

    public void AddReceived(int count) => Interlocked.Add(ref _received, count);

    public void SetResponse(int code, long? length, IReadOnlyDictionary<string, string> responseHeaders)
    {
        lock (_gate)
        {
            statusCode = code;
            contentLength = length;
            headers = responseHeaders;
            hasResponse = true;
        }
    }

    /// <summary>Records the outcome; the first one wins (an abort beats the I/O's own ending).</summary>
    public bool Finish(WebRequestResult outcome, string text)
    {
        lock (_gate)
        {
            if (finished) return false;
            result = outcome;
            error = text;
            finished = true;
            return true;
        }
    }
}
