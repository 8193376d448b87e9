namespace Orix.Engine.Raylib;

/// <summary>A captured frame or a read PNG: RGBA pixels with rows top first, read with y-up coordinates.</summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height, byte[] rgbaTopFirst)
    {
        if (rgbaTopFirst.Length != width * height * 4) throw new ArgumentException($"{rgbaTopFirst.Length} bytes for a {width}x{height} image");
        Width = width;
        Height = height;
        Rgba = rgbaTopFirst;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) counted from the bottom left, as engine space counts.</summary>
    public Color32 PixelYUp(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        var i = ((Height - 1 - y) * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static ScreenImage Load(string path)
    {
        var px = PngFile.Read(path, out var w, out var h);
        return new ScreenImage(w, h, px);
    }

    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        PngFile.Write(full, Rgba, Width, Height);
    }
}
