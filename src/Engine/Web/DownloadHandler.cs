using System.Text;

namespace Orix.Engine;

/// <summary>
/// Where a web request puts the body it receives. The request's I/O writes into it from the
/// thread pool; everything a caller reads is published on the main thread when the request
/// finishes during a poll.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    readonly object _gate = new();
    bool _closed;
    bool _disposed;

    /// <summary>True once the request that fed this handler has finished and been polled.</summary>
    public bool isDone { get; private set; }

    /// <summary>The received bytes, for handlers that keep them in memory; null otherwise or before the end.</summary>
    public virtual byte[]? data => null;

    /// <summary>The received bytes as UTF-8 text; empty when there are none.</summary>
    public string text => data is { } d ? Encoding.UTF8.GetString(d) : "";

    /// <summary>Handler-side failure text (storing or decoding), empty when none.</summary>
    public string error { get; private set; } = "";

    private protected long _maxBytes;
    long _written;

    /// <summary>
    /// Largest body accepted, in bytes; an answer that announces or sends more fails the request
    /// as the bytes arrive, so a lying server can never make it hold more. 0: no limit.
    /// </summary>
    public long maxBytes
    {
        get => _maxBytes;
        init => _maxBytes = Math.Max(0, value);
    }

    string TooLarge(long length) => $"The answer is too large ({length} bytes, at most {_maxBytes})";

    // Called once on the I/O thread when the status and headers are known. A non-null result
    // fails the request with that text before any body is read.
    internal string? Begin(in ResponseStart start)
    {
        lock (_gate)
        {
            if (_closed) return null;
            if (_maxBytes > 0 && start.isSuccess && start.contentLength is long len && len > _maxBytes) return TooLarge(len);
            try { return OnBegin(start); }
            catch (Exception e) { return Describe(e); }
        }
    }

    // I/O thread. Writes after an abort or dispose are dropped. Returns a failure text when
    // the bytes could not be stored.
    internal string? Write(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_closed) return null;
            if (_maxBytes > 0 && _written + bytes.Length > _maxBytes)
            {
                OnOverflow();
                return TooLarge(_written + bytes.Length);
            }
            _written += bytes.Length;
            try { OnWrite(bytes); return null; }
            catch (Exception e) { return Describe(e); }
        }
    }

    // Ends the transfer once (I/O thread on completion, main thread on abort or dispose).
    // Returns a failure text when storing the result failed.
    internal string? Close(bool success)
    {
        lock (_gate)
        {
            if (_closed) return null;
            _closed = true;
            try { return OnClose(success); }
            catch (Exception e) { return Describe(e); }
        }
    }

    // Main thread, during the poll that finishes the request. Returns a failure text when the
    // received bytes cannot be turned into what the handler promises.
    internal string? Publish(bool success)
    {
        string? failure;
        lock (_gate) failure = OnPublish(success);
        isDone = true;
        if (failure != null) error = failure;
        return failure;
    }

    /// <summary>The failure text for an exception raised while storing the body.</summary>
    private protected virtual string Describe(Exception e) => e.Message;

    private protected abstract string? OnBegin(in ResponseStart start);

    private protected abstract void OnWrite(ReadOnlySpan<byte> bytes);

    /// <summary>The body passed the cap: what was kept of it is let go (I/O thread).</summary>
    private protected virtual void OnOverflow() { }

    private protected virtual string? OnClose(bool success) => null;

    private protected virtual string? OnPublish(bool success) => null;

    private protected virtual void OnDispose() { }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!_closed)
            {
                _closed = true;
                try { OnClose(false); }
                catch (Exception) { } // nothing to report to once the handler is gone
            }
            OnDispose();
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>What a handler learns before the body arrives.</summary>
readonly record struct ResponseStart(int statusCode, long? contentLength, long? rangeStart)
{
    public bool isSuccess => statusCode is >= 200 and < 300;
}
