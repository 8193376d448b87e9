/*
 * Runs the engine's drawing on the CPU. An uploaded texture or created render target gets a
 * Surface, attached through SetNativeHandle, and later calls find its pixels by reading that
 * handle back. A frame goes BeginFrame, Draw, then EndFrame. Draw only records the well-formed
 * items, while DrawTextureQuad changes pixels when given a render target and records a ScreenQuad
 * when given none. Recorded items stay readable after EndFrame until the next Draw, and recorded
 * quads until the next BeginFrame.
 */
namespace Orix.Engine;

/// <summary>
/// A backend without a device: textures and render targets keep their pixels in memory, quads drawn
/// into render targets are rasterised with nearest sampling, and each frame's draw items are recorded
/// so tests can look at what would have been drawn.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>
    /// Pixels run row by row from the bottom, so pixel (x, y) sits at y * Width + x: in a surface 8
    /// wide, (2, 1) is index 10. Width and Height keep the size at creation, which UpdateTexture
    /// compares with the texture's present size.
    /// </summary>
    sealed class Surface
    {
        public readonly int Width, Height;
        public Color32[] Pixels;
        public Surface(int w, int h, Color32[] px) { Width = w; Height = h; Pixels = px; }
    }

    /// <summary>A quad drawn straight onto the screen outside the draw list.</summary>
    public readonly record struct ScreenQuad(Rect PixelRect, Texture Texture, Shader Shader, Color Tint);

    readonly List<DrawItem> _lastFrame = new();
    readonly List<ScreenQuad> _screenQuads = new();
    /// <summary>
    /// Goes up only when a texture without a handle gets one, and down only when a Surface owned by
    /// this backend is released, so replacing a surface in place leaves it unchanged.
    /// </summary>
    int _liveSurfaces;

    public int frameCount { get; private set; }
    public bool inFrame { get; private set; }
    public Vector2Int screenSize { get; private set; }
    public Color clearColor { get; private set; }

    /// <summary>The items of the last drawn list, in drawing order.</summary>
    public IReadOnlyList<DrawItem> lastFrameItems => _lastFrame;

    /// <summary>Items of the last list refused because their indices did not fit their vertices.</summary>
    public int skippedItems { get; private set; }

    /// <summary>Immediate quads drawn onto the screen since the last <see cref="BeginFrame"/>.</summary>
    public IReadOnlyList<ScreenQuad> screenQuads => _screenQuads;

    public RenderTexture? currentTarget { get; private set; }

    /// <summary>Textures and targets that have a device copy right now.</summary>
    public int liveSurfaceCount => _liveSurfaces;

    public int uploadCount { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight, Color clear)
    {
        inFrame = true;
        screenSize = new Vector2Int(screenWidth, screenHeight);
        clearColor = clear;
        _screenQuads.Clear();
    }

    public void EndFrame()
    {
        inFrame = false;
        frameCount++;
    }

    public void UploadTexture(Texture texture, Color32[] pixels)
    {
        if (pixels.Length != texture.width * texture.height)
            throw new ArgumentException($"Texture '{texture.name}': {pixels.Length} pixels for {texture.width}x{texture.height}.", nameof(pixels));
        if (texture.nativeHandle is null) _liveSurfaces++;
        // Cloned so that later edits to the caller's array reach the surface only through another
        // upload or update.
        texture.SetNativeHandle(this, new Surface(texture.width, texture.height, (Color32[])pixels.Clone()));
        uploadCount++;
    }

    public void UpdateTexture(Texture texture, Color32[] pixels)
    {
        // Without a surface of the right size there is no array to copy into, so the texture is
        // released and uploaded afresh. uploadCount still rises by one, inside UploadTexture.
        if (texture.nativeHandle is not Surface s || s.Width != texture.width || s.Height != texture.height)
        {
            ReleaseTexture(texture);
            UploadTexture(texture, pixels);
            return;
        }
        if (pixels.Length != s.Pixels.Length)
            throw new ArgumentException($"Texture '{texture.name}': {pixels.Length} pixels for {s.Width}x{s.Height}.", nameof(pixels));
        Array.Copy(pixels, s.Pixels, pixels.Length);
        uploadCount++;
    }

    public void ReleaseTexture(Texture texture)
    {
        // The count is settled before the handle is cleared, because the test needs both handle
        // and owner. A surface owned by another backend loses its handle here without lowering
        // this count.
        if (texture.nativeHandle is Surface && ReferenceEquals(texture.nativeOwner, this)) _liveSurfaces--;
        texture.SetNativeHandle(null, null);
        if (ReferenceEquals(currentTarget, texture)) currentTarget = null;
    }

    public Color32[]? ReadTexture(Texture texture) =>
        texture.nativeHandle is Surface s ? (Color32[])s.Pixels.Clone() : null;

    public void Draw(DrawList list)
    {
        // The items are kept in a separate list because Graphics empties the draw list right after
        // this call.
        _lastFrame.Clear();
        skippedItems = 0;
        var items = list.items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsWellFormed(out _)) _lastFrame.Add(item);
            else skippedItems++;
        }
    }

    public bool CreateRenderTarget(RenderTexture target)
    {
        if (target.nativeHandle is null) _liveSurfaces++;
        // A new Color32 array is all zeros, which is the transparent black the interface asks for.
        target.SetNativeHandle(this, new Surface(target.width, target.height, new Color32[target.width * target.height]));
        return true;
    }

    /// <summary>
    /// Only records the target; DrawTextureQuad draws into the one passed to it.
    /// </summary>
    public void SetRenderTarget(RenderTexture? target) => currentTarget = target;

    public void DiscardTarget(RenderTexture target)
    {
        // Content becomes undefined; a recognisable fill shows up in tests that wrongly rely on it.
        if (target.nativeHandle is Surface s) Array.Fill(s.Pixels, new Color32(255, 0, 255, 255));
    }

    public Color32[]? ReadTarget(RenderTexture target, int x, int y, int width, int height)
    {
        if (target.nativeHandle is not Surface s) return null;
        // A block partly outside the surface gives null, not a clipped copy.
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > s.Width || y + height > s.Height) return null;
        var block = new Color32[width * height];
        for (int row = 0; row < height; row++)
            Array.Copy(s.Pixels, (y + row) * s.Width + x, block, row * width, width);
        return block;
    }

    public void DrawTextureQuad(RenderTexture? target, Rect pixelRect, Texture texture, Shader shader, Color tint)
    {
        if (target == null)
        {
            _screenQuads.Add(new ScreenQuad(pixelRect, texture, shader, tint));
            return;
        }
        if (target.nativeHandle is not Surface dst || texture.nativeHandle is not Surface src) return;
        // The loops below divide by both sizes.
        if (pixelRect.width == 0 || pixelRect.height == 0) return;
        // The pixels the rectangle touches, clipped to the target, with x1 and y1 exclusive. A
        // span from 1.6 to 3.4 gives x0 = 1 and x1 = 4; the centre tests below then keep only
        // pixel 2.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pixelRect.xMin, pixelRect.xMax)));
        int x1 = Math.Min(dst.Width, (int)MathF.Ceiling(MathF.Max(pixelRect.xMin, pixelRect.xMax)));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pixelRect.yMin, pixelRect.yMax)));
        int y1 = Math.Min(dst.Height, (int)MathF.Ceiling(MathF.Max(pixelRect.yMin, pixelRect.yMax)));
        for (int py = y0; py < y1; py++)
        {
            float t = (py + 0.5f - pixelRect.y) / pixelRect.height;
            if (t < 0f || t >= 1f) continue;
            for (int px = x0; px < x1; px++)
            {
                // Measured at the pixel's centre: with x = 2 and width = 4, pixels 2 to 5 give
                // 0.125, 0.375, 0.625 and 0.875. The range is half open, so a centre exactly on
                // the edge shared by two neighbouring quads is drawn by one of them, not both.
                float s = (px + 0.5f - pixelRect.x) / pixelRect.width;
                if (s < 0f || s >= 1f) continue;
                // A quarter turn counter-clockwise puts source (u, v) at (1 - v, u).
                float u = shader.quarterTurn ? t : s;
                float v = shader.quarterTurn ? 1f - s : t;
                Color c = Sample(src, u, v) * tint;
                ref var d = ref dst.Pixels[py * dst.Width + px];
                d = Blend(shader.blendMode, c, d);
            }
        }
    }

    static Color Sample(Surface s, float u, float v)
    {
        // The clamp matters when a coordinate is exactly 1, as 1 - s is for s = 0: with 4 rows,
        // floor gives 4 and the clamp brings it back to row 3.
        int x = Math.Clamp((int)MathF.Floor(u * s.Width), 0, s.Width - 1);
        int y = Math.Clamp((int)MathF.Floor(v * s.Height), 0, s.Height - 1);
        return s.Pixels[y * s.Width + x];
    }

    static Color32 Blend(BlendMode mode, Color src, Color dst)
    {
        // The last arm is plain alpha drawing: white at alpha 0.5 over opaque black gives 0.5 grey
        // with alpha 1. Premultiplied adds the source colour unscaled, so it must already carry
        // its alpha.
        Color o = mode switch
        {
            BlendMode.Copy => src,
            BlendMode.Premultiplied => src + dst * (1f - src.a),
            BlendMode.Additive => new Color(dst.r + src.r * src.a, dst.g + src.g * src.a, dst.b + src.b * src.a, dst.a + src.a),
            _ => new Color(src.r * src.a + dst.r * (1f - src.a), src.g * src.a + dst.g * (1f - src.a),
                src.b * src.a + dst.b * (1f - src.a), src.a + dst.a * (1f - src.a)),
        };
        // Sums can pass 1, as when additive drawing puts 0.5 on 0.8, so channels are limited
        // before the conversion to bytes.
        return new Color(Math.Clamp(o.r, 0f, 1f), Math.Clamp(o.g, 0f, 1f), Math.Clamp(o.b, 0f, 1f), Math.Clamp(o.a, 0f, 1f));
    }
}
