namespace Orix.Engine;

/// <summary>
/// Keeps the whole body in memory, error pages included (callers inspect their text). The body is
/// capped (<see cref="DefaultMaxBytes"/> unless set): a download too large to hold goes to a file.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The cap of a buffer whose <see cref="DownloadHandler.maxBytes"/> is not set.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    // Beyond this an announced length is not trusted for preallocation.
    const long MaxPreallocation = 16 << 20;
    const int FirstChunk = 64 << 10;

    // The body as it arrives, in one array grown by doubling: when the announced length was
    // right the array is handed over as it stands, with no copy at the end.
    byte[]? _buffer;
    int _count;
    bool _begun;
    byte[]? _data;

    public DownloadHandlerBuffer() => _maxBytes = DefaultMaxBytes;

    public override byte[]? data => _data;

    private protected override string? OnBegin(in ResponseStart start)
    {
        long cap = _maxBytes > 0 ? Math.Min(_maxBytes, Array.MaxLength) : Array.MaxLength;
        int capacity = start.contentLength is long n && n > 0 && n <= MaxPreallocation && n <= cap ? (int)n : 0;
        _buffer = capacity > 0 ? GC.AllocateUninitializedArray<byte>(capacity) : null;
        _count = 0;
        _begun = true;
        return null;
    }

    private protected override void OnWrite(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return;
        long need = (long)_count + bytes.Length;
        if (need > Array.MaxLength) throw new InvalidDataException($"The answer is too large to hold ({need} bytes)");
        if (_buffer == null || need > _buffer.Length)
        {
            long grown = Math.Max(need, Math.Max(FirstChunk, (long)(_buffer?.Length ?? 0) * 2));
            if (_maxBytes > 0) grown = Math.Min(grown, Math.Max(need, _maxBytes));
            var next = GC.AllocateUninitializedArray<byte>((int)Math.Min(grown, Array.MaxLength));
            if (_count > 0) _buffer.AsSpan(0, _count).CopyTo(next);
            _buffer = next;
        }
        bytes.CopyTo(_buffer.AsSpan(_count));
        _count += bytes.Length;
    }

    private protected override void OnOverflow()
    {
        _buffer = null;
        _count = 0;
    }

    private protected override string? OnPublish(bool success)
    {
        if (_data == null && _begun)
        {
            var b = _buffer;
            _buffer = null;
            if (b == null || _count == 0) _data = [];
            else if (_count == b.Length) _data = b;
            else
            {
                // The length was not announced (or was wrong): the one trim that cannot be avoided.
                Array.Resize(ref b, _count);
                _data = b;
            }
        }
        return success ? Decode(_data ?? []) : null;
    }

    /// <summary>Typed handlers turn the finished body into their object here (main thread).</summary>
    private protected virtual string? Decode(byte[] bytes) => null;

    private protected override void OnDispose()
    {
        _buffer = null;
        _data = null;
    }
}
