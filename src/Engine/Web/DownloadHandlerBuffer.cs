namespace Orix.Engine;

/// <summary>Keeps the whole body in memory, error pages included (callers inspect their text).</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // Beyond this an announced length is not trusted for preallocation.
    const long MaxPreallocation = 16 << 20;

    MemoryStream? _stream;
    byte[]? _data;

    public override byte[]? data => _data;

    private protected override string? OnBegin(in ResponseStart start)
    {
        int capacity = start.contentLength is long n && n > 0 && n <= MaxPreallocation ? (int)n : 0;
        _stream = new MemoryStream(capacity);
        return null;
    }

    private protected override void OnWrite(ReadOnlySpan<byte> bytes) => _stream?.Write(bytes);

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
