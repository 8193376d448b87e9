using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Texture upload and read-back in the engine's row order: pixel rows bottom first, which is also GL's,
/// so v = 0 samples the bottom row.
/// </summary>
public static unsafe class GpuTextures
{
    /// <summary>Uploads RGBA pixels (rows bottom first); returns the GL texture id.</summary>
    public static uint Upload(ReadOnlySpan<byte> rgba, int width, int height, bool bilinear = true, bool repeat = false)
    {
        CheckSize(rgba.Length, width, height);
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} texture");
        SetSampling(id, width, height, bilinear, repeat);
        return id;
    }

    public static void SetSampling(uint id, int width, int height, bool bilinear, bool repeat)
    {
        var t = AsTexture(id, width, height);
        RL.SetTextureFilter(t, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Replaces a region (x, y from the bottom left) with RGBA pixels, rows bottom first.</summary>
    public static void Update(uint id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(rgba.Length, width, height);
        fixed (byte* p = rgba) Rlgl.UpdateTexture(id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public static void Release(uint id)
    {
        if (id != 0) Rlgl.UnloadTexture(id);
    }

    /// <summary>Reads a texture's RGBA pixels, rows bottom first.</summary>
    public static byte[] Read(uint id, int width, int height)
    {
        var p = (byte*)Rlgl.ReadTexturePixels(id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) throw new InvalidOperationException($"could not read texture {id} back");
        try { return new ReadOnlySpan<byte>(p, width * height * 4).ToArray(); }
        finally { RL.MemFree(p); }
    }

    public static Raylib_cs.Texture2D AsTexture(uint id, int width, int height) => new()
    {
        Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void CheckSize(int length, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (length != width * height * 4) throw new ArgumentException($"{length} bytes given for a {width}x{height} RGBA texture ({width * height * 4} expected)");
    }
}
