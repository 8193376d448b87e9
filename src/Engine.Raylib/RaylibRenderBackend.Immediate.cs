/*
 * Draws overlay and GUI items at once through the shared drawer, and only between BeginFrame and
 * EndFrame.
 */
namespace Orix.Engine.Raylib;

public sealed partial class RaylibRenderBackend : IImmediateDrawing
{
    /// <summary>Immediate items (overlays, GUI) drawn since this backend was made.</summary>
    public int immediateItemCount { get; private set; }

    public void DrawImmediate(DrawItem item)
    {
        if (!_inFrame || item.indices.Length == 0) return;
        // Comes first because it may start a held-back frame and draw its items, which belong
        // beneath this one.
        EnsureDrawing();
        var texture = item.ResolveTexture();
        var id = texture != null && Of(texture) is { } h ? h.Id : 0u;
        var shader = item.ResolveShader();
        _drawer.SetState(shader.blendMode, ToClip(item.clipRect, item.clipSoftness));
        _drawer.TrianglesChecked(id, item.vertices, item.indices, shader.quarterTurn);
        immediateItemCount++;
    }
}
