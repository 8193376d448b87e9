namespace Orix.Engine.Canvas;

/// <summary>A component that can refuse pointer hits on the graphics at or below its object.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
