namespace Orix.Engine.Canvas;

/// <summary>
/// Hides whatever below it lies outside its rectangle, as a clip rectangle (no stencil). Its own
/// graphic shows unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    bool _showMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            _showMaskGraphic = value;
            CanvasWalker.SettingsChanged();
            var g = graphic;
            if (g != null) g.SetVerticesDirty();
        }
    }

    public Graphic? graphic
    {
        get
        {
            var g = GetComponent<Graphic>();
            return g == null ? null : g;
        }
    }

    public RectTransform rectTransform => CanvasObjects.RectOf(this);

    /// <summary>Whether it clips now: enabled with a graphic on its object.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic != null;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !MaskEnabled() || CanvasGeometry.ContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
