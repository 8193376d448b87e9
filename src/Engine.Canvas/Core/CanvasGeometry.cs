namespace Orix.Engine.Canvas;

/// <summary>Conversions between screen pixels (y-up, origin bottom left) and rect transform space.</summary>
public static class CanvasGeometry
{
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>A world point in screen pixels; overlay canvases (no camera) are already in pixels.</summary>
    public static Vector3 WorldToScreen(Vector3 world, Camera? camera) =>
        camera == null ? world : camera.WorldToScreenPoint(world);

    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in its local space; false when
    /// the view ray runs parallel to the plane or points away from it.
    /// </summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (rect == null) return false;
        if (camera == null)
        {
            var world = new Vector3(screenPoint.x, screenPoint.y, rect.position.z);
            local = rect.InverseTransformPoint(world);
            return IsFinite(local);
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
        var plane = new Plane(rect.rotation * Vector3.back, rect.position);
        if (!plane.Raycast(ray, out float enter) || enter < 0f) return false;
        local = rect.InverseTransformPoint(ray.GetPoint(enter));
        return IsFinite(local);
    }

    static bool IsFinite(Vector2 v) => float.IsFinite(v.x) && float.IsFinite(v.y);

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocal(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>The screen-pixel bounds of a rect transform's corners.</summary>
    public static Rect ScreenRect(RectTransform rect, Camera? camera)
    {
        rect.GetWorldCorners(s_corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in s_corners)
        {
            var s = WorldToScreen(c, camera);
            xMin = MathF.Min(xMin, s.x); yMin = MathF.Min(yMin, s.y);
            xMax = MathF.Max(xMax, s.x); yMax = MathF.Max(yMax, s.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The overlap of two rectangles; an empty rectangle at the first's corner when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        if (xMax < xMin) xMax = xMin;
        if (yMax < yMin) yMax = yMin;
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
