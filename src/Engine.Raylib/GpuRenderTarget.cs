using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>A render texture: draw into it in engine space, sample it like any texture, read it back.</summary>
public sealed class GpuRenderTarget : IDisposable
{
    private RenderTexture2D _target;

    public GpuRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be positive");
        _target = RL.LoadRenderTexture(width, height);
        if (_target.Id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} render texture");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public uint TextureId => _target.Texture.Id;

    /// <summary>Binds the target and sets the drawer's y-up projection for it.</summary>
    public void Begin(RlglDrawer drawer)
    {
        RL.BeginTextureMode(_target);
        drawer.Begin(Width, Height);
    }

    /// <summary>Flushes into the target and returns to the window (whose projection the caller sets again).</summary>
    public void End(RlglDrawer drawer)
    {
        drawer.End();
        RL.EndTextureMode();
    }

    public void Clear(byte r, byte g, byte b, byte a)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>RGBA pixels, rows bottom first.</summary>
    public byte[] ReadPixels() => GpuTextures.Read(TextureId, Width, Height);

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }
}
