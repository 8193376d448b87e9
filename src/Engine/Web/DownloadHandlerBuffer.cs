namespace Orix.Engine;

/// <summary>Keeps the whole body in memory, error pages included (callers inspect their text).</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // Beyond this an announced length is not trusted for preallocation.
    const long MaxPreallocation = 16 << 20;

    MemoryStream? _stream;
    byte[]? _data;

    public override byte[]? data => _data;

    /// <summary>Largest body accepted, in bytes; a longer answer fails the request. 0: no limit.</summary>
    public long maxBytes { get; init; }

    private protected override string? OnBegin(in ResponseStart start)
    {
        if (maxBytes > 0 && start.contentLength is long len && len > maxBytes) return TooLarge(len);
        int capacity = start.contentLength is long n && n > 0 && n <= MaxPreallocation ? (int)n : 0;
        _stream = new MemoryStream(capacity);
        return null;
    }

    private protected override void OnWrite(ReadOnlySpan<byte> bytes)
    {
        if (_stream == null) return;
        if (maxBytes > 0 && _stream.Length + bytes.Length > maxBytes) throw new InvalidDataException(TooLarge(_stream.Length + bytes.Length));
        _stream.Write(bytes);
    }

    string TooLarge(long length) => $"The answer is too large ({length} bytes, at most {maxBytes})";

    private protected override string? OnPublish(bool success)
    {
        if (_stream != null)
        {
            _data = _stream.ToArray();
            _stream = null;
        }
        return success ? Decode(_data ?? []) : null;
    }

    /// <summary>Typed handlers turn the finished body into their object here (main thread).</summary>
    private protected virtual string? Decode(byte[] bytes) => null;

    private protected override void OnDispose()
    {
        _stream = null;
        _data = null;
    }
}
