using System.Runtime.InteropServices;

namespace Orix.Engine.Raylib;

/// <summary>
/// What one frame sends to the device, as bytes: screen size, clear colour, and every draw state and
/// triangle run with its vertices as drawn. Two frames with equal records light the same pixels, as long
/// as no texture or target changed in between (the backend tracks that apart).
/// </summary>
internal sealed class FrameRecord
{
    private byte[] _bytes = new byte[4096];
    private int _length;

    public int Length => _length;

    public void Clear() => _length = 0;

    public void Add<T>(T value) where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>A run of values with its length in front, so neighbouring runs cannot shift into each other.</summary>
    public void AddRun<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        Add(values.Length);
        Add(MemoryMarshal.AsBytes(values));
    }

    private void Add(ReadOnlySpan<byte> bytes)
    {
        if (_length + bytes.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + bytes.Length));
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    public bool SameAs(FrameRecord other) => _bytes.AsSpan(0, _length).SequenceEqual(other._bytes.AsSpan(0, other._length));
}

/// <summary>
/// Decides whether a frame has to be drawn: it is skipped only when its record equals the last drawn
/// frame's, nothing cast doubt on the screen since (a texture or target changed, the window changed, a
/// capture is pending, immediate drawing), and fewer than <see cref="MaxQuietFrames"/> frames were skipped in a row.
/// </summary>
internal sealed class QuietFrames
{
    /// <summary>Frames skipped in a row at most: the window is drawn again at least this often.</summary>
    public const int MaxQuietFrames = 15;

    private FrameRecord _drawn = new(), _next = new();
    private bool _haveDrawn, _doubt;
    private int _quiet;

    /// <summary>The record of the frame being prepared.</summary>
    public FrameRecord Next => _next;

    /// <summary>Something the records do not show changed: the next frame is drawn.</summary>
    public void Doubt() => _doubt = true;

    /// <summary>Frames skipped in a row so far.</summary>
    public int QuietCount => _quiet;

    /// <summary>True when the frame in <see cref="Next"/> must be drawn; its record then becomes the one compared against.</summary>
    public bool MustDraw()
    {
        var skip = _haveDrawn && !_doubt && _quiet < MaxQuietFrames && _next.SameAs(_drawn);
        _doubt = false;
        if (skip)
        {
            _quiet++;
            return false;
        }
        (_drawn, _next) = (_next, _drawn);
        _haveDrawn = true;
        _quiet = 0;
        return true;
    }

    /// <summary>Forgets the last drawn frame (skipping turned off or on).</summary>
    public void Reset()
    {
        _haveDrawn = false;
        _doubt = false;
        _quiet = 0;
    }
}
