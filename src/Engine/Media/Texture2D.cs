namespace Orix.Engine;

/// <summary>
/// A 2D texture whose pixels live on the CPU until <see cref="Apply"/> hands them to the render
/// backend. Pixels are stored row by row with the bottom row first, so pixel (x, y) sits at texture
/// coordinate ((x + 0.5) / width, (y + 0.5) / height) and image files are flipped when read.
/// </summary>
public class Texture2D : Texture
{
    static Texture2D? s_white;
    static Texture2D? s_black;

    Color32[]? _pixels;
    bool _mipChain;
    int _mipCount;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain) : base(width, height)
    {
        Reinit(width, height, textureFormat, mipChain);
    }

    public TextureFormat format { get; private set; }

    public override int mipmapCount => _mipCount;

    /// <summary>False once <see cref="Apply"/> was asked to drop the CPU copy.</summary>
    public bool isReadable => _pixels is not null;

    /// <summary>Plain white, 4×4; what untextured UI draws with.</summary>
    public static Texture2D whiteTexture => Builtin(ref s_white, "White", new Color32(255, 255, 255, 255));

    /// <summary>Opaque black, 4×4; the clear of runtime atlases.</summary>
    public static Texture2D blackTexture => Builtin(ref s_black, "Black", new Color32(0, 0, 0, 255));

    static Texture2D Builtin(ref Texture2D? slot, string name, Color32 c)
    {
        // Someone may destroy a shared texture; hand out a fresh one rather than a dead object.
        if (slot == null)
        {
            slot = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = name };
            slot.SetPixels32(PixelOps.Filled(16, c));
            slot.Apply(false, false);
        }
        return slot;
    }

    static int MipCount(int w, int h, bool chain) => chain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h))) : 1;

    static bool HasAlpha(TextureFormat f) => f is not (TextureFormat.RGB24 or TextureFormat.RGB565 or TextureFormat.DXT1
        or TextureFormat.ETC_RGB4 or TextureFormat.ETC2_RGB or TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGB4
        or TextureFormat.R8 or TextureFormat.RHalf or TextureFormat.RFloat or TextureFormat.RGHalf or TextureFormat.RGFloat
        or TextureFormat.ASTC_RGB_4x4 or TextureFormat.ASTC_RGB_5x5 or TextureFormat.ASTC_RGB_6x6 or TextureFormat.ASTC_RGB_8x8
        or TextureFormat.ASTC_RGB_10x10 or TextureFormat.ASTC_RGB_12x12);

    void Reinit(int w, int h, TextureFormat f, bool mipChain)
    {
        SetSize(w, h);
        format = f;
        _mipChain = mipChain;
        _mipCount = MipCount(w, h, mipChain);
        _pixels = new Color32[w * h];
        if (!HasAlpha(f)) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    /// <summary>Changes size and format; the old pixels are dropped and the new ones start cleared.</summary>
    public bool Resize(int width, int height) => Resize(width, height, format, _mipChain);

    public bool Resize(int width, int height, TextureFormat textureFormat, bool hasMipMap)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize) return false;
        Reinit(width, height, textureFormat, hasMipMap);
        return true;
    }

    Color32[] Readable()
    {
        if (_pixels is null)
            throw new InvalidOperationException($"Texture '{name}' is not readable: its pixels were released to the render backend.");
        return _pixels;
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {w}, {h}) is outside texture '{name}' of {width}x{height}.");
    }

    Color32 Store(Color32 c)
    {
        if (!HasAlpha(format)) c.a = 255;
        return c;
    }

    int WrapIndex(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        else
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        return y * width + x;
    }

    /// <summary>Pixel (x, y), y = 0 the bottom row; outside coordinates follow the wrap mode.</summary>
    public Color32 GetPixel32(int x, int y) => Readable()[WrapIndex(x, y)];

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>Sample at texture coordinates, bilinear between the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, tx), Color.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        var px = Readable();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        px[y * width + x] = Store(color);
    }

    public Color32[] GetPixels32() => (Color32[])Readable().Clone();

    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        var px = Readable();
        CheckBlock(x, y, blockWidth, blockHeight);
        var block = new Color32[blockWidth * blockHeight];
        PixelOps.CopyBlock(px, width, x, y, block, blockWidth, 0, 0, blockWidth, blockHeight);
        return block;
    }

    public Color[] GetPixels() => ToColors(GetPixels32());

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight) => ToColors(GetPixels32(x, y, blockWidth, blockHeight));

    static Color[] ToColors(Color32[] src)
    {
        var dst = new Color[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = src[i];
        return dst;
    }

    static Color32[] ToColor32s(Color[] src)
    {
        var dst = new Color32[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = src[i];
        return dst;
    }

    public void SetPixels32(Color32[] colors) => SetPixels32(0, 0, width, height, colors);

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var px = Readable();
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"Texture '{name}': {colors.Length} colours given for a {blockWidth}x{blockHeight} block.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                px[(y + row) * width + x + col] = Store(colors[row * blockWidth + col]);
    }

    public void SetPixels(Color[] colors) => SetPixels32(0, 0, width, height, ToColor32s(colors ?? throw new ArgumentNullException(nameof(colors))));

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors) =>
        SetPixels32(x, y, blockWidth, blockHeight, ToColor32s(colors ?? throw new ArgumentNullException(nameof(colors))));

    /// <summary>Hands the pixels to the render backend; optionally drops the CPU copy afterwards.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        var px = Readable();
        var backend = Graphics.backend;
        if (nativeHandle is not null && nativeOwner == backend) backend.UpdateTexture(this, px);
        else
        {
            ReleaseNative();
            backend.UploadTexture(this, px);
        }
        if (makeNoLongerReadable) _pixels = null;
    }

    /// <summary>Uploads the pixels if the current backend has no copy yet (drawing calls this).</summary>
    internal void EnsureUploaded()
    {
        if (nativeHandle is not null && nativeOwner == Graphics.backend) return;
        if (_pixels is not null) Apply(false, false);
    }

    /// <summary>The pixels as drawing sees them: the CPU copy, else the backend's copy.</summary>
    internal Color32[]? PixelsForCopy()
    {
        if (_pixels is not null) return _pixels;
        return nativeHandle is not null && nativeOwner is not null ? nativeOwner.ReadTexture(this) : null;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG. Bad data returns false and leaves the
    /// texture exactly as it was.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (data is null || !ImageCodec.TryDecode(data, out var image, out _)) return false;
        SetSize(image.Width, image.Height);
        format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        _mipCount = MipCount(image.Width, image.Height, _mipChain);
        _pixels = image.Pixels;
        Apply(true, markNonReadable);
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Readable(), width, height);

    /// <summary>
    /// Copies a block of the active render target into this texture at (destX, destY). The block is
    /// in target pixels, origin at the bottom left; parts outside the target or this texture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var px = Readable();
        var target = RenderTexture.active;
        if (target == null)
            throw new InvalidOperationException($"Texture '{name}': ReadPixels needs an active render target.");
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        // Clip against the target, then against this texture.
        if (sx < 0) { destX -= sx; sw += sx; sx = 0; }
        if (sy < 0) { destY -= sy; sh += sy; sy = 0; }
        sw = Math.Min(sw, target.width - sx);
        sh = Math.Min(sh, target.height - sy);
        if (destX < 0) { sx -= destX; sw += destX; destX = 0; }
        if (destY < 0) { sy -= destY; sh += destY; destY = 0; }
        sw = Math.Min(sw, width - destX);
        sh = Math.Min(sh, height - destY);
        if (sw <= 0 || sh <= 0) return;
        var block = Graphics.backend.ReadTarget(target, sx, sy, sw, sh)
            ?? throw new InvalidOperationException($"Render target '{target.name}' cannot be read back.");
        for (int row = 0; row < sh; row++)
            for (int col = 0; col < sw; col++)
                px[(destY + row) * width + destX + col] = Store(block[row * sw + col]);
    }

    /// <summary>
    /// Packs <paramref name="textures"/> into this texture (resized to fit, at most
    /// <paramref name="maximumAtlasSize"/> a side) and returns one 0..1 rectangle per input in the same
    /// order. When they do not fit, every texture is scaled down by the same power of two until they do.
    /// A missing texture gets an empty rectangle.
    /// </summary>
    public Rect[] PackTextures(Texture2D?[] textures, int padding, int maximumAtlasSize = 2048, bool makeNoLongerReadable = false)
    {
        ArgumentNullException.ThrowIfNull(textures);
        padding = Math.Max(0, padding);
        maximumAtlasSize = Math.Clamp(maximumAtlasSize, 1, MaxSize);
        var sizes = new Vector2Int[textures.Length];
        for (int i = 0; i < textures.Length; i++)
            sizes[i] = textures[i] == null ? new Vector2Int(0, 0) : new Vector2Int(textures[i]!.width, textures[i]!.height);

        int scale = 1;
        TexturePacker.Result? packed;
        while (true)
        {
            var scaled = new Vector2Int[sizes.Length];
            for (int i = 0; i < sizes.Length; i++)
                scaled[i] = sizes[i].x == 0 ? sizes[i] : new Vector2Int(Math.Max(1, sizes[i].x / scale), Math.Max(1, sizes[i].y / scale));
            packed = TexturePacker.Pack(scaled, padding, maximumAtlasSize);
            if (packed is not null) { sizes = scaled; break; }
            scale *= 2;
            if (scale > MaxSize) throw new InvalidOperationException($"Texture '{name}': the textures cannot be packed into {maximumAtlasSize}x{maximumAtlasSize}.");
        }

        var result = packed.Value;
        Reinit(result.Width, result.Height, TextureFormat.RGBA32, _mipChain);
        var px = _pixels!;
        var rects = new Rect[textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            var t = textures[i];
            var r = result.Rects[i];
            if (t == null || r.width == 0) continue;
            var src = t!.PixelsForCopy()
                ?? throw new InvalidOperationException($"Texture '{t.name}' has no pixels to pack.");
            int w = (int)r.width, h = (int)r.height;
            if (w != t.width || h != t.height) src = PixelOps.ResampleNearest(src, t.width, t.height, w, h);
            PixelOps.CopyBlock(src, w, 0, 0, px, result.Width, (int)r.x, (int)r.y, w, h);
            rects[i] = new Rect(r.x / result.Width, r.y / result.Height, r.width / result.Width, r.height / result.Height);
        }
        Apply(true, makeNoLongerReadable);
        return rects;
    }
}
