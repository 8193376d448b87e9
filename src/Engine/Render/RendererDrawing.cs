namespace Orix.Engine;

/// <summary>
/// The render step that puts every enabled renderer into the frame's draw list, once per camera
/// that sees its layer, before the canvas and toolkit steps add theirs; the list's sort then
/// interleaves them by sorting layer, order and queue.
/// </summary>
public static class RendererDrawing
{
    /// <summary>Before the canvas step, so at equal keys world objects draw under the UI.</summary>
    public const int RenderStepOrder = 800;

    static readonly Action s_step = Step;
    static bool s_installed;

    internal static void EnsureInstalled()
    {
        if (s_installed) return;
        s_installed = true;
        Engine.RemoveRenderStep(s_step);
        Engine.AddRenderStep(RenderStepOrder, s_step);
    }

    internal static void ResetForEngine()
    {
        s_installed = false;
        Renderer.ResetForEngine();
        VideoDrawing.Reset();
    }

    /// <summary>Adds the renderers' items to <see cref="Graphics.drawList"/>; the step the engine runs each frame.</summary>
    public static void Step()
    {
        VideoDrawing.Emit(Graphics.drawList);
        var renderers = Renderer.enabledRenderers;
        if (renderers.Count == 0) return;
        var cams = Camera.sortedCameras;
        var list = Graphics.drawList;
        for (int c = 0; c < cams.Length; c++)
        {
            var cam = cams[c];
            var projector = new ScreenProjector(cam);
            int mask = cam.cullingMask;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r == null || !r.isActiveAndEnabled || (mask & (1 << r.sceneObject.layer)) == 0) continue;
                try { r.Emit(cam, c, projector, list); }
                catch (Exception e) { EngineLog.LogException(e, r); }
            }
        }
    }
}
