using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>Reads what has been drawn into the window this frame (call before the buffers swap).</summary>
public static unsafe class ScreenCapture
{
    public static ScreenImage Read()
    {
        Rlgl.DrawRenderBatchActive();
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        // Raylib flips the rows to top first and sets alpha opaque.
        var p = Rlgl.ReadScreenPixels(width, height);
        try { return new ScreenImage(width, height, new ReadOnlySpan<byte>(p, width * height * 4).ToArray()); }
        finally { RL.MemFree(p); }
    }
}
