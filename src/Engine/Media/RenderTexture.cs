namespace Orix.Engine;

/// <summary>
/// A texture the backend draws into. Its content can be lost with the graphics context
/// (<see cref="IsCreated"/> turns false); owners check and redraw. Pixels live in the backend.
/// </summary>
public class RenderTexture : Texture
{
    static RenderTexture? s_active;
    static readonly List<RenderTexture> s_freeTemporary = new();
    static readonly HashSet<RenderTexture> s_takenTemporary = new(ReferenceEqualityComparer.Instance);

    bool _created;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32, int antiAliasing = 1)
        : base(width, height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits must be 0, 16, 24 or 32.");
        if (antiAliasing is not (1 or 2 or 4 or 8)) throw new ArgumentOutOfRangeException(nameof(antiAliasing), antiAliasing, "Anti-aliasing must be 1, 2, 4 or 8 samples.");
        this.depth = depth;
        this.format = format;
        this.antiAliasing = antiAliasing;
        wrapMode = TextureWrapMode.Clamp;
    }

    public int depth { get; }
    public RenderTextureFormat format { get; }
    public int antiAliasing { get; }

    /// <summary>The render target drawing goes to; none means the screen.</summary>
    public static RenderTexture? active
    {
        get => s_active == null ? null : s_active;
        set
        {
            if (value != null && !value.IsCreated()) value.Create();
            s_active = value == null ? null : value;
            Graphics.backend.SetRenderTarget(s_active);
        }
    }

    public bool IsCreated() => _created && nativeHandle is not null && nativeOwner == Graphics.backend;

    /// <summary>Makes the device surface. True when it exists afterwards.</summary>
    public bool Create()
    {
        if (!IsAlive) return false;
        if (IsCreated()) return true;
        ReleaseNative();
        _created = Graphics.backend.CreateRenderTarget(this);
        return _created;
    }

    public void Release()
    {
        ReleaseNative();
        _created = false;
        if (ReferenceEquals(s_active, this)) active = null;
    }

    /// <summary>Tells the backend the old content is not needed (the pixels become undefined).</summary>
    public void DiscardContents()
    {
        if (IsCreated()) Graphics.backend.DiscardTarget(this);
    }

    /// <summary>Stands for a lost graphics context: the surface and its pixels are gone.</summary>
    public void MarkContentLost()
    {
        ReleaseNative();
        _created = false;
    }

    /// <summary>A pooled target of this description; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.ARGB32, int antiAliasing = 1)
    {
        for (int i = 0; i < s_freeTemporary.Count; i++)
        {
            var rt = s_freeTemporary[i];
            if (rt == null) { s_freeTemporary.RemoveAt(i--); continue; }
            if (rt.width == width && rt.height == height && rt.depth == depthBuffer && rt.format == format && rt.antiAliasing == antiAliasing)
            {
                s_freeTemporary.RemoveAt(i);
                s_takenTemporary.Add(rt);
                return rt;
            }
        }
        var made = new RenderTexture(width, height, depthBuffer, format, antiAliasing) { name = "TempBuffer" };
        s_takenTemporary.Add(made);
        return made;
    }

    /// <summary>Returns a pooled target. Targets that did not come from the pool are left alone.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp == null || !s_takenTemporary.Remove(temp)) return;
        if (ReferenceEquals(s_active, temp)) active = null;
        s_freeTemporary.Add(temp);
    }

    /// <summary>Number of pooled targets waiting to be reused.</summary>
    public static int freeTemporaryCount => s_freeTemporary.Count;

    protected override void OnObjectDestroyed()
    {
        s_takenTemporary.Remove(this);
        s_freeTemporary.RemoveAll(t => ReferenceEquals(t, this));
        if (ReferenceEquals(s_active, this)) { s_active = null; Graphics.backend.SetRenderTarget(null); }
        _created = false;
        base.OnObjectDestroyed();
    }
}
