namespace Orix.Engine.Canvas;

/// <summary>Clips the maskable graphics below it to its rectangle, and the pointer too.</summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    /// <summary>Fade width in pixels inside the edges; zero clips hard.</summary>
    public Vector2 softness { get => _softness; set { _softness = value; CanvasWalker.SettingsChanged(); } }

    Vector2 _softness;

    public RectTransform rectTransform => CanvasObjects.RectOf(this);

    /// <summary>The mask's rectangle in screen pixels, as seen through <paramref name="camera"/>.</summary>
    public Rect GetScreenRect(Camera? camera) => CanvasGeometry.ScreenRect(rectTransform, camera);

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        CanvasGeometry.ContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
