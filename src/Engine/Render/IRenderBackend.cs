namespace Orix.Engine;

/// <summary>
/// What the engine asks of a drawing device. Pixel arrays always hold rows bottom first, 8-bit RGBA.
/// Render-target coordinates are target pixels with the origin at the bottom left.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame of the given screen size, cleared to <paramref name="clearColor"/>.</summary>
    void BeginFrame(int screenWidth, int screenHeight, Color clearColor);

    /// <summary>Makes the device copy of a texture and stores its record with <see cref="Texture.SetNativeHandle"/>.</summary>
    void UploadTexture(Texture texture, Color32[] pixels);

    /// <summary>Replaces the pixels of an uploaded texture (same size as uploaded, or re-made when the size changed).</summary>
    void UpdateTexture(Texture texture, Color32[] pixels);

    /// <summary>Frees the device copy (texture or render target) and clears its handle.</summary>
    void ReleaseTexture(Texture texture);

    /// <summary>The device copy's pixels, or none when the device cannot read them back.</summary>
    Color32[]? ReadTexture(Texture texture);

    /// <summary>Draws the frame's sorted items onto the screen.</summary>
    void Draw(DrawList list);

    /// <summary>Makes the surface of a render target (cleared to transparent black). False when it cannot.</summary>
    bool CreateRenderTarget(RenderTexture target);

    /// <summary>Directs immediate drawing to a target, or to the screen when none.</summary>
    void SetRenderTarget(RenderTexture? target);

    /// <summary>The target's old pixels are not needed any more.</summary>
    void DiscardTarget(RenderTexture target);

    /// <summary>
    /// Draws <paramref name="texture"/> over <paramref name="pixelRect"/> of the target (none: the screen),
    /// blended and turned as <paramref name="shader"/> says, tinted by <paramref name="tint"/>.
    /// </summary>
    void DrawTextureQuad(RenderTexture? target, Rect pixelRect, Texture texture, Shader shader, Color tint);

    /// <summary>Reads a block of a target's pixels, rows bottom first; none when it cannot.</summary>
    Color32[]? ReadTarget(RenderTexture target, int x, int y, int width, int height);

    void EndFrame();
}
