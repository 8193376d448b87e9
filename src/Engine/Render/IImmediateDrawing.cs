namespace Orix.Engine;

/// <summary>
/// A backend that can draw single items straight onto the open screen frame, after the frame's
/// sorted list and before the frame is shown (overlays and the immediate GUI).
/// </summary>
public interface IImmediateDrawing
{
    void DrawImmediate(DrawItem item);
}
