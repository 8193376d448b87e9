using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>Reads what has been drawn into the window this frame (call before the buffers swap).</summary>
public static unsafe class ScreenCapture
{
    /// <summary>RGBA pixels of the window, rows top first (as a PNG stores them).</summary>
    public static byte[] ReadPixels(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        width = RL.GetRenderWidth();
        height = RL.GetRenderHeight();
        var p = Rlgl.ReadScreenPixels(width, height);
        try { return new ReadOnlySpan<byte>(p, width * height * 4).ToArray(); }
        finally { RL.MemFree(p); }
    }

    /// <summary>Writes the window's pixels to a PNG file.</summary>
    public static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var pixels = ReadPixels(out var w, out var h);
        PngFile.Write(full, pixels, w, h);
    }
}
