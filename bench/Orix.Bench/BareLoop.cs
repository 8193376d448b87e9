using Orix.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Bench;

/// <summary>What the draw benchmarks share: the bare rlgl frame set up as the engine sets it, and the check that both draw the same picture.</summary>
internal static class BareLoop
{
    /// <summary>Begins a window frame with the engine's y-up projection and no face culling.</summary>
    public static void Begin(int width, int height)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Throws unless the engine's frame and the bare loop's light the same pixels: a bare loop drawing
    /// nothing (culled quads, say) would make the ratio compare work against none.
    /// </summary>
    public static void CheckSamePixels(RaylibRuntime runtime, Action engineFrame, Action<Action?> bareFrame)
    {
        runtime.Renderer.CaptureNextFrame();
        engineFrame();
        var engine = LitPixels(runtime.Renderer.lastCapture!);
        var bare = 0;
        bareFrame(() => bare = LitPixels(ScreenCapture.Read()));
        if (engine != bare || bare == 0)
            throw new InvalidOperationException($"the bare loop lit {bare} pixels, the engine {engine}: they do not draw the same frame");
    }

    private static int LitPixels(ScreenImage image)
    {
        var lit = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.PixelYUp(x, y).g != 0) lit++;
        return lit;
    }
}
