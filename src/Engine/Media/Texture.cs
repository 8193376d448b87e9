namespace Orix.Engine;

/// <summary>
/// Anything that can be sampled when drawing. The render backend owns the device copy and keeps
/// its own record in <see cref="nativeHandle"/>; the texture only remembers which backend made it,
/// so that a backend swap never releases a handle through the wrong device.
/// </summary>
public abstract class Texture : EngineObject
{
    int _width;
    int _height;
    int _anisoLevel = 1;

    protected Texture(int width, int height)
    {
        SetSize(width, height);
    }

    public virtual int width => _width;
    public virtual int height => _height;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    public int anisoLevel
    {
        get => _anisoLevel;
        set => _anisoLevel = Math.Clamp(value, 0, 16);
    }

    public virtual int mipmapCount => 1;

    public Vector2 texelSize => new(1f / _width, 1f / _height);

    /// <summary>The backend's record of the device copy; none before the first upload.</summary>
    public object? nativeHandle { get; private set; }

    /// <summary>The backend that made <see cref="nativeHandle"/>.</summary>
    public IRenderBackend? nativeOwner { get; private set; }

    /// <summary>Called by a backend when it creates or drops the device copy.</summary>
    public void SetNativeHandle(IRenderBackend? owner, object? handle)
    {
        nativeOwner = handle is null ? null : owner;
        nativeHandle = handle;
    }

    protected void SetSize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        _width = newWidth;
        _height = newHeight;
    }

    /// <summary>Largest side any texture may have; bigger requests are refused rather than allocated.</summary>
    public const int MaxSize = 16384;

    internal static void CheckSize(int w, int h)
    {
        if (w <= 0 || w > MaxSize) throw new ArgumentOutOfRangeException("width", w, $"Texture width must be 1..{MaxSize}.");
        if (h <= 0 || h > MaxSize) throw new ArgumentOutOfRangeException("height", h, $"Texture height must be 1..{MaxSize}.");
    }

    protected void ReleaseNative()
    {
        if (nativeHandle is null) return;
        var owner = nativeOwner;
        if (owner is not null) owner.ReleaseTexture(this);
        nativeHandle = null;
        nativeOwner = null;
    }

    protected override void OnObjectDestroyed() => ReleaseNative();
}
